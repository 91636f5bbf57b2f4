using System.Numerics;

namespace Threematch.Engine;

/// <summary>
/// Springs its object's local position towards a target over the following frames: each frame closes
/// 1 - e^(-strength * dt) of the gap, so it slows as it arrives; within <see cref="arriveDistance"/> it snaps
/// onto the target, calls <see cref="onFinished"/> once and disables itself. Game time drives it.
/// </summary>
public sealed class SpringPosition : Component
{
    public Vector3 target;
    /// <summary>Per second; larger arrives sooner (about 99 % of the way after 4.6 / strength seconds).</summary>
    public float strength = 10f;
    public float arriveDistance = 0.5f;
    /// <summary>Runs once when the object arrives (cleared before it runs).</summary>
    public Action? onFinished;

    /// <summary>Starts (or retargets) the spring of <paramref name="go"/>, adding it when missing.</summary>
    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    /// <summary>Whether it is still on its way.</summary>
    public bool IsMoving => enabled;

    protected internal override void Update()
    {
        var p = transform.localPosition;
        float dt = Time.deltaTime;
        float k = 1f - MathF.Exp(-strength * dt);
        var next = p + (target - p) * k;
        if (Vector3.Distance(next, target) <= arriveDistance)
        {
            transform.localPosition = target;
            enabled = false;
            var done = onFinished;
            onFinished = null;
            done?.Invoke();
            return;
        }
        transform.localPosition = next;
    }
}
