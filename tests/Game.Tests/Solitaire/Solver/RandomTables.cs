using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>Seeded sources of tables for the solver's checks: random legal play from deals, and small late-game tables.</summary>
public static class RandomTables
{
    /// <summary>
    /// The tables met while playing random legal steps from the deal of each seed: a card or pile step half
    /// the time when there is one, a tap on the stock otherwise, so that the stock is seen at every depth.
    /// </summary>
    public static IEnumerable<PlainTable> FromPlay(int draw, int deals, int stepsPerDeal, int seed)
    {
        var random = new Random(seed);
        for (int d = 0; d < deals; d++)
        {
            var table = PlainTable.From(Position.FromDeal(DeckShuffle.FromSeed(random.Next()), draw));
            for (int s = 0; s < stepsPerDeal && !table.IsWon; s++)
            {
                yield return table;
                var steps = table.Steps();
                var cardSteps = steps.Where(m => m.kind is SolverMoveKind.ToColumn or SolverMoveKind.ToFoundation).ToList();
                var stockSteps = steps.Except(cardSteps).ToList();
                var from = cardSteps.Count > 0 && (stockSteps.Count == 0 || random.Next(2) == 0) ? cardSteps : stockSteps;
                if (from.Count == 0) break;
                table = table.After(from[random.Next(from.Count)]);
            }
        }
    }

    /// <summary>
    /// A table late in a game: the foundations well up, the other cards spread over hidden cards, face-up
    /// runs, the waste and the stock, at random. Not every such table arises in play, but each follows the rules.
    /// </summary>
    public static PlainTable Small(Random random, int draw, int inPlay)
    {
        // Most of the cards in play are of one colour, so that few of them can lie on one another and some tables are lost.
        var heights = new int[] { 13, 13, 13, 13 };
        int colour = random.Next(2);
        for (int left = inPlay; left > 0;)
        {
            int s = random.Next(5) > 0 ? colour + 2 * random.Next(2) : 1 - colour + 2 * random.Next(2);
            if (heights[s] == 0) continue;
            heights[s]--;
            left--;
        }
        var pool = new List<int>();
        for (int s = 0; s < 4; s++)
            for (int r = heights[s] + 1; r <= 13; r++) pool.Add((s + 1) * 100 + r);
        pool = pool.OrderBy(_ => random.Next()).ToList();

        int Take(int at)
        {
            int id = pool[at];
            pool.RemoveAt(at);
            return id;
        }

        var talon = new List<int>();
        for (int k = random.Next(Math.Min(8, pool.Count / 2) + 1); k > 0; k--) talon.Add(Take(0));
        var columns = new List<int>[7];
        var down = new int[7];
        for (int c = 0; c < 7; c++)
        {
            columns[c] = new List<int>();
            if (pool.Count == 0 || random.Next(8) == 0) continue;
            for (int h = 1 + random.Next(4); h > 0 && pool.Count > 1; h--) columns[c].Add(Take(0));
            down[c] = columns[c].Count;
            columns[c].Add(Take(0));
            // A face-up run, built down in alternate colours from the cards left.
            while (random.Next(3) == 0)
            {
                int top = columns[c][^1];
                int next = pool.FindIndex(id => id % 100 == top % 100 - 1 && (id / 100 - 1) % 2 != (top / 100 - 1) % 2);
                if (next < 0) break;
                columns[c].Add(Take(next));
            }
        }
        talon.AddRange(pool);
        int wasteCount = random.Next(talon.Count + 1);
        return PlainTable.From(new Position(draw, columns, down, heights, talon.Take(wasteCount).ToArray(), talon.Skip(wasteCount).ToArray()));
    }
}
