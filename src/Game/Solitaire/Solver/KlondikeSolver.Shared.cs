namespace Solitaire.Solver;

// One of several searches of the same table sharing what they have seen (see ParallelSolver).
public sealed partial class KlondikeSolver
{
    /// <summary>What the searches of one table share: the positions seen, the positions counted, and who stopped them.</summary>
    internal sealed class SharedSearch
    {
        public readonly SharedTranspositionTable table = new();
        public long budget;
        public long nodes;
        public CancellationToken cancel;
        // 0 while searching; 1 once a search has won; 2 when the budget ran out or the search was cancelled.
        public int stop;

        public void Start(long nodeBudget, CancellationToken cancelToken)
        {
            table.Reset(nodeBudget);
            // Well short of full, so that probing always ends at an empty slot.
            budget = Math.Min(nodeBudget, table.capacity * 6 / 10);
            nodes = 0;
            cancel = cancelToken;
            stop = 0;
        }
    }

    // Scores get a random part in searches other than the first, so that each goes its own way first.
    private int m_noise;
    private ulong m_random;
    private int[] m_slotOf = new int[512];
    // The table a search fetches its children's slots from ahead: the shared one while searching with others.
    private SharedTranspositionTable? m_sharedTable;
    private ulong[] m_keyOf = new ulong[512];

    private int Noise()
    {
        if (m_noise == 0) return 0;
        m_random ^= m_random << 13;
        m_random ^= m_random >> 7;
        m_random ^= m_random << 17;
        return (int)(m_random % (ulong)m_noise);
    }

    /// <summary>
    /// Searches the table with others, each trying every move of every position it enters. A position
    /// nobody has seen is this search's own; one that another search is still working on is entered too,
    /// to help, unless it lies on this search's own path; one whose moves have all been tried is passed.
    /// When every search has ended without a win, every position seen has had all its moves tried, so
    /// the table is lost. Returns Won (the line is this solver's), Lost (this search ran out of moves),
    /// or Unknown (stopped).
    /// </summary>
    internal SolveOutcome SearchShared(Position position, SharedSearch shared, int worker, bool everyMove)
    {
        m_noise = worker == 0 ? 0 : 40;
        m_random = 0x9e3779b97f4a7c15UL * (ulong)(worker + 1);
        Load(position);
        m_searchEveryMove = everyMove;
        Array.Clear(m_setAside);
        m_undoCount = 0;
        ApplySafeMoves();
        if (IsWonShape()) return Claim(shared, SolveOutcome.Won);
        if (IsDeadlocked()) return SolveOutcome.Lost;

        var table = shared.table;
        m_sharedTable = table;
        var (a, b) = Fingerprint();
        m_slotOf[0] = table.Enter(a, b, out _);
        m_keyOf[0] = a;
        int depth = 0;
        m_frames[0] = new Frame { start = 0, end = Expand(0), next = 0, undoHeight = m_undoCount };
        long counted = 0;
        int steps = 0;
        while (true)
        {
            if ((++steps & 255) == 0)
            {
                if (Volatile.Read(ref shared.stop) != 0) return SolveOutcome.Unknown;
                long all = Interlocked.Add(ref shared.nodes, counted);
                counted = 0;
                if (all >= shared.budget || shared.cancel.IsCancellationRequested)
                    return Claim(shared, SolveOutcome.Unknown);
            }

            ref var frame = ref m_frames[depth];
            if (frame.next == frame.end)
            {
                table.MarkDone(m_slotOf[depth]);
                if (depth == 0)
                {
                    Interlocked.Add(ref shared.nodes, counted);
                    return SolveOutcome.Lost;
                }
                depth--;
                UndoTo(m_frames[depth + 1].undoHeight);
                continue;
            }

            int k = frame.next++;
            ulong keyB = m_keyB[k];
            var entry = SharedTranspositionTable.Entry.New;
            int slot = -1;
            if (keyB != 0)
            {
                slot = table.Enter(m_keyA[k], keyB, out entry);
                if (entry == SharedTranspositionTable.Entry.Done || (entry == SharedTranspositionTable.Entry.Open && OnPath(m_keyA[k], depth))) continue;
            }
            int height = m_undoCount;
            EnterChild(k);
            if (keyB == 0) return Claim(shared, SolveOutcome.Won);
            if (entry == SharedTranspositionTable.Entry.New) counted++;

            int start = frame.end;
            if (++depth == m_frames.Length)
            {
                Array.Resize(ref m_frames, depth * 2);
                Array.Resize(ref m_slotOf, depth * 2);
                Array.Resize(ref m_keyOf, depth * 2);
            }
            m_slotOf[depth] = slot;
            m_keyOf[depth] = m_keyA[k];
            m_frames[depth] = new Frame { start = start, end = Expand(start), next = start, undoHeight = height };
        }
    }

    // Whether the position is one this search is working on already (a way round back to it).
    private bool OnPath(ulong a, int depth)
    {
        var keys = m_keyOf;
        for (int d = depth; d >= 0; d--)
            if (keys[d] == a) return true;
        return false;
    }

    // The first search to stop the others decides: a win stops them all; a budget run out stops them all too.
    private static SolveOutcome Claim(SharedSearch shared, SolveOutcome outcome)
    {
        int code = outcome == SolveOutcome.Won ? 1 : 2;
        return Interlocked.CompareExchange(ref shared.stop, code, 0) == 0 ? outcome : SolveOutcome.Unknown;
    }

    /// <summary>Whether the last shared search set a move aside that only an unproven cut drops (its loss is then no proof).</summary>
    internal bool tookUnprovenCut => TookUnprovenCut();

    /// <summary>The winning line of a search that won (its moves, then the cards played up).</summary>
    internal IReadOnlyList<SolverMove> WinningLine()
    {
        Finish();
        return Emit();
    }
}
