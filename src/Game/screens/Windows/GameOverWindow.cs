using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the end of a failed stage; its content and behaviour come with the match windows. Until then it only closes.</summary>
public class GameOverWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<GameOverWindow>(WindowIds.game_over_window, (root, w) =>
    {
        Frame(root, 600, 640, 39, w.ExitClick);
        RiseAway(root);
    });
}
