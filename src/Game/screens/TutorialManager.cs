using Threematch.Engine;

namespace Threematch;

/// <summary>The scripted tutorial's overlay; its pages and holes come with the tutorial issue.</summary>
public class TutorialManager : Component
{
    public static TutorialManager? Instance { get; private set; }

    /// <summary>A tutorial is running.</summary>
    public bool isTutorial;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Skips the whole tutorial (the skip button and the back key).</summary>
    public void OnClick_Skip() => isTutorial = false;

    // ---- what the match controller calls; the tutorial issue fills these in ----
    /// <summary>Starts the tutorial of the stage, if it has one; whether one started.</summary>
    public virtual bool Tutorial_Start(int stage, int page, int pageCount) => false;
    public virtual void Tutorial_End() => isTutorial = false;
    /// <summary>A move was made while the tutorial runs: the two swapped pieces.</summary>
    public virtual void SwitchingApply(Item a, Item b) { }
}
