/*
 * Drives a WindowManager through real frames with simulated clicks and keys, and checks what the
 * stack, the dimmer and the dialogs' callbacks do. The constructor builds a new UI root and window
 * layer for each test, since xunit makes one instance per test, and Dispose puts the static
 * template table and preference store back. The stack tests put Probe windows under existing ids
 * with UseProbe and read their logs and panel depths, while the dialog tests open the stock
 * windows and press their buttons. UseProbe has to come before the first Open of an id, because a
 * window is made once and then reused.
 */
using System.Numerics;
using Threematch.Engine;
using Language = Threematch.TableDataManager.Language;

namespace Threematch.Game.Tests;

/// <summary>The window stack, the dimmer, the back key, close callbacks and the generic dialogs.</summary>
public class WindowTests : HeadlessTest
{
    private readonly UIRoot _root;
    private readonly WindowManager _wm;

    public WindowTests()
    {
        // Each test gets its own store, so a value such as notice_skip written by one can't reach
        // another.
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        GameArt.EnsureRegistered();
        _root = GameScenes.AddCamerasAndRoot(Color.Black);
        // The callback builds the layer under _root while the manager is spawned, so the root has
        // to exist first.
        _wm = SceneKit.Spawn<WindowManager>("WindowManager", null, w => ScreenBuilders.BuildWindowLayer(_root, w));
        // The texts asserted below, such as "Notice", are the English ones; only the language
        // theory switches away from them.
        TableDataManager.Instance.SetCurrentLanguage((int)Language.EN);
        TableDataManager.Instance.Load_LocalizingTable();
        Frame();
    }

    /// <summary>
    /// Undoes the static changes before the base teardown; otherwise templates that a test replaced
    /// or removed would still be in force for the next one.
    /// </summary>
    public override void Dispose()
    {
        WindowTemplates.Reset();
        SecurityPlayerPrefs.Store = null;
        base.Dispose();
    }

    /// <summary>A window that records what happens to it; with <c>animated</c> it closes through an animation.</summary>
    private sealed class Probe : BackBaseWindow
    {
        /// <summary>
        /// Entries in call order: "init" on every Open and "back" on every back key. A test may add
        /// its own entries to compare order with its callbacks.
        /// </summary>
        public readonly List<string> Log = new();
        public override void OnInit() => Log.Add("init");
        public override void BackButtonClick() { Log.Add("back"); Close(); }
    }

    /// <summary>
    /// Puts a 400 by 400 Probe in place of the id's usual window. Its inner panel starts at depth
    /// 2, so a window opened at depth 10 must show it at 12.
    /// </summary>
    private void UseProbe(WindowIds id, bool animated = false) =>
        WindowTemplates.Register(id, WindowKit.Define<Probe>(id, (root, w) =>
        {
            WindowKit.Frame(root, 400, 400, -1, null);
            // a panel inside the window moves with it
            new GameObject("Inner", root.transform).AddComponent<UIPanel>().depth = 2;
            // Without this a Close takes effect at once, which the tests with plain probes count
            // on when they assert right after it.
            if (animated) WindowKit.RiseAway(root);
        }));

    /// <summary>
    /// IsType accepts Probe alone, so an id opened without UseProbe fails here and not at some
    /// later assertion.
    /// </summary>
    private Probe Open(WindowIds id) => Assert.IsType<Probe>(_wm.Open<Probe>(id));

    /// <summary>
    /// The panel can be read while the dimmer is inactive, as the stack test does after the last
    /// close.
    /// </summary>
    private UIPanel Dimmer => _wm.m_background!.GetComponent<UIPanel>()!;
    private static int PanelDepth(Component w) => w.GetComponent<UIPanel>()!.depth;
    /// <summary>
    /// Works only for windows made through UseProbe, which have the child named "Inner".
    /// </summary>
    private static int InnerDepth(Component w) => w.transform.Find("Inner")!.gameObject.GetComponent<UIPanel>()!.depth;
    private static Vector2 ScreenOf(GameObject go) => Camera.UIToScreen(go.transform.position);

