using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the how-to-play pages; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class GameinfoWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<GameinfoWindow>(WindowIds.game_info_window, (root, w) =>
    {
        Frame(root, 640, 820, 21, w.ExitClick);
        RiseAway(root);
    });
}
