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
    private static float _fixedAccumulator;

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

        if (!IsPaused)
        {
            float dt = Backend.IsHeadless ? Time.FixedStep : Math.Clamp(_lastReal, 0f, Time.MaxDelta);
            Time.deltaTime = dt;
            Time.time += dt;
            Time.frameCount++;

            Scheduler.RunStarts();
            Input.Dispatch();
            Scheduler.RunStarts();
            if (Backend.IsHeadless) Scheduler.RunFixedUpdates();
            else
            {
                _fixedAccumulator += dt;
                while (_fixedAccumulator >= Time.FixedStep - 1e-5f) { _fixedAccumulator -= Time.FixedStep; Scheduler.RunFixedUpdates(); }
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
        foreach (var c in AllComponents())
        {
            try { c.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
        }
        try { KeyValueStore.Default.Save(); } catch (Exception e) { Log.Error($"store not saved at exit: {e.Message}"); }
    }

    private static void BroadcastPause(bool paused)
    {
        foreach (var c in AllComponents())
        {
            if (!c.isActiveAndEnabled) continue;
            try { c.OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e); }
        }
    }

    private static List<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var root in Scene.Roots.ToArray()) root.CollectInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public static int RunningRoutineCount => Scheduler.RunningRoutines;
}
