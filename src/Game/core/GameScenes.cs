using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>The scenes of the game by name, and what every scene starts with.</summary>
public static class GameScenes
{
    public const string Logo = "Splash";
    public const string Main = "Threematch";
    public const string Editor = "EditorMode";

    public static readonly Color Backdrop = Color.Hex("#fff6ec");

    public static void Register()
    {
        Scene.Register(Logo, BuildLogo);
        Scene.Register(Main, BuildMain);
    }

    /// <summary>The match camera and the UI camera with its root, which every scene has.</summary>
    public static UIRoot AddCamerasAndRoot(Color background)
    {
        var world = new GameObject("Main Camera").AddComponent<Camera>();
        world.backgroundColor = background;
        var ui = new GameObject("UI Camera").AddComponent<Camera>();
        ui.isUI = true;
        ui.orthographicSize = Camera.DefaultUISize;
        return new GameObject("UI Root").AddComponent<UIRoot>();
    }

    private static void BuildLogo()
    {
        var root = AddCamerasAndRoot(Color.White);
        var splash = new GameObject("Splash").AddComponent<Splash>();
        splash.googlelogo = MakeLogo(root, "googlelogo", "Logo_First", "Threematch");
        splash.companylogo = MakeLogo(root, "companylogo", "Logo_Company", "Threematch Studio");
    }

    private static GameObject MakeLogo(UIRoot root, string name, string sprite, string caption)
    {
        var go = new GameObject(name, root.transform);
        var s = go.AddComponent<UISprite>();
        s.spriteName = sprite;
        s.SetSize(420, 420);
        var label = new GameObject("caption", go.transform).AddComponent<UILabel>();
        label.transform.localPosition = new Vector3(0, -290, 0);
        label.text = caption;
        label.fontSize = 56;
        label.color = Color.Hex("#4a3b6b");
        label.depth = 1;
        return go;
    }

    // The main scene: the controller first, then the managers and the three screen roots. The roots'
    // full look comes with the screens issues; until then each shows enough to tell where the game is.
    private static void BuildMain()
    {
        var root = AddCamerasAndRoot(Backdrop);
        var gm = SceneKit.Spawn<GameManager>("GameManager", null, g =>
        {
            g.m_matchCamera = Camera.World;
            g.m_uICamera = Camera.UI;
        });
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        SceneKit.Spawn<WindowManager>("WindowManager");
        SceneKit.Spawn<StageItemManager>("StageItemManager");
        SceneKit.Spawn<MatchManager>("MatchManager");
        SceneKit.Spawn<AdManager>("AdManager");
        SceneKit.Spawn<GPGS_Manager>("GPGS_Manager");
        SceneKit.Spawn<FirebaseManager>("FirebaseManager");
        if (TimeManager.Instance == null) SceneKit.Spawn<TimeManager>("TimeManager");

        gm.m_uiRootInfo.Add(BuildTitle(root));
        gm.m_uiRootInfo.Add(SceneKit.Spawn<UI_WorldMap>("UI_WorldMap", root.transform, w =>
        {
            w.m_GameState = GAMESTATE.WorldMap;
            SceneKit.Sprite(w.transform, "Badge", "Logo_Company", 360, 360);
            SceneKit.Label(w.transform, "Caption", "World Map", 72, Color.Hex("#4a3b6b"), 0, 520);
        }));
        gm.m_uiRootInfo.Add(SceneKit.Spawn<UI_ThreeMatch>("UI_ThreeMatch", root.transform, m =>
        {
            m.m_GameState = GAMESTATE.ThreeMatch;
            var frame = SceneKit.Sprite(m.transform, "Field", "Frame_Window", 660, 660);
            frame.type = SpriteDrawType.Sliced;
            SceneKit.Label(m.transform, "Caption", "Stage", 72, Color.Hex("#4a3b6b"), 0, 520);
        }));

        var busy = SceneKit.Spawn<Loading>("Loading", root.transform, l =>
        {
            var overlay = new GameObject("root", l.transform);
            var dim = overlay.AddComponent<UIDimmer>();
            dim.depth = 1000;
            l.root = overlay;
            l.loading1 = SceneKit.Sprite(overlay.transform, "loading1", "Logo_First", 160, 160, depth: 1001).gameObject;
        });
        GC.KeepAlive(busy);
    }

    private static UI_Main BuildTitle(UIRoot root) => SceneKit.Spawn<UI_Main>("UI_Main", root.transform, t =>
    {
        t.m_GameState = GAMESTATE.Main;
        SceneKit.Sprite(t.transform, "Badge", "Logo_First", 360, 360, 0, 140);
        var word = SceneKit.Label(t.transform, "Wordmark", "Threematch", 96, Color.Hex("#ff7a3d"), 0, -200);
        word.outlineColor = Color.White;
        word.outlineWidth = 4;
        t.Progress_barbg = SceneKit.Sprite(t.transform, "Progress_barbg", "White", 480, 28, 0, -420, 2);
        t.Progress_barbg.color = Color.Hex("#e4d4c4");
        t.Progress_bar = SceneKit.Sprite(t.transform, "Progress_bar", "White", 480, 28, 0, -420, 3);
        t.Progress_bar.type = SpriteDrawType.Filled;
        t.Progress_bar.color = Color.Hex("#ff7a3d");
        t.Porcess_txt = SceneKit.Label(t.transform, "Porcess_txt", "", 36, Color.Hex("#4a3b6b"), 0, -470);
    });
}
