using System.Numerics;

namespace Threematch;

/// <summary>
/// Effect requests of the blocker pieces, their panels and the blocker steps that the effect service does not
/// serve yet. Each does nothing; once the service has an operation of the same name, its own operation is the
/// one called (an instance method wins over these), and this file can go.
/// </summary>
public static class EffectStandInsBlockers
{
    public static void SpiralEffect(this EffectManager fx, Vector3 position) { }
    public static void DonutEffect(this EffectManager fx, Vector3 position) { }
    public static void TimeBombEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void LollyCageEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void IceCageEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void BreadEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void WaferEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void IceCreamEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void S_TreeEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void CrackerEffect(this EffectManager fx, Vector3 position, int index) { }
    public static void JamEffect(this EffectManager fx, Vector3 position) { }
    public static void MagicColorEffect(this EffectManager fx, Vector3 position) { }

    /// <summary>The coloured burst overlay: flags bit 0 powder, bit 1 flash.</summary>
    public static void DefaultBrustEffect(this ItemEffect fx, Vector3 position, ColorType color, int flags) { }
}
