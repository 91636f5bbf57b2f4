/*
 * Steps a sprite animation through whole game frames and spells the sprite names it showed as a
 * string, so timing can be compared letter by letter. Make builds a renderer and an animation on
 * the same child object, and Shown advances the clock and records. Since Shown moves time on, the
 * order of its calls within a test is part of the expected result.
 */
namespace Threematch.Engine.Tests;

/// <summary>Frame-by-frame sprite animation at 20 frames a second on the 60 Hz clock: three game frames a sprite.</summary>
public class SpriteAnimationTests : HeadlessTest
{
    private static readonly string[] Frames3 = { "a", "b", "c" };

    private static (SpriteAnimation Anim, SpriteRenderer Sprite) Make()
    {
        var go = new GameObject("piece");
        var sprite = new GameObject("sprite", go.transform).AddComponent<SpriteRenderer>();
        var anim = sprite.gameObject.AddComponent<SpriteAnimation>();
        return (anim, sprite);
    }

    /// <summary>The sprite shown after each of the next <paramref name="n"/> frames.</summary>
    private static string Shown(SpriteRenderer s, int n)
    {
        var seen = new List<string>();
        for (int i = 0; i < n; i++) { Frame(); seen.Add(s.spriteName ?? "-"); }
        return string.Concat(seen);
    }

    [Theory]
    [InlineData(true, "aabbbcccaaabbbc")]
    [InlineData(false, "aabbbcccccccccc")]
    public void Frames_change_every_three_game_frames_looping_or_once(bool loop, string shown)
    {
        var (anim, sprite) = Make();
        anim.Play(Frames3, SpriteAnimation.DefaultFps, loop);
        Assert.Equal("a", sprite.spriteName);
        // Play shows "a" before any frame has run, so after frame n the index is n / 3 rounded
        // down: frame 3 turns to "b", and frame 9 wraps to "a" or stays on "c".
        Assert.Equal(shown, Shown(sprite, 15));
        // a finished once-animation keeps its last frame and disables itself; a looping one runs on
        Assert.Equal(!loop, anim.isFinished);
        Assert.Equal(loop, anim.enabled);
    }

    [Fact]
    public void Pause_keeps_the_frame_and_restart_plays_from_the_first_again()
    {
        var (anim, sprite) = Make();
        anim.Play(Frames3, 20f, false);
        Assert.Equal("aab", Shown(sprite, 3));
        anim.Pause();
        Assert.Equal("bbbbbb", Shown(sprite, 6));
        anim.Resume();
        // Paused time is not counted: playback resumes after frame 3, so frames 4 and 5 still show
        // "b" and 6 to 8 show "c".
        Assert.Equal("bbccc", Shown(sprite, 5));
        Frame(10);
        Assert.False(anim.enabled);
        anim.Restart();
        Assert.True(anim.enabled && anim.isPlaying);
        Assert.Equal("a", sprite.spriteName);
        Assert.Equal("aab", Shown(sprite, 3));
    }

    [Fact]
    public void An_animation_finds_its_renderer_and_without_frames_shows_nothing_new()
    {
        var (anim, sprite) = Make();
        Frame();
        Assert.Same(sprite, anim.target);
        sprite.spriteName = "kept";
        anim.Play(null, 20f, true);
        Assert.Equal("kept", Shown(sprite, 1));
    }
}
