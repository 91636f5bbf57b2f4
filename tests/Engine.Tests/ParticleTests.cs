/*
 * Steps particle systems on the fixed clock of 60 frames a second and checks their counts, ages,
 * motion, colours, sheet frames and quads. Tests that need a system get it from MakeSystem, set
 * its fields in the callback and then call Play, which emits a burst at time 0 at once; later
 * particles appear as frames are stepped. The drawing tests also need a camera, and call
 * Renderer.Build after the frame to fill the quads, which they match to a system by source.
 * Gradients and the frame index are checked without a system.
 */
using System.Numerics;

namespace Threematch.Engine.Tests;

public class ParticleTests : HeadlessTest
{
    /// <summary>
    /// With no start speed a particle moves only through gravity or its object. The cap of 200 is
    /// above the bursts used here, and the callback runs last, so it can override both.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem>? tweak = null)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.startSpeed = 0f;
        ps.maxParticles = 200;
        tweak?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_burst_and_a_rate_emit_their_counts_within_the_duration_and_stop_with_the_last_life()
    {
        var ps = MakeSystem(p =>
        {
            p.duration = 1f;
            p.startLifetime = 0.5f;
            p.rateOverTime = 30f;
            p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 10) };
        });
        ps.Play();
        // No frame has been stepped: the burst at time 0 comes out within Play.
        Assert.Equal(5, ps.particleCount);
        Frame(15); // 0.25 s: the burst plus a quarter second of the rate
        // 30 a second over 0.25 s is 7.5, and only whole particles are born, so 7 join the burst
        // of 5.
        Assert.Equal(5 + 7, ps.particleCount);
        Frame(15); // 0.5 s: the first burst has lived its 0.5 s, the second burst is out
        // The first 5 are gone, the second burst adds 10 and the rate has made 30 × 0.5 = 15. The
        // range leaves one either way for rounding on the frame.
        Assert.InRange(ps.particleCount, 10 + 14, 10 + 16);
        Frame(30); // 1 s: emission over
        Assert.False(ps.isEmitting);
        // Emission is over but particles are still alive, and the system counts as playing until
        // the last one dies.
        Assert.True(ps.isPlaying);
        Frame(31); // the last ones born at 1 s are gone at 1.5 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.Equal(1.5f, ps.totalTime, 3);
    }

    [Fact]
    public void A_particle_lives_its_lifetime_and_falls_by_gravity()
    {
        var ps = MakeSystem(p => { p.startLifetime = 1f; p.gravity = 10f; p.bursts = new[] { new ParticleBurst(0f, 1) }; });
        ps.transform.position = new Vector3(2, 3, 0);
        ps.Play();
        Frame(30);
        Assert.Equal(1, ps.particleCount);
        Assert.Equal(0.5f, ps.GetParticleAge(0), 3);
        // v = -g t, so after 0.5 s the drop is about g t² / 2 (stepped: a little more)
        var p = ps.GetParticlePosition(0);
        Assert.Equal(2f, p.X, 3);
        // The exact drop is 10 × 0.5² / 2 = 1.25. Over 30 steps that change speed before position
        // it is 10 / 3600 × 465, about 1.29.
        Assert.InRange(p.Y, 3f - 1.35f, 3f - 1.2f);
        Frame(30);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void World_particles_stay_where_they_were_born_and_local_ones_ride_with_the_object()
    {
        new GameObject("cam").AddComponent<Camera>();
        var world = MakeSystem(p => { p.startLifetime = 2f; p.bursts = new[] { new ParticleBurst(0f, 1) }; });
        var local = MakeSystem(p => { p.startLifetime = 2f; p.bursts = new[] { new ParticleBurst(0f, 1) }; p.simulationSpace = ParticleSpace.Local; });
        world.transform.position = local.transform.position = new Vector3(-1.5f, 1, 0);
        world.Play(); local.Play();
        // Moved after Play and before the first frame. Both particles were born at x = -1.5, so
        // only the simulation space can set them apart.
        world.transform.position = local.transform.position = new Vector3(1.5f, 1, 0);
        Frame();
        Renderer.Build();
        // Centre of the system's first quad. Without a quad it gives NaN, which equals no expected
        // position and so fails the test.
        float QuadX(ParticleSystem s) { foreach (var q in Renderer.Quads) if (q.source == s) return (q.MinX + q.MaxX) / 2; return float.NaN; }
        var cam = Camera.World;
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(-1.5f, 1, 0)).X, QuadX(world), 1);
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(1.5f, 1, 0)).X, QuadX(local), 1);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]      // before the first key: held
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0f, 2f / 3f)] // colour at its second key, alpha a third of the way down
    [InlineData(0.75f, 0f, 1f, 0f, 1f / 3f)]
    [InlineData(1.5f, 0f, 1f, 0f, 0f)]    // past the last key: held
    public void A_gradient_blends_colour_keys_and_alpha_keys_apart(float t, float r, float g, float b, float a)
    {
        // The two key lists have different times. At t = 0.75 the colour is past its last key and
        // stays green, while alpha is 0.5 / 0.75 of the way from 1 to 0, which leaves 1/3.
        var grad = new Gradient(new[] { (0f, Color.Red), (0.5f, Color.Green) }, new[] { (0f, 1f), (0.25f, 1f), (1f, 0f) });
        var c = grad.Evaluate(t);
        Assert.Equal(r, c.r, 3); Assert.Equal(g, c.g, 3); Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_start_colour_with_its_own_alpha()
    {
        var ps = MakeSystem(p =>
        {
            p.startLifetime = 1f;
            p.startColor = new Color(1f, 0.5f, 0f, 0.8f);
            p.colorOverLifetime = Gradient.Fade(Color.White, (0f, 1f), (1f, 0f));
            p.bursts = new[] { new ParticleBurst(0f, 1) };
        });
        ps.Play();
        Frame(30);
        // At half its life the fade gives alpha 0.5, which multiplies the start alpha: 0.8 × 0.5 =
        // 0.4. White leaves the green of 0.5 as it was.
        var c = ps.GetParticleColor(0);
        Assert.Equal(0.5f, c.g, 3);
        Assert.Equal(0.8f * 0.5f, c.a, 2);
    }

    /// <summary>
    /// The fraction is scaled by the frame count: 0.5 × 6 picks frame 3, 1.4 × 6 = 8.4 is held at
    /// 5, and -0.2 × 6 = -1.2 at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 0)]
    [InlineData(0.5f, 6, 3)]
    [InlineData(2f / 6f, 6, 2)]   // a fraction made from a frame number lands on that frame
    [InlineData(1f, 6, 5)]        // one past the sheet: the last frame, never out of range
    [InlineData(1.4f, 6, 5)]
    [InlineData(-0.2f, 6, 0)]
    public void A_sheet_fraction_picks_its_frame_clamped_into_the_sheet(float fraction, int frames, int expected) =>
        Assert.Equal(expected, ParticleSystem.FrameIndex(fraction, frames));

    [Fact]
    public void Sheet_frames_are_constant_or_random_within_their_range()
    {
        var names = new[] { "a", "b", "c", "d", "e", "f" };
        var fixedFrame = MakeSystem(p => { p.textureSheetEnabled = true; p.sheetFrames = names; p.frameOverTime = new MinMax(4f / 6f); p.bursts = new[] { new ParticleBurst(0f, 20) }; });
        // The upper end sits just under 4/6, so the scaled values run from 2 to 3.994 and can only
        // fall on frames 2 and 3.
        var random = MakeSystem(p => { p.textureSheetEnabled = true; p.sheetFrames = names; p.frameOverTime = new MinMax(2f / 6f, 4f / 6f - 0.001f); p.bursts = new[] { new ParticleBurst(0f, 60) }; });
        fixedFrame.Play(); random.Play();
        var seen = new HashSet<int>();
        for (int i = 0; i < 20; i++) Assert.Equal(4, fixedFrame.GetParticleFrame(i));
        for (int i = 0; i < 60; i++) seen.Add(random.GetParticleFrame(i));
        Assert.Equal(new[] { 2, 3 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Stop_ends_emission_and_a_disabled_system_drops_its_particles()
    {
        var ps = MakeSystem(p => { p.rateOverTime = 60f; p.duration = 5f; p.startLifetime = 3f; });
        ps.Play();
        Frame(10);
        int n = ps.particleCount;
        Assert.True(n > 5);
        ps.Stop();
        Frame(10);
        // With a life of 3 s none can die in these 10 frames, so an equal count means none was
        // born after Stop.
        Assert.Equal(n, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Every_live_particle_is_one_quad_of_the_world_pass_at_the_system_depth()
    {
        new GameObject("cam").AddComponent<Camera>();
        var behind = new GameObject("behind").AddComponent<SpriteRenderer>();
        behind.spriteName = "none";
        behind.transform.position = new Vector3(0, 0, 1f);
        var ps = MakeSystem(p => { p.startLifetime = 1f; p.bursts = new[] { new ParticleBurst(0f, 12) }; });
        // The sprite lies at z = 1 and the system at z = -2; the smaller z is nearer and has to
        // come later in the quad list.
        ps.transform.position = new Vector3(0, 0, -2f);
        ps.Play();
        Frame();
        Renderer.Build();
        int first = -1, count = 0, behindAt = -1;
        var quads = Renderer.Quads;
        // Keeps the sprite's last quad and the system's first. If that first one comes after the
        // sprite, so do all the others.
        for (int i = 0; i < quads.Length; i++)
        {
            if (quads[i].source == behind) behindAt = i;
            if (quads[i].source != ps) continue;
            if (first < 0) first = i;
            count++;
        }
        Assert.Equal(12, count);
        Assert.True(behindAt >= 0 && behindAt < first, "the particles draw in front of what lies behind them");
    }
}
