using System.Collections;
using System.Numerics;
using System.Reflection;
using Threematch.Engine;
using Threematch.Engine.Tweening;

namespace Threematch;

/// <summary>Returns its object to the pool after the length of the animator state current at each enable, replayed from its start.</summary>
public class AnimatorRestore : BaseRestore
{
    public Animator? m_Animator;
    public AnimatorStateInfo m_AnimStateInfo;

    protected override void Awake() => m_Animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (m_Animator == null) return;
        m_AnimStateInfo = m_Animator.GetCurrentAnimatorStateInfo(0);
        m_Animator.Play(m_AnimStateInfo.shortNameHash, -1, 0f);
        SetRestoreTime(m_AnimStateInfo.length);
    }
}

/// <summary>A character's animations by name: one-shot reactions that fall back to idle, or a looping one.</summary>
public class PlayAni : Component
{
    public enum AniPlay { Smile = 0, Cry = 1, Idle = 2, Wingk = 3 }

    // the animator's parameter of each state, by value: an enum's own name would be boxed on every switch
    private static readonly string[] PlayNames = { nameof(AniPlay.Smile), nameof(AniPlay.Cry), nameof(AniPlay.Idle), nameof(AniPlay.Wingk) };

    private static string NameOf(AniPlay play) => (int)play >= 0 && (int)play < PlayNames.Length ? PlayNames[(int)play] : play.ToString();
    public const AniPlay Wingk = AniPlay.Wingk;

    public Animator? animator;
    public AniPlay m_Play = AniPlay.Idle;
    public AniPlay m_startPlay = AniPlay.Idle;

    /// <summary>The one-shot started last (for checks from outside).</summary>
    public AniPlay? LastClip { get; private set; }

    /// <summary>The HUD character's animations: a breathing idle, a wink squash, a smiling hop and a sad shake.</summary>
    public static readonly AnimatorController Mascot = BuildMascot();

    private static AnimatorController BuildMascot()
    {
        AnimationTrack Rel(AnimProperty p, params (float t, float v)[] keys) => new(p, AnimationCurve.Flat(keys), relative: true);
        var idle = new AnimationClip("Idle", 2f, loop: true, tracks: new[] { Rel(AnimProperty.ScaleY, (0f, 1f), (1f, 1.025f), (2f, 1f)) });
        var wink = new AnimationClip("Wingk", 0.35f, tracks: new[]
        {
            Rel(AnimProperty.ScaleX, (0f, 1f), (0.08f, 1.08f), (0.2f, 0.96f), (0.35f, 1f)),
            Rel(AnimProperty.ScaleY, (0f, 1f), (0.08f, 0.9f), (0.2f, 1.04f), (0.35f, 1f)),
        });
        var smile = new AnimationClip("Smile", 0.6f, tracks: new[] { Rel(AnimProperty.PositionY, (0f, 0f), (0.2f, 24f), (0.4f, 0f), (0.5f, 8f), (0.6f, 0f)) });
        var cry = new AnimationClip("Cry", 0.6f, tracks: new[] { Rel(AnimProperty.RotationZ, (0f, 0f), (0.1f, 8f), (0.25f, -8f), (0.4f, 6f), (0.6f, 0f)) });
        AnimatorState Shot(string n, AnimationClip c) => new(n, c, new[] { new AnimatorTransition("Idle", new[] { (n, false) }, exitTime: 1f) });
        return new AnimatorController("Idle", new[]
        {
            new AnimatorState("Idle", idle, new[]
            {
                new AnimatorTransition("Smile", new[] { ("Smile", true) }),
                new AnimatorTransition("Cry", new[] { ("Cry", true) }),
                new AnimatorTransition("Wingk", new[] { ("Wingk", true) }),
            }),
            Shot("Smile", smile), Shot("Cry", cry), Shot("Wingk", wink),
        }, new[] { "Smile", "Cry", "Wingk" });
    }

    protected override void Awake()
    {
        m_startPlay = m_Play;
        animator = GetComponent<Animator>();
        if (animator == null)
        {
            animator = gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = Mascot;
        }
    }

    protected override void OnEnable()
    {
        if (m_startPlay != AniPlay.Idle) animator?.SetBool(NameOf(m_startPlay), true);
    }

    /// <summary>A one-shot: ignored for Idle and for the one running; returns to Idle after the current state's length.</summary>
    public void StartAniNoLoop(AniPlay play)
    {
        if (play == AniPlay.Idle || play == m_Play || animator == null) return;
        LastClip = play;
        // the length is that of the state the animator is in before the switch
        float wait = animator.GetCurrentAnimatorStateInfo(0).length;
        if (m_Play != AniPlay.Idle) animator.SetBool(NameOf(m_Play), false);
        m_Play = play;
        animator.SetBool(NameOf(play), true);
        StartCoroutine(StopAfter(wait), nameof(StopAfter));
    }

