/*
 * Holds ParallelSolver to the answers of the single KlondikeSolver on seeded deals. An aloneBudget
 * of 0 takes away the one-thread first try, so the threads' shared search is what gets tested.
 * Outcomes are compared directly, position counts only where they are comparable, and winning
 * lines are replayed on PlainTable.
 */
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>Several threads on one table give the answers of one, and a winning line of theirs wins by the plain rules.</summary>
public sealed class ParallelSolverTests
{
    private static Position Deal(int seed, int drawCount) => Position.FromDeal(DeckShuffle.FromSeed(seed), drawCount);

    // Deals that take tens of thousands of positions or more, won and lost.
    [Theory]
    [InlineData(3, new[] { 93, 130, 132, 185, 210, 216 })]
    [InlineData(1, new[] { 10, 23, 56, 132, 149, 160 })]
    public void Several_threads_sharing_one_table_give_the_answers_of_one(int draw, int[] seeds)
    {
        // Both solvers are kept for all the seeds, so a later deal also tests that nothing carries
        // over from an earlier one.
        var alone = new KlondikeSolver(nodeBudget: 4_000_000);
        var together = new ParallelSolver(threads: 4, nodeBudget: 4_000_000, aloneBudget: 0);
        foreach (int seed in seeds)
        {
            var deal = Deal(seed, draw);
            var expected = alone.Solve(deal);
            var answer = together.Solve(deal);
            Assert.NotEqual(SolveOutcome.Unknown, expected.outcome);
            Assert.True(answer.outcome == expected.outcome, $"seed {seed}: {answer.outcome}, not {expected.outcome}");
            if (answer.outcome == SolveOutcome.Won) AssertWins(deal, answer.moves);
        }
    }

    [Fact]
    public void The_same_deals_solved_hundreds_of_times_in_a_row_give_the_same_answers()
    {
        // Nothing seen in one search may count in the next, also after the table's generations wrap around:
        // a lost deal is searched through again, every position counted once.
        var alone = new KlondikeSolver(nodeBudget: 5_000);
        // Odd seeds give 1 + 1 * 2 = 3 cards a draw, even seeds give 1.
        var solved = Enumerable.Range(1, 300).Select(seed => Deal(seed, 1 + seed % 2 * 2))
            .Select(deal => (deal, expected: alone.Solve(deal)))
            .Where(d => d.expected.nodes > 50).ToList();
        var deals = solved.Where(d => d.expected.outcome == SolveOutcome.Won).Take(6)
            .Concat(solved.Where(d => d.expected.outcome == SolveOutcome.Lost).Take(4)).ToList();
        Assert.Equal(10, deals.Count);

        var together = new ParallelSolver(threads: 2, nodeBudget: 50_000, aloneBudget: 0);
        for (int round = 0; round < 30; round++)
            foreach (var (deal, expected) in deals)
            {
                var answer = together.Solve(deal);
                Assert.Equal(expected.outcome, answer.outcome);
                // Only a lost deal has a comparable count, since a win may be found at any point.
                // If one thread counted 200, the answer must lie from 199 to 210.
                if (answer.outcome == SolveOutcome.Lost) Assert.InRange(answer.nodes, expected.nodes - 1, expected.nodes + 10);
            }
    }

    [Fact]
    public void A_budget_counts_the_positions_of_all_threads_and_a_cancel_stops_them_all()
    {
        var hard = Deal(3, 3);
        var result = new ParallelSolver(threads: 4, nodeBudget: 30_000, aloneBudget: 0).Solve(hard);
        Assert.Equal(SolveOutcome.Unknown, result.outcome);
        // The threads may overshoot the budget a little, but a separate budget for each of the
        // four could reach 120,000.
        Assert.InRange(result.nodes, 30_000, 40_000);

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Equal(SolveOutcome.Unknown, new ParallelSolver(threads: 4, nodeBudget: 10_000_000).Solve(hard, cancel.Token).outcome);
    }

    [Fact]
    public void A_table_decided_within_the_first_budget_is_answered_by_one_thread()
    {
        var quick = Deal(1, 3);
        var answer = new ParallelSolver(threads: 4).Solve(quick);
        var expected = new KlondikeSolver().Solve(quick);

        // The equal position count, not just the outcome, shows that a single thread did the work.
        Assert.Equal((expected.outcome, expected.nodes), (answer.outcome, answer.nodes));
    }

    private static void AssertWins(Position deal, IReadOnlyList<SolverMove> moves)
    {
        var table = PlainTable.From(deal);
        foreach (var move in moves)
        {
            // After does not check that a step is legal, so each move must be found among Steps
            // first.
            Assert.Contains(move, table.Steps());
            table = table.After(move);
        }
        Assert.True(table.IsWon);
    }
}
