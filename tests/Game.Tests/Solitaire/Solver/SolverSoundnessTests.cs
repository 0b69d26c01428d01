using Solitaire.Solver;
using Shortcut = Solitaire.Solver.KlondikeSolver.Shortcut;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// The solver's answers against the plain search, which takes no shortcut at all: on whole deals, won and
/// lost, and on the losses where each of the solver's shortcuts was taken.
/// </summary>
public sealed class SolverSoundnessTests
{
    private static Position Deal(int seed, int draw) => Position.FromDeal(DeckShuffle.FromSeed(seed), draw);

    // Deals whose answers the plain search confirms. 700080 was once called lost in both modes (the
    // fingerprint kept a card played up from a column whose next hidden card turned up); the other won ones
    // are deals the plain search happens to win within some thousands of tables; the lost ones are
    // all the draw-three deals up to seed 125 that the solver calls lost within a thousand positions and the
    // plain search decides within a few hundred thousand tables.
    [Theory]
    [InlineData(700080, 3, SolveOutcome.Won)]
    [InlineData(700080, 1, SolveOutcome.Won)]
    [InlineData(4, 3, SolveOutcome.Won)]
    [InlineData(9, 3, SolveOutcome.Won)]
    [InlineData(15, 3, SolveOutcome.Won)]
    [InlineData(2, 1, SolveOutcome.Won)]
    [InlineData(7, 1, SolveOutcome.Won)]
    [InlineData(11, 1, SolveOutcome.Won)]
    [InlineData(8, 3, SolveOutcome.Lost)]
    [InlineData(20, 3, SolveOutcome.Lost)]
    [InlineData(42, 3, SolveOutcome.Lost)]
    [InlineData(48, 3, SolveOutcome.Lost)]
    [InlineData(59, 3, SolveOutcome.Lost)]
    [InlineData(72, 3, SolveOutcome.Lost)]
    [InlineData(107, 3, SolveOutcome.Lost)]
    [InlineData(115, 3, SolveOutcome.Lost)]
    [InlineData(118, 3, SolveOutcome.Lost)]
    [InlineData(125, 3, SolveOutcome.Lost)]
    public void The_solver_and_the_plain_search_give_a_deal_the_same_answer(int seed, int draw, SolveOutcome expected)
    {
        var deal = Deal(seed, draw);
        var solved = new KlondikeSolver().Solve(deal);
        var plain = PlainSearch.Solve(deal, budget: 1_000_000);

        Assert.Equal(expected, plain.outcome);
        Assert.Equal(expected, solved.outcome);
        if (expected != SolveOutcome.Won) return;
        AssertWins(deal, solved.moves);
        AssertWins(deal, plain.line);
    }

    /// <summary>The lost deals above, and where each shortcut was taken in the search that called them lost.</summary>
    private static readonly Lazy<List<(int seed, Dictionary<Shortcut, int> taken)>> LostDeals = new(() =>
        new[] { 8, 20, 42, 48, 59, 72, 107, 115, 118, 125 }.Select(seed =>
        {
            var solver = new KlondikeSolver();
            Assert.Equal(SolveOutcome.Lost, solver.Solve(Deal(seed, 3)).outcome);
            return (seed, Enum.GetValues<Shortcut>().ToDictionary(s => s, solver.Taken));
        }).ToList());

    // Each shortcut that can make the search answer lost is taken on some of the lost deals the plain search confirms.
    [Theory]
    [InlineData(nameof(Shortcut.QuickLoss))]
    [InlineData(nameof(Shortcut.SafeUp))]
    [InlineData(nameof(Shortcut.KingStays))]
    [InlineData(nameof(Shortcut.FirstEmptyColumn))]
    [InlineData(nameof(Shortcut.EmptiedForAKing))]
    [InlineData(nameof(Shortcut.SafeStaysUp))]
    [InlineData(nameof(Shortcut.TwinRuns))]
    public void Every_proven_shortcut_is_taken_on_deals_that_the_plain_search_confirms_lost(string name)
    {
        var shortcut = Enum.Parse<Shortcut>(name);
        var deciding = LostDeals.Value.Where(d => d.taken[shortcut] > 0).Select(d => d.seed).ToList();
        Assert.True(deciding.Count > 0, name + " is taken on none of the lost deals");
        foreach (int seed in deciding)
            Assert.Equal(SolveOutcome.Lost, PlainSearch.Solve(Deal(seed, 3), budget: 1_000_000).outcome);
    }

