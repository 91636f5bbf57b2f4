namespace Threematch;

/// <summary>The ability a fired combination plays; each names the <see cref="AbilityManager"/> operation.</summary>
public enum CombineAbility
{
    None,
    LineLine,
    LineXButterfly,
    LineYButterfly,
    CrossLine,
    CrossButterfly,
    BombLine,
    BombCross,
    BombBomb,
    BombButterfly,
    RainbowNormal,
    RainbowLine,
    RainbowCross,
    RainbowBomb,
    RainbowButterfly,
    RainbowRainbow,
    ButterflyButterfly,
    Ghost,
}

/// <summary>When the firing piece tells its cell that it is done (score, top-panel hit, removal).</summary>
public enum CombineCompletion
{
    /// <summary>Right after the ability call, in the first frame of the piece's routine.</summary>
    SameFrame,
    /// <summary>One frame after the ability call.</summary>
    NextFrame,
    /// <summary>The ability calls it when it has finished.</summary>
    ByAbility,
    /// <summary>At once, without a routine.</summary>
    AtOnce,
}

/// <summary>
/// The combination table: which partner kinds a swapped piece accepts, which ability it fires with each and when
/// its cell completes; and the goal kinds a special piece reports. The swap, the move search and the pieces all
/// read this one table, so a pair that combines is always a move and always fires the same way.
/// </summary>
public static class CombineTable
{
    public readonly record struct Row(ItemType[] Firing, ItemType[]? Partners, CombineAbility Ability, CombineCompletion Completion);

    private static readonly ItemType[] Lines = { ItemType.Line_X, ItemType.Line_Y };

    /// <summary>The rows; no partner list means every kind.</summary>
    public static readonly Row[] Rows =
    {
        new(Lines, Lines, CombineAbility.LineLine, CombineCompletion.NextFrame),
        new(new[] { ItemType.Line_X }, new[] { ItemType.Butterfly }, CombineAbility.LineXButterfly, CombineCompletion.SameFrame),
        new(new[] { ItemType.Line_Y }, new[] { ItemType.Butterfly }, CombineAbility.LineYButterfly, CombineCompletion.SameFrame),
        new(new[] { ItemType.Line_C }, new[] { ItemType.Line_X, ItemType.Line_Y, ItemType.Line_C }, CombineAbility.CrossLine, CombineCompletion.NextFrame),
        new(new[] { ItemType.Line_C }, new[] { ItemType.Butterfly }, CombineAbility.CrossButterfly, CombineCompletion.SameFrame),
        new(new[] { ItemType.Bomb }, Lines, CombineAbility.BombLine, CombineCompletion.ByAbility),
        new(new[] { ItemType.Bomb }, new[] { ItemType.Line_C }, CombineAbility.BombCross, CombineCompletion.ByAbility),
        new(new[] { ItemType.Bomb }, new[] { ItemType.Bomb }, CombineAbility.BombBomb, CombineCompletion.ByAbility),
        new(new[] { ItemType.Bomb }, new[] { ItemType.Butterfly }, CombineAbility.BombButterfly, CombineCompletion.AtOnce),
        new(new[] { ItemType.Rainbow },
            new[] { ItemType.Normal, ItemType.JellyBear, ItemType.TimeBomb, ItemType.Mystery, ItemType.Chameleon, ItemType.JellyMon, ItemType.Key },
            CombineAbility.RainbowNormal, CombineCompletion.ByAbility),
        new(new[] { ItemType.Rainbow }, Lines, CombineAbility.RainbowLine, CombineCompletion.NextFrame),
        new(new[] { ItemType.Rainbow }, new[] { ItemType.Line_C }, CombineAbility.RainbowCross, CombineCompletion.NextFrame),
        new(new[] { ItemType.Rainbow }, new[] { ItemType.Bomb }, CombineAbility.RainbowBomb, CombineCompletion.NextFrame),
        new(new[] { ItemType.Rainbow }, new[] { ItemType.Butterfly }, CombineAbility.RainbowButterfly, CombineCompletion.NextFrame),
        new(new[] { ItemType.Rainbow }, new[] { ItemType.Rainbow }, CombineAbility.RainbowRainbow, CombineCompletion.ByAbility),
        new(new[] { ItemType.Butterfly }, new[] { ItemType.Butterfly }, CombineAbility.ButterflyButterfly, CombineCompletion.SameFrame),
        new(new[] { ItemType.Ghost }, null, CombineAbility.Ghost, CombineCompletion.ByAbility),
    };

