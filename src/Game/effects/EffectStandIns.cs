using System.Numerics;
using Threematch.Engine;

namespace Threematch;

// Stand-ins for the effect requests the abilities make, until the effect service brings the real ones: each
// draws nothing, and the object requests give none, so a caller plays nothing and waits for nothing.

public partial class EffectManager
{
    public virtual void BombBigEffect(Vector3 position) { }
    public virtual void CashItemEffect(Vector3 position) { }
    public virtual void BonusItemChangeEffect(Vector3 position) { }
    public virtual void SignEffect(SpriteRenderer? renderer, float seconds) { }
    public virtual TwinLineEffect? GetTwinLineEffect() => null;
    public virtual LineEffect? GetLineEffect() => null;
    public virtual RainbowConvertEffect? GetRainbowConvertEffect() => null;
    public virtual GhostEffect? GetGhostEffect() => null;
}

public class TwinLineEffect : Component
{
    public void LineXEffect(Vector3 position, ColorType color) { }
    public void LineYEffect(Vector3 position, ColorType color) { }
    public void LineCEffect(Vector3 position, ColorType color, bool bonus) { }
}

public class LineEffect : Component
{
    public void CombineBrust_Sprite(Vector3 position, ColorType color, bool cross) { }
    public void LineShotBigEffect(Vector3 position, ColorType color, LineType type) { }
}

public class GhostEffect : Component
{
    public void SetInfo(GameObject start, GameObject end, float distance, float startZ, float endZ) { }
}

public class RainbowConvertEffect : Component
{
    public enum EffectOptions { None = 0, Vibration_Start = 1, Vibration_End = 2, Scale = 4 }

    public void SetInfo(GameObject start, GameObject end, float time, ColorType color, List<EffectOptions>? options, Action? report) { }
}
