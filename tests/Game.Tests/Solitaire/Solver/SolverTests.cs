using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>The solver on small tables made by hand, whose answer can be checked by reading them.</summary>
public sealed class SolverTests
{
    private static readonly int[] NoCards = Array.Empty<int>();

    private static int Card(int suit, int rank) => suit * 100 + rank;

    private static IReadOnlyList<int>[] Columns(params int[][] columns) =>
        Enumerable.Range(0, 7).Select(c => (IReadOnlyList<int>)(c < columns.Length ? columns[c] : NoCards)).ToArray();

    private static int[] Down(params int[] counts) => Enumerable.Range(0, 7).Select(c => c < counts.Length ? counts[c] : 0).ToArray();

    private static Position Deal(int seed, int drawCount) => Position.FromDeal(DeckShuffle.FromSeed(seed), drawCount);

    [Fact]
    public void A_table_of_face_up_runs_with_an_empty_stock_is_won_by_playing_every_card_up()
    {
        // Hearts and spades complete; two runs of clubs and diamonds, alternating, the rest of them up already.
        var position = new Position(3,
            Columns(new[] { Card(3, 13), Card(4, 12), Card(3, 11) }, new[] { Card(4, 13), Card(3, 12), Card(4, 11) }),
            Down(), new[] { 13, 13, 10, 10 }, NoCards, NoCards);

        var result = new KlondikeSolver().Solve(position);

        Assert.Equal(SolveOutcome.Won, result.outcome);
        Assert.Equal(6, result.moves.Count);
        Assert.All(result.moves, m => Assert.Equal(SolverMoveKind.ToFoundation, m.kind));
        Assert.Equal(new[] { 311, 312, 313, 411, 412, 413 }, result.moves.Select(m => m.cardId).Order());
    }

    [Fact]
    public void A_table_where_no_card_can_move_is_lost()
    {
        // Only hearts are left, all on the table, every column taken: a heart never lies on a heart, the ace is hidden.
        var position = new Position(1,
            Columns(new[] { Card(1, 1), Card(1, 2) }, new[] { Card(1, 3) }, new[] { Card(1, 4) }, new[] { Card(1, 5), Card(1, 6) },
                new[] { Card(1, 7), Card(1, 8) }, new[] { Card(1, 9), Card(1, 10) }, new[] { Card(1, 11), Card(1, 12), Card(1, 13) }),
            Down(1, 0, 0, 1, 1, 1, 2), new[] { 0, 13, 13, 13 }, NoCards, NoCards);

        var result = new KlondikeSolver().Solve(position);

        Assert.Equal(SolveOutcome.Lost, result.outcome);
        Assert.Empty(result.moves);
    }

    [Fact]
    public void A_card_lying_on_its_own_ace_and_on_both_cards_it_could_go_onto_is_lost_without_a_search()
    {
        // The three of hearts covers the ace of hearts and both black fours: it can never move.
        int[] stock = { Card(1, 2), Card(1, 4), Card(2, 5), Card(2, 7), Card(2, 9), Card(2, 11), Card(4, 6), Card(4, 8), Card(4, 10), Card(4, 12) };
        var position = new Position(3,
            Columns(new[] { Card(1, 1), Card(2, 4), Card(4, 4), Card(1, 3) },
                new[] { Card(1, 13), Card(2, 12), Card(1, 11), Card(2, 10), Card(1, 9), Card(2, 8), Card(1, 7), Card(2, 6), Card(1, 5) },
                new[] { Card(2, 13), Card(1, 12), Card(4, 11), Card(1, 10), Card(4, 9), Card(1, 8), Card(4, 7), Card(1, 6), Card(4, 5) },
                new[] { Card(4, 13) }),
            Down(3), new[] { 0, 3, 13, 3 }, NoCards, stock);

        var result = new KlondikeSolver().Solve(position);

        Assert.Equal(SolveOutcome.Lost, result.outcome);
        Assert.Equal(1, result.nodes);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(2822)]
    public void A_card_that_can_never_move_still_takes_a_card_onto_it_so_the_deal_is_not_lost_for_it(int seed)
    {
        // A card may land on one that never moves, as long as nothing stuck covers that one: these deals are won.
        Assert.Equal(SolveOutcome.Won, new KlondikeSolver().Solve(Deal(seed, 3)).outcome);
    }