    [Fact]
    public void The_losses_met_in_played_draw_three_games_are_losses_for_the_plain_search_too()
    {
        // Tables from random play, most of them lost by then: each one the solver calls lost is searched
        // through by the plain search, which must not win it; the shortcuts taken on the confirmed ones are counted.
        var solver = new KlondikeSolver(nodeBudget: 200_000);
        var taken = new Dictionary<Shortcut, int>();
        int confirmed = 0;
        foreach (var played in RandomTables.FromPlay(3, deals: 6, stepsPerDeal: 200, seed: 11).Where((_, k) => k % 5 == 0))
        {
            var position = played.ToPosition();
            if (solver.Solve(position).outcome != SolveOutcome.Lost) continue;
            var plain = PlainSearch.Solve(position, budget: 20_000);
            Assert.True(plain.outcome != SolveOutcome.Won, "called lost, won by the plain search: " + played.Key());
            if (plain.outcome == SolveOutcome.Unknown) continue;
            confirmed++;
            foreach (var shortcut in Enum.GetValues<Shortcut>())
                if (solver.Taken(shortcut) > 0) taken[shortcut] = taken.GetValueOrDefault(shortcut) + 1;
        }
        Assert.True(confirmed > 60, confirmed + " losses confirmed");
        foreach (var shortcut in new[] { Shortcut.SafeUp, Shortcut.KingStays, Shortcut.EmptiedForAKing, Shortcut.SafeStaysUp, Shortcut.TwinRuns })
            Assert.True(taken.GetValueOrDefault(shortcut) > 5, shortcut + " taken on " + taken.GetValueOrDefault(shortcut) + " of them");
    }

    [Fact]
    public void A_loss_is_never_answered_by_a_search_that_took_an_unproven_cut()
    {
        // Seed 8 is lost, and the first search, with the unproven cuts, sets aside a twin move there.
        Assert.All(LostDeals.Value, d => Assert.Equal(0, d.taken[Shortcut.TwinOnlyToPlayUp] + d.taken[Shortcut.CoverInReach]));
        var fast = new KlondikeSolver(everyMove: false).Solve(Deal(8, 3));
        var every = new KlondikeSolver(everyMove: true).Solve(Deal(8, 3));
        Assert.Equal(SolveOutcome.Lost, fast.outcome);
        Assert.True(fast.nodes > every.nodes, "the loss was searched again with every move");
    }

    // The shortcut that once failed: the incremental fingerprints. Their words came from overlapping runs of
    // one generator, so that one table's word was another's two places on: a⊕b = c⊕d for words of one lane,
    // in both lanes at once, and some moves kept the whole fingerprint.
    [Fact]
    public void The_fingerprint_words_are_all_different_and_no_two_pairs_of_one_lane_give_the_same_sum()
    {
        ulong[] laneA = [.. Zobrist.UpA, .. Zobrist.DownA, .. Zobrist.TalonA, Zobrist.OpenA];
        ulong[] laneB = [.. Zobrist.UpB, .. Zobrist.DownB, .. Zobrist.TalonB, Zobrist.OpenB];
        Assert.Equal(laneA.Length + laneB.Length, laneA.Concat(laneB).Distinct().Count());
        foreach (var lane in new[] { laneA, laneB })
        {
            var sums = new HashSet<ulong>();
            for (int i = 0; i < lane.Length; i++)
                for (int j = i + 1; j < lane.Length; j++)
                    Assert.True(sums.Add(lane[i] ^ lane[j]), $"two pairs of words with one sum, one of them {i} and {j}");
        }
    }

    [Fact]
    public void The_fingerprint_changes_when_a_card_goes_up_from_a_column_and_the_next_hidden_card_turns_up()
    {
        // Seed 700080 in draw three after 17 plain steps: the three of diamonds goes up from column 4 and the
        // four of diamonds turns up under it. The two tables once had one fingerprint, and the deal was called lost.
        var before = PlainTable.Parse(3, "0:113|1:205,203|2:311,207,410|3:212,309,304,303|4:307,102,206,404,112|5:308,407,106,105,401,406"
            + "|6:109,101,107,305,108,201,408|0,0,2,0|412,110,405,413,403,209,211,202,310,312,103,306,213,104,409,411,313|402,204,111,210,208");
        var after = before.After(new SolverMove(SolverMoveKind.ToFoundation, 303));
        var solver = new KlondikeSolver();

        Assert.NotEqual(solver.Inspect(before.ToPosition()).key, solver.Inspect(after.ToPosition()).key);
        var result = solver.Solve(before.ToPosition());
        Assert.Equal(SolveOutcome.Won, result.outcome);
        AssertWins(before.ToPosition(), result.moves);
    }

    // Every move of the line is a step the plain rules allow, and the line ends with every card up.
    private static void AssertWins(Position start, IReadOnlyList<SolverMove> moves)
    {
        var table = PlainTable.From(start);
        foreach (var move in moves)
        {
            Assert.Contains(move, table.Steps());
            table = table.After(move);
        }
        Assert.True(table.IsWon);
    }
}
