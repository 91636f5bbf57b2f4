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

    /// <summary>The template of the 81 cells of the match field.</summary>
    public static readonly Template BoardCell = new("Board", go =>
    {
        go.AddComponent<Board>();
        go.AddComponent<GravityDisplayer>();
    }, typeof(Board));

    /// <summary>
    /// The match field: the game field that holds cells, pieces and effects, the managers the board works with,
    /// and the match controller with its scene values. The object pool must exist already (the cells come from it).
    /// </summary>
    public static MatchManager BuildMatchField()
    {
        var field = new GameObject("GameField");
        SceneKit.Spawn<MissionManager>("MissionManager");
        SceneKit.Spawn<ItemManager>("ItemManager");
        SceneKit.Spawn<PanelManager>("PanelManager");
        SceneKit.Spawn<EffectManager>("EffectManager");
        SceneKit.Spawn<AbilityManager>("AbilityManager");
        SceneKit.Spawn<TutorialManager>("TutorialManager");
        SceneKit.Spawn<MenuManager>("MenuManager");
        SceneKit.Spawn<RewardBox>("RewardBox");
        BoardLook.AddBorder(field);
        var background = BoardLook.AddBackground();
        return SceneKit.Spawn<MatchManager>("MatchManager", null, m =>
        {
            m.GameField = field;
            m.m_Background = background;
            for (int i = 1; i <= EffectArt.BackgroundCount; i++) m.m_backSprite.Add("BG_Match_" + i);
            m.m_BoardTemplate = BoardCell;
            m.m_DataSet = 0;
        });
    }

    // The main scene: the controller first, then the managers and the three screen roots. The roots'
    // full look comes with the screens issues; until then each shows enough to tell where the game is.
    private static void BuildMain()
    {
        // whatever start-up still runs behind the logo is in before the screens are built
        GameBoot.CompleteBackground();
        var root = AddCamerasAndRoot(Backdrop);
        var gm = SceneKit.Spawn<GameManager>("GameManager", null, g =>
        {
            g.m_matchCamera = Camera.World;
            g.m_uICamera = Camera.UI;
        });
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        SceneKit.Spawn<WindowManager>("WindowManager", null, w => ScreenBuilders.BuildWindowLayer(root, w));
        SceneKit.Spawn<StageItemManager>("StageItemManager");
        BuildMatchField();
        SceneKit.Spawn<AdManager>("AdManager");
        SceneKit.Spawn<GPGS_Manager>("GPGS_Manager");
        SceneKit.Spawn<FirebaseManager>("FirebaseManager");
        if (TimeManager.Instance == null) SceneKit.Spawn<TimeManager>("TimeManager");

        gm.m_uiRootInfo.Add(ScreenBuilders.BuildTitle(root));
        gm.m_uiRootInfo.Add(WorldMapBuilder.Build(root, StageItemManager.Instance!));
        gm.m_uiRootInfo.Add(HudBuilder.Build(root));

        var busy = SceneKit.Spawn<Loading>("Loading", root.transform, l =>
        {
            var overlay = new GameObject("root", l.transform);
            // above every window, so the busy overlay draws and takes presses over all of them
            overlay.AddComponent<UIPanel>().depth = 1000;
            var dim = overlay.AddComponent<UIDimmer>();
            dim.depth = 1000;
            l.root = overlay;
            l.loading1 = SceneKit.Sprite(overlay.transform, "loading1", "Logo_First", 160, 160, depth: 1001).gameObject;
        });
        GC.KeepAlive(busy);
        StartTrace.Mark("main scene built");
    }
}
