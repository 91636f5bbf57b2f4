using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>
/// The masks of a warp pair: a piece leaving an entrance or arriving at an exit is hidden while it is outside the
/// warp's cell and shown once inside, along every side a column can fall from; what stands on the played cells is
/// never hidden.
/// </summary>
public sealed class WarpMaskTests : MatchTest
{
    public sealed record Pair(string Side, string Grid, int InX, int InY, int OutX, int OutY)
    {
        public override string ToString() => Side;
    }

    public static IEnumerable<object[]> Pairs() => new[]
    {
        // two pieces above the entrance at the bottom of column 0; the exit at the top of column 2
        new Pair("U", "G # .\nR # .", 0, 1, 2, 0),
        new Pair("D", "R # .\nG # .", 0, 0, 2, 1),
        new Pair("L", "G R\n# #\n. .", 1, 0, 0, 2),
        new Pair("R", "R G\n# #\n. .", 0, 0, 1, 2),
    }.Select(p => new object[] { p });

    /// <summary>Whether the mask covers the point: within its rectangle and behind it.</summary>
    private static bool Hides(Mask m, Vector3 world)
    {
        if (!m.isActiveAndEnabled) return false;
        var local = m.transform.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= m.size.X / 2 && MathF.Abs(local.Y) <= m.size.Y / 2 && world.Z > m.transform.position.Z;
    }

    private static bool Within(Vector3 centre, Vector3 p) =>
        MathF.Abs(p.X - centre.X) < MatchDefine.BoardWidth / 2 - 0.01f && MathF.Abs(p.Y - centre.Y) < MatchDefine.BoardHeight / 2 - 0.01f;

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_passing_piece_is_hidden_outside_the_warp_cells_and_shown_within(Pair f)
    {
        var stage = BoardText.Parse(f.Grid);
        stage.isUseGravity = true;
        var side = Enum.Parse<DROP_DIR>(f.Side);
        stage.DropDirs.Clear();
        for (int i = 0; i < Stage.CellCount; i++) stage.DropDirs.Add(new[] { side });
        stage.panels[f.InX + MatchDefine.MaxX * f.InY].listinfo.Add(new PanelData(PanelType.Warp_In, -1, 1));
        stage.panels[f.OutX + MatchDefine.MaxX * f.OutY].listinfo.Add(new PanelData(PanelType.Warp_Out, -1, 1));
        Match.m_StageIndex = 1;
        Match.StartGame(stage);

        var entrance = Cell(f.InX, f.InY);
        var exit = Cell(f.OutX, f.OutY);
        var inMask = ((WarpPanel)entrance.m_WarpInPanel!).m_mask!;
        var outMask = ((WarpPanel)exit.m_WarpOutPanel!).m_mask!;
        // the cell onward of the entrance and the one before the exit, along the fall
        var onward = entrance.GetBoardPos() + entrance.GetWarpDropVector() with { Z = 0 };
        var before = exit.GetBoardPos() - exit.GetWarpDropVector() with { Z = 0 };
        Assert.True(Within(onward, inMask.transform.position), $"entrance mask at {inMask.transform.position}, onward cell at {onward}");
        Assert.True(Within(before, outMask.transform.position), $"exit mask at {outMask.transform.position}, cell before at {before}");

        var played = Match.m_ListBoard.Where(b => !b.IsEmptyPanel && !b.IsPanelFixed).Select(b => b.GetBoardPos()).ToList();
        int leaving = 0, arriving = 0;
        for (int frame = 0; frame < 600 && !Waiting; frame++)
        {
            foreach (var piece in Scene.FindObjectsOfType<Item>())
            {
                var at = piece.m_SpriteRender!.transform.position;
                string where = $"frame {frame}: {piece.m_Color} at {at}";
                if (played.Any(c => Within(c, at)))
                {
                    Assert.False(Hides(inMask, at) || Hides(outMask, at), $"{where} is on a played cell but hidden");
                }
                else if (Within(onward, at))
                {
                    Assert.True(Hides(inMask, at), $"{where} left the entrance but shows");
                    leaving++;
                }
                else if (Within(before, at))
                {
                    Assert.True(Hides(outMask, at), $"{where} comes to the exit but shows");
                    arriving++;
                }
            }
            Frame();
        }
        Assert.True(Waiting);
        Assert.True(leaving > 0 && arriving > 0, $"seen leaving {leaving}, arriving {arriving}");
        // both pieces came through, in their order
        Assert.NotNull(exit.m_Item);
        Assert.Null(entrance.m_Item);
    }

    [Fact]
    public void The_warp_sprites_and_sparks_stay_in_front_of_their_own_masks()
    {
        StartStage("G # .\nR # .", tweak: s =>
        {
            s.panels[0 + MatchDefine.MaxX * 1].listinfo.Add(new PanelData(PanelType.Warp_In, -1, 1));
            s.panels[2].listinfo.Add(new PanelData(PanelType.Warp_Out, -1, 1));
        });
        foreach (var warp in new[] { (WarpPanel)Cell(0, 1).m_WarpInPanel!, (WarpPanel)Cell(2, 0).m_WarpOutPanel! })
        {
            var mask = warp.m_mask!;
            Assert.True(warp.m_SpriteRender!.transform.position.Z < mask.transform.position.Z);
            Assert.True(warp.Particle!.transform.position.Z < mask.transform.position.Z);
        }
    }
}