    /// <summary>
    /// Sends the press to a screen position and does not call the button's handler, so whatever
    /// lies on top at that point receives it. The frame lets the input be handled before the caller
    /// asserts.
    /// </summary>
    private static void Click(GameObject go)
    {
        Input.SimulateClick(ScreenOf(go));
        Frame();
    }

    /// <summary>
    /// The key is only simulated input until a frame runs, so the frame belongs to the press.
    /// </summary>
    private static void BackKey()
    {
        Input.SimulateKey(Key.Escape);
        Frame();
    }

    /// <summary>
    /// Follows the depths through two opens, a reopen and two closes. Windows go to 10, 20 and then
    /// 30, and the dimmer follows one below at 9, 19 and 29.
    /// </summary>
    [Fact]
    public void Windows_stack_ten_apart_with_the_dimmer_right_under_the_top_one()
    {
        UseProbe(WindowIds.rate_window);
        UseProbe(WindowIds.shar_window);
        Assert.False(_wm.m_background!.activeSelf);

        var a = Open(WindowIds.rate_window);
        Assert.Equal((10, 10, 12), (a.Depth, PanelDepth(a), InnerDepth(a)));
        Assert.True(_wm.m_background.activeSelf);
        Assert.Equal(9, Dimmer.depth);

        var b = Open(WindowIds.shar_window);
        Assert.Equal((20, 20, 22), (b.Depth, PanelDepth(b), InnerDepth(b)));
        Assert.Equal(19, Dimmer.depth);

        // opened again while both are shown, the first moves on top and its panels with it
        Assert.Same(a, Open(WindowIds.rate_window));
        // The window goes from 10 to 30 and its inner panel from 12 to 32, so the distance of 2
        // between them is kept.
        Assert.Equal((30, 30, 32), (a.Depth, PanelDepth(a), InnerDepth(a)));
        // The list runs from bottom to top and holds the reopened window once: it was moved, not
        // added a second time.
        Assert.Equal(new BackBaseWindow[] { b, a }, _wm.m_backWindowList);
        Assert.Equal(29, Dimmer.depth);

        // The other window is still at 20, so the dimmer falls from 29 to 19 and stays on.
        _wm.Close(a);
        Assert.Equal(19, Dimmer.depth);
        _wm.Close(b);
        Assert.False(_wm.m_background.activeSelf);
        Assert.Equal(10, Dimmer.depth);
        Assert.Empty(_wm.m_backWindowList);
        // made once, kept hidden
        Assert.Same(a, _wm.GetWindow<Probe>(WindowIds.rate_window));
        Assert.False(_wm.IsActive(WindowIds.rate_window));
    }

    /// <summary>
    /// Presses the same places with two windows open, then one, then none. Each counter must end at
    /// 1, from the press made when nothing lay above its button.
    /// </summary>
    [Fact]
    public void The_dimmer_takes_every_press_below_the_top_window()
    {
        int screenClicks = 0, lowClicks = 0;
        // The button hangs on the root and not in the window layer, so it stands for the screen
        // behind the windows.
        var screenButton = WindowKit.Button(_root.transform, "ScreenButton", "Btn_Green", 200, 100, 0, -560, 5, -1, () => screenClicks++);
        var low = _wm.Open<OneButtonWindow>(WindowIds.one_button_window)!;
        var lowOk = low.transform.Find("Btn_OK")!.gameObject;
        low.SetUI(-1, -1, -1, "", () => lowClicks++);
        var top = _wm.Open<NoticeWindow>(WindowIds.notice_window)!;
        Frame(20);

        Click(screenButton.gameObject);
        Click(lowOk); // the lower window lies under the dimmer too
        Assert.Equal((0, 0), (screenClicks, lowClicks));

        // Closing the notice puts the dimmer back under the one-button window. The OK press on
        // that one then closes it too and uncovers the screen button.
        Click(top.transform.Find("Btn_OK")!.gameObject);
        Frame(20);
        Click(lowOk);
        Frame(20);
        Click(screenButton.gameObject);
        Assert.Equal((1, 1), (screenClicks, lowClicks));
    }

