using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the goals of a stage before play; its content and behaviour come with the match windows. Until then it only closes.</summary>
public class MissionWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    /// <summary>Shows the stage's goals; filled by the match windows.</summary>
    public void MissioninfoSetting(int stage) { }

    internal static Template BuildTemplate() => Define<MissionWindow>(WindowIds.mission_window, (root, w) =>
    {
        Frame(root, 620, 640, 42, w.ExitClick);
        DropAway(root);
    });
}