    // not cancelled by a later one-shot: an earlier wait ends the later animation (kept as it behaves)
    // the mascot winks at every goal piece: the wait is a body from a pool, not a new iterator each time
    private IEnumerator StopAfter(float seconds) => DelayBody.Rent(Waits.Of(seconds), _backToIdle);

    private readonly Action _backToIdle;

    public PlayAni() { _backToIdle = BackToIdle; }

    private void BackToIdle()
    {
        if (m_Play != AniPlay.Idle) animator?.SetBool(NameOf(m_Play), false);
        m_Play = AniPlay.Idle;
    }

    /// <summary>A looping animation: stays until another is asked for.</summary>
    public void StartAni(AniPlay play)
    {
        if (animator == null) return;
        if (m_Play != AniPlay.Idle) animator.SetBool(NameOf(m_Play), false);
        m_Play = play;
        if (play != AniPlay.Idle) animator.SetBool(NameOf(play), true);
    }
}

/// <summary>Calls a named method on a component, as an animation event relayed to another object does.</summary>
internal static class Relay
{
    public static void Call(Component? target, string method)
    {
        if (target == null) return;
        var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) { Util.Debug.LogWarning($"{target.GetType().Name} has no {method}"); return; }
        try { m.Invoke(target, null); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
    }
}

/// <summary>Fits the UI to the screen: by width, or by height on a screen of one of the listed ratios.</summary>
public class FitController : Component
{
    public List<Vector2> m_ListPPI_Ratio = new();
    public UIRoot? uiroot;
    public bool fitWidth, fitHeight;

    protected override void Awake()
    {
        uiroot = GetComponent<UIRoot>();
        Fit(Screen.width, Screen.height);
    }

    public void Fit(int width, int height)
    {
        fitWidth = true;
        fitHeight = false;
        float ratio = (float)width / height;
        foreach (var r in m_ListPPI_Ratio)
        {
            if (ratio != r.X / r.Y) continue;
            fitWidth = false;
            fitHeight = true;
            return;
        }
    }
}

/// <summary>Copies another object's world position every frame.</summary>
public class Follow : Component
{
    public GameObject? FollowObj;
    protected override void Update() { if (FollowObj != null) transform.position = FollowObj.transform.position; }
}

/// <summary>Stays at a target's position plus an offset while the target is below y 20.</summary>
public class FollowEffect : Component
{
    public GameObject? m_Target;
    public Vector3 m_Offset;

    public void Init(GameObject target, Vector3 offset) { m_Target = target; m_Offset = offset; }

    protected override void Update()
    {
        if (m_Target == null) return;
        var p = m_Target.transform.position;
        if (p.Y < 20f) transform.position = p + m_Offset;
    }
}

/// <summary>Relays the result window's star animation events to the window.</summary>
public class ResultStarAni : Component
{
    public Component? m_gameresultpop;
    public void NextSartAni() => Relay.Call(m_gameresultpop, "ResultStarNext");
    public void GoldPlusAni() => Relay.Call(m_gameresultpop, "RewardGoldSetting");
    public void starEffect() => Relay.Call(m_gameresultpop, "starEffect");
}

/// <summary>Turns its object about its own z axis at a steady speed.</summary>
public class Rotate : Component
{
    public float speed;
    private Transform? m_myTransform;

    protected override void Update()
    {
        var t = m_myTransform ??= transform;
        var e = t.localEulerAngles;
        t.localEulerAngles = new Vector3(e.X, e.Y, e.Z + speed * Time.deltaTime);
    }
}

/// <summary>A pulse on request: sets the animator's "SCALE_CHK"; the animation's event clears it.</summary>
public class ScaleAni : Component
{
    public void ScaleAnichk() => GetComponent<Animator>()?.SetBool("SCALE_CHK", true);
    public void Scaleidlechk() => GetComponent<Animator>()?.SetBool("SCALE_CHK", false);
}

/// <summary>A piece's eyes: the open and closed sprites of its colour.</summary>
public class ItemAni : Component
{
    public SpriteRenderer? m_open, m_close;
    public List<string> m_openSprite = new(), m_closeSprite = new();

    public void SetColor(int idx)
    {
        if (m_open != null && m_openSprite.Count > 0) m_open.spriteName = m_openSprite[idx >= 0 && idx < m_openSprite.Count ? idx : 0];
        if (m_close != null && m_closeSprite.Count > 0) m_close.spriteName = m_closeSprite[idx >= 0 && idx < m_closeSprite.Count ? idx : 0];
    }
}

/// <summary>
/// The match background: caches its sprite renderer, and while the match field shows, the match camera draws that
/// picture as its background (behind everything, and in the board's holes and edge masks too).
/// </summary>
public class Background : Component
{
    public List<string> m_ListBG = new();
    public SpriteRenderer? m_Renderer;
    private string? _shown;

