using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Threematch.Engine;

/// <summary>
/// The one JSON configuration: public fields in declaration order, enum members written by name and read
/// by name or number, ignored fields skipped, null written for absent objects. The metadata of a type comes from
/// the first source-generated context registered with <see cref="Use"/> that knows it (no reflection at run time:
/// start-up reads its first files that much sooner), else from reflection; both give the same JSON.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = Make(false);
    public static readonly JsonSerializerOptions Indented = Make(true);

    private static JsonSerializerOptions Make(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        o.TypeInfoResolver = Chain.Instance;
        o.MakeReadOnly();
        return o;
    }

    /// <summary>
    /// Adds a source-generated context (generated with public fields included) ahead of reflection. A type already
    /// read or written keeps the metadata it had.
    /// </summary>
    public static void Use(IJsonTypeInfoResolver context) => Chain.Instance.Add(context);

    /// <summary>The registered contexts in order, then reflection.</summary>
    private sealed class Chain : IJsonTypeInfoResolver
    {
        public static readonly Chain Instance = new();
        private readonly DefaultJsonTypeInfoResolver _reflection = new();
        private IJsonTypeInfoResolver[] _contexts = Array.Empty<IJsonTypeInfoResolver>();
        private readonly object _gate = new();

        public void Add(IJsonTypeInfoResolver context)
        {
            lock (_gate)
            {
                if (Array.IndexOf(_contexts, context) < 0) _contexts = [.. _contexts, context];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var c in Volatile.Read(ref _contexts))
                if (c.GetTypeInfo(type, options) is { } info) return info;
            return _reflection.GetTypeInfo(type, options);
        }
    }

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Options);
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
