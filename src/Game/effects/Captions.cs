using System.Numerics;
using Threematch.Engine;

namespace Threematch;

/// <summary>Bends the glyph quads of the text on its object along a curve, turning each glyph to the curve's slope.</summary>
public class ArchedText : Component
{
    public TextMesh? textComponent;
    public AnimationCurve vertexCurve = AnimationCurve.Flat((0f, 0f), (0.5f, 0.25f), (1f, 0f));
    public float curveScale = 100f;

    protected override void Awake() => textComponent = GetComponent<TextMesh>();

    protected override void OnEnable() => UpdateCurveMesh();

    protected override void FixedUpdate()
    {
        if (textComponent != null && textComponent.havePropertiesChanged) UpdateCurveMesh();
    }

    protected override void OnDisable() => textComponent?.ForceMeshUpdate();

    /// <summary>Lays the text flat, then lifts and turns every visible glyph about its mid-baseline point.</summary>
    public void UpdateCurveMesh()
    {
        var text = textComponent;
        if (text == null) return;
        text.ForceMeshUpdate();
        int count = text.characterCount;
        if (count == 0) return;
        var (min, max) = text.bounds;
        float minX = min.X, w = max.X - min.X;
        if (w <= 0f) return;
        var verts = text.vertices;
        var chars = text.characterInfo;
        for (int i = 0; i < count; i++)
        {
            if (!chars[i].isVisible) continue;
            int vi = chars[i].vertexIndex;
            // A bottom left and C top right are opposite corners
            var mid = new Vector3((verts[vi].X + verts[vi + 2].X) / 2f, chars[i].baseLine, 0f);
            for (int k = 0; k < 4; k++) verts[vi + k] -= mid;
            float t0 = (mid.X - minX) / w, t1 = t0 + 0.0001f;
            float y0 = vertexCurve.Evaluate(t0) * curveScale, y1 = vertexCurve.Evaluate(t1) * curveScale;
            var tangent = Vector3.Normalize(new Vector3(w * 0.0001f, y1 - y0, 0f));
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitX, tangent), -1f, 1f)) * 57.29578f;
            if (Vector3.Cross(Vector3.UnitX, tangent).Z <= 0f) angle = 360f - angle;
            var m = Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, y0, 0f);
            for (int k = 0; k < 4; k++) verts[vi + k] = Vector3.Transform(verts[vi + k], m) + mid;
        }
        text.UpdateVertexData();
    }
}

/// <summary>
/// The pooled caption object of the HUD: one arched caption child per index (0 to 4 for 4 to 8 combos, 5 for
/// more, 6 for the shuffle); shows one and returns to the pool after 1.03 s.
/// </summary>
public class Text_Ani : Component
{
    public static readonly string[] Captions =
        { "Well Done!", "Perfect!", "Victory!", "Fantastic!", "Amazing!", "Follow Me!", "Shuffle!" };

    public const float ReturnTime = 1.03f;
    public readonly List<ArchedText> text_ArchedText = new();
    private Action? _back;

    /// <summary>Each caption pops in, holds and fades within the caption's 1.03 s.</summary>
    public static readonly AnimatorController CaptionAnimation = new("Caption", new[]
    {
        new AnimatorState("Caption", new AnimationClip("Caption", ReturnTime, tracks: new[]
        {
            new AnimationTrack(AnimProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.2f, 0f, 6f), new Keyframe(0.22f, 1.12f), new Keyframe(0.34f, 1f), new Keyframe(ReturnTime, 1f))),
            new AnimationTrack(AnimProperty.Alpha, AnimationCurve.Flat((0f, 1f), (0.75f, 1f), (ReturnTime, 0f))),
        })),
    });

    private static readonly (string top, string bottom, string outline)[] Looks =
    {
        ("#fff7b0", "#ff8a1f", "#5a2382"), ("#fff0fb", "#ff5fb8", "#6b1f45"), ("#f4ffb0", "#3fcf3a", "#164a12"),
        ("#e8fbff", "#2f9cff", "#0b2b63"), ("#fff2d6", "#ff5a2a", "#5a1608"), ("#f6e8ff", "#a64ee3", "#350f5c"),
        ("#ffffff", "#7fd0ff", "#1d3d6b"),
    };

    /// <summary>Builds the caption template: one arched, animated text per caption.</summary>
    public static void Build(GameObject go)
    {
        var ani = go.AddComponent<Text_Ani>();
        for (int i = 0; i < Captions.Length; i++)
        {
            var child = new GameObject("Caption" + i, go.transform);
            child.transform.localPosition = new Vector3(0, 120, 0);
            var tm = child.AddComponent<TextMesh>();
            tm.text = Captions[i];
            tm.fontSize = i == 6 ? 96 : 88;
            tm.gradient = true;
            tm.gradientTop = Color.Hex(Looks[i].top);
            tm.gradientBottom = Color.Hex(Looks[i].bottom);
            tm.outlineColor = Color.Hex(Looks[i].outline);
            tm.outlineWidth = 7;
            tm.depth = 50;
            var arch = child.AddComponent<ArchedText>();
            arch.curveScale = 60f;
            child.AddComponent<Animator>().runtimeAnimatorController = CaptionAnimation;
            ani.text_ArchedText.Add(arch);
            child.SetActive(false);
        }
    }

    public void SetTextAni(int index)
    {
        for (int i = 0; i < text_ArchedText.Count; i++) text_ArchedText[i].gameObject.SetActive(false);
        if (index >= 0 && index < text_ArchedText.Count)
        {
            var arch = text_ArchedText[index];
            arch.gameObject.SetActive(true);
            arch.UpdateCurveMesh();
            arch.GetComponent<Animator>()?.Play("Caption", -1, 0f);
        }
        _back ??= () => ObjectPool.Instance?.Restore(gameObject);
        Invoke(_back, ReturnTime);
    }
}
