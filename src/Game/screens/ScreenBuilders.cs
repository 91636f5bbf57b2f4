using System.Numerics;
using Threematch.Engine;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>Builds the title root with its widgets, and the layer the windows and their dimmer live in.</summary>
public static class ScreenBuilders
{
    public const int TitlePanelDepth = 0;
    /// <summary>The wordmark is the game's name, drawn in the same face in every language.</summary>
    public const string WordmarkFont = "JandaManateeSolid";

    /// <summary>
    /// The window layer under the UI root: the parent of every window and the dimmer (inactive until a window
    /// opens) whose panel the window manager keeps directly under the top window.
    /// </summary>
    public static void BuildWindowLayer(UIRoot root, WindowManager wm)
    {
        var background = new GameObject("WindowBackground", root.transform);
        background.SetActive(false);
        background.AddComponent<UIPanel>().depth = WindowManager.DepthStep;
        background.AddComponent<UIDimmer>().color = new Color(0.05f, 0.02f, 0.12f, 0.62f);
        wm.m_background = background;
        wm.m_windowRoot = new GameObject("Windows", root.transform);
    }

    private static readonly (int piece, float x, float y, float size, float angle)[] Gems =
    {
        (1, -255, 480, 116, -14), (4, 262, 430, 104, 12), (3, -292, 215, 92, 9),
        (2, 290, 200, 112, -10), (5, -255, -95, 100, 18), (6, 262, -125, 104, -16),
    };

    /// <summary>The title: sky, logo, wordmark, a few gems, and the bottom group with the play button and the loading bar.</summary>
    public static UI_Main BuildTitle(UIRoot root) => SceneKit.Spawn<UI_Main>("UI_Main", root.transform, t =>
    {
        t.m_GameState = GAMESTATE.Main;
        var tr = t.transform;
        t.gameObject.AddComponent<UIPanel>().depth = TitlePanelDepth;
        Sprite(tr, "Backdrop", "Title_Bg", 800, 1420, 0, 0, -20);

        var gems = new GameObject("Gems", tr).transform;
        foreach (var (piece, x, y, size, angle) in Gems)
        {
            var gem = Sprite(gems, "Gem" + piece, "Item_Normal_" + piece, size, size, x, y, -10);
            gem.transform.localEulerAngles = new Vector3(0, 0, angle);
        }

        Sprite(tr, "Logo", "Logo_First", 340, 340, 0, 330, 0);
        var word = SceneKit.Label(tr, "Wordmark", "Threematch", 108, Color.White, 0, 96, 2);
        word.font = WordmarkFont;
        word.gradient = true;
        word.gradientTop = Color.Hex("#fff7b0");
        word.gradientBottom = Color.Hex("#ffab2e");
        word.outlineColor = Color.Hex("#5a2382");
        word.outlineWidth = 7;
        word.spacingX = 2;

        var bottom = new GameObject("Bottom_Anchor", tr);
        var anchor = bottom.AddComponent<UIAnchor>();
        anchor.side = AnchorSide.Bottom;
        anchor.offset = new Vector2(0, 300);
        t.Bottom_Anchor = anchor;

        var play = Sprite(bottom.transform, "titelbtn", "Btn_Green", 340, 124, 0, 110, 4, SpriteDrawType.Sliced);
        var button = play.gameObject.AddComponent<UIButton>();
        button.disabledTint = new Color(0.78f, 0.78f, 0.78f, 1f);
        button.onClick += t.PlayClick;
        var caption = ButtonText(play, 407);
        caption.fontSize = 60;
        play.gameObject.AddComponent<SwitchAnimator>().AddClip(UI_Main.ButtonSwitch, SwitchAnimator.Press);
        t.titelbtn = play;

        t.Progress_barbg = Sprite(bottom.transform, "Progress_barbg", "Bar_Bg", 524, 48, 0, -40, 2, SpriteDrawType.Sliced);
        t.Progress_bar = Sprite(bottom.transform, "Progress_bar", "Bar_Fill", 504, 32, 0, -40, 3, SpriteDrawType.Filled);
        var text = Label(bottom.transform, "Porcess_txt", 422, 36, Color.White, 0, -102, 3, 500);
        text.outlineColor = Color.Hex("#3d1f5c");
        text.outlineWidth = 3;
        t.Porcess_txt = text;
    });
}