    [Fact]
    public void Open_runs_the_open_call_before_OnInit_and_returns_after_it()
    {
        UseProbe(WindowIds.rate_window);
        var w = Open(WindowIds.rate_window);
        _wm.Close(w);
        // OpenCall is set on an instance, so the window had to be opened once before; clearing the
        // log leaves out the "init" of that first time.
        w.Log.Clear();
        int opens = 0;
        w.OpenCall = () => { opens++; w.Log.Add("open"); };
        Assert.Same(w, _wm.Open<Probe>(WindowIds.rate_window));
        Assert.Equal(new[] { "open", "init" }, w.Log);
        _wm.Close(w);
        // OpenCall is not set again before this opening, so a count of 2 would mean the old one
        // had been kept.
        _wm.Open<Probe>(WindowIds.rate_window);
        Assert.Equal(1, opens); // one-shot
    }

    /// <summary>
    /// Three ways to get null from Open: no template at all, a template that builds a panel without
    /// a window component, and a window of another class than the one asked for.
    /// </summary>
    [Fact]
    public void A_missing_template_or_one_without_a_window_opens_nothing_and_registers_nothing()
    {
        WindowTemplates.Remove(WindowTemplates.PathOf(WindowIds.rate_window));
        WindowTemplates.Register(WindowIds.shar_window, new Template("shar_window", go => go.AddComponent<UIPanel>()));
        Assert.Null(_wm.Open<BaseWindow>(WindowIds.rate_window));
        Assert.Null(_wm.Open<BaseWindow>(WindowIds.shar_window));
        Assert.Null(_wm.Open<NoticeWindow>(WindowIds.one_button_window)); // made and shown, but not that kind
        Frame();
        // Only the third case leaves an entry, because its window was really made; the two failed
        // ids must not appear.
        Assert.Equal(new[] { WindowIds.one_button_window }, _wm.m_windowList.Keys);
        // The object built from the template without a window must not stay behind in the layer
        // either.
        Assert.Null(Scene.Find("UI Root/Windows/shar_window"));
    }

    /// <summary>
    /// Sends the key with three windows shown, then with the middle one hidden without a Close,
    /// then with none.
    /// </summary>
    [Fact]
    public void The_back_key_reaches_only_the_top_shown_window()
    {
        UseProbe(WindowIds.rate_window);
        UseProbe(WindowIds.shar_window);
        UseProbe(WindowIds.shop_window);
        var a = Open(WindowIds.rate_window);
        var b = Open(WindowIds.shar_window);
        var c = Open(WindowIds.shop_window);

        BackKey();
        // The last opened window alone sees the key; the tuple holds the presses seen by the
        // first, second and third.
        Assert.Equal((0, 0, 1), (a.Log.Count(l => l == "back"), b.Log.Count(l => l == "back"), c.Log.Count(l => l == "back")));
        Assert.False(c.gameObject.activeSelf);

        // hidden some other way: the key passes it by and it leaves the stack
        b.gameObject.SetActive(false);
        BackKey();
        Assert.Contains("back", a.Log);
        Assert.DoesNotContain("back", b.Log);
        Assert.Empty(_wm.m_backWindowList);
        Assert.False(_wm.m_background!.activeSelf);

        // with nothing open, on the title the key offers to quit; during a tutorial it only skips it
        var tutorial = SceneKit.Spawn<TutorialManager>("TutorialManager", null, t => t.isTutorial = true);
        BackKey();
        Assert.False(tutorial.isTutorial);
        Assert.False(_wm.IsActive(WindowIds.game_quit_window));
        // The press before ended the tutorial and was used up by that, so this one gets through to
        // the quit dialog.
        BackKey();
        Assert.True(_wm.IsActive(WindowIds.game_quit_window));
    }

