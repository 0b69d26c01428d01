using System.Text;
using Solitaire.Solver;
using static Solitaire.Solver.Position;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// The table's rules read plainly, pile by pile as the game keeps them, with none of the solver's shortcuts:
/// every step a player can take (a tap on the stock, a turn-over, any card or run to any pile that takes it),
/// made on a copy. The solver is checked against it.
/// </summary>
public sealed class PlainTable
{
    public readonly int draw;
    public readonly List<int>[] columns;
    public readonly int[] down;
    public readonly int[] found;
    public readonly List<int> waste;
    // Bottom to top: the last card is the next one drawn.
    public readonly List<int> stock;

    private PlainTable(int draw, List<int>[] columns, int[] down, int[] found, List<int> waste, List<int> stock)
    {
        this.draw = draw;
        this.columns = columns;
        this.down = down;
        this.found = found;
        this.waste = waste;
        this.stock = stock;
    }

    public static PlainTable From(Position p) => new(p.drawCount, p.columns.Select(c => c.ToList()).ToArray(),
        p.faceDown.ToArray(), p.foundations.ToArray(), p.waste.ToList(), p.stock.ToList());

    public Position ToPosition() => new(draw, columns, down, found, waste, stock);

    public PlainTable Copy() => new(draw, columns.Select(c => c.ToList()).ToArray(), (int[])down.Clone(), (int[])found.Clone(), waste.ToList(), stock.ToList());

    public bool IsWon => found.All(f => f == 13);

    public int CardsInPlay => 52 - found.Sum();

    public bool ColumnTakes(int col, int id)
    {
        var column = columns[col];
        if (column.Count == 0) return Rank(id) == 13;
        int top = column[^1];
        return Colour(top) != Colour(id) && Rank(top) == Rank(id) + 1;
    }

    public bool FoundationTakes(int id) => found[Suit(id) - 1] == Rank(id) - 1;

    /// <summary>Every step allowed now, stock taps and turn-overs included.</summary>
    public List<SolverMove> Steps()
    {
        var steps = new List<SolverMove>();
        if (stock.Count > 0) steps.Add(new SolverMove(SolverMoveKind.Draw));
        else if (waste.Count > 0) steps.Add(new SolverMove(SolverMoveKind.Recycle));
        if (waste.Count > 0) AddCardSteps(steps, waste[^1], fromColumn: -1, alone: true);
        for (int c = 0; c < 7; c++)
            for (int i = down[c]; i < columns[c].Count; i++)
                AddCardSteps(steps, columns[c][i], c, alone: i == columns[c].Count - 1);
        for (int s = 0; s < 4; s++)
            if (found[s] > 0) AddCardSteps(steps, (s + 1) * 100 + found[s], fromColumn: -1, alone: false, fromFoundation: true);
        return steps;
    }

    /// <summary>The card and pile steps allowed now or after any number of stock taps and turn-overs.</summary>
    public HashSet<SolverMove> StepsThroughTheStock()
    {
        var steps = new HashSet<SolverMove>(Steps().Where(m => m.kind is SolverMoveKind.ToColumn or SolverMoveKind.ToFoundation));
        foreach (int id in CardsThatCanTopTheWaste()) AddCardSteps(steps, id, fromColumn: -1, alone: true);
        return steps;
    }

    /// <summary>The cards that some number of taps on the stock (turn-overs included) bring to the top of the waste.</summary>
    public HashSet<int> CardsThatCanTopTheWaste()
    {
        var tops = new HashSet<int>();
        var seen = new HashSet<string>();
        var table = Copy();
        while (seen.Add(string.Join(",", table.waste) + "|" + string.Join(",", table.stock)))
        {
            if (table.waste.Count > 0) tops.Add(table.waste[^1]);
            if (table.stock.Count == 0 && table.waste.Count == 0) break;
            table = table.After(new SolverMove(table.stock.Count > 0 ? SolverMoveKind.Draw : SolverMoveKind.Recycle));
        }
        return tops;
    }

    private void AddCardSteps(ICollection<SolverMove> steps, int id, int fromColumn, bool alone, bool fromFoundation = false)
    {
        if (alone && !fromFoundation && FoundationTakes(id)) steps.Add(new SolverMove(SolverMoveKind.ToFoundation, id));
        for (int c = 0; c < 7; c++)
            if (c != fromColumn && ColumnTakes(c, id)) steps.Add(new SolverMove(SolverMoveKind.ToColumn, id, c));
    }

