using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Threematch.Engine;

namespace Threematch.App;

/// <summary>JSON metadata of the play driver's dumps, made at compile time (the same rules as <see cref="Json.Options"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PlayDriver.StateDump))]
internal sealed partial class DriverJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => Json.Use(Default);
}