    /// <summary>
    /// Close on an animated window only starts the animation: until it ends the window stays active
    /// and on the stack. Two things may happen meanwhile, a second Close and a new Open, and both
    /// are played here.
    /// </summary>
    [Fact]
    public void A_close_animation_keeps_the_window_until_its_end_and_the_close_call_runs_once()
    {
        UseProbe(WindowIds.rate_window, animated: true);
        var w = Open(WindowIds.rate_window);
        int closes = 0;
        w.CloseCall = () => closes++;
        Frame(20);

        w.Close();
        w.Close(); // pressed twice while it plays: both closes run at its end, the window hides once
        Frame();
        Assert.True(w.gameObject.activeSelf);
        Assert.Single(_wm.m_backWindowList);
        // Twenty frames outlast the animation, so the window is now hidden and the dimmer off.
        Frame(20);
        Assert.False(w.gameObject.activeSelf);
        Assert.Equal(1, closes);
        Assert.Empty(_wm.m_backWindowList);
        Assert.False(_wm.m_background!.activeSelf);

        // opened again while its close plays, it stays open
        Open(WindowIds.rate_window);
        Frame(20);
        w.Close();
        // Five frames leave the close unfinished, so the Open that follows has to call it off.
        Frame(5);
        Open(WindowIds.rate_window);
        // Longer than the whole close took above, so a close still pending would have hidden the
        // window by now. The scale check shows that nothing of the animation is left on it.
        Frame(30);
        Assert.True(w.gameObject.activeSelf);
        Assert.Equal(Vector3.One, w.transform.localScale);
    }

    [Fact]
    public void CloseAll_walks_a_copy_so_close_callbacks_may_close_and_open_windows()
    {
        UseProbe(WindowIds.rate_window);
        UseProbe(WindowIds.shar_window);
        UseProbe(WindowIds.shop_window);
        UseProbe(WindowIds.option_window);
        var a = Open(WindowIds.rate_window);
        var b = Open(WindowIds.shar_window);
        var c = Open(WindowIds.shop_window);
        var calls = new List<string>();
        // Starts a second CloseAll in the middle of the first. Whichever walk reaches the other
        // two windows, each callback must still run once and in stack order.
        a.CloseCall = () => { calls.Add("a"); _wm.CloseAll(); };
        // Opened in mid-walk, this window was not on the stack when CloseAll began, so it must
        // survive it.
        b.CloseCall = () => { calls.Add("b"); _wm.Open<Probe>(WindowIds.option_window); };
        c.CloseCall = () => calls.Add("c");

        _wm.CloseAll();

        Assert.Equal(new[] { "a", "b", "c" }, calls);
        Assert.False(a.gameObject.activeSelf || b.gameObject.activeSelf || c.gameObject.activeSelf);
        // the window a callback opened stays, on the stack, with the dimmer under it
        var d = _wm.GetWindow<Probe>(WindowIds.option_window)!;
        Assert.True(d.gameObject.activeSelf);
        Assert.Equal(new BackBaseWindow[] { d }, _wm.m_backWindowList);
        // Compared with the window's own depth and not a fixed number, since others may still have
        // been on the stack when it opened.
        Assert.Equal(PanelDepth(d) - 1, Dimmer.depth);
    }

    /// <summary>
    /// Uses the same window three times: OK pressed twice, then exit, then the back key. The
    /// counter goes 1, 1, 2.
    /// </summary>
    [Fact]
    public void One_button_dialog_runs_its_action_once_and_its_exit_never()
    {
        var w = _wm.Open<OneButtonWindow>(WindowIds.one_button_window)!;
        int ok = 0;
        // A -1 for title, notice or count leaves that label empty.
        w.SetUI(-1, -1, -1, "icon_gold", () => ok++);
        Assert.Equal(("", "", ""), (w.m_titleText!.text, w.m_noticeText!.text, w.m_countText!.text));
        Assert.Equal((112f, 112f), (w.m_imageSprite!.width, w.m_imageSprite.height)); // the sprite's own size
        Frame(20);
        var okButton = w.transform.Find("Btn_OK")!.gameObject;
        Click(okButton);
        Click(okButton); // still shown while it lifts away
        Frame(20);
        Assert.Equal(1, ok);
        Assert.False(w.gameObject.activeSelf);

        // The first two numbers pick the title and notice texts, and the count of 3 is shown as
        // "+3".
        _wm.Open<OneButtonWindow>(WindowIds.one_button_window)!.SetUI(18, 9, 3, "icon_gold", () => ok++);
        Assert.Equal(("Reward received!", "You opened a gold box!", "+3"), (w.m_titleText.text, w.m_noticeText.text, w.m_countText.text));
        Frame(20);
        Click(w.transform.Find("Btn_Exit")!.gameObject);
        Frame(20);
        Assert.Equal(1, ok);
        Assert.False(w.gameObject.activeSelf);

        _wm.Open<OneButtonWindow>(WindowIds.one_button_window)!.SetUI(18, 9, 3, "icon_gold", () => ok++);
        BackKey(); // the back key is OK here
        // Checked after the single frame of BackKey, so the action runs with the press and does
        // not wait for the window to finish closing.
        Assert.Equal(2, ok);
    }

