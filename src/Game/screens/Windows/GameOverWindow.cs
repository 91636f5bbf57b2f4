/*
 * Shows the failed stage's number and reports the loss to the match as the window opens. Both ways
 * out follow one path: the click stores what should happen next in CloseCall, then CloseAfterAd
 * closes at once or hands Close to the interstitial as its callback. BuildTemplate creates the
 * widgets and wires the buttons, and OnInit fills in the texts that depend on the stage.
 */
using System.Globalization;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// The end of a failed stage: it leaves only to the world map or by playing the stage again, each once the
/// window has hidden (after an interstitial once ten stages are cleared).
/// </summary>
public class GameOverWindow : BackBaseWindow
{
    public UILabel? m_title, m_infoTxt;

    private Action? _leave, _restart, _close;

    public override void OnInit()
    {
        var tables = TableDataManager.Instance;
        // nowplaystage counts from zero: 4 is shown as level 5, and with no map the title falls
        // back to level 1.
        int stage = (StageItemManager.Instance?.nowplaystage ?? 0) + 1;
        if (m_title != null) m_title.text = tables.GetLocalizeText(TextRows.Level) + " " + stage.ToString(CultureInfo.InvariantCulture);
        if (m_infoTxt != null) m_infoTxt.text = tables.GetLocalizeText(TextRows.GameOverInfo);
        var match = MatchManager.Instance;
        if (match == null) return;
        match.Analytics_GameEnd(false);
        match.PlayTimeCheck();
    }

    /// <summary>To the world map.</summary>
    public void GameOverExit()
    {
        // Set before closing starts, because the close may happen at once inside CloseAfterAd.
        CloseCall = _leave ??= PauseWindow.LeaveMatch;
        CloseAfterAd();
    }

    public override void BackButtonClick() => GameOverExit();

    /// <summary>The same stage again.</summary>
    public void ReplayClick()
    {
        SoundManager.Instance.PlayEffect("play_click");
        CloseCall = _restart ??= Restart;
        CloseAfterAd();
    }

    private static void Restart()
    {
        var match = MatchManager.Instance;
        // The match is looked up when the restart runs, not when the button is clicked, and
        // nothing happens if it has gone.
        match?.StartGame(match.m_StageIndex);
    }

    private void CloseAfterAd()
    {
        _close ??= Close;
        var ads = AdManager.Instance;
        // Without an ad manager the window must still close, so that case skips the ad as well.
        if (ads == null || !PauseWindow.WantsInterstitial()) _close();
        else ads.ShowInterstitial(_close);
    }

    internal static Template BuildTemplate() => Define<GameOverWindow>(WindowIds.game_over_window, (root, w) =>
    {
        MatchWindowArt.EnsureRegistered();
        var frame = Frame(root, 600, 660, NoTitleText, w.GameOverExit);
        w.m_title = frame.title;
        Sprite(root.transform, "Shine", "Win_Shine", 330, 330, 0, 110, InnerDepth);
        Sprite(root.transform, "Broken", "GameOver_Heart", 170, 170, 0, 115, ContentDepth);
        w.m_infoTxt = Body(root.transform, "Info", -1, 0, -60, 520, 36);
        var exit = Button(root.transform, "Btn_Exit", "Btn_Blue", 240, 104, -135, frame.Bottom + 95, ButtonDepth, -1, w.GameOverExit);
        ButtonText(exit.GetComponent<UISprite>()!, TextRows.Quit);
        var replay = Button(root.transform, "Btn_Replay", "Btn_Green", 240, 104, 135, frame.Bottom + 95, ButtonDepth, -1, w.ReplayClick);
        ButtonText(replay.GetComponent<UISprite>()!, TextRows.Replay);
        RiseAway(root);
    });
}
