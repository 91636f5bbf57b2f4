using Threematch.Engine;

namespace Threematch;

/// <summary>What the executable prepares before the first scene: art, fonts, sounds and scenes.</summary>
public static class GameBoot
{
    public const string FirstScene = GameScenes.Logo;
    public const string MainFont = "BMJUA_TTF";

    public static void Prepare()
    {
        GameArt.RegisterAll();
        Atlas.Build();
        Fonts.RegisterFolder("Font");
        Fonts.DefaultFont = MainFont;
        // every character the texts can show, so no label makes the fonts reload mid-game
        Fonts.AddText("Threematch Studio World Map Stage");
        Fonts.AddText(Resources.LoadText(TableDataManager.TextTable));
        SoundBank.RegisterAll();
        GameScenes.Register();
        StateOutput.Register("gameState", () => GameManager.Instance?.GetGameState().ToString());
        StateOutput.Register("stage", () => MatchManager.Instance is { m_StageIndex: > 0 } m ? m.m_StageIndex : null);
    }
}
