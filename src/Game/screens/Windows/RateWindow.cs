using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the rating prompt; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class RateWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<RateWindow>(WindowIds.rate_window, (root, w) =>
    {
        Frame(root, 600, 640, 5, w.ExitClick);
        RiseAway(root);
    });
}
