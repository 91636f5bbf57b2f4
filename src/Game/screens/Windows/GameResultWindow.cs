using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the result of a cleared stage; its content and behaviour come with the result window issue. Until then it only closes.</summary>
public class GameResultWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<GameResultWindow>(WindowIds.game_result_window, (root, w) =>
    {
        Frame(root, 640, 860, 39, w.ExitClick);
        DropAway(root);
    });
}
