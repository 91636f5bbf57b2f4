using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the language choice; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class LanguageWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<LanguageWindow>(WindowIds.language_window, (root, w) =>
    {
        Frame(root, 600, 860, 184, w.ExitClick);
        RiseAway(root);
    });
}
