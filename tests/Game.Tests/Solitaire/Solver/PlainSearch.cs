using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// A search with no shortcuts, to check the solver's answers: depth first over every table the player's
/// steps reach, each table once, where a table is everything on it (every column card by card with its
/// hidden count, the foundations, the waste and the stock in order). The steps are the plain rules as the
/// game keeps them: a tap on the stock draws one or three cards (fewer when fewer are left), a tap on the
/// empty stock turns the whole waste back over, as often as the player likes; the waste's top card, a
/// column's top card or any face-up card with the cards on it goes to any pile that takes it (a foundation
/// takes one card of its suit, one rank up; a column one rank down in the other colour, an empty column
/// only a king); a foundation's top card may come back to any column that takes it; a hidden card turns
/// up once nothing lies on it. Nothing is set aside, merged or proved in advance: a table is lost only when
/// every table it reaches has been entered and none is won. Slow, and hungry for memory (some hundred bytes
/// a table): meant for the tables the solver decides quickly.
/// Also linked into tools/SolveDeals, which checks the solver's quick losses with it.
/// </summary>
public static class PlainSearch
{
    /// <summary>The answer, the winning line as the player's steps when won, and how many distinct tables were entered.</summary>
    public sealed record Answer(SolveOutcome outcome, IReadOnlyList<SolverMove> line, long tables);

    // A table in one array: column lengths, hidden counts, foundation heights, waste and stock counts, the
    // waste bottom to top, the stock bottom to top (its last card is drawn next), then each column bottom
    // to top. Cards are 0..51, suit × 13 + rank − 1, suits in the order of Position's foundations.
    private const int Len = 0, Down = 7, Found = 14, WasteCount = 18, StockCount = 19, Waste = 20, Stock = 44, Cells = 68, Room = 19;
    private const int Size = Cells + 7 * Room;

    /// <summary>Decides the table, or answers unknown once more than <paramref name="budget"/> tables are entered.</summary>
    public static Answer Solve(Position start, long budget, CancellationToken cancel = default)
    {
        int draw = start.drawCount;
        var root = Load(start);
        var seen = new HashSet<string> { Key(root) };
        // The path: each table on it with the steps it offers and the next one to try.
        var tables = new List<byte[]> { root };
        var steps = new List<List<(SolverMove step, byte[] after)>> { Children(root, draw) };
        var next = new List<int> { 0 };
        while (tables.Count > 0)
        {
            int top = tables.Count - 1;
            if (IsWon(tables[top])) return new Answer(SolveOutcome.Won, Line(tables, steps, next), seen.Count);
            if (next[top] == steps[top].Count)
            {
                tables.RemoveAt(top);
                steps.RemoveAt(top);
                next.RemoveAt(top);
                continue;
            }
            var (_, after) = steps[top][next[top]++];
            if (!seen.Add(Key(after))) continue;
            if (seen.Count > budget || (seen.Count % 4096 == 0 && cancel.IsCancellationRequested))
                return new Answer(SolveOutcome.Unknown, Array.Empty<SolverMove>(), seen.Count);
            tables.Add(after);
            steps.Add(Children(after, draw));
            next.Add(0);
        }
        return new Answer(SolveOutcome.Lost, Array.Empty<SolverMove>(), seen.Count);
    }

    private static List<SolverMove> Line(List<byte[]> tables, List<List<(SolverMove step, byte[] after)>> steps, List<int> next)
    {
        var line = new List<SolverMove>();
        for (int k = 0; k < tables.Count - 1; k++) line.Add(steps[k][next[k] - 1].step);
        return line;
    }

    private static int ToCard(int id) => (id / 100 - 1) * 13 + id % 100 - 1;

    private static int ToId(int card) => (card / 13 + 1) * 100 + card % 13 + 1;

    private static int Rank(int card) => card % 13 + 1;

    private static int Suit(int card) => card / 13;

    // Suits 0 and 2 are red, 1 and 3 black.
    private static int Colour(int card) => card / 13 & 1;

    private static byte[] Load(Position p)
    {
        var t = new byte[Size];
        for (int c = 0; c < 7; c++)
        {
            t[Len + c] = (byte)p.columns[c].Count;
            t[Down + c] = (byte)p.faceDown[c];
            for (int i = 0; i < p.columns[c].Count; i++) t[Cells + c * Room + i] = (byte)ToCard(p.columns[c][i]);
        }
        for (int s = 0; s < 4; s++) t[Found + s] = (byte)p.foundations[s];
        t[WasteCount] = (byte)p.waste.Count;
        for (int i = 0; i < p.waste.Count; i++) t[Waste + i] = (byte)ToCard(p.waste[i]);
        t[StockCount] = (byte)p.stock.Count;
        for (int i = 0; i < p.stock.Count; i++) t[Stock + i] = (byte)ToCard(p.stock[i]);
        return t;
    }

    private static bool IsWon(byte[] t) => t[Found] + t[Found + 1] + t[Found + 2] + t[Found + 3] == 52;

