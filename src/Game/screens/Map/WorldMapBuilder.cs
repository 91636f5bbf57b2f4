/*
 * Creates the world map screen in code and wires its parts to the two objects that run it. Build
 * spawns the UI_WorldMap root, then BuildList makes the clipped scroll view with its recycled
 * rows, marker and arrival flash and stores them in the given StageItemManager, while BuildHud
 * fills a WorldMapUI. BuildRow and BuildNode make the empty rows and stage nodes; a node gets its
 * number, stars and lock state only when StageItem.Init receives an entry. The scroll limits, the
 * clip window and the row indices all derive from the same constants and must change together.
 */
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;
using static Threematch.WindowKit;

namespace Threematch;

/// <summary>
/// Builds the world map's screen root: the meadow, the scrolling list of stage rows (eight row objects that
/// the recycled list reuses for the 75 rows of four), the marker, the arrival ring, and the HUD with the gold
/// and star counters; and hands the list's parts to the <see cref="StageItemManager"/>.
/// </summary>
public static class WorldMapBuilder
{
    /// <summary>Row spacing of the list.</summary>
    public const int RowSpacing = 200;
    /// <summary>Height of the list's window: the design height under the HUD's top bar.</summary>
    public const float ListHeight = 1180f;
    /// <summary>The list's window sits this much below the screen's centre, clear of the top bar.</summary>
    public const float ListDrop = 50f;
    public const float ListWidth = 820f;
    /// <summary>Row objects the recycled list reuses.</summary>
    public const int RowObjects = 8;
    /// <summary>
    /// Distance between node centres. The widest part of a node, its lock cover, is 128, which
    /// leaves 32 units between neighbours.
    /// </summary>
    public const float NodeSpacing = 160f;
    /// <summary>
    /// The root panel has depth 0, so the order from back to front is backdrop, list, HUD.
    /// </summary>
    public const int ListDepth = 1, HudDepth = 5;
    /// <summary>Room kept under the last row for the HUD's bottom buttons.</summary>
    public const float BottomRoom = 150f;

    public static UI_WorldMap Build(UIRoot root, StageItemManager map) => SceneKit.Spawn<UI_WorldMap>("UI_WorldMap", root.transform, w =>
    {
        MapArt.EnsureRegistered();
        w.m_GameState = GAMESTATE.WorldMap;
        var tr = w.transform;
        w.gameObject.AddComponent<UIPanel>().depth = 0;
        Sprite(tr, "Backdrop", "Map_Bg", 900, 1500, 0, 0, -20);
        BuildList(tr, map);
        BuildHud(tr);
    });

