namespace Solitaire.Solver;

/// <summary>
/// Finds the next winnable deal in the background while the current one is played. The caller draws a batch
/// of candidate deck orders on its own thread (with the table's shuffle and random function) and hands them
/// over; a worker thread solves them in order and keeps the first one the solver wins. Taking the first win of
/// a sequence of random deals keeps the deal random among the deals the solver wins within its budget.
/// </summary>
public sealed class WinnableDealSource
{
    /// <summary>Candidates per batch: with about four deals in five winnable, a batch without a win is very rare.</summary>
    public const int BatchSize = 12;

    private readonly object m_lock = new();
    private readonly long m_budget;
    private int m_drawCount;
    private List<int>? m_ready;
    private bool m_running;
    private CancellationTokenSource? m_cancel;

    /// <param name="nodeBudget">The solver's budget per candidate; a candidate it cannot decide is passed over.</param>
    public WinnableDealSource(long nodeBudget = 1_500_000) => m_budget = nodeBudget;

    /// <summary>A batch is being solved for this draw mode, or a deal for it is ready.</summary>
    public bool IsPreparing(int drawCount)
    {
        lock (m_lock) return m_drawCount == drawCount && (m_running || m_ready != null);
    }

    public bool IsReady(int drawCount)
    {
        lock (m_lock) return m_drawCount == drawCount && m_ready != null;
    }

    /// <summary>
    /// Starts solving a new batch for the draw mode unless one is running or ready for it; a batch for the
    /// other mode is dropped. <paramref name="drawBatch"/> runs here, on the caller's thread.
    /// </summary>
    public void Prepare(int drawCount, Func<IReadOnlyList<List<int>>> drawBatch)
    {
        CancellationTokenSource cancel;
        IReadOnlyList<List<int>> batch;
        lock (m_lock)
        {
            if (m_drawCount == drawCount && (m_running || m_ready != null)) return;
            m_cancel?.Cancel();
            m_drawCount = drawCount;
            m_ready = null;
            m_running = true;
            cancel = m_cancel = new CancellationTokenSource();
            batch = drawBatch();
        }
        var worker = new Thread(() => Solve(drawCount, batch, cancel.Token))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "winnable deals",
        };
        worker.Start();
    }

    /// <summary>Takes the deal found for the draw mode, if there is one; the next call finds it gone.</summary>
    public bool TryTake(int drawCount, out List<int>? order)
    {
        lock (m_lock)
        {
            order = m_drawCount == drawCount ? m_ready : null;
            if (order != null) m_ready = null;
            return order != null;
        }
    }

    /// <summary>Stops the search in progress and forgets what was found.</summary>
    public void Stop()
    {
        lock (m_lock)
        {
            m_cancel?.Cancel();
            m_cancel = null;
            m_ready = null;
            m_running = false;
        }
    }

    private void Solve(int drawCount, IReadOnlyList<List<int>> batch, CancellationToken cancel)
    {
        var solver = new KlondikeSolver(m_budget);
        List<int>? found = null;
        foreach (var order in batch)
        {
            if (cancel.IsCancellationRequested) return;
            if (solver.Solve(Position.FromDeal(order, drawCount), cancel).outcome == SolveOutcome.Won)
            {
                found = order;
                break;
            }
        }
        lock (m_lock)
        {
            if (cancel.IsCancellationRequested) return;
            m_running = false;
            m_ready = found;
        }
    }
}