    /// <summary>The row a piece of kind <paramref name="firing"/> fires with a partner of kind <paramref name="partner"/>, or none.</summary>
    public static Row? Find(ItemType firing, ItemType partner)
    {
        if (partner == ItemType.None) return null;
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            if (Array.IndexOf(r.Firing, firing) < 0) continue;
            if (r.Partners == null || Array.IndexOf(r.Partners, partner) >= 0) return r;
        }
        return null;
    }

    /// <summary>Whether a piece of that kind accepts a swapped partner of that kind.</summary>
    public static bool Accepts(ItemType asked, ItemType partner) => Find(asked, partner) != null;

    /// <summary>The ability fired, <see cref="CombineAbility.None"/> for a partner the piece does not accept.</summary>
    public static CombineAbility AbilityOf(ItemType firing, ItemType partner) => Find(firing, partner)?.Ability ?? CombineAbility.None;

    /// <summary>
    /// Who fires in a swap of <paramref name="pressed"/> onto <paramref name="entered"/>: the pressed piece when it
    /// accepts, otherwise the entered one when it accepts; none for an ordinary swap.
    /// </summary>
    public static bool? PressedFires(ItemType pressed, ItemType entered)
    {
        if (Accepts(pressed, entered)) return true;
        if (Accepts(entered, pressed)) return false;
        return null;
    }

    // ---- goals --------------------------------------------------------------------------------------

    /// <summary>The goal kind every piece of that kind reports when it leaves; None for kinds without one.</summary>
    public static MissionKind BaseGoal(ItemType type) => type switch
    {
        ItemType.Line_X or ItemType.Line_Y => MissionKind.Line,
        ItemType.Line_C => MissionKind.Cross,
        ItemType.Bomb => MissionKind.Bomb,
        ItemType.Rainbow => MissionKind.Rainbow,
        _ => MissionKind.None,
    };

    /// <summary>The combination goal kind reported in addition by a piece that fired with that partner; None when none.</summary>
    public static MissionKind CombineGoal(ItemType type, ItemType partner) => (type, partner) switch
    {
        (ItemType.Line_X or ItemType.Line_Y, ItemType.Line_X or ItemType.Line_Y) => MissionKind.Line_Line,
        (ItemType.Line_C, ItemType.Line_X or ItemType.Line_Y) => MissionKind.Cross_Line,
        (ItemType.Line_C, ItemType.Line_C) => MissionKind.Cross_Cross,
        (ItemType.Bomb, ItemType.Line_X or ItemType.Line_Y) => MissionKind.Bomb_Line,
        (ItemType.Bomb, ItemType.Line_C) => MissionKind.Bomb_Cross,
        (ItemType.Bomb, ItemType.Bomb) => MissionKind.Bomb_Bomb,
        (ItemType.Rainbow, ItemType.Line_X or ItemType.Line_Y) => MissionKind.Rainbow_Line,
        (ItemType.Rainbow, ItemType.Line_C) => MissionKind.Rainbow_Cross,
        (ItemType.Rainbow, ItemType.Bomb) => MissionKind.Rainbow_Bomb,
        (ItemType.Rainbow, ItemType.Rainbow) => MissionKind.Rainbow_Rainbow,
        _ => MissionKind.None,
    };
}