    [Fact]
    public void In_draw_three_the_order_of_the_stock_decides_a_deal()
    {
        var won = Deal(9, 3);
        var turned = new Position(3, won.columns, won.faceDown, won.foundations, won.waste, won.stock.Reverse().ToArray());
        var exhaustive = new KlondikeSolver(everyMove: true);

        Assert.Equal(SolveOutcome.Won, exhaustive.Solve(won).outcome);
        Assert.Equal(SolveOutcome.Lost, exhaustive.Solve(turned).outcome);
        Assert.Equal(SolveOutcome.Lost, new KlondikeSolver().Solve(turned).outcome);
        // Drawing one card at a time reaches every card of the same stock.
        Assert.Equal(SolveOutcome.Won, exhaustive.Solve(new Position(1, turned.columns, turned.faceDown, turned.foundations, turned.waste, turned.stock)).outcome);
    }

    [Fact]
    public void Two_suits_that_must_come_down_from_their_foundations_in_turn_are_won()
    {
        // The six of spades waits for a red seven: the diamonds from the queen down and the clubs from the
        // jack down come to the table in turn, each card of one suit taking the next of the other.
        var position = new Position(1,
            Columns(new[] { Card(4, 8) }, new[] { Card(4, 7) }, new[] { Card(4, 11), Card(3, 13), Card(2, 13) }, new[] { Card(4, 5), Card(4, 6) },
                NoCards, new[] { Card(4, 10), Card(2, 12), Card(4, 9), Card(4, 12) }, new[] { Card(4, 13) }),
            Down(0, 0, 2, 1, 0, 3, 0), new[] { 13, 11, 12, 3 }, new[] { Card(4, 4) }, NoCards);

        var result = new KlondikeSolver().Solve(position);

        Assert.Equal(SolveOutcome.Won, result.outcome);
        var table = PlainTable.From(position);
        foreach (var move in result.moves)
        {
            Assert.Contains(move, table.Steps());
            table = table.After(move);
        }
        Assert.True(table.IsWon);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_or_is_cancelled_answers_unknown()
    {
        var hard = Deal(3, 3);
        Assert.Equal(SolveOutcome.Unknown, new KlondikeSolver(nodeBudget: 50).Solve(hard).outcome);

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var result = new KlondikeSolver(nodeBudget: 10_000_000).Solve(hard, cancel.Token);
        Assert.Equal(SolveOutcome.Unknown, result.outcome);
        Assert.True(result.nodes < 10_000, "a cancelled search stops within a thousand positions or so");
    }

    [Fact]
    public void A_solver_gives_the_same_answers_when_it_is_used_again()
    {
        var solver = new KlondikeSolver();
        var first = Enumerable.Range(1, 12).Select(seed => solver.Solve(Deal(seed, 3))).ToList();
        var again = Enumerable.Range(1, 12).Select(seed => new KlondikeSolver().Solve(Deal(seed, 3))).ToList();

        Assert.Equal(again.Select(r => (r.outcome, r.nodes, r.moves.Count)), first.Select(r => (r.outcome, r.nodes, r.moves.Count)));
    }

    public static TheoryData<string, Func<Position>> BadTables => new()
    {
        { "a card twice", () => new Position(1, Columns(new[] { 101 }, new[] { 101 }), Down(), new[] { 0, 13, 13, 13 }, NoCards, Enumerable.Range(2, 12).Select(r => 100 + r).ToArray()) },
        { "a card missing", () => new Position(1, Columns(new[] { 113 }), Down(), new[] { 11, 13, 13, 13 }, NoCards, NoCards) },
        { "face-up cards not built down", () => new Position(1, Columns(new[] { 113, 112 }), Down(), new[] { 11, 13, 13, 13 }, NoCards, NoCards) },
        { "a column ending face down", () => new Position(1, Columns(new[] { 113, 212 }), Down(2), new[] { 12, 11, 13, 13 }, new[] { 213 }, NoCards) },
        { "draw two", () => new Position(2, Columns(), Down(), new[] { 13, 13, 13, 13 }, NoCards, NoCards) },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_cannot_occur_is_refused(string what, Func<Position> make)
    {
        Assert.Throws<ArgumentException>(make);
        Assert.NotEmpty(what);
    }
}
