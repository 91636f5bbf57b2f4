using Threematch.Engine;

namespace Threematch;

public enum WindowIds
{
    none = 0, ad_free_window = 1, daily_reward_window = 2, game_center_window = 3, game_continue_window = 4,
    game_info_window = 5, game_over_window = 6, game_quit_window = 7, game_result_window = 8, item_buy_window = 9,
    language_window = 10, mission_window = 11, notice_window = 12, big_notice_window = 13, one_button_window = 14,
    option_window = 15, pause_window = 16, privacy_policy_window = 17, rate_window = 18, shar_window = 19,
    shop_window = 20, special_gift_window = 21, terms_of_service_window = 22, two_button_window = 23, end = 24,
}

/// <summary>The scene's owner of windows. Opening, stacking and closing come with the window framework issue.</summary>
public class WindowManager : Component
{
    public static WindowManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens a window by id; none until the window framework exists.</summary>
    public T? Open<T>(WindowIds id) where T : class => null;

    public void CloseAll() { }
}

/// <summary>The big notice dialog; filled by the window framework issue.</summary>
public class BigNoticeWindow : Component
{
    public void notice_setting(string text, Action? confirm) { }
}
