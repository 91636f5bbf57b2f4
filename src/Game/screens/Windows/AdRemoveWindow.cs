using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the ad-free offer; its content and behaviour come with the shop issue. Until then it only closes.</summary>
public class AdRemoveWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<AdRemoveWindow>(WindowIds.ad_free_window, (root, w) =>
    {
        Frame(root, 600, 640, 2, w.ExitClick);
        RiseAway(root);
    });
}
