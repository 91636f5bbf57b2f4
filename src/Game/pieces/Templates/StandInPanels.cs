using Threematch.Engine;

namespace Threematch;

/// <summary>
/// A panel that loses one layer per hit and shows the sprite of the layers left; the cell removes it at 0.
/// Serves the layered kinds until each has its own class.
/// </summary>
public class LayerPanel : Panel
{
    public override void Init(Board board, PanelType type, int defence, int value, string? addData)
    {
        base.Init(board, type, defence, value, addData);
        SetSprite(Defence);
    }

    public override void Brust(Board? arroundRoot, Complete? complete)
    {
        Defence--;
        SetSprite(Defence);
        if (m_BrustSoundName != null) SoundManager.Instance.PlayEffect(m_BrustSoundName);
        complete?.Invoke(true, this);
    }
}

/// <summary>A panel that answers every hit with a refusal; serves the jewel tree until it has its own class.</summary>
public class RefusePanel : Panel
{
    public override void Brust(Board? arroundRoot, Complete? complete) => complete?.Invoke(false, this);
}
