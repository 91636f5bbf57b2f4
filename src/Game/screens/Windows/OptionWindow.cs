using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the options; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class OptionWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<OptionWindow>(WindowIds.option_window, (root, w) =>
    {
        Frame(root, 620, 900, 19, w.ExitClick);
        RiseAway(root);
    });
}
