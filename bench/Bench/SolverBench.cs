using BenchmarkDotNet.Attributes;
using Solitaire.Solver;

namespace Bench;

/// <summary>
/// The solver on fixed deals of both draw modes, each its own case (the deal of seed N as the game and the
/// solving tool draw it). Most deals are decided in well under a millisecond; the tool gives the spread.
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    private readonly KlondikeSolver m_solver = new(nodeBudget: 2_000_000);
    private Position m_position = null!;

    [Params(1, 3)]
    public int Draw { get; set; }

    // Won quickly, won after a search, and lost, in both modes.
    [Params(1, 2, 8, 12)]
    public int Seed { get; set; }

    [GlobalSetup]
    public void Setup() => m_position = Position.FromDeal(DeckShuffle.FromSeed(Seed), Draw);

    [Benchmark]
    public SolveOutcome Solve() => m_solver.Solve(m_position).outcome;
}
