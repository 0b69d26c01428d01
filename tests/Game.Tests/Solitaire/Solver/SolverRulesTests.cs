using Solitaire.Solver;
using static Solitaire.Solver.Position;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// The solver against the plain reading of the rules: it offers every move the rules allow (save those its
/// reductions set aside, each named here), calls no winnable table lost, and files no two tables with
/// different futures under one fingerprint. Seeded, so a failure repeats.
/// </summary>
public sealed class SolverRulesTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void The_search_offers_every_move_the_rules_allow_except_those_its_reductions_set_aside(int draw, bool everyMove)
    {
        var solver = new KlondikeSolver(everyMove: everyMove);
        int compared = 0;
        foreach (var played in RandomTables.FromPlay(draw, deals: 40, stepsPerDeal: 60, seed: draw))
        {
            var seen = solver.Inspect(played.ToPosition());
            var table = PlainTable.From(seen.table);
            var allowed = table.StepsThroughTheStock();
            var offered = seen.moves.ToHashSet();

            Assert.True(offered.IsSubsetOf(allowed), $"offered but not allowed: {string.Join(" ", offered.Except(allowed))} on {table.Key()}");
            var missing = allowed.Except(offered).Where(m => SetAsideBecause(table, m, everyMove) == null).ToList();
            Assert.True(missing.Count == 0, $"allowed but not offered: {string.Join(" ", missing)} on {table.Key()}");
            compared++;
        }
        Assert.True(compared > 1000);
    }

    // The reduction that lets the search leave the move out, or null when none does.
    private static string? SetAsideBecause(PlainTable t, SolverMove m, bool everyMove)
    {
        if (m.kind != SolverMoveKind.ToColumn) return null;
        int col = Array.FindIndex(t.columns, c => c.Contains(m.cardId));
        int index = col >= 0 ? t.columns[col].IndexOf(m.cardId) : -1;
        if (col >= 0 && index > t.down[col]) return "part of a run moves only across to its twin";
        if (t.columns[m.column].Count == 0)
        {
            if (index == 0) return "a king at the bottom of a column stays";
            if (m.column != Array.FindIndex(t.columns, c => c.Count == 0)) return "only the first empty column";
        }
        if (col >= 0 && index == 0 && t.columns[m.column].Count > 0 && (t.columns.Any(c => c.Count == 0) || !KingWaiting(t)))
            return "a column is emptied only for a king waiting to go there";
        bool fromFoundation = col < 0 && t.found[Suit(m.cardId) - 1] == Rank(m.cardId);
        if (fromFoundation && t.IsSafe(m.cardId)) return "a safe card stays up";
        bool fromStock = col < 0 && !fromFoundation;
        if (!everyMove && fromStock && t.draw == 1 && !CoverInReach(t, m.cardId))
            return "nothing could be laid on it yet";
        return null;
    }

    private static bool KingWaiting(PlainTable t)
    {
        var reach = t.CardsThatCanTopTheWaste();
        return Enumerable.Range(1, 4).Any(s => t.found[s - 1] == 13 || reach.Contains(s * 100 + 13)
            || t.columns.Select((c, i) => c.IndexOf(s * 100 + 13) - Math.Max(1, t.down[i])).Any(above => above >= 0));
    }

    private static bool CoverInReach(PlainTable t, int id)
    {
        var reach = t.CardsThatCanTopTheWaste();
        bool InReach(int card) => t.found[Suit(card) - 1] == Rank(card)
            || reach.Contains(card)
            || t.columns.Select((c, i) => c.Skip(t.down[i])).Any(up => up.Contains(card));
        return Enumerable.Range(1, 4).Where(s => Colour(s * 100) != Colour(id)).Any(s => InReach(s * 100 + Rank(id) - 1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void No_reduction_or_quick_loss_check_calls_a_small_table_lost_that_can_be_won(int draw, bool everyMove)
    {
        var random = new Random(100 + draw);
        var solver = new KlondikeSolver(everyMove: everyMove);
        int decided = 0, won = 0;
        for (int k = 0; k < 500; k++)
        {
            var table = RandomTables.Small(random, draw, inPlay: 6 + random.Next(8));
            var truth = table.SearchEverything(budget: 4_000);
            if (truth == SolveOutcome.Unknown) continue;
            var answer = solver.Solve(table.ToPosition());
            Assert.True(answer.outcome == truth, $"{answer.outcome}, not {truth}: {table.Key()}");
            decided++;
            if (truth == SolveOutcome.Won) won++;
        }
        Assert.True(decided > 250 && won > 200 && decided - won > 10, $"{decided} decided, {won} won");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Tables_filed_under_one_fingerprint_have_the_same_future(int draw)
    {
        var solver = new KlondikeSolver();
        int merged = 0;
        // A search starts from one deal: what it cannot change (the stock's order, the hidden cards) is left out of the fingerprint.
        for (int deal = 0; deal < 30; deal++)
        {
            var byKey = new Dictionary<UInt128, string>();
            foreach (var played in RandomTables.FromPlay(draw, deals: 1, stepsPerDeal: 120, seed: 100 * draw + deal))
            {
                var seen = solver.Inspect(played.ToPosition());
                string future = Future(PlainTable.From(seen.table));
                if (byKey.TryGetValue(seen.key, out var other))
                {
                    Assert.True(other == future, $"one fingerprint for\n{other}\nand\n{future}");
                    merged++;
                }
                else byKey[seen.key] = future;
            }
        }
        Assert.True(merged > 100, merged + " tables met twice");
    }

    /// <summary>
    /// What decides a table's future: the columns that hold hidden cards, each in its place; the others in
    /// any order; the cards of stock and waste in drawing order; and which of them can be brought to the top.
    /// </summary>
    private static string Future(PlainTable t)
    {
        var placed = Enumerable.Range(0, 7).Where(c => t.down[c] > 0).Select(c => c + ":" + t.down[c] + ":" + string.Join(",", t.columns[c]));
        var open = Enumerable.Range(0, 7).Where(c => t.down[c] == 0).Select(c => string.Join(",", t.columns[c])).Order(StringComparer.Ordinal);
        var talon = t.waste.Concat(Enumerable.Reverse(t.stock));
        var reach = t.draw == 1 ? t.waste.Concat(t.stock) : t.CardsThatCanTopTheWaste();
        return string.Join(" | ", placed) + " || " + string.Join(" | ", open) + " || " + string.Join(",", talon) + " || " + string.Join(",", reach.Order());
    }
}
