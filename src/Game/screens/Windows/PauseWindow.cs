using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the pause of a match; its content and behaviour come with the match windows. Until then it only closes.</summary>
public class PauseWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<PauseWindow>(WindowIds.pause_window, (root, w) =>
    {
        Frame(root, 600, 700, 54, w.ExitClick);
        DropOrReturn(root);
    });
}
