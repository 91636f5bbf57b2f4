using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the continue offer after a failed stage; its content and behaviour come with the match windows. Until then it only closes.</summary>
public class GameContinueWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    /// <summary>Fills the offer for a continue type and the failure count; filled by the match windows.</summary>
    public void SetUI(int continueType, int failCnt) { }

    internal static Template BuildTemplate() => Define<GameContinueWindow>(WindowIds.game_continue_window, (root, w) =>
    {
        Frame(root, 600, 640, 39, w.ExitClick);
        RiseAway(root);
    });
}
