namespace Threematch.Engine;

/// <summary>
/// Drives the frame. Order: pointer and key events; start and update hooks (fixed steps folded in at 60 Hz);
/// routines waiting for a frame, seconds or a condition, and delayed calls; tweens; late update; drawing;
/// routines waiting for the end of the frame; pending destroys and scene loads.
/// </summary>
public static class Runtime
{
    public static IBackend Backend { get; private set; } = new HeadlessBackend();
    public static bool IsHeadless => Backend.IsHeadless;
    /// <summary>Frozen: no updates, routines or tweens run.</summary>
    public static bool IsPaused { get; private set; }
    private static bool _externalPause;
    private static double _fixedAccumulator;
    /// <summary>The headless step, exact in double so the clock after N frames reads N / 60 s.</summary>
    private const double HeadlessStep = 1.0 / 60.0;

    /// <summary>Raised after every drawn frame (screenshots, state output).</summary>
    public static event Action? FrameEnded;

    /// <summary>Sets up a fresh runtime on a backend (tests call it for every case).</summary>
    public static void Init(IBackend backend)
    {
        // the objects of a previous run go properly, so statics they clear in their destroy hooks are cleared
        foreach (var root in Scene.RootObjects.ToArray()) GameObject.DestroyImmediate(root);
        Scene.Reset();
        Scheduler.Reset();
        Input.Reset();
        Tweening.TweenRunner.Reset();
        Time.Reset();
        Application.Reset();
        Backend = backend;
        IsPaused = false;
        _externalPause = false;
        _fixedAccumulator = 0;
        FrameEnded = null;
    }

    /// <summary>Freezes the game while something full-screen of the platform's own shows (an ad stand-in).</summary>
    public static void SetExternalPause(bool paused) => _externalPause = paused;

    /// <summary>Runs one frame. False when the window was closed or the game asked to quit.</summary>
    public static bool Step()
    {
        bool open = Backend.Poll();
        bool wantPause = _externalPause || (!Backend.IsHeadless && (!Backend.Focused || Backend.Minimized));
        if (wantPause != IsPaused)
        {
            IsPaused = wantPause;
            if (wantPause) Input.ReleaseAll();
            BroadcastPause(wantPause);
        }
        // what the player does while the game is frozen is not for the game: it never arrives on resume
        if (IsPaused) Input.DropPending();

        if (!IsPaused)
        {
            double step = Backend.IsHeadless ? HeadlessStep : Math.Clamp(_lastReal, 0f, Time.MaxDelta);
            Time.Advance(step);
            float dt = Time.deltaTime;

            Scheduler.RunStarts();
            Input.Dispatch();
            Scheduler.RunStarts();
            if (Backend.IsHeadless) Scheduler.RunFixedUpdates();
            else
            {
                _fixedAccumulator += step;
                while (Time.HasPassed(_fixedAccumulator, HeadlessStep)) { _fixedAccumulator -= HeadlessStep; Scheduler.RunFixedUpdates(); }
            }
            Scheduler.RunUpdates();
            Scheduler.RunRoutines();
            Tweening.TweenRunner.Update(dt);
            Scheduler.RunLateUpdates();
        }

        Backend.Render();
        if (!IsPaused)
        {
            Scheduler.RunEndOfFrame();
            Scene.EndOfFrame();
        }
        FrameEnded?.Invoke();
        _lastReal = Backend.EndFrameWait();
        return open && !Application.QuitRequested;
    }

    private static float _lastReal = Time.FixedStep;

    /// <summary>Orderly exit: every quit hook, then the store is saved.</summary>
    public static void Shutdown()
    {
        Application.MarkQuitting();
        var all = AllComponents();
        for (int i = 0; i < all.Count; i++)
        {
            try { all[i].OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
        }
        all.Clear();
        try { KeyValueStore.Default.Save(); } catch (Exception e) { Log.Error($"store not saved at exit: {e.Message}"); }
    }

    /// <summary>
    /// Every created component hears pause and resume, on an inactive object and disabled too: flags that follow
    /// the pause (the ad facade's, the window manager's) must never miss the resume because the object was off.
    /// A component whose creation hook has not run yet hears nothing.
    /// </summary>
    private static void BroadcastPause(bool paused)
    {
        var list = AllComponents();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.awoken || c.destroyed) continue;
            try { c.OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e); }
        }
        list.Clear();
    }

    private static readonly List<Component> Everyone = new(256);

    /// <summary>A snapshot of every component in the scene, taken before any hook runs (the list is reused).</summary>
    private static List<Component> AllComponents()
    {
        Everyone.Clear();
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(Everyone, includeInactive: true);
        return Everyone;
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static int RunningRoutineCount => Scheduler.RunningRoutines;
}
