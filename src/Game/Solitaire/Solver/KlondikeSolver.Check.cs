namespace Solitaire.Solver;

// What the moves keep up to date as they go, against working it out afresh: for the tests.
public sealed partial class KlondikeSolver
{
    /// <summary>
    /// Walks from the table through the moves the search offers, chosen at random, taking some back now and
    /// then, and after every step compares the fingerprint parts and the face-up places with their
    /// recomputation, checks that no safe move is left, and that each move offered leads where a look
    /// ahead without making it says. Returns the steps walked; throws at the first difference.
    /// </summary>
    internal int WalkAndCheck(Position position, int steps, int seed)
    {
        var random = new Random(seed);
        var heights = new Stack<int>();
        Load(position);
        m_undoCount = 0;
        ApplySafeMoves();
        CheckState();
        for (int step = 0; step < steps; step++)
        {
            int end = m_foundTotal < 52 ? Generate(0) : 0;
            for (int k = 0; k < end; k++) CheckPeek(m_moves[k]);
            if (heights.Count > 0 && (end == 0 || random.Next(4) == 0))
            {
                UndoTo(heights.Pop());
            }
            else if (end > 0)
            {
                long move = m_moves[random.Next(end)];
                heights.Push(m_undoCount);
                Step(move);
            }
            else return step;
            CheckState();
        }
        return steps;
    }

    private void CheckPeek(long move)
    {
        if (move >> 32 != 0 || !Peek((int)move, out ulong a, out ulong b)) return;
        int height = m_undoCount;
        Apply((int)move);
        ApplySafeMoves();
        bool safeMoves = m_undoCount > height + 1;
        var (realA, realB) = IsWonShape() ? (0, 0) : Fingerprint();
        UndoTo(height);
        if (safeMoves) throw new InvalidOperationException(StepOf((int)move) + ": a look ahead missed the safe moves it leaves");
        if (a != realA || b != realB) throw new InvalidOperationException(StepOf((int)move) + ": a look ahead found another fingerprint");
    }

    private void CheckState()
    {
        ulong sumA = 0, sumB = 0;
        int hidden = 0;
        var places = new int[52];
        Array.Fill(places, -1);
        for (int c = 0; c < 7; c++)
        {
            var (a, b) = ColumnPart(c);
            if (a != m_rawA[c] || b != m_rawB[c] || Zobrist.MixA(a) != m_colA[c] || Zobrist.MixB(b) != m_colB[c])
                throw new InvalidOperationException("column " + c + ": its fingerprint part is not what its cards make");
            sumA += m_colA[c];
            sumB += m_colB[c];
            hidden += m_down[c];
            for (int i = m_down[c]; i < m_len[c]; i++) places[m_cells[c * MaxColumn + i]] = c * MaxColumn + i;

            if (m_len[c] == 0) continue;
            int top = m_cells[c * MaxColumn + m_len[c] - 1];
            if ((Playable(top) && IsSafe(top)) || TwinCarrier(top) >= 0)
                throw new InvalidOperationException("column " + c + ": a safe move was left");
        }
        if (hidden != m_hidden) throw new InvalidOperationException("the count of hidden cards is off");
        for (int card = 0; card < 52; card++)
            if (FaceUpAt(card) != places[card]) throw new InvalidOperationException("card " + ToId(card) + ": wrong face-up place");

        ulong talonA = 0, talonB = 0;
        for (int q = 0; q < m_talonCount; q++)
        {
            talonA ^= Zobrist.TalonA[m_talon[q]];
            talonB ^= Zobrist.TalonB[m_talon[q]];
            if (m_draw == 1 && Playable(m_talon[q]) && IsSafe(m_talon[q])) throw new InvalidOperationException("a safe stock card was left");
        }
        if (talonA != m_talonA || talonB != m_talonB || StockPart() != (m_stockA, m_stockB))
            throw new InvalidOperationException("the stock's fingerprint part is off");
        if (sumA + m_stockA != m_sumA || sumB + m_stockB != m_sumB) throw new InvalidOperationException("the sum of the parts is off");
    }
}
