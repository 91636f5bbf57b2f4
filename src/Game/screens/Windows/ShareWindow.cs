using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the share prompt; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class ShareWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<ShareWindow>(WindowIds.shar_window, (root, w) =>
    {
        Frame(root, 600, 640, 190, w.ExitClick);
        RiseAway(root);
    });
}
