namespace Solitaire.Solver;

/// <summary>
/// The game's one background thread for the solver, below normal priority, started on first use. Work comes
/// in two kinds: the question about the table in play, of which only the newest is kept (a newer one replaces
/// one not yet started), and background work (the search for the next winnable deal) in small pieces, done
/// in order when no table question waits. A piece that is running is never interrupted by the thread itself:
/// the caller cancels it through its token.
/// </summary>
public sealed class SolverThread
{
    private readonly object m_lock = new();
    private readonly Queue<(Action<CancellationToken> job, CancellationToken cancel)> m_later = new();
    private (Action<CancellationToken> job, CancellationToken cancel)? m_now;
    private Thread? m_thread;
    private bool m_stopped;

    /// <summary>Runs <paramref name="job"/> next, in place of a table question still waiting.</summary>
    public void RunNext(Action<CancellationToken> job, CancellationToken cancel)
    {
        lock (m_lock)
        {
            m_now = (job, cancel);
            Start();
            Monitor.Pulse(m_lock);
        }
    }

    /// <summary>Runs <paramref name="job"/> after the work queued before it, whenever no table question waits.</summary>
    public void RunLater(Action<CancellationToken> job, CancellationToken cancel)
    {
        lock (m_lock)
        {
            m_later.Enqueue((job, cancel));
            Start();
            Monitor.Pulse(m_lock);
        }
    }

    /// <summary>Ends the thread once the piece it runs is over (cancel it first); later work is dropped.</summary>
    public void Stop()
    {
        lock (m_lock)
        {
            m_stopped = true;
            m_now = null;
            m_later.Clear();
            Monitor.Pulse(m_lock);
        }
    }

    private void Start()
    {
        if (m_thread != null || m_stopped) return;
        m_thread = new Thread(Work)
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "solver",
        };
        m_thread.Start();
    }

    private void Work()
    {
        while (true)
        {
            Action<CancellationToken> job;
            CancellationToken cancel;
            lock (m_lock)
            {
                while (m_now == null && m_later.Count == 0 && !m_stopped) Monitor.Wait(m_lock);
                if (m_stopped) return;
                if (m_now is { } now)
                {
                    (job, cancel) = now;
                    m_now = null;
                }
                else (job, cancel) = m_later.Dequeue();
            }
            if (cancel.IsCancellationRequested) continue;
            try
            {
                job(cancel);
            }
            catch (Exception e)
            {
                // A fault in one search must not end the thread that every later search needs.
                Platform.Core.Log.Error(e);
            }
        }
    }
}
