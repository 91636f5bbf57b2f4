using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the booster purchase; its content and behaviour come with the boosters issue. Until then it only closes.</summary>
public class ItemBuyWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<ItemBuyWindow>(WindowIds.item_buy_window, (root, w) =>
    {
        Frame(root, 600, 640, 185, w.ExitClick);
        RiseAway(root);
    });
}
