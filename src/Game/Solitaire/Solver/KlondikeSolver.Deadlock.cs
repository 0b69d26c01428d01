namespace Solitaire.Solver;

// A quick proof of loss: a set of cards that can never move, because each of them waits for one of them.
public sealed partial class KlondikeSolver
{
    private readonly int[] m_where = new int[52];
    private readonly bool[] m_stuck = new bool[7 * MaxColumn];

    /// <summary>
    /// Cards that no run can carry (hidden cards, and the lowest face-up card of each column) never move
    /// while covered by such a card; and one moves only through an exit: its foundation (every lower card
    /// of its suit on the table must come free first), or onto a card one rank higher of the other colour
    /// that nothing stuck covers (it may be stuck itself: it only has to be a top; a king goes onto an empty
    /// column, always possible here). The cards left when
    /// every card with an open exit is taken out can never move; if any are left, the table is lost.
    /// </summary>
    private bool IsDeadlocked()
    {
        Array.Fill(m_where, -1);
        for (int c = 0; c < 7; c++)
            for (int i = 0; i < m_len[c]; i++)
            {
                m_where[m_cells[c * MaxColumn + i]] = c * MaxColumn + i;
                m_stuck[c * MaxColumn + i] = i <= m_down[c];
            }

        bool changed = true, any = false;
        while (changed)
        {
            changed = false;
            any = false;
            for (int c = 0; c < 7; c++)
            {
                if (m_len[c] == 0) continue;
                for (int i = m_down[c]; i >= 0; i--)
                {
                    int at = c * MaxColumn + i;
                    if (!m_stuck[at]) continue;
                    if (CoveredByStuck(at) || !HasOpenExit(m_cells[at]))
                    {
                        any = true;
                        continue;
                    }
                    m_stuck[at] = false;
                    changed = true;
                }
            }
        }
        return any;
    }

    private bool CoveredByStuck(int at)
    {
        int c = at / MaxColumn;
        for (int j = at % MaxColumn + 1; j <= m_down[c]; j++)
            if (m_stuck[c * MaxColumn + j]) return true;
        return false;
    }

    // The card can leave for its foundation: not on the table, or on it, not stuck and not covered by a stuck card.
    private bool CanComeFree(int card)
    {
        int at = m_where[card];
        return at < 0 || (!m_stuck[at] && !CoveredByStuck(at));
    }

    // The card can be a column's top for another to land on: a stuck card may, as long as none covers it.
    private bool CanBeTop(int card)
    {
        int at = m_where[card];
        return at < 0 || !CoveredByStuck(at);
    }

    private bool HasOpenExit(int card)
    {
        int r = RankOf(card), s = SuitOf(card);
        bool foundation = true;
        for (int k = m_found[s]; k < r && foundation; k++) foundation = CanComeFree(s * 13 + k);
        if (foundation) return true;
        if (r == 12) return true;
        return CanBeTop((s ^ 1) * 13 + r + 1) || CanBeTop((s ^ 3) * 13 + r + 1);
    }
}
