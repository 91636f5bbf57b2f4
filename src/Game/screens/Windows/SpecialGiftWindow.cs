using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the gold-box gift; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class SpecialGiftWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<SpecialGiftWindow>(WindowIds.special_gift_window, (root, w) =>
    {
        Frame(root, 600, 640, 8, w.ExitClick);
        RiseAway(root);
    });
}
