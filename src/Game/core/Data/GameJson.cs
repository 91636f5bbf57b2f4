using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// JSON metadata of the game's files made at compile time: stage files, settings, weight files and the cloud
/// saved game are read without reflection, so the first stage is checked that much sooner at start-up. The same
/// rules as <see cref="Json.Options"/>: public fields included, enums by name.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.AllowReadingFromString, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Stage))]
[JsonSerializable(typeof(SecurityPlayerPrefs.Settings))]
[JsonSerializable(typeof(GameManager.AppSettings))]
[JsonSerializable(typeof(GameManager.ServiceIds))]
[JsonSerializable(typeof(GameManager.DeveloperSettings))]
[JsonSerializable(typeof(TimeSettings))]
[JsonSerializable(typeof(MysteryData))]
[JsonSerializable(typeof(S_TreeData))]
[JsonSerializable(typeof(ConveyerBeltInfo))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(StageItemManager.MapState))]
internal sealed partial class GameJson : JsonSerializerContext
{
    // before any of the game's types is read or written, in the game and in its tests alike
#pragma warning disable CA2255 // the game's own assembly: its metadata must be in place before its first file is read
    [ModuleInitializer]
    internal static void Register() => Json.Use(Default);
#pragma warning restore CA2255
}
