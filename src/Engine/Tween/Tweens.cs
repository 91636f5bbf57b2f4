using System.Numerics;

namespace Threematch.Engine.Tweening;

/// <summary>Making tweens that are not tied to a transform or a tint, and control by target.</summary>
public static class Tweens
{
    /// <summary>Tweens a float through a getter and a setter; the start is read when the tween starts.</summary>
    public static Tweener To(Func<float> get, Action<float> set, float end, float duration) =>
        Tweener.OfFloat(get, set, end, duration);

    /// <summary>Tweens a vector through a getter and a setter; the start is read when the tween starts.</summary>
    public static Tweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tweener.OfVector(get, set, end, duration);

    /// <summary>An empty sequence (from the pool of ended ones).</summary>
    public static Sequence Sequence() => Tweening.Sequence.Make();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of tween time.</summary>
    public static Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (the same object: a transform's tweens are not
    /// a sprite's). A matching tween inside a sequence stops while the sequence plays on. Returns the count.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.KillTarget(target, complete, false);

    /// <summary>Completes every finite tween of <paramref name="target"/>; returns the count.</summary>
    public static int Complete(object target) => TweenRunner.KillTarget(target, true, true);

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    public static bool IsTweening(object target) => TweenRunner.HasTarget(target);

    public static int ActiveCount => TweenRunner.ActiveCount;
}

/// <summary>Options every tween takes; they keep the tween's own type for chaining.</summary>
public static class TweenOptions
{
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.delay = seconds > 0 ? seconds : 0;
        return t;
    }

    /// <summary><paramref name="loops"/> plays in all (-1: endless; inside a sequence, once).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = type;
        return t;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> matches, and whose subtree kill or destroy ends the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetObject(target);
        return t;
    }

    /// <summary>Called once when the tween reaches its end (also when completed by a kill).</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    /// <summary>Called after every move of the tween, once its delay is over.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }
}

/// <summary>Tweens of transforms and tints.</summary>
public static class TweenShortcuts
{
    private const byte X = 1, Y = 2, Z = 4, XY = X | Y, XYZ = X | Y | Z, RGBA = 15, A = 8;

    private static Tweener T(Transform t, TweenKind kind, byte mask, Vector4 end, float duration) =>
        Tweener.OfTransform(t, kind, mask, end, duration);

    // ---- world position -----------------------------------------------------------------------
    public static Tweener DOMove(this Transform t, Vector3 end, float duration) => T(t, TweenKind.Position, XYZ, new Vector4(end, 0), duration);
    /// <summary>Moves x and y and leaves z as it is.</summary>
    public static Tweener DOMove2D(this Transform t, Vector2 end, float duration) => T(t, TweenKind.Position, XY, new Vector4(end.X, end.Y, 0, 0), duration);
    public static Tweener DOMoveX(this Transform t, float x, float duration) => T(t, TweenKind.Position, X, new Vector4(x, 0, 0, 0), duration);
    public static Tweener DOMoveY(this Transform t, float y, float duration) => T(t, TweenKind.Position, Y, new Vector4(0, y, 0, 0), duration);
    public static Tweener DOMoveZ(this Transform t, float z, float duration) => T(t, TweenKind.Position, Z, new Vector4(0, 0, z, 0), duration);

    // ---- local position -----------------------------------------------------------------------
    public static Tweener DOLocalMove(this Transform t, Vector3 end, float duration) => T(t, TweenKind.LocalPosition, XYZ, new Vector4(end, 0), duration);
    /// <summary>Moves local x and y and leaves z as it is.</summary>
    public static Tweener DOLocalMove2D(this Transform t, Vector2 end, float duration) => T(t, TweenKind.LocalPosition, XY, new Vector4(end.X, end.Y, 0, 0), duration);
    public static Tweener DOLocalMoveX(this Transform t, float x, float duration) => T(t, TweenKind.LocalPosition, X, new Vector4(x, 0, 0, 0), duration);
    public static Tweener DOLocalMoveY(this Transform t, float y, float duration) => T(t, TweenKind.LocalPosition, Y, new Vector4(0, y, 0, 0), duration);
    public static Tweener DOLocalMoveZ(this Transform t, float z, float duration) => T(t, TweenKind.LocalPosition, Z, new Vector4(0, 0, z, 0), duration);

