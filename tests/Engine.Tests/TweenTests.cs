/*
 * Checks the tween engine frame by frame on a 60 Hz clock, where 0.5 s is 30 frames, so that
 * completion can be pinned to an exact frame. Tests start tweens on transforms, tints or plain
 * variables, alone or inside a Sequence, advance them with Frame or directly with
 * TweenRunner.Update, and read back the values and the callbacks fired. Frame numbers come from
 * Time.frameCount and rely on it standing at zero when a test begins, so the first Frame is number
 * 1. Where no ease is set, OutQuad applies, which is why tests of halfway values often set Linear.
 */
using System.Numerics;
using Threematch.Engine.Tweening;

namespace Threematch.Engine.Tests;

public class TweenTests : HeadlessTest
{
    /// <summary>
    /// Gives the colour tweens a target that only stores the value, so no renderer is needed.
    /// </summary>
    private sealed class Tint : Component, IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Runs an action from inside a frame's Update and then clears it, so a tween can be created
    /// mid-frame exactly once.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Action? Once;
        protected internal override void Update() { Once?.Invoke(); Once = null; }
    }

    private static GameObject Obj(string name = "obj", Vector3 local = default, GameObject? parent = null)
    {
        var go = new GameObject(name, parent?.transform);
        go.transform.localPosition = local;
        return go;
    }

    // ---- eases --------------------------------------------------------------------------------
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Cases come from the enum itself, so a newly added ease is tested without touching this
        // file.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory, MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The comparison is exact, without tolerance, because an ease that ended at 0.9999 would
        // leave a tween just short of its target.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The values follow from the formulas at 0.5: InQuad is 0.5 squared, 0.25, and OutQuad mirrors
    /// it as 1 - 0.25. The bounces mirror each other in the same way: 0.765625 + 0.234375 = 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutSine, 0.7071f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    public void EasesHaveTheirShapeHalfway(Ease ease, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void BackEasesOvershootAndNoEaseMeansOutQuad()
    {
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f);

        var go = Obj();
        go.transform.DOLocalMoveX(1f, 0.5f);
        // Frame 15 of 30 is halfway, where OutQuad gives 0.75; a linear default would give 0.5.
        Frame(15);
        Assert.Equal(0.75f, go.transform.localPosition.X, 3);
    }

    // ---- kinds --------------------------------------------------------------------------------
    [Theory]
    [InlineData("localMove")]
    [InlineData("move")]
    [InlineData("moveX")]
    [InlineData("move2D")]
    [InlineData("scale")]
    [InlineData("scaleY")]
    [InlineData("rotate")]
    [InlineData("color")]
    [InlineData("fade")]
    [InlineData("float")]
    [InlineData("vector")]
    public void EveryKindReachesItsEndExactlyAndCompletesOnce(string kind)
    {
        // awkward start and end values: start + (end - start) * 1 is not always end in floats
        var parent = Obj("parent", new Vector3(10, 0, 0));
        // The parent sits at x = 10 so that world and local moves differ: the world move to x =
        // 4.3 must end at a local x of about -5.7.
        var go = Obj("go", new Vector3(0.1f, 0.2f, 0.7f), parent);
        var tf = go.transform;
        tf.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        tf.localEulerAngles = new Vector3(0, 0, 0.1f);
        var tint = go.AddComponent<Tint>();
        tint.Color = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        float f = 0.1f;
        var v = new Vector3(0.1f, 0.2f, 0.7f);

        (Tweener tween, Func<object> read, object expected) c = kind switch
        {
            "localMove" => (tf.DOLocalMove(new(0.3f, 0.9f, 0.35f), 0.5f), () => tf.localPosition, new Vector3(0.3f, 0.9f, 0.35f)),
            "move" => (tf.DOMove(new(4.3f, 0.9f, 0.35f), 0.5f), () => Round(tf.position), Round(new Vector3(4.3f, 0.9f, 0.35f))),
            "moveX" => (tf.DOLocalMoveX(0.3f, 0.5f), () => tf.localPosition, new Vector3(0.3f, 0.2f, 0.7f)),
            // z is changed mid-flight below: a 2D move leaves it alone
            "move2D" => (tf.DOLocalMove2D(new(0.3f, 0.9f), 0.5f), () => tf.localPosition, new Vector3(0.3f, 0.9f, 9f)),
            "scale" => (tf.DOScale(0.9f, 0.5f), () => tf.localScale, new Vector3(0.9f, 0.9f, 0.9f)),
            "scaleY" => (tf.DOScaleY(0.9f, 0.5f), () => tf.localScale, new Vector3(0.3f, 0.9f, 0.3f)),
            "rotate" => (tf.DOLocalRotateZ(0.3f, 0.5f), () => tf.localEulerAngles.Z, 0.3f),
            "color" => (tint.DOColor(new Color(0.3f, 0.9f, 0.35f, 0.15f), 0.5f), () => tint.Color, new Color(0.3f, 0.9f, 0.35f, 0.15f)),
            "fade" => (tint.DOFade(0.15f, 0.5f), () => tint.Color, new Color(0.1f, 0.2f, 0.3f, 0.15f)),
            "float" => (Tweens.To(() => f, x => f = x, 0.3f, 0.5f), () => f, 0.3f),
            "vector" => (Tweens.To(() => v, x => v = x, new Vector3(0.3f, 0.9f, 0.35f), 0.5f), () => v, new Vector3(0.3f, 0.9f, 0.35f)),
            _ => throw new ArgumentException(kind),
        };
        int done = 0;
        c.tween.OnComplete(() => done++);

        // One frame short of the end: OutQuad at 29/30 is about 0.9989, so the value must still
        // differ from its target and the callback must not have run.
        Frame(29);
        Assert.Equal(0, done);
        Assert.True(c.tween.IsPlaying);
        Assert.NotEqual(c.expected, c.read());
        // The new z is set just before the last step. A 2D move that wrote the whole vector would
        // put 0.7 back.
        if (kind == "move2D") tf.localPosition = tf.localPosition with { Z = 9f };

        Frame(1);
        Assert.Equal(1, done);
        Assert.False(c.tween.IsActive);
        Assert.Equal(c.expected, c.read());

        // Further frames show that a finished tween neither fires again nor keeps writing its
        // value.
        Frame(10);
        Assert.Equal(1, done);
        Assert.Equal(c.expected, c.read());
    }

    /// <summary>
    /// World positions are computed through the parent and pick up float error, so they are
    /// compared to four decimals; local values are compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    // ---- timing -------------------------------------------------------------------------------
    [Theory]
    [InlineData("plain", 30)]        // 0.5 s
    [InlineData("delay", 45)]        // 0.25 s wait, then 0.5 s
    [InlineData("speed", 60)]        // 5 units at 5 units/s
    [InlineData("speedDelay", 45)]   // 0.25 s wait, then 5 units at 10 units/s
    [InlineData("loops", 45)]        // 3 x 0.25 s
    [InlineData("zero", 1)]          // no length: done on its first update
    [InlineData("zeroDelayed", 15)]
    public void CompletesOnTheFrameItsTimingSays(string setup, int expectedFrame)
    {
        var go = Obj();
        var tf = go.transform;
        // With SetSpeedBased the number given as duration is read as units per second. The way to
        // (3, 4, 0) is 5 units long, so a speed of 5 takes 1 s and a speed of 10 takes 0.5 s.
        Tweener tw = setup switch
        {
            "plain" => tf.DOLocalMoveX(1, 0.5f),
            "delay" => tf.DOLocalMoveX(1, 0.5f).SetDelay(0.25f),
            "speed" => tf.DOLocalMove(new(3, 4, 0), 5f).SetSpeedBased(),
            "speedDelay" => tf.DOLocalMove(new(3, 4, 0), 10f).SetSpeedBased().SetDelay(0.25f),
            "loops" => tf.DOLocalMoveX(1, 0.25f).SetLoops(3),
            "zero" => tf.DOLocalMoveX(1, 0f),
            "zeroDelayed" => tf.DOLocalMoveX(1, 0f).SetDelay(0.25f),
            _ => throw new ArgumentException(setup),
        };
        // The -1 can match no expected frame, so a callback that never runs fails the test.
        long doneAt = -1;
        tw.OnComplete(() => doneAt = Time.frameCount);

        if (tw.Delay > 0)
        {
            // A delay of 0.25 s is 15 frames, so 14 is the last count that lies wholly inside it.
            // On frame 15 the zero-length tween already completes.
            Frame(14);
            Assert.Equal(0f, tf.localPosition.X); // nothing moves while it waits
        }
        Frame(100);
        Assert.Equal(expectedFrame, doneAt);
        // Duration holds the time worked out from distance and speed, without the delay: 1 s for
        // "speed" and 0.5 s for "speedDelay".
        if (setup.StartsWith("speed")) Assert.Equal(0.5f * (setup == "speed" ? 2 : 1), tw.Duration, 4);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsOnTheNextUpdate()
    {
        var go = Obj();
        long doneAt = -1;
        // The tween is made during frame 1 and is not advanced in it. Its 30 updates are frames 2
        // to 31, hence the expected 31.
        go.AddComponent<Spawner>().Once = () => go.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => doneAt = Time.frameCount);

        Frame(1);
        Assert.Equal(0f, go.transform.localPosition.X);
        Frame(40);
        Assert.Equal(31, doneAt);
    }

    [Theory]
    // loops, type, x on frame 40 (a third into the second loop), x at the end
    [InlineData(2, LoopType.Yoyo, 2f / 3f, 0f)]
    [InlineData(3, LoopType.Yoyo, 2f / 3f, 1f)]
    [InlineData(2, LoopType.Restart, 1f / 3f, 1f)]
    public void LoopsEndWhereTheyShould(int loops, LoopType type, float x40, float end)
    {
        var go = Obj();
        int done = 0;
        go.transform.DOLocalMoveX(1, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);

        // A loop lasts 30 frames, so frame 40 is 10 frames into the second. Restart is then at
        // 1/3, while Yoyo runs backwards and is at 1 - 1/3. An even number of Yoyo loops ends at
        // the start value, an odd number at the end value.
        Frame(40);
        Assert.Equal(x40, go.transform.localPosition.X, 3);
        // Stops one frame before the end, at 59 for two loops and 89 for three, to show that
        // OnComplete waits for the last loop.
        Frame(30 * loops - 40 - 1);
        Assert.Equal(0, done);
        Frame(1);
        Assert.Equal(1, done);
        Assert.Equal(end, go.transform.localPosition.X);
    }

    /// <summary>
    /// Fast takes the short way: from 350 to 10 it climbs 20 degrees through 360, then stores the
    /// 10 that was asked for. FastBeyond360 uses the plain difference, so the same pair turns back
    /// 340 degrees and passes 180. A relative 720 is added to the start, 30 + 720 = 750, and angles
    /// are not wrapped to one turn.
    /// </summary>
    [Theory]
    // start z, argument, mode, relative, z halfway, z at the end
    [InlineData(30f, 720f, RotateMode.Fast, true, 390f, 750f)]
    [InlineData(0f, 720f, RotateMode.FastBeyond360, false, 360f, 720f)]
    [InlineData(350f, 10f, RotateMode.Fast, false, 360f, 10f)]
    [InlineData(350f, 10f, RotateMode.FastBeyond360, false, 180f, 10f)]
    public void RotationsTurnTheWayTheyAreAsked(float start, float arg, RotateMode mode, bool relative, float half, float end)
    {
        var go = Obj();
        go.transform.localEulerAngles = new Vector3(0, 0, start);
        go.transform.DOLocalRotateZ(arg, 1f, mode).SetRelative(relative).SetEase(Ease.Linear);

        Frame(30);
        Assert.Equal(half, go.transform.localEulerAngles.Z, 2);
        Frame(30);
        Assert.Equal(end, go.transform.localEulerAngles.Z);
    }

    [Theory]
    [InlineData("from", 5f, 1f)]          // from the given end back to where it is
    [InlineData("fromValue", 0f, 3f)]     // from the given start to the given end
    [InlineData("fromRelative", 3f, 1f)]  // from where it is plus 2
    public void FromJumpsToItsStartAtOnce(string how, float atOnce, float end)
    {
        var go = Obj(local: new Vector3(1, 0, 0));
        var tf = go.transform;
        _ = how switch
        {
            "from" => tf.DOLocalMoveX(5, 0.5f).From(),
            "fromValue" => tf.DOLocalMoveX(3, 0.5f).From(0f),
            _ => tf.DOLocalMoveX(2, 0.5f).From(isRelative: true),
        };
        // No frame has run yet: From itself writes the start value, so the object is not drawn at
        // its old place first.
        Assert.Equal(atOnce, tf.localPosition.X);
        Frame(30);
        Assert.Equal(end, tf.localPosition.X);
    }

    [Fact]
    public void BlendableMovesAddUp()
    {
        var go = Obj(local: new Vector3(3, 0, 0));
        // A blendable move adds its own progress to the position instead of setting it, so two on
        // the same axis sum up. Two plain moves would overwrite each other and end at 4, not 5.
        go.transform.DOBlendableLocalMoveBy(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        go.transform.DOBlendableLocalMoveBy(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        go.transform.DOBlendableLocalMoveBy(new Vector3(0, 2, 0), 0.25f).SetEase(Ease.Linear);

        Frame(15);
        var p = go.transform.localPosition;
        Assert.Equal(4f, p.X, 4); // two halves of 1
        Assert.Equal(2f, p.Y, 4);
        Frame(15);
        p = go.transform.localPosition;
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
    }

    // ---- sequences ----------------------------------------------------------------------------
    [Fact]
    public void SequencePlacesAppendJoinIntervalAndCallbacksOnTheirFrames()
    {
        var a = Obj("a");
        var b = Obj("b");
        var log = new List<string>();
        void Note(string what) => log.Add($"{Time.frameCount}:{what}");

        // Append places a part at the current end, and Join starts with the part appended before
        // it. The tween on a fills 0 to 0.5 s, b runs beside it, and the interval moves the end to
        // 0.75 s, frame 45. InsertCallback takes an absolute time, 0.1 s or frame 6, and leaves
        // the end alone.
        var seq = Tweens.Sequence()
            .Append(a.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => Note("a")))
            .Join(b.transform.DOLocalMoveX(1, 0.25f).OnComplete(() => Note("b")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("appended"))
            .Append(a.transform.DOLocalMoveY(2, 0f).OnComplete(() => Note("zero")))
            .InsertCallback(0.1f, () => Note("inserted"))
            .OnComplete(() => Note("done"));

        Assert.Equal(0.75f, seq.Duration);
        Frame(60);
        // Three entries share frame 45; they must come in the order they were added, with the
        // sequence's own OnComplete last.
        Assert.Equal(new[] { "6:inserted", "15:b", "30:a", "45:appended", "45:zero", "45:done" }, log);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.localPosition);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SequenceCallbacksFireInTimeOrderWhenJumpedOver(bool byComplete)
    {
        var go = Obj();
        var order = new List<string>();
        // Parts are added out of time order on purpose. A tween reports when it ends, so the scale
        // that starts at 0 is logged at 0.25 s. "end" follows "0.3" because the inserted callback
        // reaches beyond the last tween and the append goes after it.
        var seq = Tweens.Sequence()
            .InsertCallback(0.3f, () => order.Add("0.3"))
            .InsertCallback(0.1f, () => order.Add("0.1"))
            .Insert(0.2f, go.transform.DOLocalMoveX(1, 0f).OnComplete(() => order.Add("0.2 tween")))
            .Insert(0f, go.transform.DOScale(2, 0.25f).OnComplete(() => order.Add("0.25 tween")))
            .AppendCallback(() => order.Add("end"))
            .OnComplete(() => order.Add("done"));

        Frame(1);
        Assert.Empty(order);
        // Both ways pass the whole sequence in one step, either by completing it or by an update
        // of 1 s, which is longer than its 0.3 s.
        if (byComplete) seq.Complete();
        else TweenRunner.Update(1f);

        Assert.Equal(new[] { "0.1", "0.2 tween", "0.25 tween", "0.3", "end", "done" }, order);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.False(seq.IsActive);
    }

    [Theory]
    // type, callbacks fired, x on frame 40, x at the end; a yoyo's backward half fires no callbacks
    [InlineData(LoopType.Restart, 2, 1f / 3f, 1f)]
    [InlineData(LoopType.Yoyo, 1, 2f / 3f, 0f)]
    public void SequenceLoops(LoopType type, int calls, float x40, float end)
    {
        var go = Obj();
        int fired = 0, done = 0;
        // The callback sits at 0.5 s, the end of one pass. Restart plays two forward passes and
        // fires it twice; Yoyo has one forward pass and fires it once.
        Tweens.Sequence()
            .Append(go.transform.DOLocalMoveX(1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => fired++)
            .SetLoops(2, type)
            .OnComplete(() => done++);

        Frame(40);
        Assert.Equal(x40, go.transform.localPosition.X, 3);
        Frame(19);
        Assert.Equal(0, done);
        Frame(1);
        Assert.Equal(1, done);
        Assert.Equal(calls, fired);
        Assert.Equal(end, go.transform.localPosition.X);
    }

    // ---- control ------------------------------------------------------------------------------
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereItIsOrCompletesFirst(bool complete)
    {
        var go = Obj();
        int done = 0;
        var tw = go.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => done++);
        // After 10 of 30 frames OutQuad stands near 0.56, well away from both ends, so stopping
        // here and jumping to the end give clearly different values.
        Frame(10);
        float mid = go.transform.localPosition.X;
        Assert.InRange(mid, 0.01f, 0.99f);

        tw.Kill(complete);
        Assert.False(tw.IsActive);
        Assert.False(tw.IsPlaying);
        // Checked before another frame runs: Kill with completion sets the end value and calls
        // OnComplete before it returns.
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(complete ? 1f : mid, go.transform.localPosition.X);

        Frame(30);
        Assert.Equal(complete ? 1 : 0, done);
        Assert.Equal(complete ? 1f : mid, go.transform.localPosition.X);
    }

    [Fact]
    public void KillWithCompleteFromItsOwnCallbackStillCompletesOnce()
    {
        var go = Obj();
        int done = 0;
        // Declared before it is assigned because the callback refers to the tween it belongs to.
        Tweener? tw = null;
        tw = go.transform.DOLocalMoveX(1, 0.5f).OnUpdate(() => tw!.Kill(true)).OnComplete(() => done++);
        var order = new List<string>();
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .InsertCallback(0.1f, () => { order.Add("first"); seq!.Kill(true); })
            .InsertCallback(0.2f, () => order.Add("second"))
            .OnComplete(() => order.Add("done"));

        Frame(1);
        Assert.Equal(1, done);
        Assert.Equal(1f, go.transform.localPosition.X);
        Assert.False(tw.IsActive);
        // These 10 frames bring the count to 11, past 0.1 s at frame 6 but short of 0.2 s at frame
        // 12. "second" can therefore only come from the completing kill, which plays out the
        // remaining callbacks before "done".
        Frame(10);
        Assert.Equal(new[] { "first", "second", "done" }, order);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillByTargetTakesOnlyThatObjectsTweens()
    {
        var a = Obj("a");
        var b = Obj("b");
        var tint = a.AddComponent<Tint>();
        var move = a.transform.DOLocalMoveX(1, 0.5f);
        var scale = a.transform.DOScale(2, 0.5f);
        var fade = tint.DOFade(0, 0.5f);
        var other = b.transform.DOLocalMoveX(1, 0.5f);
        float f = 0;
        // A tween's target is the object it was started on: the transform, the tint or, set by
        // hand here, the game object. Kill compares that target alone and does not reach from a
        // game object to its components.
        var byObject = Tweens.To(() => f, x => f = x, 1, 0.5f).SetTarget(a);
        int seqDone = 0;
        var seq = Tweens.Sequence().Append(a.transform.DOLocalMoveY(1, 0.5f)).AppendInterval(0.1f).OnComplete(() => seqDone++);
        Frame(5);

        Assert.Equal(3, Tweens.Kill(a.transform)); // move, scale and the move inside the sequence
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(fade.IsActive && other.IsActive && byObject.IsActive && seq.IsActive);
        float y = a.transform.localPosition.Y;

        Assert.Equal(1, Tweens.Kill(a, complete: true));
        Assert.Equal(1f, f);
        Assert.True(Tweens.IsTweening(tint));
        Assert.Equal(0, Tweens.Kill(a.transform));

        // With the first 5 frames this makes 45, more than the sequence's 0.6 s or 36 frames.
        // Killing its only tween does not shorten it or stop its OnComplete.
        Frame(40);
        Assert.Equal(1, seqDone); // the sequence plays on without its killed part
        Assert.Equal(y, a.transform.localPosition.Y);
        Assert.Equal(1f, b.transform.localPosition.X);
    }

    [Fact]
    public void TweensKeepRunningWhileTheirTargetIsInactive()
    {
        var parent = Obj("parent");
        var go = Obj("go", parent: parent);
        int done = 0;
        go.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => done++);
        Frame(10);
        go.SetActive(false);
        parent.SetActive(false);
        // 10 + 20 frames are exactly the 0.5 s, so a pause while the object or its parent was
        // inactive would leave the tween unfinished.
        Frame(20);
        Assert.Equal(1, done);
        Assert.Equal(1f, go.transform.localPosition.X);
    }

    [Fact]
    public void KillTreeKillsTweensOfTheSubtreeButNotOfSiblings()
    {
        var root = Obj("root");
        var parent = Obj("parent", parent: root);
        var child = Obj("child", parent: parent);
        var sibling = Obj("sibling", parent: root);
        var onParent = parent.transform.DOScale(2, 0.5f);
        var onChild = child.transform.DOLocalMoveX(1, 0.5f);
        var fade = child.AddComponent<Tint>().DOFade(0, 0.5f);
        float f = 0;
        // A tween on a plain variable belongs to the tree only through its target, here the
        // child's transform.
        var byTarget = Tweens.To(() => f, x => f = x, 1, 0.5f).SetTarget(child.transform);
        var onSibling = sibling.transform.DOLocalMoveX(1, 0.5f);
        int seqDone = 0;
        var seq = Tweens.Sequence()
            .Append(child.transform.DOLocalMoveY(1, 0.5f))
            .Join(sibling.transform.DOLocalMoveY(1, 0.5f))
            .OnComplete(() => seqDone++);
        Frame(5);

        // The five are the scale, the child's move, the fade, the variable tween and the child's
        // move inside the sequence. Unlike Kill with a transform, this also reaches tweens on
        // other components, such as the tint.
        Assert.Equal(5, TweenRunner.KillTree(parent, false));
        Assert.False(onParent.IsActive || onChild.IsActive || fade.IsActive || byTarget.IsActive);
        Assert.True(onSibling.IsActive && seq.IsActive);
        float childY = child.transform.localPosition.Y;

        Frame(30);
        Assert.Equal(childY, child.transform.localPosition.Y);
        // Both sibling moves arrive, the free one on x and the one inside the sequence on y, so
        // losing one part did not disturb the part joined to it.
        Assert.Equal(new Vector3(1, 1, 0), sibling.transform.localPosition);
        Assert.Equal(1, seqDone);
    }

    [Fact]
    public void ATweenOfADestroyedObjectDiesSilently()
    {
        var go = Obj();
        int done = 0;
        var tw = go.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => done++);
        Frame(5);
        GameObject.Destroy(go);
        // Enough frames to pass the planned end at 30, so a tween that outlived its object would
        // have called OnComplete by now.
        Frame(30);
        Assert.False(tw.IsActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndBreaksNothing()
    {
        var go = Obj();
        var other = Obj("other");
        int done = 0, otherDone = 0, seqDone = 0;
        go.transform.DOLocalMoveX(1, 0.5f)
            .OnUpdate(() => throw new InvalidOperationException("update boom"))
            .OnComplete(() => { done++; throw new InvalidOperationException("complete boom"); });
        other.transform.DOLocalMoveX(1, 0.5f).OnComplete(() => otherDone++);
        Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("sequence boom")).AppendInterval(0.1f).OnComplete(() => seqDone++);

        // The update callback throws while the tween is running, yet the tween must still arrive
        // on frame 30, and the tweens beside it must finish too.
        Frame(30);
        Assert.Equal(1, done);
        Assert.Equal(1f, go.transform.localPosition.X);
        Assert.Equal(1, otherDone);
        Assert.Equal(1, seqDone);
        foreach (var boom in new[] { "update boom", "complete boom", "sequence boom" })
            Assert.Contains(Logged, l => l.StartsWith("Exception") && l.Contains(boom));
    }

    [Fact]
    public void FiveHundredRunningTweensAdvanceWithoutAllocating()
    {
        // The numbers fit the loop below: four kinds of single tween at 100 each, and 100
        // sequences.
        TweenRunner.SetCapacity(400, 100);
        float sink = 0;
        for (int i = 0; i < 500; i++)
        {
            var tf = Obj($"o{i}").transform;
            switch (i % 5)
            {
                case 0: tf.DOLocalMove(new Vector3(1, 2, 0), 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 1: tf.DOScale(2, 0.4f).SetLoops(-1).SetDelay(0.1f); break;
                case 2: tf.DOLocalRotateZ(360, 0.5f).SetRelative().SetLoops(-1); break;
                case 3: tf.gameObject.AddComponent<Tint>().DOFade(0, 0.2f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => sink++); break;
                default:
                    // i is 4, 9, 14 and so on here, alternately even and odd, so half the
                    // sequences restart and half run back and forth.
                    Tweens.Sequence()
                        .Append(tf.DOBlendableLocalMoveBy(new Vector3(1, 0, 0), 0.2f))
                        .AppendCallback(() => sink++)
                        .Append(tf.DOMoveY(1, 0.1f))
                        .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
                    break;
            }
        }
        // Lets the 0.1 s delays run out and gives the tweens their first start before measuring,
        // so one-time set-up is not counted.
        Frame(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the runner directly for 2 s of game time, so allocations elsewhere in a frame
        // cannot spoil the count, which covers this thread only.
        for (int i = 0; i < 120; i++) TweenRunner.Update(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The loops are endless, so none may have ended. A sequence counts as one; the two tweens
        // inside it are not counted.
        Assert.Equal(500, Tweens.ActiveCount);
        Assert.True(sink > 0);
    }
}
