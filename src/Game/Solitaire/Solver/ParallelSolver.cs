namespace Solitaire.Solver;

/// <summary>
/// Solves one table with several threads that share the positions they have seen (each thread tries the
/// moves in its own order, the first in the solver's usual order). A table is first given to one thread
/// alone with a small budget, since most are decided within it sooner than threads could start. Answers
/// like <see cref="KlondikeSolver"/>; the positions counted are those first seen by any thread. Not
/// thread-safe: one caller at a time.
/// </summary>
public sealed class ParallelSolver
{
    private readonly KlondikeSolver? m_alone;
    private readonly long m_aloneBudget;
    private readonly KlondikeSolver[] m_workers;
    private readonly KlondikeSolver.SharedSearch m_shared = new();
    private readonly long m_budget;
    private readonly bool m_everyMove;

    /// <param name="aloneBudget">The positions one thread searches alone first; 0 to start all threads at once.</param>
    public ParallelSolver(int threads, long nodeBudget = 2_000_000, bool everyMove = false, long aloneBudget = 20_000)
    {
        if (threads < 1) throw new ArgumentOutOfRangeException(nameof(threads));
        if (nodeBudget < 1) throw new ArgumentOutOfRangeException(nameof(nodeBudget));
        if (aloneBudget < 0) throw new ArgumentOutOfRangeException(nameof(aloneBudget));
        m_budget = nodeBudget;
        m_everyMove = everyMove;
        m_aloneBudget = Math.Min(nodeBudget, aloneBudget);
        if (m_aloneBudget > 0) m_alone = new KlondikeSolver(m_aloneBudget, everyMove);
        m_workers = Enumerable.Range(0, threads).Select(_ => new KlondikeSolver(nodeBudget, everyMove)).ToArray();
    }

    public int threads => m_workers.Length;

    public SolveResult Solve(Position position, CancellationToken cancel = default)
    {
        long aloneNodes = 0;
        if (m_alone != null)
        {
            var first = m_alone.Solve(position, cancel);
            if (first.outcome != SolveOutcome.Unknown || m_budget <= m_aloneBudget || cancel.IsCancellationRequested) return first;
            aloneNodes = first.nodes;
        }

        var result = SearchShared(position, m_budget, m_everyMove, cancel);
        // As alone: a loss found with the unproven cuts is searched again with every move.
        if (result.outcome != SolveOutcome.Lost || m_everyMove || !m_workers.Any(w => w.tookUnprovenCut)) return result with { nodes = result.nodes + aloneNodes };
        var again = SearchShared(position, m_budget - result.nodes, true, cancel);
        return again with { nodes = again.nodes + result.nodes + aloneNodes };
    }

    private SolveResult SearchShared(Position position, long budget, bool everyMove, CancellationToken cancel)
    {
        if (budget < 1) return new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), 0);
        m_shared.Start(budget, cancel);
        var outcomes = new SolveOutcome[m_workers.Length];
        var helpers = new Thread[m_workers.Length - 1];
        for (int w = 1; w < m_workers.Length; w++)
        {
            int worker = w;
            helpers[w - 1] = new Thread(() => outcomes[worker] = m_workers[worker].SearchShared(position, m_shared, worker, everyMove))
            {
                IsBackground = true,
                Name = "Solver " + worker,
            };
            helpers[w - 1].Start();
        }
        outcomes[0] = m_workers[0].SearchShared(position, m_shared, 0, everyMove);
        foreach (var helper in helpers) helper.Join();

        // The table searched counts too, as it does alone.
        long nodes = Interlocked.Read(ref m_shared.nodes) + 1;
        int winner = Array.IndexOf(outcomes, SolveOutcome.Won);
        if (winner >= 0) return new SolveResult(SolveOutcome.Won, m_workers[winner].WinningLine(), nodes);
        if (outcomes.All(o => o == SolveOutcome.Lost)) return new SolveResult(SolveOutcome.Lost, Array.Empty<SolverMove>(), nodes);
        return new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), nodes);
    }
}
