using System.Numerics;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>
/// Who hears a comet's arrival, as a record used again: the comet hands back the stamp of the use it was
/// launched for, and a record raises its stamp with every new use, so a late or second report of an earlier
/// launch reaches nobody.
/// </summary>
public abstract class CometArrival
{
    public int Stamp { get; private set; }

    /// <summary>A new use begins: reports of the earlier ones no longer match.</summary>
    protected void NewUse() => Stamp++;

    /// <summary>The comet arrived; <paramref name="stamp"/> is the stamp the record had when the comet was launched.</summary>
    public abstract void Arrived(int stamp);
}

/// <summary>
/// A comet of particles from a start object to an end object, tinted by a frame of its colour sheet; its arrival
/// is reported to the ability that launched it, which changes or bursts the target only then.
/// </summary>
public class RainbowConvertEffect : PooledEffect
{
    public enum EffectOptions { None = 0, Vibration_Start = 1, Vibration_End = 2, Scale = 4 }

    public float VibrationTime = 0.9f;
    public new GameObject? Start;
    public GameObject? End;
    public float RunTime;
    public ParticleSystem? WorldModule;
    public Vector3 StartPosition, EndPosition;
    public Board? m_Board;
    public Action? CompleteAction;
    public bool vibration;
    public bool on = true;
    public bool vibration_End, vibration_Start;
    private bool _shook;
    private Action? _shakeStart, _shakeEnd;
    // made with the instance: every comet of a colour burst is a request, and new calls per request would be garbage
    private readonly Action _restore, _reposition, _arrived;
    // the record that hears this launch's arrival, once, and the stamp of its use at launch
    private CometArrival? _arrival;
    private int _arrivalStamp;

    /// <summary>The comet's colour sheet: one frame per colour in colour order.</summary>
    public static readonly string[] Sheet = { "FX_Comet_1", "FX_Comet_2", "FX_Comet_3", "FX_Comet_4", "FX_Comet_5", "FX_Comet_6" };

    public RainbowConvertEffect()
    {
        _restore = ReStore;
        _reposition = RePosition;
        _arrived = Arrived;
    }

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<RainbowConvertEffect>();
        fx.WorldModule = new ParticleSpec
        {
            Count = 1, Rate = 90, Duration = 1.2f, Speed = new(0f, 0.25f), Size = new(0.3f, 0.5f), Life = new(0.3f, 0.45f),
            Rotation = 0f, Max = 96, Fade = new[] { (0f, 1f), (1f, 0f) }, Grow = new[] { (0f, 1f), (1f, 0.3f) },
        }.Build(go, "WorldModule", Sheet);
        // the bright head rides with the comet itself
        var head = new GameObject("Head", go.transform).AddComponent<ParticleSystem>();
        new ParticleSpec { Sprite = "FX_Glow", Count = 0, Rate = 30, Duration = 1.2f, Speed = 0f, Size = 0.55f, Life = 0.08f, Rotation = 0f, Space = ParticleSpace.Local }
            .Apply(head, Array.Empty<string>());
        head.playOnEnable = true;
    }

    public void SetInfo(GameObject start, GameObject end, float time, ColorType color, List<EffectOptions>? options, Action? report) =>
        Launch(start, end, time, color, options, report, null);

    /// <summary>The same launch, reported to a record instead of a callback: at most once, and only to the use it was launched for.</summary>
    public void SetInfo(GameObject start, GameObject end, float time, ColorType color, CometArrival arrival) =>
        Launch(start, end, time, color, null, null, arrival);

    private void Launch(GameObject start, GameObject end, float time, ColorType color, List<EffectOptions>? options, Action? report, CometArrival? arrival)
    {
        CompleteAction = report;
        _arrival = arrival;
        _arrivalStamp = arrival?.Stamp ?? 0;
        Start = start;
        End = end;
        RunTime = time;
        StartPosition = start.transform.position;
        EndPosition = end.transform.position;
        _shook = false;
        transform.position = StartPosition + new Vector3(0, 0, -0.15f);

        if (WorldModule != null && WorldModule.textureSheetEnabled)
        {
            WorldModule.frameOverTime = color == ColorType.Rnd ? new MinMax(0f, 0.999f) : new MinMax(((int)color - 1) / 6f);
        }

        Invoke(_restore, time + 0.3f);
        Invoke(_reposition, time);

        VibrationTime = MathF.Min(VibrationTime, time);
        if (options != null)
        {
            if (options.Contains(EffectOptions.Vibration_Start)) Invoke(_shakeStart ??= OnVibration_Start, VibrationTime);
            if (options.Contains(EffectOptions.Vibration_End)) Invoke(_shakeEnd ??= OnVibration_End, VibrationTime);
        }

        transform.DOMove(EndPosition - new Vector3(0, 0, 0.5f), time).SetTarget(transform)
            .OnComplete(_arrived);
        WorldModule?.Play();
    }

    private void Arrived()
    {
        CompleteAction?.Invoke();
        var arrival = _arrival;
        if (arrival == null) return;
        _arrival = null;
        arrival.Arrived(_arrivalStamp);
    }

    protected override void Update()
    {
        if (Start == null || End == null) return;
        if (vibration)
        {
            float dx = on ? 0.05f : -0.05f;
            if (vibration_End) End.transform.position += new Vector3(dx, 0, 0);
            if (vibration_Start) Start.transform.position += new Vector3(dx, 0, 0);
        }
        on = !on;
    }

    public void RePosition()
    {
        if (End != null) { var p = End.transform.position; End.transform.position = new Vector3(EndPosition.X, p.Y, p.Z); }
        if (Start != null) Start.transform.position = StartPosition;
        if (_shook)
        {
            if (End != null) End.transform.localScale = Vector3.One;
            if (Start != null) Start.transform.localScale = Vector3.One;
        }
    }

    public void ReStore()
    {
        vibration = false;
        Start = End = null;
        Restore();
    }

    public void OnVibration_Start()
    {
        if (Start == null) return;
        Start.transform.DOScale(1.2f * Start.transform.localScale.X, VibrationTime);
        vibration = vibration_Start = _shook = true;
    }

    public void OnVibration_End()
    {
        if (End == null) return;
        End.transform.DOScale(1.2f * End.transform.localScale.X, VibrationTime);
        vibration = vibration_End = _shook = true;
    }
}