    private static void BuildList(Transform parent, StageItemManager map)
    {
        // at rest the panel stands where the first row is at the top, so rows laid from there show rows 0, 1, 2 ...
        float rest = ListHeight / 2 - RowSpacing / 2f;
        var list = new GameObject("List", parent);
        list.transform.localPosition = new Vector3(0, -ListDrop, 0);
        var scrollGo = new GameObject("ScrollView", list.transform);
        scrollGo.transform.localPosition = new Vector3(0, rest, 0);
        var panel = scrollGo.AddComponent<UIPanel>();
        panel.depth = ListDepth;
        // The clip centre is given in the panel's own space, so -rest cancels the panel's offset
        // and centres the window on the List object.
        panel.SetClip(new Vector2(0, -rest), new Vector2(ListWidth, ListHeight));
        var view = scrollGo.AddComponent<UIScrollView>();
        view.restrictWithinBounds = true;
        // Whole division: the last stage must be a multiple of PerRow, or the stages left over get
        // no row.
        int rows = StageMap.DefaultLastStage / StageItemManager.PerRow;
        // At rest the first row touches the window's top; stopping FirstRowDrop short of that lets
        // it sit lower.
        view.minPosition = rest - StageMap.FirstRowDrop;
        // With 75 rows this is 14800 - 590 + 100 + 150 = 14460. The last row, at -14800, then
        // stands at -340 in the window, its lower edge at -440, which leaves BottomRoom above the
        // window's end at -590.
        view.maxPosition = (rows - 1) * RowSpacing - ListHeight / 2 + RowSpacing / 2f + BottomRoom;
        view.unitsPerNotch = RowSpacing;

        var wrapGo = new GameObject("WrapContent", scrollGo.transform);
        // The window is 5.9 rows high and can touch seven rows at once, so eight objects leave one
        // spare for recycling. A taller window or smaller spacing needs more.
        for (int i = 0; i < RowObjects; i++) map.m_NewStageItemLiens.Add(BuildRow(wrapGo.transform, i));
        var wrap = wrapGo.AddComponent<UIWrapContent>();
        wrap.itemSize = RowSpacing;
        // Rows go downwards from y 0, so their indices run from 0 to negative: 75 rows give -74 to
        // 0.
        wrap.minIndex = 1 - rows;
        wrap.maxIndex = 0;

        // Marker and flash are children of the scroll view, not of WrapContent, so they scroll
        // with the rows but are not recycled as rows.
        var marker = new GameObject("Marker", scrollGo.transform);
        var pin = Sprite(marker.transform, "Pin", "Map_Marker", 72, 84, 0, 92, 8);
        // Only the pin bobs, between y 92 and 104, without end; the marker object itself stays
        // free to be moved to a stage.
        pin.transform.DOLocalMoveY(104, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        marker.SetActive(false);

        var arrive = Sprite(scrollGo.transform, "Arrive", "Map_Arrive", 170, 170, 0, 0, 7);
        var burst = arrive.gameObject.AddComponent<SpriteBurst>();
        burst.sprite = arrive;
        // Hidden until SpriteBurst.Play, which activates the object itself and hides it again at
        // the end.
        arrive.gameObject.SetActive(false);

        map.m_ScrollView = view;
        map.m_WrapContent = wrap;
        map.m_SpringPnael = panel;
        map.m_MyCharacter = marker;
        map.arrivedeffect = burst;
    }

    private static StageItemLien BuildRow(Transform parent, int index)
    {
        var rowGo = new GameObject("Row" + index, parent);
        rowGo.transform.localPosition = new Vector3(0, -index * RowSpacing, 0);
        var line = rowGo.AddComponent<StageItemLien>();
        // The road spans the three gaps between four nodes plus 60: 3 * 160 + 60 = 540. The 3 is
        // PerRow - 1 written out, so it must follow a change of PerRow.
        Sprite(rowGo.transform, "Road", "Map_Road", NodeSpacing * 3 + 60, 34, 0, 0, 0, SpriteDrawType.Sliced);
        var nodes = new GameObject("Nodes", rowGo.transform);
        for (int i = 0; i < StageItemManager.PerRow; i++) line.Items.Add(BuildNode(nodes.transform, i));
        var grid = nodes.AddComponent<UIGrid>();
        grid.cellWidth = NodeSpacing;
        // StageItem.Init deactivates a node without an entry; counting inactive nodes keeps the
        // others in their columns.
        grid.hideInactive = false;
        grid.Reposition();
        return line;
    }

    private static StageItem BuildNode(Transform parent, int index)
    {
        var go = new GameObject("Stage" + index, parent);
        var item = go.AddComponent<StageItem>();
        var button = Sprite(go.transform, "Button", "Map_Node", 124, 124, 0, 0, 2);
        button.gameObject.AddComponent<UIButton>().onClick += item.OnStageStartButtonClick;
        var num = Label(go.transform, "Num", -1, 50, Color.White, 0, 4, 4);
        num.outlineColor = Color.Hex("#7a3d00");
        num.outlineWidth = 4;
        item.m_StageNum = num;
        var stars = new GameObject("Stars", go.transform);
        for (int s = 0; s < 3; s++)
        {
            float x = (s - 1) * 36f, y = s == 1 ? -50 : -44;
            // Stars are added from left to right, at x -36, 0 and 36 with the middle one lower.
            // StageItem shows those with an index below the star count, so two stars light the
            // left and the middle.
            item.m_Stars.Add(Sprite(stars.transform, "Star" + s, "Map_Star", 40, 40, x, y, 5));
        }
        // the cover of a closed stage takes the press: the start button under it is never reached
        var cover = Sprite(go.transform, "Cover", "Map_Lock", 128, 128, 0, 0, 6);
        cover.gameObject.AddComponent<BoxCollider>();
        item.m_Cover = cover.gameObject;
        return item;
    }

    private static void BuildHud(Transform parent)
    {
        var hudGo = new GameObject("WorldMapUI", parent);
        // Kept inactive while it is filled, so WorldMapUI first wakes when the labels and sprites
        // it holds are assigned; activating it must remain the last step.
        hudGo.SetActive(false);
        hudGo.AddComponent<UIPanel>().depth = HudDepth;
        var hud = hudGo.AddComponent<WorldMapUI>();

        var top = new GameObject("Top", hudGo.transform);
        var anchor = top.AddComponent<UIAnchor>();
        anchor.side = AnchorSide.Top;
        anchor.offset = new Vector2(0, -70);
        Sprite(top.transform, "Bar", "Hud_Bar", 700, 104, 0, 0, 0, SpriteDrawType.Sliced);
        Sprite(top.transform, "GoldIcon", "icon_gold", 76, 76, -300, 0, 2);
        hud.MyGold = Counter(top.transform, "MyGold", -170);
        Sprite(top.transform, "StarIcon", "icon_star", 76, 76, 90, 0, 2);
        hud.MyStar = Counter(top.transform, "MyStar", 210);

        var bottom = new GameObject("Bottom", hudGo.transform);
        var banchor = bottom.AddComponent<UIAnchor>();
        banchor.side = AnchorSide.Bottom;
        banchor.offset = new Vector2(0, 90);
        var free = Sprite(bottom.transform, "FreeCoin", "Btn_Yellow", 260, 96, 190, 0, 2, SpriteDrawType.Sliced);
        free.gameObject.AddComponent<UIButton>();
        Sprite(free.transform, "Icon", "icon_video", 60, 60, -88, 2, 3);
        var caption = Label(free.transform, "Label", TextRows.LabelFreeGold, 34, Color.White, 28, 4, 4, 160);
        caption.outlineColor = Color.Hex("#7a4300");
        caption.outlineWidth = 3;
        hud.freecoin = free;
        var timer = Label(free.transform, "Timer", -1, 30, Color.White, 0, -62, 4);
        timer.gameObject.SetActive(false);
        hud.freecointime = timer;
        var sale = Sprite(bottom.transform, "SuperSale", "Btn_Red", 220, 80, -200, 0, 2, SpriteDrawType.Sliced);
        Label(sale.transform, "Label", TextRows.LabelSuperSale, 32, Color.White, 0, 4, 3, 190);
        sale.gameObject.SetActive(false);
        hud.supersaleicon = sale;
        hudGo.SetActive(true);
    }

    private static UILabel Counter(Transform parent, string name, float x)
    {
        var label = Label(parent, name, -1, WorldMapUI.RestFontSize, Color.White, x, 2, 3);
        label.fontSize = 44;
        label.outlineColor = Color.Hex("#3d1f5c");
        label.outlineWidth = 4;
        return label;
    }
}