    // ---- additive moves -----------------------------------------------------------------------
    /// <summary>Moves by <paramref name="by"/> in world space, adding to whatever else moves the transform.</summary>
    public static Tweener DOBlendableMoveBy(this Transform t, Vector3 by, float duration) => Blend(T(t, TweenKind.Position, XYZ, new Vector4(by, 0), duration));
    /// <summary>Moves by <paramref name="by"/> locally, adding to whatever else moves the transform.</summary>
    public static Tweener DOBlendableLocalMoveBy(this Transform t, Vector3 by, float duration) => Blend(T(t, TweenKind.LocalPosition, XYZ, new Vector4(by, 0), duration));
    /// <summary>Adds <paramref name="by"/> to the local scale, blending with other scale tweens.</summary>
    public static Tweener DOBlendableScaleBy(this Transform t, Vector3 by, float duration) => Blend(T(t, TweenKind.Scale, XYZ, new Vector4(by, 0), duration));
    /// <summary>Turns the local z rotation by <paramref name="degrees"/>, blending with other rotations.</summary>
    public static Tweener DOBlendableRotateZBy(this Transform t, float degrees, float duration) => Blend(T(t, TweenKind.LocalRotation, X, new Vector4(degrees, 0, 0, 0), duration));

    private static Tweener Blend(Tweener tw) { tw.blendable = true; return tw; }

    // ---- scale --------------------------------------------------------------------------------
    public static Tweener DOScale(this Transform t, float end, float duration) => T(t, TweenKind.Scale, XYZ, new Vector4(end, end, end, 0), duration);
    public static Tweener DOScale(this Transform t, Vector3 end, float duration) => T(t, TweenKind.Scale, XYZ, new Vector4(end, 0), duration);
    public static Tweener DOScaleX(this Transform t, float x, float duration) => T(t, TweenKind.Scale, X, new Vector4(x, 0, 0, 0), duration);
    public static Tweener DOScaleY(this Transform t, float y, float duration) => T(t, TweenKind.Scale, Y, new Vector4(0, y, 0, 0), duration);
    public static Tweener DOScaleZ(this Transform t, float z, float duration) => T(t, TweenKind.Scale, Z, new Vector4(0, 0, z, 0), duration);

    // ---- z rotation ---------------------------------------------------------------------------
    /// <summary>World z rotation in degrees. With SetRelative() it turns by the amount, past 360 if asked.</summary>
    public static Tweener DORotateZ(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = T(t, TweenKind.Rotation, X, new Vector4(degrees, 0, 0, 0), duration);
        tw.rotateMode = mode;
        return tw;
    }

    /// <summary>Local z rotation in degrees. With SetRelative() it turns by the amount, past 360 if asked.</summary>
    public static Tweener DOLocalRotateZ(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = T(t, TweenKind.LocalRotation, X, new Vector4(degrees, 0, 0, 0), duration);
        tw.rotateMode = mode;
        return tw;
    }

    // ---- tint ---------------------------------------------------------------------------------
    public static Tweener DOColor(this IColored c, Color end, float duration) => Tweener.OfColor(c, RGBA, new Vector4(end.r, end.g, end.b, end.a), duration);
    /// <summary>Tweens the alpha only.</summary>
    public static Tweener DOFade(this IColored c, float alpha, float duration) => Tweener.OfColor(c, A, new Vector4(0, 0, 0, alpha), duration);

    // ---- control by target --------------------------------------------------------------------
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    public static int DOKill(this IColored c, bool complete = false) => Tweens.Kill(c, complete);
    public static int DOComplete(this Transform t) => Tweens.Complete(t);
    public static int DOComplete(this IColored c) => Tweens.Complete(c);
}
