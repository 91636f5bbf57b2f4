using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The window templates by resource path ("ui/" + the window id's name). Every window id has one; a later
/// template registered under the same path takes the place of the one the game starts with.
/// </summary>
public static class WindowTemplates
{
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static bool _defaults;

    public static string PathOf(WindowIds id) => string.Format(WindowManager.TemplatePath, id.ToString());

    /// <summary>Registers (or replaces) the template at <paramref name="path"/>.</summary>
    public static void Register(string path, Template template)
    {
        EnsureDefaults();
        Templates[path] = template;
    }

    public static void Register(WindowIds id, Template template) => Register(PathOf(id), template);

    /// <summary>Takes a template away (tests of a missing template).</summary>
    public static bool Remove(string path)
    {
        EnsureDefaults();
        return Templates.Remove(path);
    }

    /// <summary>Puts the game's own templates back, dropping any replacement.</summary>
    public static void Reset()
    {
        Templates.Clear();
        _defaults = false;
    }

    public static Template? Find(string path)
    {
        EnsureDefaults();
        return Templates.TryGetValue(path, out var t) ? t : null;
    }

    private static void EnsureDefaults()
    {
        if (_defaults) return;
        _defaults = true;
        foreach (var t in Defaults()) Templates.TryAdd(PathOf(Enum.Parse<WindowIds>(t.Name)), t);
    }

    private static IEnumerable<Template> Defaults()
    {
        yield return OneButtonWindow.BuildTemplate();
        yield return TwoButtonWindow.BuildTemplate();
        yield return NoticeWindow.BuildTemplate();
        yield return BigNoticeWindow.BuildTemplate();
        yield return NormalWindow.BuildTemplate(WindowIds.privacy_policy_window, 239, PolicyTexts.PrivacyPolicy);
        yield return NormalWindow.BuildTemplate(WindowIds.terms_of_service_window, 240, PolicyTexts.TermsOfService);
        yield return AdRemoveWindow.BuildTemplate();
        yield return DailyRewardWindow.BuildTemplate();
        yield return GameCenterWindow.BuildTemplate();
        yield return GameContinueWindow.BuildTemplate();
        yield return GameinfoWindow.BuildTemplate();
        yield return GameOverWindow.BuildTemplate();
        yield return GameQuitWindow.BuildTemplate();
        yield return GameResultWindow.BuildTemplate();
        yield return ItemBuyWindow.BuildTemplate();
        yield return LanguageWindow.BuildTemplate();
        yield return MissionWindow.BuildTemplate();
        yield return OptionWindow.BuildTemplate();
        yield return PauseWindow.BuildTemplate();
        yield return RateWindow.BuildTemplate();
        yield return ShareWindow.BuildTemplate();
        yield return ShopWindow.BuildTemplate();
        yield return SpecialGiftWindow.BuildTemplate();
    }
}
