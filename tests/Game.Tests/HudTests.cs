/*
 * Drives the match HUD in a headless scene together with a MissionManager and checks what the
 * player would see. The constructor builds both, and SetStage then starts a match by filling the
 * mission lists and calling the HUD's init methods. A reported goal lowers the count in
 * List_MsInfo_PC at once and sends an icon flying, and the label changes only when that icon
 * lands. The tests therefore advance frames between an action and its check, and use
 * LoadedMissionItemTemps to tell whether anything is still in flight.
 */
using Threematch.Engine;
using Xunit;

namespace Threematch.Game.Tests;

/// <summary>The match HUD as built for the scene: goal counts, the score gauge, the goal icons in flight.</summary>
public sealed class HudTests : HeadlessTest
{
    private readonly UI_ThreeMatch _hud;
    private readonly MissionManager _mission;

    public HudTests()
    {
        GameArt.EnsureRegistered();
        var root = GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        SceneKit.Spawn<ObjectPool>("ObjectPool");
        _hud = HudBuilder.Build(root);
        _mission = SceneKit.Spawn<MissionManager>("MissionManager");
        Frame(); // start hooks: the HUD fills its pools
    }

    private void SetStage(long star1, long star2, long star3, int redGoal)
    {
        _mission.CSD = new Stage { isOrderNMission = true, scoreStar1 = star1, scoreStar2 = star2, scoreStar3 = star3 };
        _mission.List_MsInfo_PC.Clear();
        _mission.List_MsInfo_UI.Clear();
        // The two lists get separate MissionInfo objects because their counts drift apart during
        // play: this one drops as soon as a goal is reported, while the displayed one waits for
        // the icon. One shared object would hide that lag.
        _mission.List_MsInfo_PC.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, redGoal));
        _mission.List_MsInfo_UI.Add(new MissionInfo(MissionType.OrderN, MissionKind.Red, redGoal));
        _hud.UI_Init();
        _hud.MissionInit(_mission.List_MsInfo_UI);
        _hud.ScoreUIInit();
        _hud.ScoreUpdate(0);
    }

    private string GoalText => _hud.m_listGoalItem[0].m_Label!.text;

    private void FrameUntilLanded()
    {
        // The cap of 300 frames turns an icon that never lands into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 300 && _hud.LoadedMissionItemTemps.Count > 0; i++) Frame();
        Assert.Empty(_hud.LoadedMissionItemTemps);
    }

    [Fact]
    public void The_screen_is_reported_and_the_character_winks_when_a_goal_moves()
    {
        var analytics = SceneKit.Spawn<FirebaseManager>("FirebaseManager");
        // The stage index is set in the spawn callback so that it is in place before SetStage; the
        // reported screen name ends in this number.
        var match = SceneKit.Spawn<MatchManager>("MatchManager", null, m => m.m_StageIndex = 7);
        SetStage(100, 200, 300, 5);
        Assert.Equal("ThreeMatch Screen 7", analytics.CurrentScreen);
        Assert.Null(_hud.m_GirlAni!.LastClip);

        _mission.MissionApply(new GameObject("piece"), MissionType.OrderN, MissionKind.Red);
        FrameUntilLanded();
        Assert.Equal(PlayAni.Wingk, _hud.m_GirlAni.LastClip);
        GC.KeepAlive(match);
    }

    [Fact]
    public void GoalCountFollowsTheDisplayedCountWhenTheIconLands()
    {
        SetStage(100, 200, 300, 5);
        var piece = new GameObject("piece");
        _mission.MissionApply(piece, MissionType.OrderN, MissionKind.Red);

        // counted at once, shown only when the flying icon reaches its goal
        Assert.Equal(4, _mission.List_MsInfo_PC[0].count);
        Assert.Single(_hud.LoadedMissionItemTemps);
        // Two frames are too few for the icon to arrive, so the label must still show the old 5
        // although the count is already 4.
        Frame(2);
        Assert.Equal("5", GoalText);
        FrameUntilLanded();
        Assert.Equal("4", GoalText);
        Assert.False(_hud.m_listGoalItem[0].m_Check!.activeSelf);

        // One of the five was collected above, so four more bring the goal to 0, where the check
        // mark replaces the number.
        for (int i = 0; i < 4; i++) _mission.MissionApply(piece, MissionType.OrderN, MissionKind.Red);
        FrameUntilLanded();
        Assert.False(_hud.m_listGoalItem[0].m_Label!.gameObject.activeSelf);
        Assert.True(_hud.m_listGoalItem[0].m_Check!.activeSelf);
    }

    [Fact]
    public void FlyingIconsStopWhenTheNextMatchStarts()
    {
        SetStage(100, 200, 300, 5);
        var piece = new GameObject("piece");
        _mission.MissionApply(piece, MissionType.OrderN, MissionKind.Red);
        _mission.MissionApply(piece, MissionType.OrderN, MissionKind.Red);
        Frame(2);
        // A copy is needed because SetStage empties the live list; checking that list afterwards
        // would pass over nothing.
        var icons = new List<UISprite>(_hud.LoadedMissionItemTemps);
        Assert.Equal(2, icons.Count);

        // The new goal of 7 differs from the old 5, and a late landing would pull it down to 6 or
        // 5, so either kind of leftover shows up.
        SetStage(100, 200, 300, 7);
        Assert.Empty(_hud.LoadedMissionItemTemps);
        Assert.All(icons, i => Assert.False(i.gameObject.activeSelf));
        // the old flights never land on the new match's goals
        Frame(300);
        Assert.Equal(7, _mission.List_MsInfo_UI[0].count);
        Assert.Equal("7", GoalText);
    }

    /// <summary>
    /// The fill is the score over the third-star score, capped at 1: 200 of 300 gives 2/3, and 900
    /// of 300 gives 1. A score equal to a threshold earns its star, as 200 does for the second.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 300, 0, 0f, false, false, false)]
    [InlineData(100, 200, 300, 200, 2f / 3f, true, true, false)]
    [InlineData(100, 200, 300, 900, 1f, true, true, true)]
    // no third-star score: empty at 0 (not NaN), full once any score is made
    [InlineData(0, 0, 0, 0, 0f, false, false, false)]
    [InlineData(0, 0, 0, 50, 1f, true, true, true)]
    public void GaugeAndStars(long s1, long s2, long s3, int score, float fill, bool star1, bool star2, bool star3)
    {
        SetStage(s1, s2, s3, 5);
        _hud.ScoreUpdate(score);
        Frame(10);
        Assert.False(float.IsNaN(_hud.m_scoreGauge!.fillAmount));
        // The last argument is the number of decimals compared, so 2/3 has to match only to 0.667.
        Assert.Equal(fill, _hud.m_scoreGauge.fillAmount, 3);
        Assert.Equal(star1, _hud.m_star1!.activeSelf);
        Assert.Equal(star2, _hud.m_star2!.activeSelf);
        Assert.Equal(star3, _hud.m_star3!.activeSelf);
        Assert.Equal(score.ToString(), _hud.m_scoreLabel!.text);
    }

    [Fact]
    public void EveryGoalKindHasAnIcon()
    {
        // Walks the enum by value, so a kind placed after Jam would need the upper bound moved to
        // be covered.
        for (var kind = MissionKind.Red; kind <= MissionKind.Jam; kind++)
        {
            var icon = MissionWindow.MissionIcon(kind);
            Assert.True(icon != null && Atlas.IsRegistered(icon), $"{kind} shows no icon ({icon})");
        }
    }
}
