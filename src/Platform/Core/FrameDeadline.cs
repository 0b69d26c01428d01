using Platform.Input;
using Platform.Tweening;

namespace Platform.Core;

/// <summary>
/// When the world next needs a frame, so that a host can sleep until then instead of stepping at a
/// fixed rate: at once while something moves (a tween under way, a playing animator, a routine waiting a
/// frame or on a condition, a pending load, queued input), at the time a routine's or delayed call's wait
/// or a tween's start delay ends, at a registered wake-up, or never (only input can change anything).
/// Work queued from other threads for the main thread calls <see cref="Wake"/>, which ends the host's sleep.
/// </summary>
public static class FrameDeadline
{
    private static readonly object s_lock = new();
    private static bool s_frameRequested;
    private static double s_wakeAt = double.PositiveInfinity;

    /// <summary>Raised (on any thread) by <see cref="Wake"/>; the host ends its wait on it.</summary>
    public static event Action? woken;

    /// <summary>
    /// Seconds of real time from the end of the last frame until the next one is needed: 0 for the next
    /// frame at the display's rate, <see cref="double.PositiveInfinity"/> when nothing is due.
    /// </summary>
    public static double Next()
    {
        lock (s_lock)
            if (s_frameRequested) return 0;
        if (PlatformRuntime.Paused) return double.PositiveInfinity;
        if (EventSystem.pendingCount > 0 || Platform.Input.Input.pendingKeyCount > 0 || Platform.Assets.Assets.pendingCount > 0) return 0;
        double next = Tweens.SecondsToNextChange(Time.timeScale);
        if (next <= 0) return 0;
        next = Math.Min(next, RoutineScheduler.SecondsToNextStep());
        if (next <= 0) return 0;
        double wake;
        lock (s_lock) wake = s_wakeAt;
        if (!double.IsPositiveInfinity(wake)) next = Math.Min(next, Math.Max(0, wake - Time.s_unscaledTime));
        return next;
    }

    /// <summary>Asks for another frame after the current one (something moves in an Update).</summary>
    public static void RequestFrame()
    {
        lock (s_lock) s_frameRequested = true;
    }

    /// <summary>Asks for a frame once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static void WakeIn(double seconds)
    {
        if (double.IsNaN(seconds)) return;
        lock (s_lock) s_wakeAt = Math.Min(s_wakeAt, Time.s_unscaledTime + Math.Max(0, seconds));
    }

    /// <summary>Ends the host's wait at once; safe to call from any thread (work queued for the main thread).</summary>
    public static void Wake()
    {
        RequestFrame();
        var handlers = woken;
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Error(e); }
    }

    /// <summary>Called as a frame begins: requests and wake-ups that are due are taken by it.</summary>
    internal static void BeginFrame()
    {
        lock (s_lock)
        {
            s_frameRequested = false;
            if (s_wakeAt <= Time.s_unscaledTime + 1e-6) s_wakeAt = double.PositiveInfinity;
        }
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_frameRequested = false;
            s_wakeAt = double.PositiveInfinity;
        }
    }
}
