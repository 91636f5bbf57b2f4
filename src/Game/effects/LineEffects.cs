/*
 * Plays the beams and shots of line clears and the burst sprite of combined items, as two pooled
 * effects. In TwinLineEffect a request goes through BeamRequest, which clears what the last
 * request left, schedules the return to the pool, picks a sprite, stretches one or two beams in a
 * shared tween sequence and then fires the shots. SameSpritesDict ties each beam to its two copies
 * and has to be filled before a request, or the beam plays alone. Hide callbacks and trail
 * gradients are cached per instance, so repeated requests reuse them. LineEffect separately grows
 * its burst sprite and holds its instance for a time.
 */
using System.Collections;
using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>The kinds of beam shots: along the row, along the column, the two diagonals.</summary>
public enum LineType { LineX, LineY, CrossLT, CrossRT }

/// <summary>
/// The line-clear beam: a glowing beam that stretches along the row, the column or both diagonals with two
/// drifting copies, fades, and fires small shots with coloured trails along it. One instance per request;
/// it returns to the pool 1 s after the request.
/// </summary>
public class TwinLineEffect : PooledEffect
{
    /// <summary>
    /// Each list has six names, indexed by colour − 1.
    /// </summary>
    public List<string> m_ListLineSpr = Names("FX_Beam_"), m_ListLineShotSpr = Names("FX_Shot_"), m_ListLineBigSpr = Names("FX_BigShot_");
    public SpriteRenderer? LineX, LineX_Alpha, LineX_Beta, LineY, LineY_Alpha, LineY_Beta, LineCL, LineCL_Alpha, LineCL_Beta, LineCR, LineCR_Alpha, LineCR_Beta;
    public SpriteRenderer? LineShot1, LineShot2, LineShot3, LineShot4;
    public ParticleSystem? LineFollow1, LineFollow2, LineFollow3, LineFollow4;
    public GameObject? LineBig_Sprite;
    public SpriteRenderer? LineBig_Sprite1, LineBig_Sprite2, LineShotBig1, LineShotBig2, LineShotBig3, LineShotBig4;
    public Color InitializedColor = new(1f, 1f, 1f, 0.95f);
    /// <summary>
    /// Scales multiply BeamSize: 30 × 0.3 makes a full beam 9 units long, and 1.5 × 0.5 makes it
    /// 0.75 wide at its widest. Times are in seconds, while scale_out is a fraction of the beam's
    /// time.
    /// </summary>
    public float scale_x = 1.5f, scale_y = 30f, scale_time = 1.1f, scale_out = 0.6f, scale_y_bonus = 5f, scale_time_bonus = 0.45f, scale_up_time = 0.45f, move_amount = 0.3f;
    /// <summary>
    /// Each array holds the beam itself first, then its _Alpha and _Beta copies; Stretch relies on
    /// that order.
    /// </summary>
    public readonly Dictionary<SpriteRenderer, SpriteRenderer[]> SameSpritesDict = new();
    public float shotmove = 7f, shottime = 0.6f, shotmove_small = 1.4f, shottime_small = 0.15f, shotBig_gap = 0.3f;
    // what one request leaves behind, kept per sprite, trail and tint: a beam per cascade allocates nothing
    private readonly List<(SpriteRenderer? b1, SpriteRenderer? b2, Action hide)> _hideBeams = new(3);
    private readonly List<(SpriteRenderer shot, Action hide)> _hideShots = new(4);
    /// <summary>
    /// Entries are only added, one for each trail, tint and fade that has occurred, so the list
    /// stays short as long as the tints come from a small set of colours.
    /// </summary>
    private readonly List<(ParticleSystem trail, Color tint, Gradient gradient)> _trailGradients = new();

    /// <summary>The beam sprite's own size: length along local y, width along x.</summary>
    public static readonly Vector2 BeamSize = new(0.5f, 0.3f);

    internal static List<string> Names(string family)
    {
        var l = new List<string>(6);
        for (int i = 1; i <= 6; i++) l.Add(family + i);
        return l;
    }