/// <summary>A lightning bolt between two objects with a spark at the end; back after 1 s (never requested).</summary>
public class RainbowEffect : PooledEffect
{
    public SpriteRenderer? Bolt;
    public ParticleSystem? Point;

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<RainbowEffect>();
        fx.Bolt = new GameObject("Bolt", go.transform).AddComponent<SpriteRenderer>();
        fx.Bolt.spriteName = "FX_Bolt";
        fx.Point = new ParticleSpec { Sprite = "FX_Star", Count = 6 }.Build(go, "Point", Array.Empty<string>());
    }

    public void SetInfo(GameObject start, GameObject end)
    {
        var a = start.transform.position;
        var b = end.transform.position;
        transform.position = new Vector3(a.X, a.Y, -2f);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        if (Bolt != null)
        {
            float len = d.Length();
            Bolt.transform.localPosition = new Vector3(d.X * 0.5f, d.Y * 0.5f, 0);
            Bolt.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f);
            Bolt.size = new Vector2(0.3f, MathF.Max(0.01f, len));
        }
        if (Point != null) { Point.transform.localPosition = new Vector3(d.X, d.Y, 0); Point.Play(); }
        Invoke(ReturnToPool, 1f);
    }
}

/// <summary>A piece-to-piece move with a growing glow and a shake of the target (never requested).</summary>
public class RainbowMoveEffect : PooledEffect
{
    public ParticleSystem? Trail;

    internal static void Build(GameObject go)
    {
        var fx = go.AddComponent<RainbowMoveEffect>();
        fx.Trail = new ParticleSpec { Sprite = "FX_Glow", Count = 0, Rate = 40, Duration = 1f, Speed = 0.1f, Life = 0.3f }.Build(go, "Trail", Array.Empty<string>());
    }

    public void SetInfo(GameObject start, GameObject end, float time)
    {
        transform.position = start.transform.position + new Vector3(0, 0, -2f);
        transform.localScale = Vector3.One * 0.5f;
        transform.DOMove(end.transform.position + new Vector3(0, 0, -2f), time).SetTarget(transform);
        transform.DOScale(1f, time).SetTarget(transform);
        end.transform.DOBlendableLocalMoveBy(new Vector3(0.05f, 0, 0), 0.05f).SetDelay(time).SetLoops(4, LoopType.Yoyo);
        Trail?.Play();
        Invoke(ReturnToPool, time + 0.3f);
    }
}