    // Everything on the table, two bytes to a character.
    private static string Key(byte[] t)
    {
        var bytes = new List<byte>(80);
        for (int k = 0; k < Waste; k++) bytes.Add(t[k]);
        for (int i = 0; i < t[WasteCount]; i++) bytes.Add(t[Waste + i]);
        for (int i = 0; i < t[StockCount]; i++) bytes.Add(t[Stock + i]);
        for (int c = 0; c < 7; c++)
            for (int i = 0; i < t[Len + c]; i++) bytes.Add(t[Cells + c * Room + i]);
        var chars = new char[(bytes.Count + 1) / 2];
        for (int k = 0; k < bytes.Count; k++) chars[k / 2] |= (char)(bytes[k] << (k % 2 * 8));
        return new string(chars);
    }

    private static bool ColumnTakes(byte[] t, int c, int card)
    {
        int len = t[Len + c];
        if (len == 0) return Rank(card) == 13;
        int top = t[Cells + c * Room + len - 1];
        return Colour(top) != Colour(card) && Rank(top) == Rank(card) + 1;
    }

    private static bool FoundationTakes(byte[] t, int card) => t[Found + Suit(card)] == Rank(card) - 1;

    // Every step allowed on the table and the table it leads to, in the order they are tried: cards up to
    // the foundations, whole runs (they uncover a card or empty a column), the waste's card down, the rest
    // of the runs, the stock, and cards back from the foundations last. The order only makes wins come sooner.
    private static List<(SolverMove, byte[])> Children(byte[] t, int draw)
    {
        var list = new List<(SolverMove, byte[])>();
        int wasteTop = t[WasteCount] > 0 ? t[Waste + t[WasteCount] - 1] : -1;
        for (int c = 0; c < 7; c++)
        {
            int len = t[Len + c];
            if (len > 0 && FoundationTakes(t, t[Cells + c * Room + len - 1]))
            {
                var after = (byte[])t.Clone();
                int card = TakeFromColumn(after, c, len - 1)[0];
                after[Found + Suit(card)]++;
                list.Add((new SolverMove(SolverMoveKind.ToFoundation, ToId(card)), after));
            }
        }
        if (wasteTop >= 0 && FoundationTakes(t, wasteTop))
        {
            var after = (byte[])t.Clone();
            after[WasteCount]--;
            after[Found + Suit(wasteTop)]++;
            list.Add((new SolverMove(SolverMoveKind.ToFoundation, ToId(wasteTop)), after));
        }
        for (int whole = 1; whole >= 0; whole--)
        {
            for (int c = 0; c < 7; c++)
                for (int i = t[Down + c]; i < t[Len + c]; i++)
                {
                    if ((i == t[Down + c]) != (whole == 1)) continue;
                    int card = t[Cells + c * Room + i];
                    for (int b = 0; b < 7; b++)
                    {
                        if (b == c || !ColumnTakes(t, b, card)) continue;
                        var after = (byte[])t.Clone();
                        foreach (int moved in TakeFromColumn(after, c, i)) Push(after, b, moved);
                        list.Add((new SolverMove(SolverMoveKind.ToColumn, ToId(card), b), after));
                    }
                }
            if (whole == 1 && wasteTop >= 0)
                for (int b = 0; b < 7; b++)
                {
                    if (!ColumnTakes(t, b, wasteTop)) continue;
                    var after = (byte[])t.Clone();
                    after[WasteCount]--;
                    Push(after, b, wasteTop);
                    list.Add((new SolverMove(SolverMoveKind.ToColumn, ToId(wasteTop), b), after));
                }
        }
        if (t[StockCount] > 0)
        {
            var after = (byte[])t.Clone();
            for (int k = 0; k < draw && after[StockCount] > 0; k++)
                after[Waste + after[WasteCount]++] = after[Stock + --after[StockCount]];
            list.Add((new SolverMove(SolverMoveKind.Draw), after));
        }
        else if (t[WasteCount] > 0)
        {
            var after = (byte[])t.Clone();
            // The waste turned over as a packet: its top card goes to the bottom of the stock.
            for (int k = t[WasteCount] - 1; k >= 0; k--) after[Stock + after[StockCount]++] = t[Waste + k];
            after[WasteCount] = 0;
            list.Add((new SolverMove(SolverMoveKind.Recycle), after));
        }
        for (int s = 0; s < 4; s++)
        {
            if (t[Found + s] == 0) continue;
            int card = s * 13 + t[Found + s] - 1;
            for (int b = 0; b < 7; b++)
            {
                if (!ColumnTakes(t, b, card)) continue;
                var after = (byte[])t.Clone();
                after[Found + s]--;
                Push(after, b, card);
                list.Add((new SolverMove(SolverMoveKind.ToColumn, ToId(card), b), after));
            }
        }
        return list;
    }

    // Takes the cards from height i up off the column (bottom first), turning up the hidden card they leave bare.
    private static int[] TakeFromColumn(byte[] t, int c, int i)
    {
        int len = t[Len + c];
        var cards = new int[len - i];
        for (int k = i; k < len; k++) cards[k - i] = t[Cells + c * Room + k];
        t[Len + c] = (byte)i;
        if (i > 0 && t[Down + c] == i) t[Down + c]--;
        return cards;
    }

    private static void Push(byte[] t, int c, int card) => t[Cells + c * Room + t[Len + c]++] = (byte)card;
}
