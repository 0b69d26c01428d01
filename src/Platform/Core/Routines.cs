using System.Collections;
using Platform.Scene;

namespace Platform.Core;

/// <summary>
/// The shape of anything a routine can wait on until it finishes (asynchronous requests,
/// asset handles, other routines). Checked once per frame in the routine phase.
/// </summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}

/// <summary>Yield this to wait the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Yield this to wait the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Yield this to wait until the condition holds (checked from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public Func<bool> predicate { get; }
}

/// <summary>Yield this to wait while the condition holds (checked from the next frame on).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public Func<bool> predicate { get; }
}

/// <summary>
/// A running routine, started by <see cref="Behaviour.StartCoroutine"/>. It can itself be yielded
/// to wait until it ends; a stopped routine counts as done.
/// </summary>
public sealed class Routine : IAsyncWait
{
    private enum WaitKind { Frame, Seconds, RealSeconds, Until, While, Async }

    private readonly Stack<IEnumerator> m_stack = new();
    private WaitKind m_kind;
    private double m_resumeAt;
    private Func<bool>? m_predicate;
    private IAsyncWait? m_async;
    private int m_lastStepFrame = -1;
    private bool m_done;

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        this.owner = owner;
        if (body != null) m_stack.Push(body);
        else m_done = true;
    }

    /// <summary>The behaviour that carries the routine.</summary>
    public Behaviour? owner { get; }

    public bool IsDone => m_done;

    internal static Routine Finished() => new(null, null);

    internal void Stop()
    {
        if (m_done) return;
        m_done = true;
        m_stack.Clear();
        m_predicate = null;
        m_async = null;
        if (owner != null) owner.m_routineCount--;
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Run()
    {
        m_lastStepFrame = Time.frameCount;
        while (!m_done)
        {
            var top = m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error(e);
                Stop();
                return;
            }
            if (m_done) return; // stopped from inside its own step
            if (!moved)
            {
                m_stack.Pop();
                if (m_stack.Count == 0) { Stop(); return; }
                continue; // the outer routine resumes at once
            }
            switch (top.Current)
            {
                case null:
                    m_kind = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    m_kind = WaitKind.Seconds;
                    m_resumeAt = Time.s_time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    m_kind = WaitKind.RealSeconds;
                    m_resumeAt = Time.s_unscaledTime + w.seconds;
                    return;
                case WaitUntil w:
                    m_kind = WaitKind.Until;
                    m_predicate = w.predicate;
                    return;
                case WaitWhile w:
                    m_kind = WaitKind.While;
                    m_predicate = w.predicate;
                    return;
                case IAsyncWait a:
                    m_kind = WaitKind.Async;
                    m_async = a;
                    return;
                case IEnumerator nested:
                    // The nested routine's first step runs now, in this same step.
                    m_stack.Push(nested);
                    continue;
                default:
                    m_kind = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>
    /// Seconds of real time until this routine can take its next step: 0 when it waits a frame or a
    /// condition (checked every frame), the rest of its timed wait, infinity when it waits on another
    /// routine that is still running (which reports its own time) or on scaled time that stands still.
    /// </summary>
    internal double SecondsToResume()
    {
        if (m_done) return double.PositiveInfinity;
        switch (m_kind)
        {
            case WaitKind.Seconds:
                double left = m_resumeAt - Time.s_time;
                if (left <= 1e-6) return 0;
                return Time.timeScale > 0f ? left / Time.timeScale : double.PositiveInfinity;
            case WaitKind.RealSeconds:
                return Math.Max(0, m_resumeAt - Time.s_unscaledTime);
            case WaitKind.Async when m_async is Routine r && !r.IsDone:
                return double.PositiveInfinity;
            default:
                return 0;
        }
    }

    /// <summary>One routine-phase visit: resumes the routine when its wait is over.</summary>
    internal void Tick()
    {
        if (m_done || m_lastStepFrame == Time.frameCount) return;
        // An owner about to be destroyed at the end of this frame takes no more steps.
        if (owner != null && Lifecycle.IsDying(owner)) return;
        bool ready;
        try
        {
            ready = m_kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => Time.s_time + 1e-6 >= m_resumeAt,
                WaitKind.RealSeconds => Time.s_unscaledTime + 1e-6 >= m_resumeAt,
                WaitKind.Until => m_predicate!(),
                WaitKind.While => !m_predicate!(),
                WaitKind.Async => m_async!.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Log.Error(e);
            Stop();
            return;
        }
        if (!ready) return;
        m_predicate = null;
        m_async = null;
        Run();
    }
}

/// <summary>All running routines, in start order.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_routines = new();

    internal static int count => s_routines.Count;

    internal static Routine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.isDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            Log.Warning("Routine not started: the object '{0}' is inactive", owner.sceneObject.name);
            return Routine.Finished();
        }
        var r = new Routine(owner, routine);
        owner.m_routineCount++;
        s_routines.Add(r);
        r.Run();
        return r;
    }

    internal static void StopAll(Behaviour owner)
    {
        if (owner.m_routineCount <= 0) return;
        foreach (var r in s_routines)
            if (r.owner == owner) r.Stop();
    }

    /// <summary>The soonest <see cref="Routine.SecondsToResume"/> of all routines; infinity when there are none.</summary>
    internal static double SecondsToNextStep()
    {
        double next = double.PositiveInfinity;
        foreach (var r in s_routines)
        {
            next = Math.Min(next, r.SecondsToResume());
            if (next <= 0) return 0;
        }
        return next;
    }

    internal static void Tick()
    {
        int n = s_routines.Count;
        for (int i = 0; i < n; i++) s_routines[i].Tick();
        s_routines.RemoveAll(r => r.IsDone);
    }

    internal static void Clear()
    {
        foreach (var r in s_routines) r.Stop();
        s_routines.Clear();
    }
}
