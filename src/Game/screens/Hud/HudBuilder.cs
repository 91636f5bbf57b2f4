/*
 * Assembles the match HUD as a tree of objects and stores the parts to be driven later in the
 * fields of one UI_ThreeMatch. Build spawns that component with Fill as its set-up callback; Fill
 * makes the anchored top bar with its moves, goals and score groups, then the bottom anchor. Mark
 * and Localize cover the pieces that repeat. The static templates hold builder callbacks for the
 * pop-ups, and Fill only hands them over. Positions are local to each group's parent, so moving a
 * group carries its contents along.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>Builds the match HUD: the top bar with moves, goals and score, the board anchors and the pooled templates.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Shared by the goal counts, the stage caption and the score's outline, so a change here
    /// recolours all three.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#4a2a6b");
    private const float BarY = 548;

    /// <summary>
    /// The builder fixes only size, outline and depth; it sets no text, so whoever takes one has to
    /// supply it. Depth 40 stays clear of the 2 to 8 used by the widgets in Fill.
    /// </summary>
    public static readonly Template ScoreTextTemplate = new("PF_ScoreText", go =>
    {
        var l = go.AddComponent<UILabel>();
        l.fontSize = 40;
        l.outlineWidth = 3;
        l.depth = 40;
    }, typeof(UILabel));

    /// <summary>
    /// The 64 by 64 size equals that of the goal icons made in Fill, so keep the two in step. The
    /// sprite name is left to the taker.
    /// </summary>
    public static readonly Template MissionItemTemplate = new("PF_GetMissionItem", go =>
    {
        var s = go.AddComponent<UISprite>();
        s.SetSize(64, 64);
        s.depth = 45;
    }, typeof(UISprite));

    public static readonly Template ComboTextTemplate = new("PF_ComboText", Text_Ani.Build, typeof(Text_Ani));

    /// <summary>
    /// The 5 is part of a fixed text, not a value filled in later. HudSelfReturn reads m_Time
    /// whenever it is enabled and schedules the return to the pool 1.5 seconds on, so the taker
    /// need not give the object back.
    /// </summary>
    public static readonly Template MoveWarningTemplate = new("PF_MoveWarning", go =>
    {
        var l = go.AddComponent<UILabel>();
        l.text = "5 Moves Left!";
        l.fontSize = 70;
        l.gradient = true;
        l.gradientTop = Color.Hex("#ffb0b0");
        l.gradientBottom = Color.Hex("#ff2828");
        l.outlineColor = Color.Hex("#5a0a0a");
        l.outlineWidth = 6;
        l.depth = 50;
        go.AddComponent<HudSelfReturn>().m_Time = 1.5f;
    }, typeof(HudSelfReturn));

    public static readonly Template BonusTimeTemplate = new("PF_BonusTime", go =>
    {
        var l = go.AddComponent<UILabel>();
        l.text = "Bonus Time!";
        l.fontSize = 90;
        l.gradient = true;
        l.gradientTop = Color.Hex("#fff7b0");
        l.gradientBottom = Color.Hex("#ffab2e");
        l.outlineColor = Color.Hex("#5a2382");
        l.outlineWidth = 7;
        l.depth = 50;
        // Overrides HudSelfReturn's default of 1.5 seconds, so this caption goes back to the pool
        // sooner than the moves warning.
        go.AddComponent<HudSelfReturn>().m_Time = 1.1f;
    }, typeof(HudSelfReturn));

    public static UI_ThreeMatch Build(UIRoot root) => SceneKit.Spawn<UI_ThreeMatch>("UI_ThreeMatch", root.transform, Fill);

    /// <summary>Lays the HUD out under <paramref name="m"/>; the scene calls it before the HUD wakes.</summary>
    public static void Fill(UI_ThreeMatch m)
    {
        m.m_GameState = GAMESTATE.ThreeMatch;
        m.PF_ScoreText = ScoreTextTemplate;
        m.PF_GetMissionItem = MissionItemTemplate;
        m.PF_ComboText = ComboTextTemplate;
        m.PF_MoveWarning = MoveWarningTemplate;
        m.PF_BonusTime = BonusTimeTemplate;

        var content = new GameObject("ThreeMatchObject", m.transform);
        m.m_threeMatchObject = content;
        var top = new GameObject("Top", content.transform).transform;
        var anchor = top.gameObject.AddComponent<UIAnchor>();
        anchor.side = AnchorSide.Top;
        anchor.offset = new Vector2(0, -92);

        // The bar is 190 high and centred on the anchor object, so its lower edge lies at y -95;
        // the groups below are placed relative to that same centre.
        var bar = SceneKit.Sprite(top, "TopBar", "Hud_Bar", 700, 190, 0, 0, 2);
        bar.type = SpriteDrawType.Sliced;

        // moves, on the left
        var moves = new GameObject("Moves", top).transform;
        moves.localPosition = new Vector3(-250, -4, 0);
        var idle = new GameObject("Idle", moves).transform;
        m.m_movesIdle = idle;
        SceneKit.Sprite(idle, "Disc", "Hud_Moves", 150, 150, 0, 0, 4);
        var caption = SceneKit.Label(idle, "Caption", "Moves", 26, Color.White, 0, 36, 6);
        Localize(caption, TextRows.LabelMoves);
        caption.outlineColor = Color.Hex("#7a3a0c");
        caption.outlineWidth = 3;
        var count = SceneKit.Label(moves, "Count", "0", 64, Color.White, 0, -10, 6);
        count.outlineWidth = 5;
        m.m_moveLabel = count;
        // the count pulses on its own parent so the idle sway never fights a move's pulse
        var countParent = new GameObject("CountPulse", moves).transform;
        count.transform.SetParent(countParent);
        // Set after the change of parent, so this is the resting place that counts; the -10 given
        // at creation does not last.
        count.transform.localPosition = new Vector3(0, -12, 0);

        // goals, in the middle: a two-by-two layout
        var goals = new GameObject("Goals", top).transform;
        goals.localPosition = new Vector3(-30, 0, 0);
        // Order matters: upper left, upper right, lower left, lower right. With three goals,
        // GoalItem.SetInfo centres goal 0 in the upper row and gives goals 1 and 2 the places at
        // index 2 and 3, which are (-70, -40) and (70, -40).
        var places = new[] { new Vector3(-70, 40, 0), new Vector3(70, 40, 0), new Vector3(-70, -40, 0), new Vector3(70, -40, 0) };
        var items = new GoalItem[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Goal" + i, goals);
            go.transform.localPosition = places[i];
            var g = go.AddComponent<GoalItem>();
            g.m_LocalPos = places[i];
            g.m_Sprite = SceneKit.Sprite(go.transform, "Icon", "", 64, 64, -26, 0, 5);
            var label = SceneKit.Label(go.transform, "Count", "0", 40, Ink, 34, -2, 6);
            label.outlineColor = Color.White;
            label.outlineWidth = 3;
            g.m_Label = label;
            g.m_Check = SceneKit.Sprite(go.transform, "Check", "Hud_Check", 40, 40, 30, 0, 6).gameObject;
            // The check nearly covers the count's place, so only one of the two may show;
            // GoalItem.SetLabel swaps them when a plain count reaches 0.
            g.m_Check.SetActive(false);
            items[i] = g;
            m.m_listGoalItem.Add(g);
            // SetInfo fills and places a goal but does not activate it, so the code that shows a
            // goal must do that as well.
            go.SetActive(false);
        }
        for (int i = 0; i < 4; i++) items[i].m_Siblings = items;

        // stage and score, on the right
        var right = new GameObject("Score", top).transform;
        right.localPosition = new Vector3(215, 0, 0);
        Localize(SceneKit.Label(right, "StageCaption", "Stage", 28, Ink, -26, 52, 6), TextRows.Level);
        var stage = SceneKit.Label(right, "Stage", "1", 30, Color.Hex("#d0560a"), 40, 52, 6);
        m.m_stage = stage;
        var score = SceneKit.Label(right, "ScoreLabel", "0", 46, Color.White, 0, 6, 6);
        score.outlineColor = Ink;
        score.outlineWidth = 4;
        m.m_scoreLabel = score;

        var gauge = new GameObject("Gauge", right).transform;
        gauge.localPosition = new Vector3(0, -46, 0);
        var bg = SceneKit.Sprite(gauge, "GaugeBg", "Bar_Bg", 212, 30, 0, 0, 4);
        bg.type = SpriteDrawType.Sliced;
        // the fill runs from x = -95.5 to the third mark
        var fill = SceneKit.Sprite(gauge, "GaugeFill", "Bar_Fill", 191, 20, 0, 0, 5);
        fill.type = SpriteDrawType.Filled;
        fill.fillAmount = 0;
        m.m_scoreGauge = fill;
        // The fill is 191 wide and centred, so a mark's share of it is (x + 95.5) / 191: -30 gives
        // about 34%, 40 about 71% and 95.5 the full 100%. Changing the fill's width shifts these
        // shares.
        m.m_score1 = Mark(gauge, "Mark1", -30, out var s1);
        m.m_score2 = Mark(gauge, "Mark2", 40, out var s2);
        m.m_score3 = Mark(gauge, "Mark3", 95.5f, out var s3);
        m.m_star1 = s1;
        m.m_star2 = s2;
        m.m_star3 = s3;

        // the field sits between these two, under the bar and above the booster row
        m.m_topPoint = new GameObject("TopPoint", top).transform;
        // Ten units under the bar's lower edge at -95.
        m.m_topPoint.localPosition = new Vector3(0, -105, 0);
        var bottom = new GameObject("Bottom", content.transform);
        var banchor = bottom.AddComponent<UIAnchor>();
        banchor.side = AnchorSide.Bottom;
        banchor.offset = new Vector2(0, 90);
        m.m_bottomPoint = bottom.transform;

        // the HUD's mascot, bottom left, winks whenever a goal moves
        var mascot = SceneKit.Sprite(bottom.transform, "Character", "Logo_Company", 120, 120, -230, 10, 6);
        m.m_GirlAni = mascot.gameObject.AddComponent<PlayAni>();
    }

    /// <summary>
    /// Makes one unlit star on the gauge and returns its transform. The lit star is its child, so
    /// moving the mark moves both, and being larger and one depth higher it covers the unlit one
    /// once activated.
    /// </summary>
    private static Transform Mark(Transform gauge, string name, float x, out GameObject lit)
    {
        var mark = SceneKit.Sprite(gauge, name, "Hud_StarOff", 36, 36, x, 0, 7).transform;
        lit = SceneKit.Sprite(mark, "Star", "Hud_StarOn", 40, 40, 0, 0, 8).gameObject;
        lit.SetActive(false);
        return mark;
    }

    /// <summary>The caption shows its text-table row in the current language, with that language's font.</summary>
    private static void Localize(UILabel label, int row)
    {
        label.gameObject.AddComponent<TextLocalization>().TextIndex = row;
        label.gameObject.AddComponent<FontManager>();
    }
}
