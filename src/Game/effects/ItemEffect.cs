using Threematch.Engine;

namespace Threematch;

/// <summary>The overlay effect on a piece (swap highlight, chameleon shine); the effects issue fills it.</summary>
public class ItemEffect : Component
{
    /// <summary>Plays the overlay of that type on the piece's object (1: the swap highlight).</summary>
    public virtual void SwitchEffect(GameObject target, int type) { }
}
