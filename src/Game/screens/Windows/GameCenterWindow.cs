using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The game-services window; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class GameCenterWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<GameCenterWindow>(WindowIds.game_center_window, (root, w) =>
    {
        var frame = Frame(root, 600, 640, NoTitleText, w.ExitClick);
        // the window is named after the platform service, not a text-table row
        if (frame.title != null) frame.title.text = "Google Play";
        RiseAway(root);
    });
}