    /// <summary>
    /// Three rounds end by close button, back key and OK button. The pair of counters goes (0, 1),
    /// (0, 2), (1, 2), so exactly one action runs per round.
    /// </summary>
    [Fact]
    public void Two_button_dialog_close_runs_the_close_action_once_and_forgets_the_ok_action()
    {
        int ok = 0, closed = 0;
        var w = _wm.Open<TwoButtonWindow>(WindowIds.two_button_window)!;
        w.SetUI(288, 289, -1, "icon_video", () => ok++, () => closed++);
        Frame(20);
        Click(w.transform.Find("Btn_Close")!.gameObject);
        Assert.Null(w.m_oKButtonAction);
        // Calls the OK handler directly while the window is closing; its action is already gone,
        // so the count stays at 0.
        w.OnOKClickButton();
        Frame(20);
        Assert.Equal((0, 1), (ok, closed));

        _wm.Open<TwoButtonWindow>(WindowIds.two_button_window)!.SetUI(288, 289, -1, "icon_video", () => ok++, () => closed++);
        BackKey(); // the back key is the close button here
        Frame(20);
        Assert.Equal((0, 2), (ok, closed));

        _wm.Open<TwoButtonWindow>(WindowIds.two_button_window)!.SetUI(288, 289, -1, "icon_video", () => ok++, () => closed++);
        Frame(20);
        // The reference from the first opening still holds, because a reopened id gives back the
        // same window.
        Click(w.transform.Find("Btn_OK")!.gameObject);
        Assert.Equal((1, 2), (ok, closed));
    }

    [Fact]
    public void Notice_button_runs_its_kept_action_after_every_press_and_exit_only_closes()
    {
        int runs = 0;
        var w = _wm.Open<NoticeWindow>(WindowIds.notice_window)!;
        // Set only this once. The later openings pass no action, so a second run can come only
        // from the one the window has kept.
        w.notice_setting("Saved.", () => runs++);
        Assert.Equal(("Notice", "Saved."), (w.m_titleTtxt!.text, w.m_noticeTxt!.text));
        Frame(20);
        Click(w.transform.Find("Btn_OK")!.gameObject);
        Frame(20);
        _wm.Open<NoticeWindow>(WindowIds.notice_window);
        Frame(20);
        Click(w.transform.Find("Btn_OK")!.gameObject); // the action stays stored
        Frame(20);
        _wm.Open<NoticeWindow>(WindowIds.notice_window);
        Frame(20);
        Click(w.transform.Find("Btn_Exit")!.gameObject);
        Frame(20);
        // Two OK presses make 2; the exit press in the third round must not add to it.
        Assert.Equal(2, runs);
        Assert.False(w.gameObject.activeSelf);
    }