    /// <summary>The table after the step, which must be one of <see cref="Steps"/>.</summary>
    public PlainTable After(SolverMove m)
    {
        var t = Copy();
        switch (m.kind)
        {
            case SolverMoveKind.Draw:
                for (int k = 0; k < draw && t.stock.Count > 0; k++)
                {
                    t.waste.Add(t.stock[^1]);
                    t.stock.RemoveAt(t.stock.Count - 1);
                }
                return t;
            case SolverMoveKind.Recycle:
                for (int k = t.waste.Count - 1; k >= 0; k--) t.stock.Add(t.waste[k]);
                t.waste.Clear();
                return t;
        }
        List<int> moving;
        int col = Array.FindIndex(t.columns, c => c.Contains(m.cardId));
        if (col >= 0)
        {
            var column = t.columns[col];
            int index = column.IndexOf(m.cardId);
            moving = column.GetRange(index, column.Count - index);
            column.RemoveRange(index, moving.Count);
            if (column.Count > 0 && t.down[col] == column.Count) t.down[col]--;
        }
        else if (t.waste.Count > 0 && t.waste[^1] == m.cardId)
        {
            moving = new List<int> { m.cardId };
            t.waste.RemoveAt(t.waste.Count - 1);
        }
        else
        {
            moving = new List<int> { m.cardId };
            t.found[Suit(m.cardId) - 1]--;
        }
        if (m.kind == SolverMoveKind.ToFoundation) t.found[Suit(m.cardId) - 1]++;
        else t.columns[m.column].AddRange(moving);
        return t;
    }

    private bool BringsDownASafeCard(SolverMove m) =>
        m.kind == SolverMoveKind.ToColumn && found[Suit(m.cardId) - 1] == Rank(m.cardId) && IsSafe(m.cardId);

    /// <summary>Nothing that could lie on the card is still off the foundations.</summary>
    public bool IsSafe(int id)
    {
        int r = Rank(id), s = Suit(id) - 1;
        return r <= 2 || (found[s ^ 1] >= r - 1 && found[s ^ 3] >= r - 1 && found[s ^ 2] >= r - 2);
    }

    /// <summary>The whole table in one string: two tables with the same key are the same table.</summary>
    public string Key()
    {
        var b = new StringBuilder();
        for (int c = 0; c < 7; c++) b.Append(down[c]).Append(':').AppendJoin(',', columns[c]).Append('|');
        b.AppendJoin(',', found).Append('|').AppendJoin(',', waste).Append('|').AppendJoin(',', stock);
        return b.ToString();
    }

    /// <summary>A table written as <see cref="Key"/> writes it, in the draw mode given.</summary>
    public static PlainTable Parse(int draw, string key)
    {
        var parts = key.Split('|');
        List<int> Cards(string list) => list.Length == 0 ? new List<int>() : list.Split(',').Select(int.Parse).ToList();
        var columns = new List<int>[7];
        var down = new int[7];
        for (int c = 0; c < 7; c++)
        {
            var pair = parts[c].Split(':');
            down[c] = int.Parse(pair[0]);
            columns[c] = Cards(pair[1]);
        }
        return From(new Position(draw, columns, down, Cards(parts[7]).ToArray(), Cards(parts[8]), Cards(parts[9])));
    }

    /// <summary>
    /// Decides the table by trying every step from every table it reaches (depth first, each table once), or
    /// answers unknown after <paramref name="budget"/> tables. One textbook rule keeps it small: a card that
    /// nothing still off the foundations could lie on never comes back down (rank 2 or less, or the two lower
    /// cards of the other colour and the rank − 2 card of its own colour are up).
    /// </summary>
    public SolveOutcome SearchEverything(int budget)
    {
        var seen = new HashSet<string> { Key() };
        var stack = new Stack<PlainTable>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var table = stack.Pop();
            if (table.IsWon) return SolveOutcome.Won;
            // Pushed last, tried first: cards up to the foundations.
            foreach (var step in table.Steps().Where(m => !table.BringsDownASafeCard(m)).OrderBy(m => m.kind == SolverMoveKind.ToFoundation))
            {
                var next = table.After(step);
                if (!seen.Add(next.Key())) continue;
                if (seen.Count > budget) return SolveOutcome.Unknown;
                stack.Push(next);
            }
        }
        return SolveOutcome.Lost;
    }
}
