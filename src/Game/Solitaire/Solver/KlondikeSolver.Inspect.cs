namespace Solitaire.Solver;

// What the search sees of one table, for the checks that compare it with a plain reading of the rules.
public sealed partial class KlondikeSolver
{
    /// <summary>The table after the safe moves the search makes at once, the moves it offers there (each as the step that starts it, a stock card's draws left out), and its fingerprint.</summary>
    internal sealed record Inspection(Position table, IReadOnlyList<SolverMove> moves, UInt128 key);

    internal Inspection Inspect(Position position)
    {
        Load(position);
        m_undoCount = 0;
        ApplySafeMoves();
        var table = Snapshot();
        var (a, b) = Fingerprint();
        int end = Generate(0);
        var moves = new List<SolverMove>(end);
        for (int k = 0; k < end; k++) moves.Add(StepOf((int)m_moves[k]));
        return new Inspection(table, moves, new UInt128(a, b));
    }

    // The player's step that a move code stands for, on the table as it is now.
    private SolverMove StepOf(int move)
    {
        int a = move >> 4 & 15, i = move >> 8 & 31, b = move >> 16 & 15;
        return (move & 15) switch
        {
            T2F => new SolverMove(SolverMoveKind.ToFoundation, ToId(m_cells[a * MaxColumn + m_len[a] - 1])),
            T2T => new SolverMove(SolverMoveKind.ToColumn, ToId(m_cells[a * MaxColumn + i]), b),
            W2F => new SolverMove(SolverMoveKind.ToFoundation, ToId(m_talon[i])),
            W2T => new SolverMove(SolverMoveKind.ToColumn, ToId(m_talon[i]), b),
            _ => new SolverMove(SolverMoveKind.ToColumn, ToId(a * 13 + m_found[a] - 1), b),
        };
    }

    private Position Snapshot()
    {
        var columns = new IReadOnlyList<int>[7];
        for (int c = 0; c < 7; c++)
            columns[c] = Enumerable.Range(0, m_len[c]).Select(i => ToId(m_cells[c * MaxColumn + i])).ToArray();
        var waste = Enumerable.Range(0, m_pointer).Select(q => ToId(m_talon[q])).ToArray();
        var stock = Enumerable.Range(m_pointer, m_talonCount - m_pointer).Reverse().Select(q => ToId(m_talon[q])).ToArray();
        return new Position(m_draw, columns, m_down.ToArray(), m_found.ToArray(), waste, stock);
    }
}
