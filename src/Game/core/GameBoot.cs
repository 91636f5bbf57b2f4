using Threematch.Engine;

namespace Threematch;

/// <summary>
/// What the executable prepares before the first scene: art, fonts, sounds and scenes. Only what the logo shows
/// is made before its first frame; the rest (painting the art, the fonts with every character, synthesising the
/// sounds) runs on worker threads behind the logo, and the main scene waits for whatever is still running.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = GameScenes.Logo;
    public const string MainFont = "BMJUA_TTF";

    /// <summary>The sprite the logo scene shows first, painted before anything else.</summary>
    public static readonly string[] LogoSprites = { "Logo_First" };

    /// <summary>
    /// Starts what needs no window, before it opens: the art is registered and painted on worker threads, the
    /// logo's first. <see cref="Prepare"/> calls it when the executable did not.
    /// </summary>
    public static void Begin()
    {
        if (_begun) return;
        _begun = true;
        GameArt.RegisterAll();
        Atlas.BuildInBackground(LogoSprites);
    }

    private static bool _begun, _collected, _musicCollected;

    public static void Prepare()
    {
        Begin();
        _begun = false;
        Fonts.RegisterFolder("Font");
        Fonts.DefaultFont = MainFont;
        // the logo's captions from a face with the few characters it needs, at once
        Fonts.AddText("Threematch Studio World Map Stage");
        Fonts.LoadNow();
        // then every character the texts can show, so no label makes the fonts reload mid-game
        Fonts.LoadInBackground(() => Resources.LoadText(TableDataManager.TextTable));
        SoundBank.RegisterAllInBackground();
        GameScenes.Register();
        StateOutput.Register("gameState", () => GameManager.Instance?.GetGameState().ToString());
        StateOutput.Register("stage", () => MatchManager.Instance is { m_StageIndex: > 0 } m ? m.m_StageIndex : null);
    }

    /// <summary>Takes in the work the logo hides once all of it has finished, without waiting (the logo calls it).</summary>
    public static void TakeInWhenDone()
    {
        if (_collected || Runtime.IsHeadless) return;
        if (Atlas.IsPaintingInBackground || Fonts.IsLoadingInBackground || SoundBank.IsSynthesising) return;
        CompleteBackground();
    }

    /// <summary>Waits for the work the logo hides; the main scene calls it before it builds.</summary>
    public static void CompleteBackground()
    {
        StartTrace.Mark("taking in the work behind the logo");
        Atlas.CompleteBackground();
        Fonts.CompleteBackground();
        SoundBank.CompleteBackground();
        StartTrace.Mark("taken in");
        if (!Runtime.IsHeadless && _collected && !_musicCollected)
        {
            // the match loops made behind the logo leave megabytes of notes: given back before the match starts
            _musicCollected = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
        // painting and glyph packing leave a heap of large scratch arrays: give their memory back now, once,
        // rather than carry it through the session
        if (!Runtime.IsHeadless && !_collected)
        {
            _collected = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
            StartTrace.Mark("collected");
            // the loops a match starts with, made behind the rest of the logo rather than in the match's first frame
            SoundBank.SynthesiseInBackground("play_bgm1", "play_bgm2");
        }
    }
}
