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

    // The main scene: managers and screens arrive with the issues that build them; until then it
    // shows the title wordmark on the game's backdrop.
    private static void BuildMain()
    {
        var root = AddCamerasAndRoot(Backdrop);
        var title = new GameObject("Title", root.transform);
        var badge = title.AddComponent<UISprite>();
        badge.spriteName = "Logo_First";
        badge.SetSize(360, 360);
        badge.transform.localPosition = new Vector3(0, 140, 0);
        var word = new GameObject("Wordmark", title.transform).AddComponent<UILabel>();
        word.text = "Threematch";
        word.fontSize = 96;
        word.color = Color.Hex("#ff7a3d");
        word.outlineColor = Color.White;
        word.outlineWidth = 4;
        word.depth = 1;
        word.transform.localPosition = new Vector3(0, -200, 0);
    }
}