    [Fact]
    public void Big_notice_check_stores_today_and_a_second_press_clears_it()
    {
        // The clock is static, so the finally block puts the system clock back even when an
        // assertion fails.
        Clock.Current = new ManualClock { UtcNow = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc) };
        try
        {
            var w = _wm.Open<BigNoticeWindow>(WindowIds.big_notice_window)!;
            Assert.False(w.check!.gameObject.activeSelf);
            Frame(20);
            var box = w.transform.Find("Btn_Check")!.gameObject;
            Click(box);
            Assert.True(w.check.gameObject.activeSelf);
            // Only the day is compared, so a time of day stored with it makes no difference.
            Assert.Equal(new DateTime(2026, 3, 4), DateTime.Parse(SecurityPlayerPrefs.GetString("notice_skip", "")).Date);
            Click(box);
            Assert.False(w.check.gameObject.activeSelf);
            // written as the empty string, not left at the day it held
            Assert.NotEqual("", SecurityPlayerPrefs.Store!.GetString(SecurityPlayerPrefs.StoredKey("notice_skip"), ""));
            // The default equals the expected value, so this line would pass with the key missing
            // too; the raw read before it rules that out.
            Assert.Equal("", SecurityPlayerPrefs.GetString("notice_skip", ""));
        }
        finally { Clock.Current = new SystemClock(); }
    }

    [Theory]
    [InlineData(Language.EN, "Do you really want to quit?", "JandaManateeSolid")]
    [InlineData(Language.KO, "정말 게임을 종료할까요?", "BMJUA_TTF")]
    public void Window_texts_follow_the_language_with_its_font(Language language, string description, string font)
    {
        // Switched before the window is first made. The table was loaded once, in the constructor,
        // and is not loaded again for the new language.
        TableDataManager.Instance.SetCurrentLanguage((int)language);
        var w = _wm.Open<GameQuitWindow>(WindowIds.game_quit_window)!;
        var label = w.transform.Find("Description")!.gameObject.GetComponent<UILabel>()!;
        Assert.Equal(description, label.text);
        Assert.Equal(font, label.font);
    }

    /// <summary>
    /// Walks every id strictly between none and end, so an id added there without a template fails
    /// with its own name as the message.
    /// </summary>
    [Fact]
    public void Every_window_id_has_a_template_that_makes_its_window()
    {
        for (var id = WindowIds.none + 1; id < WindowIds.end; id++)
        {
            var w = _wm.Open<BackBaseWindow>(id);
            Assert.True(w != null, id.ToString());
            Assert.Equal(id.ToString(), w!.gameObject.name);
            // Closed before the next one opens, so the stack never grows. No frame runs in this
            // test, so the dimmer must go off within the last Close itself.
            _wm.Close(w);
        }
        Assert.False(_wm.m_background!.activeSelf);
    }

    [Fact]
    public void The_privacy_policy_opens_at_the_top_of_its_wrapped_text_and_scrolls_to_the_end()
    {
        var w = _wm.Open<NormalWindow>(WindowIds.privacy_policy_window)!;
        Frame(2);
        var list = w.GetComponentInChildren<UITextList>()!;
        // If all lines fitted, the checks of the first and last line would both pass without any
        // scrolling.
        Assert.True(list.Lines.Count > list.VisibleLineCount);
        Assert.StartsWith(list.Lines[0], list.textLabel!.text);
        // Each wrapped line may be wider than the label by half a unit at most.
        Assert.All(list.Lines, l => Assert.True(MeasureWidth(list.textLabel, l) <= list.textLabel.width + 0.5f, l));
        // A scroll value of 1 is the end of the text, so the last line must now close what is
        // shown.
        list.scrollValue = 1;
        Assert.EndsWith(list.Lines[^1], list.textLabel.text);
    }

    [Fact]
    public void Shown_windows_and_the_idle_manager_allocate_nothing_per_frame()
    {
        _wm.Open<NormalWindow>(WindowIds.privacy_policy_window);
        _wm.Open<GameQuitWindow>(WindowIds.game_quit_window);
        // Lets the one-time allocations of opening and first layout pass before anything is
        // counted.
        Frame(60);
        // This counter only grows and covers the current thread alone, so a collection during the
        // 30 frames can't hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Measures on a separate label that copies only font and size and sets no width, so the result
    /// does not depend on the width being checked.
    /// </summary>
    private static float MeasureWidth(UILabel like, string text)
    {
        var meter = new UILabel { fontSize = like.fontSize, font = like.font, text = text };
        return meter.Measure().X;
    }
}
