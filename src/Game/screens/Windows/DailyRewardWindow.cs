using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>The window of the daily reward; its content and behaviour come with the general windows issue. Until then it only closes.</summary>
public class DailyRewardWindow : BackBaseWindow
{
    public override void OnInit() { }
    public override void BackButtonClick() => Close();
    public void ExitClick() => Close();

    internal static Template BuildTemplate() => Define<DailyRewardWindow>(WindowIds.daily_reward_window, (root, w) =>
    {
        Frame(root, 600, 640, 119, w.ExitClick);
        RiseAway(root);
    });
}
