/*
 * Plays a move list on copies of the starting piles, so the given position stays unchanged. Wins
 * handles drawing and recycling itself and hands every other move to Move, which changes the same
 * pile lists; the first illegal move ends the replay with false. In all the lists the last entry
 * is the top card, "down" counts the face-down cards at the start of each column, and "found"
 * holds the highest rank reached per suit.
 */
using Solitaire.Solver;

namespace SolveDeals;

/// <summary>
/// A plain second reading of the table's rules, pile by pile as the game keeps them, to check that a
/// solver's move list really wins: every move must be legal where it is made, and all 52 cards must end up.
/// </summary>
static class Replay
{
    public static bool Wins(Position start, IReadOnlyList<SolverMove> moves)
    {
        var columns = start.columns.Select(c => c.ToList()).ToArray();
        var down = start.faceDown.ToArray();
        var found = start.foundations.ToArray();
        var waste = start.waste.ToList();
        var stock = start.stock.ToList();
        foreach (var m in moves)
        {
            switch (m.kind)
            {
                case SolverMoveKind.Draw:
                    if (stock.Count == 0) return false;
                    // A short stock gives what it has: with 2 cards left and a draw count of 3,
                    // two are turned.
                    for (int k = 0; k < start.drawCount && stock.Count > 0; k++)
                    {
                        waste.Add(stock[^1]);
                        stock.RemoveAt(stock.Count - 1);
                    }
                    break;
                case SolverMoveKind.Recycle:
                    if (stock.Count > 0 || waste.Count == 0) return false;
                    // Copied in reverse so that the next pass draws in the same order: waste a, b,
                    // c becomes stock c, b, a, and a is drawn first again.
                    for (int k = waste.Count - 1; k >= 0; k--) stock.Add(waste[k]);
                    waste.Clear();
                    break;
                default:
                    if (!Move(m, columns, down, found, waste)) return false;
                    break;
            }
        }
        return found.All(f => f == 13);
    }

    static bool Move(SolverMove m, List<int>[] columns, int[] down, int[] found, List<int> waste)
    {
        // Suits count from 1, the foundation array from 0.
        int suit = Position.Suit(m.cardId) - 1, rank = Position.Rank(m.cardId);
        List<int> moving;
        // Removal is put off until the target has been checked, so a refused move leaves the piles
        // as they were.
        Action take;
        int col = Array.FindIndex(columns, c => c.Contains(m.cardId));
        if (col >= 0)
        {
            var column = columns[col];
            int index = column.IndexOf(m.cardId);
            // A face-down card cannot be moved; from a face-up one, everything lying on it moves
            // along.
            if (index < down[col]) return false;
            moving = column.GetRange(index, column.Count - index);
            take = () =>
            {
                column.RemoveRange(index, column.Count - index);
                // Turns up the new top card when no face-up one is left: 4 cards remaining with 4
                // face down become 3 face down.
                if (column.Count > 0 && down[col] == column.Count) down[col]--;
            };
        }
        else if (waste.Count > 0 && waste[^1] == m.cardId)
        {
            moving = new List<int> { m.cardId };
            take = () => waste.RemoveAt(waste.Count - 1);
        }
        else if (found[suit] == rank)
        {
            moving = new List<int> { m.cardId };
            take = () => found[suit]--;
        }
        else return false;

        if (m.kind == SolverMoveKind.ToFoundation)
        {
            // A foundation takes one card at a time and in rank order, so a 5 needs the pile to
            // stand at 4.
            if (moving.Count != 1 || found[suit] != rank - 1 || col < 0 && waste.Count > 0 && waste[^1] != m.cardId) return false;
            take();
            found[suit]++;
            return true;
        }
        var target = columns[m.column];
        // An empty column accepts a king; otherwise the top card must be of the other colour and
        // one rank higher.
        bool fits = target.Count == 0
            ? rank == 13
            : Position.Colour(target[^1]) != Position.Colour(m.cardId) && Position.Rank(target[^1]) == rank + 1;
        if (!fits || m.column == col) return false;
        take();
        target.AddRange(moving);
        return true;
    }
}
