/*
 * Checks which sprite frames ghosts and butterflies show when idle, bursting or flying, and that
 * the art can draw them. Tests lay a piece on the calm board, trigger its state and compare the
 * frame list held by its SpriteAnim by reference, so a piece must hand over the shared list
 * itself, not a copy.
 */
namespace Threematch.Game.Tests;

/// <summary>The idle and play frames of ghosts and butterflies.</summary>
public sealed class AnimatedPieceTests : AbilityTest
{
    [Fact]
    public void A_ghost_plays_its_idle_frames_once_and_again_every_4_s()
    {
        StartStage(Calm);
        var ghost = (GhostItem)Put(4, 4, ItemType.Ghost, ColorType.None);
        var anim = ghost.SpriteAnim!;
        Assert.Same(ghost.List_IdleAnimSprite, anim.frames);
        Frame(30);
        Assert.True(anim.isFinished);
        // 30 + 210 frames are 4 s: the finished idle run has just begun again, at frame 0.
        Frame(210);
        Assert.False(anim.isFinished);
        Assert.Equal(0, anim.frame);
    }

    [Fact]
    public void A_bursting_ghost_shows_its_bursting_sprite_and_loops_its_play_frames()
    {
        StartStage(Calm);
        var ghost = (GhostItem)Put(4, 4, ItemType.Ghost, ColorType.None);
        Cell(4, 4).Brust(false, 0f, true, false);
        // The bursting sprite shows at once; the looping frames are checked only half a second
        // later.
        Assert.Equal("Item_GhostBurst", ghost.m_SpriteRender!.spriteName);
        Frame(30);
        Assert.Same(ghost.List_PlayAnimSprite, ghost.SpriteAnim!.frames);
        Assert.True(ghost.SpriteAnim.loop && ghost.SpriteAnim.isPlaying);
    }

    [Theory]
    [InlineData(ColorType.GREEN, true)]
    [InlineData(ColorType.None, false)]
    public void A_butterfly_flaps_the_idle_frames_of_its_colour_and_one_without_colour_logs_it(ColorType color, bool plays)
    {
        // The flag is static, so the finally block switches it off again and later tests do not
        // inherit it.
        Util.Debug.bLogError = true;
        try
        {
            StartStage(Calm);
            var b = (ButterFlyItem)Put(4, 4, ItemType.Butterfly, color);
            Assert.Equal(plays, b.SpriteAnim!.isPlaying);
            // Lists are indexed by colour minus one, so a piece without colour has no list and
            // plays nothing.
            if (plays) Assert.Same(ButterFlyItem.List_IdleFrameInfo[(int)color - 1], b.SpriteAnim.frames);
            Assert.Equal(!plays, Logged.Any(l => l.message.Contains("ButterFlySprite Color is NONE")));
        }
        finally { Util.Debug.bLogError = false; }
    }

    [Fact]
    public void A_butterfly_taking_off_loops_its_fly_frames()
    {
        StartStage(Calm);
        var b = (ButterFlyItem)Put(4, 4, ItemType.Butterfly, ColorType.BLUE);
        b.Animation_Fly();
        // Index 3 is blue's list under the same colour-minus-one rule.
        Assert.Same(ButterFlyItem.List_FlyFrameInfo[3], b.SpriteAnim!.frames);
        Assert.True(b.SpriteAnim.loop);
        b.Animation_Stop();
        Assert.False(b.SpriteAnim.isPlaying);
    }

    [Fact]
    public void Every_frame_the_animated_pieces_name_is_drawn_by_the_art()
    {
        GameArt.EnsureRegistered();
        StartStage(Calm);
        var ghost = (GhostItem)Put(4, 4, ItemType.Ghost, ColorType.None);
        Put(5, 4, ItemType.Butterfly, ColorType.GREEN);
        var names = ghost.List_IdleAnimSprite.Concat(ghost.List_PlayAnimSprite)
            .Concat(ButterFlyItem.List_IdleFrameInfo.SelectMany(l => l)).Concat(ButterFlyItem.List_FlyFrameInfo.SelectMany(l => l));
        Assert.All(names, n => Assert.True(Engine.Atlas.IsRegistered(n), n));
        // Guards the check above, which would pass on an empty set of names.
        Assert.Equal(6, ButterFlyItem.List_FlyFrameInfo.Count);
    }
}
