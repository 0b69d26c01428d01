namespace Solitaire.Solver;

/// <summary>
/// Finds the next winnable deal in the background while the current one is played. The caller draws a batch
/// of candidate deal numbers on its own thread (with its random function) and hands them over; the game's
/// solver thread solves them in order, one piece of work each, and keeps the first one the solver wins.
/// Taking the first win of a sequence of random deals keeps the deal random among the deals the solver wins
/// within its budget.
/// </summary>
public sealed class WinnableDealSource
{
    /// <summary>Candidates per batch: with about four deals in five winnable, a batch without a win is very rare.</summary>
    public const int BatchSize = 12;

    private readonly object m_lock = new();
    private readonly long m_budget;
    private int m_drawCount;
    private uint m_ready;
    private bool m_running;
    private int m_left;
    private CancellationTokenSource? m_cancel;
    private readonly SolverThread m_thread;
    // One solver, used only on the solver thread.
    private KlondikeSolver? m_solver;

    /// <param name="nodeBudget">The solver's budget per candidate; a candidate it cannot decide is passed over.</param>
    /// <param name="thread">The thread that solves the candidates (the game's one solver thread).</param>
    public WinnableDealSource(long nodeBudget = 1_500_000, SolverThread? thread = null)
    {
        m_budget = nodeBudget;
        m_thread = thread ?? new SolverThread();
    }

    /// <summary>A batch is being solved for this draw mode, or a deal for it is ready.</summary>
    public bool IsPreparing(int drawCount)
    {
        lock (m_lock) return m_drawCount == drawCount && (m_running || m_ready != 0);
    }

    public bool IsReady(int drawCount)
    {
        lock (m_lock) return m_drawCount == drawCount && m_ready != 0;
    }

    /// <summary>
    /// Starts solving a new batch for the draw mode unless one is running or ready for it; a batch for the
    /// other mode is dropped. <paramref name="drawBatch"/> runs here, on the caller's thread.
    /// </summary>
    public void Prepare(int drawCount, Func<IReadOnlyList<uint>> drawBatch)
    {
        CancellationTokenSource cancel;
        IReadOnlyList<uint> batch;
        lock (m_lock)
        {
            if (m_drawCount == drawCount && (m_running || m_ready != 0)) return;
            m_cancel?.Cancel();
            m_drawCount = drawCount;
            m_ready = 0;
            m_running = true;
            cancel = m_cancel = new CancellationTokenSource();
            batch = drawBatch();
            m_left = batch.Count;
            if (m_left == 0) m_running = false;
        }
        var token = cancel.Token;
        foreach (uint number in batch)
            m_thread.RunLater(c => Solve(drawCount, number, c), token);
    }

    /// <summary>Takes the deal number found for the draw mode, if there is one; the next call finds it gone.</summary>
    public bool TryTake(int drawCount, out uint number)
    {
        lock (m_lock)
        {
            number = m_drawCount == drawCount ? m_ready : 0;
            if (number != 0) m_ready = 0;
            return number != 0;
        }
    }

    /// <summary>Stops the search in progress and forgets what was found.</summary>
    public void Stop()
    {
        lock (m_lock)
        {
            m_cancel?.Cancel();
            m_cancel = null;
            m_ready = 0;
            m_running = false;
        }
    }

    // One candidate of the batch; the batch ends with its first win or its last candidate.
    private void Solve(int drawCount, uint number, CancellationToken cancel)
    {
        lock (m_lock)
            if (!m_running || cancel.IsCancellationRequested) return;
        m_solver ??= new KlondikeSolver(m_budget);
        bool won = m_solver.Solve(Position.FromDeal(DealNumber.Deck(number), drawCount), cancel).outcome == SolveOutcome.Won;
        lock (m_lock)
        {
            if (cancel.IsCancellationRequested || !m_running) return;
            m_left--;
            if (won) m_ready = number;
            if (won || m_left == 0) m_running = false;
        }
    }
}