    protected override void Awake()
    {
        m_Renderer = GetComponent<SpriteRenderer>();
        // the camera draws the picture: the renderer only holds its name
        if (m_Renderer != null) m_Renderer.enabled = false;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.World;
        if (cam == null) return;
        var field = MatchManager.Instance?.GameField;
        var name = field != null && field.activeInHierarchy ? m_Renderer?.spriteName : null;
        if (ReferenceEquals(name, _shown)) return;
        // leave the camera to others while no match shows
        if (name != null || ReferenceEquals(cam.backgroundSprite, _shown)) cam.backgroundSprite = name;
        _shown = name;
    }
}

/// <summary>The animated buttons of the world map and a window: their idle, special, display and pop animations.</summary>
public class ButtonAniManager : Component
{
    public bool m_special_ani;
    public bool default_ani, button_diplay, button_pop;
    public Animator? m_animator;

    public bool special_ani
    {
        get => m_special_ani;
        set
        {
            if (m_special_ani && !value && m_animator != null)
            {
                m_animator.SetBool("BUTTON_PRESS", true);
                if (m_animator.HasState("Button_press")) m_animator.Play("Button_press");
            }
            m_special_ani = value;
            Init();
        }
    }

    protected override void Awake() => m_animator = GetComponent<Animator>();

    protected override void OnEnable() => Init();

    public void Init()
    {
        var a = m_animator;
        if (a == null) return;
        if (a.GetBool("BUTTON_PRESS")) SetPressAniEnd();
        if (default_ani) PlayIf(a, "Button");
        else if (special_ani) PlayIf(a, "Button_Special");
        if (button_diplay) PlayIf(a, "Button_Display");
        if (GameManager.Instance != null && button_pop) a.SetBool("BUTTON_POP", true);
    }

    private static void PlayIf(Animator a, string state) { if (a.HasState(state)) a.Play(state); }

    public void SetPressAniEnd() => m_animator?.SetBool("BUTTON_PRESS", false);
    public void ButtonDisplayEnd() => m_animator?.SetBool("BUTTON_DISPLAY", false);

    public void EndButtonPop()
    {
        m_animator?.SetBool("BUTTON_POP", false);
        button_pop = false;
        default_ani = !special_ani;
        Init();
    }
}

/// <summary>Relays the daily-reward gold animation's end to the world map.</summary>
#pragma warning disable CS8981 // the name the scene and its animation events use
public class dailyrewardgoldani : Component
#pragma warning restore CS8981
{
    public Component? m_worldmap;
    public void rewardgoldaniend() => Relay.Call(m_worldmap, "AddMyGold");
}

/// <summary>A world-map decoration that animates by itself, once or in a loop.</summary>
public abstract class WorldObjectAnimation : Component
{
    public bool m_IsPlay, IsCantLoop, IsLoop;

    public abstract bool IsPlay { get; }
    public abstract void Actor();

    public void SetLoop(bool loop) { if (!IsCantLoop) IsLoop = loop; }
    public bool Active => enabled;
    public void Enable() => enabled = true;
    public void Disable() => enabled = false;
}

/// <summary>Rocks its target about z: rest 1.1 s, swing to −10° in 1 s, swing to +10° in 1 s, and so on.</summary>
public class Rocking : WorldObjectAnimation
{
    public GameObject? Terget;
    public Vector3 m_StartPos;
    public int RotateZ_Max = 10, RotateZ_Min = -10;
    public float DelayTime = 0.1f, RepeatTime = 1f;

    public override bool IsPlay => m_IsPlay;

    protected override void Awake() => m_StartPos = transform.localPosition;

    protected override void Start()
    {
        Terget ??= gameObject;
        if (IsLoop) Actor();
    }

    protected override void OnEnable() { if (IsLoop) Actor(); }

    protected override void OnDisable()
    {
        if (m_StartPos != Vector3.Zero) transform.localPosition = m_StartPos;
        m_IsPlay = false;
    }

    public override void Actor()
    {
        if (!gameObject.activeInHierarchy || m_IsPlay) return;
        m_IsPlay = true;
        StartCoroutine(RightSwing(), nameof(RightSwing));
    }

    private IEnumerator RightSwing()
    {
        yield return new WaitForSeconds(DelayTime + RepeatTime);
        Swing(RotateZ_Min);
        StartCoroutine(LeftSwing(), nameof(LeftSwing));
    }

    private IEnumerator LeftSwing()
    {
        yield return new WaitForSeconds(RepeatTime);
        Swing(RotateZ_Max);
        if (IsLoop) StartCoroutine(RightSwing(), nameof(RightSwing));
        else m_IsPlay = false;
    }

    private void Swing(float z)
    {
        var t = (Terget ?? gameObject).transform;
        t.DOLocalRotateZ(z, RepeatTime).SetTarget(t);
    }
}
