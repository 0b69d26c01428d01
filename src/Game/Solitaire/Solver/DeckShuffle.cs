namespace Solitaire.Solver;

/// <summary>
/// The table's shuffle: the 52 card ids drawn one by one, uniformly, from a pool in suit and rank order.
/// The random function gives an integer in [min, max); the game passes its global one, tools their own.
/// </summary>
public static class DeckShuffle
{
    public static void Shuffle(List<int> order, Func<int, int, int> range)
    {
        order.Clear();
        var pool = new List<int>(52);
        for (int suit = 1; suit <= 4; suit++)
            for (int rank = 1; rank <= 13; rank++)
                pool.Add(suit * 100 + rank);
        while (pool.Count > 0)
        {
            int index = range(0, pool.Count);
            order.Add(pool[index]);
            pool.RemoveAt(index);
        }
    }

    /// <summary>A deck order from a seeded generator of our own, the same way the table draws one.</summary>
    public static List<int> FromSeed(int seed)
    {
        var random = new System.Random(seed);
        var order = new List<int>(52);
        Shuffle(order, random.Next);
        return order;
    }
}
