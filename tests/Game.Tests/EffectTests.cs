/*
 * Runs the effect manager against a working object pool, without a board or a match. The
 * constructor builds the scene, spawns the pool before the manager and steps one frame, so that
 * start-up is over when a test asks for an effect. A test then plays an effect, steps frames at 60
 * a second and reads the pool's list for that template to see which instances are active, where
 * they hang and what they show. Many frame counts are effect durations times 60, set just short of
 * or just past an event.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The effect service on its own: the pool, the service and a field to put effects under.</summary>
public class EffectTests : HeadlessTest
{
    private readonly ObjectPool _pool;
    private readonly EffectManager _fx;

    public EffectTests()
    {
        GameScenes.AddCamerasAndRoot(GameScenes.Backdrop);
        _pool = SceneKit.Spawn<ObjectPool>("ObjectPool");
        _fx = SceneKit.Spawn<EffectManager>("EffectManager");
        Frame();
    }

    /// <summary>
    /// A template that has not been requested yet has no list and counts as 0.
    /// </summary>
    private int Live(Template t) => _pool.objectPools.TryGetValue(t, out var l) ? l.Count(g => g.activeSelf) : 0;

    /// <summary>Steps until the time has passed since now (plus a frame).</summary>
    private static void Wait(float seconds) => Frame((int)MathF.Ceiling(seconds * 60f - 1e-3f) + 1);

    /// <summary>
    /// Times are in seconds. The comet's is its 0.8 s flight plus the 0.3 s it stays after
    /// arriving, so its row must match the flight time passed to SetInfo in the test.
    /// </summary>
    public static TheoryData<string, float> Lifetimes => new()
    {
        { "piece", 0f },        // the particle effect's own duration plus lifetime
        { "swap", 1f },
        { "burst", 1.5f },
        { "beam", 1f },
        { "ghost", 1f },
        { "comet", 0.8f + 0.3f },
        { "bigshot", 3f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Each_pooled_effect_is_back_in_the_pool_by_its_lifetime(string kind, float lifetime)
    {
        var target = new GameObject("target");
        var other = new GameObject("other");
        other.transform.position = new Vector3(2, 0, 0);
        Template template;
        switch (kind)
        {
            case "piece":
                _fx.PieceEffect(Vector3.Zero, ColorType.RED);
                template = _fx.PF_DefaultPiece;
                // Read from the instance just played, in place of the row's 0. The check below
                // keeps it long enough for the frame arithmetic, which subtracts two frames.
                lifetime = _pool.objectPools[template][0].GetComponent<ParticleManager>()!.DestroyItem;
                Assert.True(lifetime > 0.3f);
                break;
            case "swap": _fx.GetDefaultEffect()!.SwitchEffect(target, 1); template = _fx.PF_DefaultEffect; break;
            case "burst": _fx.GetDefaultEffect()!.DefaultBrustEffect(Vector3.Zero, ColorType.GREEN, 3); template = _fx.PF_DefaultEffect; break;
            case "beam": _fx.GetTwinLineEffect()!.LineXEffect(Vector3.Zero, ColorType.BLUE); template = _fx.PF_TwinLineEffect; break;
            case "ghost": _fx.GetGhostEffect()!.SetInfo(target, other, 1, 0, 0); template = _fx.PF_GhostEffect; break;
            case "comet": _fx.GetRainbowConvertEffect()!.SetInfo(target, other, 0.8f, ColorType.BLUE, null, null); template = _fx.PF_RainbowConvertEffect; break;
            default:
                // The burst and both shots go to one instance, which is why the count of active
                // ones is still 1 below.
                var line = _fx.GetLineEffect()!;
                line.CombineBrust_Sprite(Vector3.Zero, ColorType.BLUE, false);
                line.LineShotBigEffect(Vector3.Zero, ColorType.BLUE, LineType.LineX);
                line.LineShotBigEffect(Vector3.Zero, ColorType.BLUE, LineType.LineY);
                template = _fx.PF_LineEffect;
                break;
        }
        Assert.Equal(1, Live(template));
        // Kept while active, because after its return the instance can no longer be picked out by
        // activeSelf.
        var taken = _pool.objectPools[template].Single(g => g.activeSelf);
        // For a lifetime of 1 s this stops at frame 58 with the effect still out; three more
        // frames reach 61, when it must be back. An effect that returns early or late therefore
        // fails.
        Frame((int)(lifetime * 60f) - 2);
        Assert.Equal(1, Live(template));
        Frame(3);
        Assert.Equal(0, Live(template));
        Assert.Same(_pool.transform, taken.transform.parent);
    }

    [Fact]
    public void Two_requests_within_a_lifetime_take_two_instances_and_a_later_one_reuses_the_first()
    {
        _fx.BombEffect(Vector3.Zero, ColorType.None);
        _fx.BombEffect(Vector3.One, ColorType.None);
        // This is the pool's own list, so its count can be read again after the third request to
        // show that nothing was added.
        var list = _pool.objectPools[_fx.PF_BombEffect];
        Assert.Equal(2, list.Count);
        var first = list[0];
        Wait(first.GetComponent<ParticleManager>()!.DestroyItem);
        _fx.BombEffect(Vector3.Zero, ColorType.None);
        Assert.Equal(2, list.Count);
        Assert.True(first.activeSelf);
    }

    [Fact]
    public void The_default_effects_are_made_at_start()
    {
        Assert.Equal(EffectManager.DefaultEffectPool, _pool.objectPools[_fx.PF_DefaultEffect].Count);
        Assert.Equal(0, Live(_fx.PF_DefaultEffect));
        // Duplicates are removed first, so listing one template twice cannot make up for a missing
        // one. Adding or removing a template changes this number.
        Assert.Equal(36, EffectTemplates.All.Distinct().Count());
    }

    [Theory]
    [InlineData(ColorType.RED, "FX_Shard_1", "FX_Spark_1")]
    [InlineData(ColorType.BLUE, "FX_Shard_4", "FX_Spark_4")]
    [InlineData(ColorType.ORANGE, "FX_Shard_6", "FX_Spark_6")]
    public void A_piece_burst_shows_the_bundle_of_its_colour(ColorType colour, string shard, string spark)
    {
        _fx.PieceEffect(new Vector3(1, 1, 0), colour);
        var pm = _pool.objectPools[_fx.PF_DefaultPiece][0].GetComponent<ParticleManager>()!;
        // The caller's z of 0 gives way to a fixed depth of -2.
        Assert.Equal(-2f, pm.transform.position.Z, 4);
        // Gives the name of the sheet frame that a system's first particle shows, which ties the
        // bundle choice to the picture on screen.
        string Frame0(ParticleSystem ps) => ps.sheetFrames[ps.GetParticleFrame(0)];
        Assert.Equal(shard, Frame0(pm.m_ListParticle[0]!));
        Assert.Equal(spark, Frame0(pm.m_ListParticle[1]!));
    }

    [Fact]
    public void A_bundle_past_the_sheet_shows_the_last_frame_and_a_random_bundle_stays_in_its_range()
    {
        // The error line is written just while this switch is on. It is static, so the finally
        // block turns it off even when an assertion fails.
        Util.Debug.bLogError = true;
        try
        {
            // bundle 6 of a sheet of six bundles: its first frame lies just past the end and shows the last
            // frame; its second lies beyond and falls back to the system's own index
            _fx.TimeBombEffect(Vector3.Zero, 6);
            var pm = _pool.objectPools[_fx.PF_TimeBombEffect][0].GetComponent<ParticleManager>()!;
            var first = pm.m_ListParticle[0]!;
            Assert.Equal(first.sheetFrames.Length - 1, first.GetParticleFrame(0));
            Assert.Equal(1, pm.m_ListParticle[1]!.GetParticleFrame(0));
            // The text says there are fewer images than the effect index; it must appear exactly
            // once for the whole play.
            Assert.Single(Logged, l => l.message.StartsWith("이펙트 index보다 이미지가 적다!"));

            _fx.RainbowBurstEffect(Vector3.Zero);
            var rb = _pool.objectPools[_fx.PF_RainbowBurstEffect][0].GetComponent<ParticleManager>()!.m_ListParticle[0]!;
            // Six bundles are numbered 0 to 5. Since the choice is random, each particle is
            // checked against the range and not a fixed frame.
            for (int i = 0; i < rb.particleCount; i++) Assert.InRange(rb.GetParticleFrame(i), 0, 5);
        }
        finally { Util.Debug.bLogError = false; }
    }

    /// <summary>
    /// None is a valid request for white. Rnd and an undefined value also give white, so only the
    /// error line tells a wrong colour from None.
    /// </summary>
    [Theory]
    [InlineData(ColorType.None, "#FFFFFFFF", false)]
    [InlineData(ColorType.RED, "#FF3737FF", false)]
    [InlineData(ColorType.YELLOW, "#FFD939FF", false)]
    [InlineData(ColorType.GREEN, "#6DFF37FF", false)]
    [InlineData(ColorType.BLUE, "#1EBEFFFF", false)]
    [InlineData(ColorType.PURPLE, "#BD37FFFF", false)]
    [InlineData(ColorType.ORANGE, "#FF9F26FF", false)]
    [InlineData(ColorType.Rnd, "#FFFFFFFF", true)]
    [InlineData((ColorType)(-1), "#FFFFFFFF", true)]
    public void The_colour_table_gives_each_piece_colour_and_white_with_an_error_line_for_the_rest(ColorType colour, string hex, bool error)
    {
        Util.Debug.bLogError = true;
        try
        {
            Assert.Equal(Color.Hex(hex), EffectManager.GetColor(colour));
            // Comparing with the flag works both ways: a missing line fails the last two rows, and
            // an unwanted one fails the others.
            Assert.Equal(error, Logged.Any(l => l.message == EffectManager.BadColor));
        }
        finally { Util.Debug.bLogError = false; }
    }

    [Fact]
    public void A_bomb_of_colour_Rnd_writes_the_error_line_and_still_plays()
    {
        Util.Debug.bLogError = true;
        try
        {
            // Rnd has no entry in the colour table, so the burst falls back to white; the error
            // must not stop it from being taken from the pool.
            _fx.BombEffect(Vector3.Zero, ColorType.Rnd);
            Assert.Contains(Logged, l => l.message == EffectManager.BadColor);
            Assert.Equal(1, Live(_fx.PF_BombEffect));
        }
        finally { Util.Debug.bLogError = false; }
    }

    [Theory]
    [InlineData(1, true, false, 1.0f)]
    [InlineData(0, false, true, -1.0f)]
    public void A_swap_highlight_lies_behind_the_piece_and_the_chameleon_shine_in_front(int type, bool circle, bool shine, float dz)
    {
        var piece = new GameObject("piece");
        piece.transform.position = new Vector3(1, 2, 0.5f);
        var fx = _fx.GetDefaultEffect()!;
        fx.SwitchEffect(piece, type);
        // A smaller z is nearer the viewer. From the piece's 0.5, type 1 goes to 0.6, behind it,
        // and type 0 to -0.5, in front.
        Assert.Equal(0.5f + (type != 0 ? 0.1f : -1f), fx.transform.position.Z, 4);
        Assert.Equal(circle, fx.Switching_Circle!.isPlaying);
        Assert.Equal(shine, fx.Switching_Shine!.isPlaying);
        Assert.True(dz != 0);
    }

    /// <summary>
    /// The flags are bits: 1 asks for the powder, 2 for the flash, 3 for both. With 0 the ring
    /// still plays.
    /// </summary>
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    public void A_coloured_burst_plays_the_ring_and_what_its_flags_ask_all_tinted(int flags, bool powder, bool flash)
    {
        var fx = _fx.GetDefaultEffect()!;
        fx.DefaultBrustEffect(new Vector3(1, 1, 7), ColorType.PURPLE, flags);
        var purple = EffectManager.GetColor(ColorType.PURPLE);
        // The z of 7 passed in is dropped for a fixed depth, so a caller cannot place the burst
        // behind the board.
        Assert.Equal(-1f, fx.transform.position.Z);
        Assert.True(fx.Ring!.isPlaying);
        Assert.Equal(1.2f, fx.Ring.startSize.max);
        Assert.Equal(purple.r, fx.Ring.startColor.r, 3);
        Assert.Equal(powder, fx.Powder!.isPlaying);
        Assert.Equal(flash, fx.Flash!.isPlaying);
        if (flash) Assert.Equal(purple.b, fx.Flash.startColor.b, 3);
    }

    [Fact]
    public void A_butterfly_trail_rides_with_its_butterfly_and_still_returns_by_itself()
    {
        var butterfly = new GameObject("butterfly");
        _fx.ButterflyEffect(butterfly.transform, ColorType.GREEN);
        var trail = _pool.objectPools[_fx.PF_ButterflyEffect][0];
        Assert.Same(butterfly.transform, trail.transform.parent);
        // Moving the parent alone must carry the trail along, as nothing here updates the trail's
        // own position.
        butterfly.transform.position = new Vector3(3, 1, 0);
        Assert.Equal(3f, trail.transform.position.X, 4);
        var pm = trail.GetComponent<ParticleManager>()!;
        // The trail gets its colour by tinting; with the sheet switched off no colour bundle is
        // picked.
        Assert.False(pm.m_ListParticle[0]!.textureSheetEnabled);
        Assert.Equal(EffectManager.GetColor(ColorType.GREEN).g, pm.m_ListParticle[0]!.startColor.g, 3);
        // The butterfly is still alive at this point, so the trail has to leave its parent by its
        // own timer and go back under the pool.
        Wait(pm.DestroyItem);
        Assert.False(trail.activeSelf);
        Assert.Same(_pool.transform, trail.transform.parent);
    }

    [Fact]
    public void A_sign_on_a_piece_that_goes_back_to_the_pool_goes_back_with_it()
    {
        var pieceTemplate = new Template("piece", go => go.AddComponent<SpriteRenderer>().spriteName = "Item_Normal_1");
        var piece = _pool.GetObject(pieceTemplate, null);
        _fx.SignEffect(piece.GetComponent<SpriteRenderer>()!, 0.5f);
        var sign = _pool.objectPools[_fx.PF_SignEffect][0];
        Assert.Same(piece.transform, sign.transform.parent);
        Assert.Equal("Item_Normal_1", sign.GetComponent<SpriteRenderer>()!.spriteName);
        // Six frames are 0.1 s of the sign's 0.5 s, so the piece goes back while the sign is still
        // blinking.
        Frame(6);
        _pool.Restore(piece);
        // The sign is looked at one frame after the piece went back, not straight after Restore.
        Frame();
        Assert.False(sign.activeSelf);
        Assert.Same(_pool.transform, sign.transform.parent);
        // the piece comes back without it, and the next sign takes the freed instance
        var again = _pool.GetObject(pieceTemplate, null);
        Assert.Same(piece, again);
        // A sign left hanging here would show up again on whatever the reused piece becomes next.
        Assert.Equal(0, again.transform.childCount);
        _fx.SignEffect(again.GetComponent<SpriteRenderer>()!, 0.5f);
        // Still one entry, so the freed sign was used again and did not get lost to the pool.
        Assert.Single(_pool.objectPools[_fx.PF_SignEffect]);
    }

    [Fact]
    public void A_trail_on_a_butterfly_that_goes_back_to_the_pool_goes_back_with_it()
    {
        var butterflyTemplate = new Template("butterfly", _ => { });
        var butterfly = _pool.GetObject(butterflyTemplate, null);
        _fx.ButterflyEffect(butterfly.transform, ColorType.RED);
        var trail = _pool.objectPools[_fx.PF_ButterflyEffect][0];
        // Five frames are well inside the trail's life, so its return below is caused by the
        // butterfly's and not by its own timer.
        Frame(5);
        _pool.Restore(butterfly);
        Frame();
        Assert.False(trail.activeSelf);
        Assert.Same(_pool.transform, trail.transform.parent);
        Assert.Equal(0, butterfly.transform.childCount);
    }

    [Fact]
    public void A_sign_blinks_black_to_white_for_its_time_then_leaves_the_piece()
    {
        var piece = new GameObject("piece").AddComponent<SpriteRenderer>();
        piece.spriteName = "Item_Normal_2";
        piece.transform.position = new Vector3(0, 0, 0.3f);
        _fx.SignEffect(piece, 0.5f);
        var sign = _pool.objectPools[_fx.PF_SignEffect][0];
        var sr = sign.GetComponent<SpriteRenderer>()!;
        // The sign lies 0.01 in front of the piece at 0.3, just enough to cover it.
        Assert.Equal(0.29f, sign.transform.position.Z, 4);
        Assert.Equal(0f, sr.color.r);
        Frame(6); // 0.1 s: a half cycle to white
        Assert.True(sr.color.r > 0.9f);
        // The second half cycle returns to black at 0.2 s, so a full blink takes 12 frames.
        Frame(6);
        Assert.True(sr.color.r < 0.1f);
        // The total is now 6 + 6 + 18 = 30 frames, the 0.5 s asked for.
        Frame(18);
        Assert.False(sign.activeSelf);
        Assert.Equal(0, piece.transform.childCount);
    }

    [Fact]
    public void A_comet_reports_its_arrival_after_its_time_and_returns_after_another_third_of_a_second()
    {
        var start = new GameObject("start");
        var end = new GameObject("end");
        end.transform.position = new Vector3(2, 1, 0);
        int arrived = 0;
        float arrivedAt = -1;
        var comet = _fx.GetRainbowConvertEffect()!;
        // A flight of 0.16 s is 9.6 frames, so the report must be missing after frame 9 and
        // present after frame 11.
        comet.SetInfo(start, end, 0.16f, ColorType.BLUE, null, () => { arrived++; arrivedAt = Time.time; });
        float t0 = Time.time;
        Assert.Equal(-0.15f, comet.transform.position.Z, 4);
        // Blue is the fourth of six colours, so its frame counted from zero is 3, given as a
        // fraction of the sheet.
        Assert.Equal(3f / 6f, comet.WorldModule!.frameOverTime.min, 4);
        Frame(9);
        Assert.Equal(0, arrived);
        Frame(2);
        Assert.Equal(1, arrived);
        Assert.Equal(0.16f, arrivedAt - t0, 1);
        // The comet ends on the target's x and y but at its own depth of -0.5, having started at
        // -0.15.
        Assert.Equal(new Vector3(2, 1, -0.5f), comet.transform.position);
        Wait(0.3f);
        Assert.False(comet.gameObject.activeSelf);
        // The return to the pool must not report the arrival a second time.
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Restore_all_cancels_a_comet_s_pending_calls_so_its_reuse_is_not_cut_short()
    {
        var start = new GameObject("start");
        var end = new GameObject("end");
        int oldReports = 0, newReports = 0;
        _fx.GetRainbowConvertEffect()!.SetInfo(start, end, 0.8f, ColorType.RED, null, () => oldReports++);
        Frame(12);
        _pool.Restore_All();
        Frame(6);
        var comet = _fx.GetRainbowConvertEffect()!;
        // One entry shows the second comet is the first one's instance; with two, leftover calls
        // could not reach it and the test would prove nothing.
        Assert.Single(_pool.objectPools[_fx.PF_RainbowConvertEffect]);
        comet.SetInfo(start, end, 0.8f, ColorType.RED, null, () => newReports++);
        // Counted from the first comet's start this is frame 12 + 6 + 60 = 78, past its arrival at
        // 48 and its return at 66. The second is at frame 60: arrived at 48, but not due back
        // until 66.
        Frame(60); // past the first comet's arrival and return
        Assert.Equal(0, oldReports);
        Assert.True(comet.gameObject.activeSelf, "the first comet's return took the second one back");
        Frame(12);
        Assert.Equal(1, newReports);
    }

    [Fact]
    public void A_ghost_flies_to_two_in_front_of_its_target_in_a_second()
    {
        var from = new GameObject("ghost");
        var to = new GameObject("target");
        to.transform.position = new Vector3(1.44f, -0.72f, 0f);
        var ghost = _fx.GetGhostEffect()!;
        // The target's depth is 0, but the ghost ends at -2. The values 99, 5 and 5 must change
        // neither the end point nor the one second of flight.
        ghost.SetInfo(from, to, 99f, 5f, 5f);
        // One frame short of the full second the ghost is not quite there, hence the distance
        // tolerance; two frames later it is already back in the pool.
        Frame(59);
        Assert.True(Vector3.Distance(new Vector3(1.44f, -0.72f, -2f), ghost.transform.position) < 0.01f, ghost.transform.position.ToString());
        Frame(2);
        Assert.False(ghost.gameObject.activeSelf);
    }

    [Fact]
    public void A_blue_row_beam_stretches_fades_and_fires_two_shots_left_and_right()
    {
        var beam = _fx.GetTwinLineEffect()!;
        beam.LineXEffect(new Vector3(0.72f, -1.44f, 3f), ColorType.BLUE);
        // The x and y are kept, and the z of 3 is replaced by a fixed -1.5.
        Assert.Equal(new Vector3(0.72f, -1.44f, -1.5f), beam.transform.position);
        var x = beam.LineX!;
        Assert.True(x.gameObject.activeSelf);
        Assert.Equal("FX_Beam_4", x.spriteName);
        // The beam is made of several renderers, and those listed under the main one must take the
        // same colour sprite.
        Assert.All(beam.SameSpritesDict[x], sr => Assert.Equal("FX_Beam_4", sr.spriteName));
        Assert.False(beam.LineY!.gameObject.activeSelf);
        Frame(27); // 0.45 s: full width, a little under half the length
        Assert.Equal(1.5f, x.transform.localScale.X, 2);
        Assert.InRange(x.transform.localScale.Y, 11f, 14f);
        // The overlay slides evenly to -0.3 over 1.1 s, so after 0.45 s it is at about -0.12.
        Assert.Equal(-0.3f * 0.45f / 1.1f, beam.LineX_Alpha!.transform.localPosition.Y, 2);
        // the shots fly 7 units each way in 0.6 s, with a pale blue trail
        Frame(9);
        Assert.Equal(-7f, beam.LineShot1!.transform.localPosition.X, 1);
        Assert.Equal(7f, beam.LineShot2!.transform.localPosition.X, 1);
        // A row beam uses shots 1 and 2; the third belongs to the column beam and stays hidden.
        Assert.False(beam.LineShot3!.gameObject.activeSelf);
        var tint = beam.LineFollow1!.startGradient!.Evaluate(0);
        // Blue is the strongest channel, but red above 0.5 shows the tint is mixed towards white.
        Assert.True(tint.b > tint.r && tint.r > 0.5f, tint.ToString());
        Frame(30); // 1.1 s: back in the pool, its sequences gone with it
        Assert.False(beam.gameObject.activeSelf);
    }

    [Fact]
    public void A_beam_without_a_colour_shows_nothing_and_still_returns()
    {
        var beam = _fx.GetTwinLineEffect()!;
        beam.LineYEffect(Vector3.Zero, ColorType.None);
        // The beam and its shot both stay hidden without a colour, yet the instance was taken from
        // the pool, so its timer still has to bring it back.
        Assert.False(beam.LineY!.gameObject.activeSelf);
        Assert.False(beam.LineShot3!.gameObject.activeSelf);
        Wait(1f);
        Assert.False(beam.gameObject.activeSelf);
    }

    [Fact]
    public void A_bonus_cross_shows_both_diagonals_short_with_a_random_colour_and_short_shots()
    {
        var beam = _fx.GetTwinLineEffect()!;
        beam.LineCEffect(Vector3.Zero, ColorType.None, true);
        Assert.True(beam.LineCL!.gameObject.activeSelf && beam.LineCR!.gameObject.activeSelf);
        // The colour is drawn at random when None comes with the last argument set, so just the
        // common start of the name can be checked.
        Assert.StartsWith("FX_Beam_", beam.LineCL.spriteName);
        Assert.Equal("", beam.LineShot1!.spriteName);
        Frame(27); // 0.45 s: 7 long and already out of width
        Assert.Equal(7f, beam.LineCL.transform.localScale.Y, 1);
        Assert.Equal(0f, beam.LineCL.transform.localScale.X, 2);
        Assert.Equal(0.15f, beam.LineCL_Beta!.transform.localPosition.Y, 2);
        Assert.False(beam.LineShot1.gameObject.activeSelf); // 1.4 in 0.15 s, then hidden
    }

    [Fact]
    public void A_beam_taken_again_before_its_old_sequence_ends_is_not_shrunk_by_it()
    {
        var beam = _fx.GetTwinLineEffect()!;
        beam.LineXEffect(Vector3.Zero, ColorType.RED);
        Wait(1f); // back in the pool at 1 s; its old sequence would run to 1.32 s
        Assert.False(beam.gameObject.activeSelf);
        var again = _fx.GetTwinLineEffect()!;
        Assert.Same(beam, again);
        again.LineXEffect(Vector3.One, ColorType.GREEN);
        // Frame 61 + 24 = 85 is about 1.42 s after the first play, later than the 1.32 s at which
        // the old sequence would have ended.
        Frame(24); // past the old sequence's end, which would have scaled the beam to 0 and hidden it
        Assert.True(again.LineX!.gameObject.activeSelf);
        // After 0.4 s the second beam must have the length of its own growth, neither zero nor the
        // old beam's state.
        Assert.InRange(again.LineX.transform.localScale.Y, 9f, 13f);
        // The old sequence also faded the beam, so full alpha shows that it was stopped and its
        // effect on the colour undone.
        Assert.Equal(again.InitializedColor.a, again.LineX.color.a, 2);
        Assert.Equal("FX_Beam_3", again.LineX.spriteName);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 45f)]
    public void The_combination_burst_turns_for_a_cross_grows_and_hides_and_the_hold_keeps_it_3_s(bool cross, float angle)
    {
        var line = _fx.GetLineEffect()!;
        line.CombineBrust_Sprite(new Vector3(1, 1, 0), ColorType.BLUE, cross);
        // The burst alone is over after about a second. This call on the same instance keeps it
        // out for 3 s, so the sprite can hide while the object stays active.
        line.LineShotBigEffect(new Vector3(1, 1, 0), ColorType.BLUE, LineType.LineX);
        var big = line.LineBig_Sprite!;
        Assert.Equal(-2.5f, line.transform.position.Z);
        Assert.Equal(angle, big.transform.localEulerAngles.Z);
        // Growth starts at 0.3 of full size, set at once by the call and before any frame runs.
        Assert.Equal(0.3f, big.transform.localScale.X, 3);
        Frame(45); // 0.75 s: grown
        Assert.Equal(1f, big.transform.localScale.X, 2);
        Frame(20); // 1.08 s: hidden
        Assert.False(big.activeSelf);
        Assert.True(line.gameObject.activeSelf);
    }
}
