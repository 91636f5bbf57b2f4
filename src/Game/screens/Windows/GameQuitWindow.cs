using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// Asks before the game quits (the back key on the title and the world map). Quitting flushes the store
/// first; the banner changes around it come with the general windows issue.
/// </summary>
public class GameQuitWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => KeepPlay();

    public void GameQuit()
    {
        SecurityPlayerPrefs.Save();
        Application.Quit();
    }

    public void KeepPlay() => Close();

    internal static Template BuildTemplate() => Define<GameQuitWindow>(WindowIds.game_quit_window, (root, w) =>
    {
        var frame = Frame(root, 600, 500, 35, w.KeepPlay);
        Body(root.transform, "Description", 36, 0, 40, 520);
        Button(root.transform, "Btn_Quit", "Btn_Red", 240, 104, -135, frame.Bottom + 95, ButtonDepth, 37, w.GameQuit);
        Button(root.transform, "Btn_KeepPlay", "Btn_Green", 240, 104, 135, frame.Bottom + 95, ButtonDepth, 38, w.KeepPlay);
        RiseAway(root);
    });
}
