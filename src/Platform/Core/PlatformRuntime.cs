using Platform.Scene;
using Platform.Tweening;

namespace Platform.Core;

/// <summary>
/// The world and its frame loop. One <see cref="Step"/> is one frame: time advances, then the update phase
/// (pending Starts, every active behaviour's Update in scene-tree order, then tweens advance), the routine
/// phase, the late-update phase, and finally the destroys requested during the frame.
/// </summary>
public static class PlatformRuntime
{
    private static bool s_inStep;

    /// <summary>True while the application is paused: frames do not run and no game time passes.</summary>
    public static bool Paused { get; private set; }

    /// <summary>True once <see cref="DeliverQuit"/> has run.</summary>
    public static bool QuitDelivered { get; private set; }

    /// <summary>Runs at the start of each frame, after time has advanced and before the update phase.</summary>
    public static event Action? EarlyUpdate;

    /// <summary>Runs at the very end of each frame, after the destroys.</summary>
    public static event Action? EndOfFrame;

    /// <summary>Raised by <see cref="Reset"/>, so other static state (caches, devices) can clear itself.</summary>
    public static event Action? Resetting;

    /// <summary>Raised by <see cref="DeliverQuit"/> after the behaviours' OnApplicationQuit; the host closes on it.</summary>
    public static event Action? Quitting;

    public static IReadOnlyList<Scene.Scene> scenes => SceneManager.loadedScenes;

    /// <summary>A fresh world: every object gone (without call-ins), time 0, no tweens, no routines.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Lifecycle.Reset();
        RoutineScheduler.Clear();
        Tweens.Clear();
        Time.Reset();
        FrameDeadline.Reset();
        Paused = false;
        QuitDelivered = false;
        s_inStep = false;
        Log.enabled = true;
        Log.infoEnabled = true;
        RenderState.MarkChanged();
        Invoke(Resetting);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (clamped to 0.1 s).</summary>
    public static void Step(float realDelta)
    {
        if (s_inStep)
        {
            Log.Error("PlatformRuntime.Step called from inside a frame");
            return;
        }
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        Time.s_realtime += realDelta;
        if (Paused) return;

        s_inStep = true;
        try
        {
            float dt = MathF.Min(realDelta, Time.maximumDeltaTime);
            Time.unscaledDeltaTime = dt;
            Time.deltaTime = dt * Time.timeScale;
            Time.s_unscaledTime += dt;
            Time.s_time += Time.deltaTime;
            Time.frameCount++;
            FrameDeadline.BeginFrame();

            Invoke(EarlyUpdate);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Tweens.Advance(Time.deltaTime);
            RoutineScheduler.Tick();
            Lifecycle.RunLateUpdates();
            Lifecycle.ProcessDestroys();
            Invoke(EndOfFrame);
        }
        finally
        {
            s_inStep = false;
        }
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of real time pass while the world rests between frames (the host
    /// slept because <see cref="FrameDeadline.Next"/> had nothing due sooner): game time, timed waits and
    /// delayed calls move on, no frame runs and nothing is clamped, so a clock that waits a second
    /// between its steps keeps time however seldom frames are drawn. While paused only real time passes.
    /// </summary>
    public static void Rest(double seconds)
    {
        if (s_inStep || double.IsNaN(seconds) || seconds <= 0) return;
        Time.s_realtime += seconds;
        if (Paused) return;
        Time.s_unscaledTime += seconds;
        Time.s_time += seconds * Time.timeScale;
        Tweens.Rest((float)(seconds * Time.timeScale));
    }

    /// <summary>Pauses or resumes; active behaviours get OnApplicationPause with the new state.</summary>
    public static void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Lifecycle.ForEachActiveBehaviour(b => b.CallOnApplicationPause(paused));
    }

    /// <summary>Delivers OnApplicationQuit to active behaviours, then raises <see cref="Quitting"/>.</summary>
    public static void DeliverQuit()
    {
        if (QuitDelivered) return;
        QuitDelivered = true;
        Lifecycle.ForEachActiveBehaviour(b => b.CallOnApplicationQuit());
        Invoke(Quitting);
    }

    private static void Invoke(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
