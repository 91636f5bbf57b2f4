using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Puts the font of the current language on its label whenever it is enabled: Korean draws in "BM JUA_TTF",
/// every other language in "Janda Manatee Solid". A font is loaded from its resource the first time a label
/// needs it and kept for the rest of the run.
/// </summary>
public class FontManager : Component
{
    public const string KoreanFont = "BM JUA_TTF";
    public const string KoreanFontPath = "Font/BMJUA_TTF";
    public const string DefaultFont = "Janda Manatee Solid";
    public const string DefaultFontPath = "Font/JandaManateeSolid";
    /// <summary>Kept with the others, though no language draws in it (and no file ships for it).</summary>
    public const string UnusedFont = "Comfortaa-Bold";
    public const string UnusedFontPath = "Font/Comfortaa-Bold";

    /// <summary>Font name to the name the label draws with (the font registered from its resource file).</summary>
    public static readonly Dictionary<string, string> Fonts = new(StringComparer.Ordinal);

    /// <summary>Fonts loaded from their resource this run (tests read it).</summary>
    internal static int LoadCount;

    /// <summary>The label; taken from the same object when not set.</summary>
    public UILabel? Text;

    protected override void OnEnable() => FontSetting();

    public void FontSetting()
    {
        Text ??= GetComponent<UILabel>();
        if (Text == null) return;
        var language = TableDataManager.Instance.CurrentLanguage;
        if (language < TableDataManager.Language.KO || language > TableDataManager.Language.FR) return;

        bool korean = language == TableDataManager.Language.KO;
        string name = korean ? KoreanFont : DefaultFont;
        string path = korean ? KoreanFontPath : DefaultFontPath;
        if (Text.font == RegisteredName(path)) return;
        if (!Fonts.TryGetValue(name, out var loaded))
        {
            var font = Load(path);
            if (font == null) return;
            Fonts[name] = loaded = font;
        }
        Text.font = loaded;
    }

    /// <summary>The engine knows a font file by its name without folder and extension ("BMJUA_TTF").</summary>
    private static string RegisteredName(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string? Load(string path)
    {
        var name = RegisteredName(path);
        LoadCount++;
        // start-up registers the whole font folder; a font that came in some other way is registered here
        if (Threematch.Engine.Fonts.IsRegistered(name)) return name;
        foreach (var ext in new[] { ".otf", ".ttf" })
        {
            if (!Resources.Exists(path + ext)) continue;
            Threematch.Engine.Fonts.Register(name, path + ext);
            return name;
        }
        Util.Debug.LogError("font not found: " + path);
        return null;
    }
}
