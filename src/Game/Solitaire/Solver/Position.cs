namespace Solitaire.Solver;

/// <summary>
/// A table as the solver reads it, in the game's card ids (suit × 100 + rank): the seven columns bottom
/// to top with how many of their lowest cards lie face down, the height of each suit's foundation, the
/// waste and the stock bottom to top, and the draw mode. Every card is known.
/// </summary>
public sealed class Position
{
    public const int ColumnCount = 7;

    public int drawCount { get; }
    public IReadOnlyList<IReadOnlyList<int>> columns { get; }
    public IReadOnlyList<int> faceDown { get; }

    /// <summary>Per suit (index suit − 1), the rank of its foundation's top card; 0 when empty.</summary>
    public IReadOnlyList<int> foundations { get; }

    public IReadOnlyList<int> waste { get; }
    public IReadOnlyList<int> stock { get; }

    public Position(int drawCount, IReadOnlyList<IReadOnlyList<int>> columns, IReadOnlyList<int> faceDown,
        IReadOnlyList<int> foundations, IReadOnlyList<int> waste, IReadOnlyList<int> stock)
    {
        if (drawCount != 1 && drawCount != 3) throw new ArgumentException("draw one or three, not " + drawCount);
        if (columns.Count != ColumnCount || faceDown.Count != ColumnCount) throw new ArgumentException("seven columns");
        if (foundations.Count != 4) throw new ArgumentException("four foundations");
        this.drawCount = drawCount;
        this.columns = columns.Select(c => (IReadOnlyList<int>)c.ToArray()).ToArray();
        this.faceDown = faceDown.ToArray();
        this.foundations = foundations.ToArray();
        this.waste = waste.ToArray();
        this.stock = stock.ToArray();
        Validate();
    }

    /// <summary>The table right after the deal of a deck order (as the game deals it).</summary>
    public static Position FromDeal(IReadOnlyList<int> order, int drawCount)
    {
        if (order.Count != 52) throw new ArgumentException("a deck order has 52 cards");
        var columns = new List<int>[ColumnCount];
        var faceDown = new int[ColumnCount];
        int k = 0;
        for (int c = 0; c < ColumnCount; c++)
        {
            columns[c] = new List<int>();
            for (int i = 0; i <= c; i++) columns[c].Add(order[k++]);
            faceDown[c] = c;
        }
        var stock = new List<int>();
        for (; k < 52; k++) stock.Add(order[k]);
        return new Position(drawCount, columns, faceDown, new int[4], Array.Empty<int>(), stock);
    }

    public static int Suit(int cardId) => cardId / 100;

    public static int Rank(int cardId) => cardId % 100;

    /// <summary>Suits 1 and 3 are red (colour 0), 2 and 4 black (colour 1).</summary>
    public static int Colour(int cardId) => (Suit(cardId) - 1) % 2;

    private void Validate()
    {
        var seen = new HashSet<int>();
        void See(int id)
        {
            if (Suit(id) < 1 || Suit(id) > 4 || Rank(id) < 1 || Rank(id) > 13) throw new ArgumentException("no card " + id);
            if (!seen.Add(id)) throw new ArgumentException("card " + id + " twice");
        }
        for (int s = 0; s < 4; s++)
        {
            if (foundations[s] < 0 || foundations[s] > 13) throw new ArgumentException("foundation height " + foundations[s]);
            for (int r = 1; r <= foundations[s]; r++) See((s + 1) * 100 + r);
        }
        for (int c = 0; c < ColumnCount; c++)
        {
            var column = columns[c];
            if (faceDown[c] < 0 || (column.Count > 0 && faceDown[c] >= column.Count) || (column.Count == 0 && faceDown[c] != 0))
                throw new ArgumentException("column " + c + " must end in a face-up card");
            for (int i = 0; i < column.Count; i++)
            {
                See(column[i]);
                if (i > faceDown[c])
                {
                    int below = column[i - 1], card = column[i];
                    if (Colour(below) == Colour(card) || Rank(below) != Rank(card) + 1)
                        throw new ArgumentException("the face-up cards of column " + c + " are not built down in alternate colours");
                }
            }
        }
        foreach (int id in waste) See(id);
        foreach (int id in stock) See(id);
        if (seen.Count != 52) throw new ArgumentException("the table holds " + seen.Count + " cards, not 52");
    }
}
