using Threematch.Engine;

namespace Threematch;

/// <summary>A screen root: one per screen state, shown alone by the game manager.</summary>
public abstract class UI_Base : Component
{
    public GAMESTATE m_GameState;

    public abstract void StartUI();
    public abstract void EndUI();

    protected override void OnDestroy() => EndUI();
}
