/*
 * Turns the undo records, oldest first, into a list of steps. Emit decodes each record and, for a
 * stock card, has AddDraws append the steps that must precede the play. Both only read the
 * solver's state, so the winning moves must still be on the undo stack.
 */
namespace Solitaire.Solver;

// The winning line as the player's steps: every stock play becomes its draws and turn-overs first.
public sealed partial class KlondikeSolver
{
    private List<SolverMove> Emit()
    {
        var moves = new List<SolverMove>(m_undoCount * 2);
        for (int k = 0; k < m_undoCount; k++)
        {
            ref var u = ref m_undo[k];
            // Bits 0-3 hold the kind, 8-12 the stock place, 16-19 the target column.
            int kind = u.move & 15, q = u.move >> 8 & 31, b = u.move >> 16 & 15;
            int id = ToId(u.card);
            switch (kind)
            {
                case T2F:
                    moves.Add(new SolverMove(SolverMoveKind.ToFoundation, id));
                    break;
                case T2T:
                case F2T:
                    moves.Add(new SolverMove(SolverMoveKind.ToColumn, id, b));
                    break;
                default:
                    // Uses the pointer and count kept in the record, as the live ones belong to
                    // the line's end.
                    AddDraws(moves, u.pointer, u.talonCount, q);
                    moves.Add(kind == W2F ? new SolverMove(SolverMoveKind.ToFoundation, id) : new SolverMove(SolverMoveKind.ToColumn, id, b));
                    break;
            }
        }
        return moves;
    }

    /// <summary>The draws (and a turn-over) that bring place <paramref name="q"/> to the top of a waste of <paramref name="p"/> cards.</summary>
    private void AddDraws(List<SolverMove> moves, int p, int n, int q)
    {
        if (q == p - 1) return;
        int x = p, draws = 0;
        while (x < n)
        {
            x = Math.Min(x + m_draw, n);
            draws++;
            if (x - 1 == q)
            {
                for (int d = 0; d < draws; d++) moves.Add(new SolverMove(SolverMoveKind.Draw));
                return;
            }
        }
        // No stop ahead shows q. Drawing three with p 4, n 8, q 2: stops at 7 and 8 miss, so two
        // draws, a recycle, one draw.
        for (int d = 0; d < draws; d++) moves.Add(new SolverMove(SolverMoveKind.Draw));
        moves.Add(new SolverMove(SolverMoveKind.Recycle));
        x = 0;
        while (x < n)
        {
            x = Math.Min(x + m_draw, n);
            moves.Add(new SolverMove(SolverMoveKind.Draw));
            if (x - 1 == q) return;
        }
        throw new InvalidOperationException("stock place " + q + " cannot be reached");
    }
}
