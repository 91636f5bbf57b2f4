using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the shop; its content and behaviour come with the shop issue. Until then it only closes.</summary>
public class ShopWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<ShopWindow>(WindowIds.shop_window, (root, w) =>
    {
        Frame(root, 660, 1000, 129, w.ExitClick);
        RiseAway(root);
    });
}