    /// <summary>
    /// Creates the whole hierarchy in code: four beams with two copies each, and four shots with a
    /// trail each, all inactive until a request shows them.
    /// </summary>
    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<TwinLineEffect>();
        SpriteRenderer Beam(string name, float angle)
        {
            var b = new GameObject(name, go.transform).AddComponent<SpriteRenderer>();
            b.transform.localEulerAngles = new Vector3(0, 0, angle);
            b.size = BeamSize;
            for (int i = 0; i < 2; i++)
            {
                // The copies must be the first two children of the beam, in this order, because
                // LinkCopies finds them by child index.
                var copy = new GameObject(name + (i == 0 ? "_Alpha" : "_Beta"), b.transform).AddComponent<SpriteRenderer>();
                copy.size = BeamSize;
            }
            b.gameObject.SetActive(false);
            return b;
        }
        // The sprite's length runs along its local y, so the row beam needs a quarter turn and the
        // column beam none. The diagonals lean 45 degrees to the upper left and upper right.
        fx.LineX = Beam("LineX", 90f);
        fx.LineY = Beam("LineY", 0f);
        fx.LineCL = Beam("LineCL", 45f);
        fx.LineCR = Beam("LineCR", -45f);
        (SpriteRenderer, ParticleSystem) Shot(string name)
        {
            var s = new GameObject(name, go.transform).AddComponent<SpriteRenderer>();
            s.size = new Vector2(0.32f, 0.48f);
            // The trail is a child of the shot and so travels with it, while its particles stay in
            // world space behind it. Its Count is 0 because the trail should come from the rate
            // alone.
            var trail = new ParticleSpec
            {
                Sprite = "FX_Glow", Count = 0, Rate = 70, Duration = 0.6f, Speed = new(0f, 0.2f), Size = new(0.16f, 0.3f), Life = new(0.2f, 0.35f),
                Max = 48, Fade = new[] { (0f, 0.9f), (1f, 0f) },
            }.Build(s.gameObject, "Follow", Array.Empty<string>());
            s.gameObject.SetActive(false);
            return (s, trail);
        }
        (fx.LineShot1, fx.LineFollow1) = Shot("LineShot1");
        (fx.LineShot2, fx.LineFollow2) = Shot("LineShot2");
        (fx.LineShot3, fx.LineFollow3) = Shot("LineShot3");
        (fx.LineShot4, fx.LineFollow4) = Shot("LineShot4");
        // When Awake runs inside AddComponent the beam fields are still null and nothing is
        // linked, so the new object needs this second call.
        fx.LinkCopies();
    }

    // the template adds this component before its children exist: the links are made once they do
    protected override void Awake() => LinkCopies();

    /// <summary>
    /// Rebuilds the links from the hierarchy and can be called repeatedly. A beam that lacks a copy
    /// gets no entry, and Stretch then animates that beam alone.
    /// </summary>
    private void LinkCopies()
    {
        SameSpritesDict.Clear();
        // a beam's copies are its first and second child; sprite and colour changes apply to all three
        foreach (var beam in new[] { LineX, LineY, LineCL, LineCR })
        {
            if (beam == null) continue;
            var a = beam.transform.childCount > 0 ? beam.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>() : null;
            var b = beam.transform.childCount > 1 ? beam.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>() : null;
            if (a == null || b == null) continue;
            SameSpritesDict[beam] = new[] { beam, a, b };
        }
        if (LineX != null && SameSpritesDict.ContainsKey(LineX)) { LineX_Alpha = SameSpritesDict[LineX][1]; LineX_Beta = SameSpritesDict[LineX][2]; }
        if (LineY != null && SameSpritesDict.ContainsKey(LineY)) { LineY_Alpha = SameSpritesDict[LineY][1]; LineY_Beta = SameSpritesDict[LineY][2]; }
        if (LineCL != null && SameSpritesDict.ContainsKey(LineCL)) { LineCL_Alpha = SameSpritesDict[LineCL][1]; LineCL_Beta = SameSpritesDict[LineCL][2]; }
        if (LineCR != null && SameSpritesDict.ContainsKey(LineCR)) { LineCR_Alpha = SameSpritesDict[LineCR][1]; LineCR_Beta = SameSpritesDict[LineCR][2]; }
    }

    public void LineXEffect(Vector3 position, ColorType color) => BeamRequest(position, color, false, LineX, null, LineType.LineX);
    public void LineYEffect(Vector3 position, ColorType color) => BeamRequest(position, color, false, LineY, null, LineType.LineY);
    /// <summary>
    /// Passes both diagonals but only one cross type; LineShotEffect treats the two cross types
    /// alike and fires all four shots.
    /// </summary>
    public void LineCEffect(Vector3 position, ColorType color, bool bonus) => BeamRequest(position, color, bonus, LineCL, LineCR, LineType.CrossLT, cross: true);

    /// <summary>
    /// Common path of the three beam requests. The bonus flag shortens a beam only together with
    /// cross; a row or column passes false.
    /// </summary>
    private void BeamRequest(Vector3 position, ColorType color, bool bonus, SpriteRenderer? beam, SpriteRenderer? second, LineType type, bool cross = false)
    {
        transform.position = new Vector3(position.X, position.Y, -1.5f);
        // a reused instance: whatever its earlier request left running on it stops here
        KillOwnTweens();
        // Scheduled before the colour is checked, so a request that ends early without drawing
        // still gives its instance back.
        Invoke(ReturnToPool, 1f);

        string? sprite;
        if (color >= ColorType.RED && color <= ColorType.ORANGE) sprite = m_ListLineSpr[(int)color - 1];
        else if (color == ColorType.None)
        {
            // With no colour, only the bonus cross is drawn, using a random beam sprite. Other
            // requests stop here with neither beam nor shots.
            if (!(cross && bonus)) return;
            sprite = m_ListLineSpr[Rng.Range(0, 6)];
        }
        else sprite = null;

        // Gives a scale factor of 30 for a row or column, 1.4 × 30 = 42 for a cross and 1.4 × 5 =
        // 7 for a bonus cross.
        float length = cross ? 1.4f * (bonus ? scale_y_bonus : scale_y) : scale_y;
        float time = cross && bonus ? scale_time_bonus : scale_time;
        float drift = cross && bonus ? move_amount * 0.5f : move_amount;
        // Both beams go into one sequence owned by this transform, so they end together and
        // KillOwnTweens can stop them through the object.
        var seq = Tweens.Sequence().SetTarget(transform);
        Stretch(seq, beam, sprite, length, time, drift);
        if (second != null) Stretch(seq, second, sprite, length, time, drift);
        seq.OnComplete(HideBeams(beam, second));
        LineShotEffect(color, type, bonus);
    }

    /// <summary>The end of a request's beams: hides the two it stretched.</summary>
    private Action HideBeams(SpriteRenderer? beam, SpriteRenderer? second)
    {
        // Searches by the pair of renderers. Requests use three pairs (row, column, both
        // diagonals), so a linear search is enough.
        foreach (var (b1, b2, hide) in _hideBeams)
            if (b1 == beam && b2 == second) return hide;
        var made = MakeHideBeams(beam, second);
        _hideBeams.Add((beam, second, made));
        return made;
    }

    // apart from the look-up, so the captured pair is made only when a new one is needed
    private static Action MakeHideBeams(SpriteRenderer? beam, SpriteRenderer? second) => () =>
    {
        Hide(beam);
        Hide(second);
    };

    /// <summary>
    /// Accepts null because a row or column has no second beam. It also leaves the scale at zero,
    /// which Stretch has to undo.
    /// </summary>
    private static void Hide(SpriteRenderer? beam)
    {
        if (beam == null) return;
        beam.transform.localScale = Vector3.Zero;
        beam.gameObject.SetActive(false);
    }

    /// <summary>
    /// Resets the beam and its copies, then inserts their tweens at absolute times, so a second
    /// call on the same sequence runs in parallel instead of after the first.
    /// </summary>
    private void Stretch(Sequence seq, SpriteRenderer? beam, string? sprite, float length, float time, float drift)
    {
        if (beam == null) return;
        // Without linked copies the array holds one entry, and the length checks below skip the
        // drift.
        var all = SameSpritesDict.TryGetValue(beam, out var list) ? list : new[] { beam };
        foreach (var sr in all)
        {
            sr.spriteName = sprite ?? "";
            // The last fade may have left the alpha at 0, so the starting colour is set again on
            // each use.
            sr.color = InitializedColor;
        }
        // Undoes the zero scale left by Hide and must come before the tweens, which grow the beam
        // from the scale it has.
        beam.transform.localScale = Vector3.One;
        beam.gameObject.SetActive(true);
        if (all.Length > 2) { all[1].transform.localPosition = Vector3.Zero; all[2].transform.localPosition = Vector3.Zero; }

        var t = beam.transform;
        seq.Insert(0f, t.DOScaleY(length, time).SetEase(Ease.Linear));
        seq.Insert(0f, t.DOScaleX(scale_x, scale_up_time).SetEase(Ease.InSine));
        // A full beam widens for 0.45 s and narrows to nothing over the remaining 0.65 s. A bonus
        // cross lasts exactly 0.45 s, which leaves no time to narrow, so the other branch sets its
        // width to 0 at once.
        if (time > scale_up_time) seq.Insert(scale_up_time, t.DOScaleX(0f, time - scale_up_time).SetEase(Ease.Linear));
        else seq.Insert(scale_up_time, t.DOScaleX(0f, 0f));
        if (all.Length > 2)
        {
            // The copies move apart in the beam's local space, one each way along its length.
            seq.Insert(0f, all[1].transform.DOLocalMoveY(-drift, time).SetEase(Ease.Linear));
            seq.Insert(0f, all[2].transform.DOLocalMoveY(drift, time).SetEase(Ease.Linear));
        }
        // Serves as both the start and the length of the fade: a beam of 1.1 s starts fading at
        // 0.66 s and ends at 1.32 s. The fade therefore outlasts the stretch and decides when the
        // sequence completes and the beams are hidden.
        float outAt = time * scale_out;
        foreach (var sr in all) seq.Insert(outAt, sr.DOFade(0f, outAt).SetEase(Ease.Linear));
    }

    /// <summary>
    /// A full beam's sequence runs longer than the 1 s until the return, so a reused instance may
    /// still have beams or shots showing. They are hidden here directly instead of relying on
    /// completion callbacks, and all four beams are covered because the next request may use
    /// different ones.
    /// </summary>
    private void KillOwnTweens()
    {
        TweenRunner.KillTree(gameObject, false);
        Hide(LineX);
        Hide(LineY);
        Hide(LineCL);
        Hide(LineCR);
        LineShot1?.gameObject.SetActive(false);
        LineShot2?.gameObject.SetActive(false);
        LineShot3?.gameObject.SetActive(false);
        LineShot4?.gameObject.SetActive(false);
    }

    /// <summary>The shots along the beam: sprites and trail tint by the colour, moves by the line type.</summary>
    public void LineShotEffect(ColorType color, LineType type, bool bonus)
    {
        // A colour outside RED to ORANGE has no shot sprite; the shots then get an empty name but
        // still move and leave trails.
        string? sprite = color >= ColorType.RED && color <= ColorType.ORANGE ? m_ListLineShotSpr[(int)color - 1] : null;
        if (LineShot1 != null) LineShot1.spriteName = sprite ?? "";
        if (LineShot2 != null) LineShot2.spriteName = sprite ?? "";
        if (LineShot3 != null) LineShot3.spriteName = sprite ?? "";
        if (LineShot4 != null) LineShot4.spriteName = sprite ?? "";
        var tint = TrailTint(EffectManager.GetColor(color));
        Tint(LineFollow1, tint);
        Tint(LineFollow2, tint);
        Tint(LineFollow3, tint);
        Tint(LineFollow4, tint);
        switch (type)
        {
            case LineType.LineX:
                // Shots 1 and 2 share the row, starting 0.15 either side of the centre and running
                // 7 units out in 0.6 s. The angle turns the sprite's upward direction to face its
                // travel.
                Fire(LineShot1, LineFollow1, new Vector3(-0.15f, 0, -0.5f), 90f, new Vector3(-shotmove, 0, -0.5f), shottime);
                Fire(LineShot2, LineFollow2, new Vector3(0.15f, 0, -0.5f), -90f, new Vector3(shotmove, 0, -0.5f), shottime);
                break;
            case LineType.LineY:
                Fire(LineShot3, LineFollow3, new Vector3(0, 0.15f, -0.5f), 0f, new Vector3(0, shotmove, -0.5f), shottime);
                Fire(LineShot4, LineFollow4, new Vector3(0, -0.15f, -0.5f), 180f, new Vector3(0, -shotmove, -0.5f), shottime);
                break;
            case LineType.CrossLT:
            case LineType.CrossRT:
                // A bonus cross sends its shots 1.4 units along each axis in 0.15 s, in place of 7
                // units in 0.6 s.
                float d = bonus ? shotmove_small : shotmove, t = bonus ? shottime_small : shottime;
                Fire(LineShot1, LineFollow1, new Vector3(-0.15f, 0.15f, -0.5f), 45f, new Vector3(-d, d, -1f), t);
                Fire(LineShot2, LineFollow2, new Vector3(0.15f, 0.15f, -0.5f), -45f, new Vector3(d, d, -1f), t);
                Fire(LineShot3, LineFollow3, new Vector3(-0.15f, -0.15f, -0.5f), 135f, new Vector3(-d, -d, -1f), t);
                Fire(LineShot4, LineFollow4, new Vector3(0.15f, -0.15f, -0.5f), -135f, new Vector3(d, -d, -1f), t);
                break;
        }
    }

    /// <summary>The trail takes the tint under the fade it has; a gradient made for the same trail, tint and fade is used again.</summary>
    private void Tint(ParticleSystem? trail, Color tint)
    {
        if (trail == null) return;
        // Read before it is replaced, because the new gradient has to carry on the fade of the
        // present one.
        var current = trail.startGradient;
        foreach (var (t, c, g) in _trailGradients)
            if (t == trail && c.Equals(tint) && SameFade(g, current, trail.startColor.a))
            {
                trail.startGradient = g;
                return;
            }
        // A trail without a gradient has only its start alpha, which becomes a single key at time
        // 0; SameFade recognises that same shape later.
        var alpha = current?.alphaKeys ?? new[] { (0f, trail.startColor.a) };
        var made = new Gradient(new[] { (0f, tint) }, alpha);
        _trailGradients.Add((trail, tint, made));
        trail.startGradient = made;
    }

    /// <summary>The gradient fades as the trail does now: by its gradient's alpha keys, or its start alpha alone.</summary>
    private static bool SameFade(Gradient g, Gradient? current, float startAlpha)
    {
        // Compares key by key and exactly. That works because Tint takes the keys over from the
        // earlier gradient without recalculating them.
        var keys = g.alphaKeys;
        if (current == null) return keys.Length == 1 && keys[0].time == 0f && keys[0].alpha == startAlpha;
        if (ReferenceEquals(g, current)) return true;
        var now = current.alphaKeys;
        if (keys.Length != now.Length) return false;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i].time != now[i].time || keys[i].alpha != now[i].alpha) return false;
        return true;
    }

    /// <summary>The trail's tint: the hue and value of the colour at a fixed, pale saturation.</summary>
    public static Color TrailTint(Color c)
    {
        // Orange (1, 0.5, 0) has max 1 and d 1, so h is 0.5 sixths, or about 0.083. At the fixed
        // saturation it comes out as about (1, 0.82, 0.64).
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float h = 0f, d = max - min;
        // A grey has no spread to divide by and keeps hue 0, so white comes out as a pale red,
        // about (1, 0.64, 0.64).
        if (d > 0f)
        {
            // The remainder keeps the sign of its left side in C#, so 6 is added to bring a
            // negative hue into range: (1, 0, 0.5) gives −0.5, which becomes 5.5.
            if (max == c.r) h = ((c.g - c.b) / d % 6f + 6f) % 6f;
            else if (max == c.g) h = (c.b - c.r) / d + 2f;
            else h = (c.r - c.g) / d + 4f;
            h /= 6f;
        }
        return HsvToRgb(h, 0.359375f, max);
    }

    private static Color HsvToRgb(float h, float s, float v)
    {
        // Here c is the spread between the strongest and weakest channel, x the middle channel's
        // share of it and m the amount added to all three. The whole part of h × 6 selects which
        // channel gets which, and the last arm takes the remaining sector.
        float c = v * s, x = c * (1 - MathF.Abs(h * 6f % 2f - 1)), m = v - c;
        (float r, float g, float b) = (int)(h * 6f) switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }

    /// <summary>
    /// Places, turns and launches one shot, and hides it on arrival. A missing shot is skipped
    /// together with its trail.
    /// </summary>
    private void Fire(SpriteRenderer? shot, ParticleSystem? trail, Vector3 start, float angle, Vector3 to, float time)
    {
        if (shot == null) return;
        var t = shot.transform;
        t.localPosition = start;
        // Subtracting the parent's rotation keeps the sprite at the given angle on screen even if
        // the effect object is turned.
        t.localEulerAngles = new Vector3(0, 0, angle - (t.parent?.eulerZ ?? 0f));
        // The trail sits below the shot object, so the shot has to be active before the trail is
        // played.
        shot.gameObject.SetActive(true);
        trail?.Play();
        t.DOLocalMove(to, time).SetEase(Ease.Linear).SetTarget(t).OnComplete(HideShot(shot));
    }

    private Action HideShot(SpriteRenderer shot)
    {
        // One callback per shot is kept and reused, so the list holds no more entries than there
        // are shots.
        foreach (var (s, hide) in _hideShots)
            if (s == shot) return hide;
        var made = MakeHideShot(shot);
        _hideShots.Add((shot, made));
        return made;
    }

    /// <summary>
    /// A lambda that captures a parameter allocates its closure on entry to the method. Keeping it
    /// out of HideShot means that a successful look-up allocates nothing.
    /// </summary>
    private static Action MakeHideShot(SpriteRenderer shot) => () => shot.gameObject.SetActive(false);
}

