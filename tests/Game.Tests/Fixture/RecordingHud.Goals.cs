using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>What the goals, the move limit and the shuffle show on the HUD.</summary>
public sealed partial class RecordingHud
{
    public readonly List<int> MovesShown = new();
    public int MoveWarnings, ShuffleCaptions;
    /// <summary>While set, goal icons stay in flight until <see cref="LandIcons"/>; otherwise they land at once.</summary>
    public bool HoldIcons;
    public readonly List<(int Index, int Sequence, Action<int> Arrived)> IconsInFlight = new();

    public override void MoveLimitSetting(int moves) => MovesShown.Add(moves);
    public override void MoveWarning() => MoveWarnings++;
    public override void ShufflingText() => ShuffleCaptions++;

    public override void GetMissionItemAnim(GameObject? target, int index, MissionKind kind, int sequence, bool isFood, Action<int> arrived)
    {
        if (HoldIcons) IconsInFlight.Add((index, sequence, arrived));
        else arrived(index);
    }

    public void LandIcons()
    {
        foreach (var icon in IconsInFlight) icon.Arrived(icon.Index);
        IconsInFlight.Clear();
    }
}
