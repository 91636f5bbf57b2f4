using Threematch.Engine;

namespace Threematch;

/// <summary>What the goals object and the move search ask of the HUD; the match HUD issue draws them.</summary>
public partial class UI_ThreeMatch
{
    /// <summary>Shows the moves left.</summary>
    public virtual void MoveLimitSetting(int moves) { }

    /// <summary>The warning that few moves are left (shown when exactly 5 remain).</summary>
    public virtual void MoveWarning() { }

    /// <summary>The score gauge back to its start.</summary>
    public virtual void ScoreUIInit() { }

    /// <summary>Shows the displayed goals of a new stage.</summary>
    public virtual void MissionInit(List<MissionInfo> list) { }

    /// <summary>One displayed goal changed.</summary>
    public virtual void MissionUpdate(int index, MissionInfo info) { }

    /// <summary>
    /// Flies a goal icon from the reporting object to goal <paramref name="index"/>; <paramref name="arrived"/> gets
    /// the index when it lands. Until the HUD draws the flight the icon lands at once.
    /// </summary>
    public virtual void GetMissionItemAnim(GameObject? target, int index, MissionKind kind, int sequence, bool isFood, Action<int> arrived)
        => arrived(index);

    /// <summary>The caption of the animated shuffle.</summary>
    public virtual void ShufflingText() { }
}
