namespace Solitaire.Solver;

// What the search sees of one table, for the checks that compare it with a plain reading of the rules.
public sealed partial class KlondikeSolver
{
    /// <summary>The shortcuts a search takes, each of which could make it call a won table lost if it were wrong.</summary>
    internal enum Shortcut
    {
        /// <summary>The table is lost at once: some cards can never move.</summary>
        QuickLoss,
        /// <summary>A safe card went up at once, without trying the other moves first.</summary>
        SafeUp,
        /// <summary>A king at the bottom of a column stayed, with an empty column to go to.</summary>
        KingStays,
        /// <summary>A king went only to the first of several empty columns.</summary>
        FirstEmptyColumn,
        /// <summary>A whole run stayed, which would have emptied its column with no king waiting to go there.</summary>
        EmptiedForAKing,
        /// <summary>A safe card stayed on its foundation, though a column would have taken it.</summary>
        SafeStaysUp,
        /// <summary>A run went across onto the lower-suit twin at once.</summary>
        TwinRuns,
        /// <summary>In draw one, a stock card did not go to a column, nothing that could lie on it being within reach (not proven).</summary>
        CoverInReach,
        /// <summary>Part of a run did not go across to its twin for the other card of its base's rank to take its place (not proven).</summary>
        TwinOnlyToPlayUp,
    }

    // How often each shortcut was taken in the last search, for the checks that compare it with the plain search.
    private readonly int[] m_setAside = new int[9];

    /// <summary>How often the search that gave the last <see cref="Solve"/> its answer took the shortcut.</summary>
    internal int Taken(Shortcut shortcut) => m_setAside[(int)shortcut];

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
