/*
 * Runs the title screen and the object sequence component frame by frame without a display. The
 * first test loads the main scene, clicks the play button during and after loading, and follows
 * the bar and the game state. The others build only what they need: the title layout for a given
 * screen ratio, and a list of objects shown in turn. The constructor supplies an empty preference
 * store and a data folder of the test's own, and Dispose removes both.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The title root through start-up, its wide-screen layout, and the object sequence component.</summary>
public class TitleTests : HeadlessTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tm-title-" + Guid.NewGuid().ToString("N"));

    public TitleTests()
    {
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        Application.persistentDataPath = _data;
        Application.systemLanguage = "en-US";
        TimeManager.ServerHost = "127.0.0.1"; // nothing answers there: start-up goes on without network time
        TimeManager.ServerPort = 9;
    }

    public override void Dispose()
    {
        SecurityPlayerPrefs.Store = null;
        base.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so tests that write nothing pass here too.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Start_up_fills_the_bar_to_six_tenths_never_shows_the_text_and_the_play_button_waits_for_the_end()
    {
        SecurityPlayerPrefs.SetInt("GamePalyFirst", 0); // a later run: loading ends on the world map
        GameScenes.Register();
        Scene.LoadNow(GameScenes.Main);
        var title = UI_Main.Instance!;
        var play = title.titelbtn!.gameObject;
        var ani = play.GetComponent<SwitchAnimator>()!;
        bool textShown = false, pressedEarly = false;
        float fill = 0;
        for (int i = 0; i < 20; i++)
        {
            if (i == 3)
            {
                // Clicked while loading still runs; from here on each frame checks that the press
                // did not reach the button's animator.
                Input.SimulateClick(Camera.UIToScreen(play.transform.position));
                pressedEarly = true;
            }
            Frame();
            textShown |= title.Porcess_txt!.gameObject.activeInHierarchy;
            // Read only while the bar is showing, so the last visible fill is kept after loading
            // hides the bar.
            if (title.Progress_bar!.gameObject.activeInHierarchy) fill = title.Progress_bar.fillAmount;
            if (pressedEarly) Assert.False(ani.GetBool(UI_Main.ButtonSwitch));
        }
        Assert.True(pressedEarly);
        Assert.False(textShown);
        Assert.Equal(0.6f, fill, 3);
        Assert.Equal(0.6f, title.Progress, 3);
        Assert.False(title.Progress_barbg!.gameObject.activeSelf);
        var gm = GameManager.Instance!;
        Assert.Equal(GAMESTATE.WorldMap, gm.GetGameState());

        // once loading has ended the button plays its press and leaves the title half a second later
        gm.SetGameState(GAMESTATE.Main);
        Frame();
        Input.SimulateClick(Camera.UIToScreen(play.transform.position));
        Frame();
        Assert.True(ani.GetBool(UI_Main.ButtonSwitch));
        Input.SimulateClick(Camera.UIToScreen(play.transform.position)); // a second press starts nothing more
        // Half a second is 30 frames at 60 a second. After 26 frames the title must still be
        // there, and after 36 it must be gone.
        Frame(25);
        Assert.Equal(GAMESTATE.Main, gm.GetGameState());
        Frame(10);
        Assert.Equal(GAMESTATE.WorldMap, gm.GetGameState());
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 0f)]
    [InlineData(2048, 1536, 0.8f, 0.1f)]
    [InlineData(1500, 1000, 1f, 0f)] // exactly 1.5 keeps the authored layout
    public void The_bottom_group_shrinks_only_on_screens_wider_than_two_to_three(int height, int width, float scale, float relativeY)
    {
        var root = GameScenes.AddCamerasAndRoot(Color.Black);
        var title = ScreenBuilders.BuildTitle(root);
        var anchor = title.Bottom_Anchor!;
        var authored = anchor.offset;
        // The cast matters: integer division would turn 1.33 into 1.
        title.ApplyScreenRatio(height / (float)width);
        Assert.Equal(new Vector3(scale, scale, scale), anchor.transform.localScale);
        Assert.Equal(new Vector2(0, relativeY), title.Bottom_AnchorRelative);
        // The shift is a share of the visible height added to the authored offset, so 0.1 raises
        // the Y offset by a tenth of that height.
        Assert.Equal(authored.Y + relativeY * UIRoot.VisibleSize.Y, anchor.offset.Y, 3);
    }

    [Fact]
    public void ObjectControl_shows_its_objects_a_tenth_apart_and_a_missing_entry_costs_no_wait()
    {
        var a = new GameObject("a");
        var gone = new GameObject("gone");
        var c = new GameObject("c");
        GameObject.DestroyImmediate(gone);
        // The callback fills the list before the sequence begins: when Spawn returns, the first
        // object is already showing.
        var control = SceneKit.Spawn<ObjectControl>("control", null, o => o.m_ListObj.AddRange(new[] { a, gone, null, c }));
        Assert.True(a.activeSelf);
        Assert.False(c.activeSelf);

        int frames = 0;
        // The cap of 30 frames ends the loop if c never appears. Were the destroyed and null
        // entries to wait as well, c would take 18 frames instead of 6.
        while (!c.activeSelf && frames < 30) { Frame(); frames++; }
        Assert.Equal(6, frames); // 0.1 s at 60 frames a second, once

        // hidden in the middle of its sequence, it stops and hides everything; shown again, it starts over
        control.gameObject.SetActive(false);
        Assert.False(a.activeSelf || c.activeSelf);
        control.gameObject.SetActive(true);
        Assert.True(a.activeSelf);
        Assert.False(c.activeSelf);
    }
}