/// <summary>
/// The combination's burst sprite (bomb with a line or a cross), which turns and grows at the centre, and the
/// big-shot hold that keeps the instance out of the pool for 3 s.
/// </summary>
public class LineEffect : PooledEffect
{
    public List<string> m_ListLineSpr = TwinLineEffect.Names("FX_Beam_"), m_ListLineShotSpr = TwinLineEffect.Names("FX_Shot_"), m_ListLineBigSpr = TwinLineEffect.Names("FX_BigShot_");
    public SpriteRenderer? LineX, LineY, LineCL, LineCR, LineShot1, LineShot2, LineShot3, LineShot4;
    public GameObject? LineBig_Sprite;
    public SpriteRenderer? LineShotBig1, LineShotBig2, LineShotBig3, LineShotBig4;
    public float scale_y = 30f, scale_time = 1.2f, scale_y_bonus = 7f, scale_time_bonus = 0.6f, shotmove_small = 1.4f, shottime_small = 0.2f,
        shotmove = 7f, shottime = 0.1f, shotmove_big = 7f, shottime_big = 0.8f, shotBig_gap = 0.3f;
    /// <summary>
    /// Created on first use and kept, as passing the method itself would make a new delegate for
    /// each burst.
    /// </summary>
    private Action? _hideBig;

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<LineEffect>();
        var big = new GameObject("LineBig_Sprite", go.transform);
        var sr = big.AddComponent<SpriteRenderer>();
        sr.spriteName = "FX_Burst";
        sr.size = new Vector2(2.2f, 2.2f);
        // Stays hidden until CombineBrust_Sprite shows it.
        big.SetActive(false);
        fx.LineBig_Sprite = big;
    }

    /// <summary>
    /// Shows the burst at a point and hides it again when its sequence ends. It does not return the
    /// instance to the pool; the hold started by LineShotBigEffect does that.
    /// </summary>
    public void CombineBrust_Sprite(Vector3 position, ColorType color, bool cross)
    {
        transform.position = new Vector3(position.X, position.Y, -2.5f);
        var big = LineBig_Sprite;
        if (big == null) return;
        big.SetActive(true);
        var t = big.transform;
        // Stops a burst still running on this sprite before the pose is reset; otherwise its tween
        // would go on scaling the sprite and its callback would hide the new burst early.
        Tweens.Kill(t);
        // The turn is a fixed starting angle and is not animated.
        t.localEulerAngles = new Vector3(0, 0, cross ? 45f : 0f);
        t.localScale = Vector3.One * 0.3f;
        // The sprite waits 0.14 s at 0.3 of its size, grows to full size over 0.6 s, stays 0.3 s
        // and is hidden at 1.04 s.
        Tweens.Sequence().SetTarget(t)
            .AppendInterval(0.14f)
            .Append(t.DOScale(1f, 0.6f).SetEase(Ease.Linear))
            .AppendInterval(0.3f)
            .AppendCallback(_hideBig ??= HideBig);
    }

    public void LineShotBigEffect(Vector3 position, ColorType color, LineType type)
    {
        transform.position = new Vector3(position.X, position.Y, -2.5f);
        StartCoroutine(HoldThenReturn(), nameof(HoldThenReturn));
    }

    private void HideBig() => LineBig_Sprite?.SetActive(false);

    /// <summary>
    /// The 3 s hold outlasts the 1.04 s of a burst started at the same moment, so the burst can
    /// finish before the instance goes back.
    /// </summary>
    private IEnumerator HoldThenReturn() => DelayBody.Rent(Waits.Of(3f), ReturnToPool);
}
