namespace Solitaire.Solver;

/// <summary>
/// Twins, the two cards of one rank and colour, take the same runs. When a run lies on one twin and the
/// other is a bare column top, moving the run across is one move each way, so the two tables are won or
/// lost together: the search keeps the run on the lower-suit twin (moving it there at once) and never
/// moves part of a run for its own sake. Part of a run only moves onto the twin of the card under it, so
/// the only new things such a move opens are on that card: playing it up, or laying the other card of the
/// run's base rank on it. Those two are offered as one step each: the run across, then the move (the
/// second only when the solver searches every move: without it the search is several times smaller).
/// </summary>
public sealed partial class KlondikeSolver
{
    private readonly short[] m_faceUpAt = NoPlaces();

    private static short[] NoPlaces()
    {
        var places = new short[52];
        Array.Fill(places, (short)-1);
        return places;
    }

    // Where the card lies face up on the table, or −1 (a stale place is told by another card lying there).
    private int FaceUpAt(int card)
    {
        int at = m_faceUpAt[card];
        if (at < 0 || m_cells[at] != card) return -1;
        int c = at / MaxColumn, i = at % MaxColumn;
        return i >= m_down[c] && i < m_len[c] ? at : -1;
    }

    private readonly int[] m_carriers = new int[7];

    private static int Twin(int card) => card < 26 ? card + 26 : card - 26;

    // For a bare top of the lower suit (hearts or spades), where its twin lies with a run on it; else −1.
    private int TwinCarrier(int top)
    {
        if (top >= 26 || RankOf(top) == 0) return -1;
        int at = FaceUpAt(top + 26);
        return at >= 0 && at % MaxColumn < m_len[at / MaxColumn] - 1 ? at : -1;
    }

    private void GenerateTwinMoves(ref int n)
    {
        // A lower-suit twin carrying a run while the other twin is a bare top: found from the tops, then
        // offered in the order of the carriers' places.
        var carriers = m_carriers;
        int found = 0;
        for (int b = 0; b < 7; b++)
        {
            // The tops as the move list found them (−1 for an empty column).
            int top = m_tops[b];
            if (top < 26) continue;
            int at = FaceUpAt(top - 26);
            if (at < 0 || at % MaxColumn >= m_len[at / MaxColumn] - 1) continue;
            int k = found++;
            for (; k > 0 && carriers[k - 1] >> 3 > at; k--) carriers[k] = carriers[k - 1];
            carriers[k] = at << 3 | b;
        }
        for (int k = 0; k < found; k++)
        {
            int at = carriers[k] >> 3, b = carriers[k] & 7;
            int a = at / MaxColumn, i = at % MaxColumn;
            int carrier = m_cells[at];
            long across = T2T | a << 4 | (i + 1) << 8 | b << 16;
            if (Playable(carrier)) Add(ref n, across | (long)((T2F | a << 4) + 1) << 32, 25);
            if (MoveOnto(Twin(m_cells[at + 1]), a, b) is var then and >= 0)
            {
                if (m_searchEveryMove) Add(ref n, across | (long)(then + 1) << 32, 8);
                else m_setAside[(int)Shortcut.TwinOnlyToPlayUp]++;
            }
        }
    }

    // The move that lays the card (with what lies on it) onto column a, from wherever it can be taken; −1 if none.
    private int MoveOnto(int card, int a, int busy)
    {
        int at = FaceUpAt(card);
        if (at >= 0)
        {
            int c = at / MaxColumn;
            return c == a || c == busy ? -1 : T2T | c << 4 | at % MaxColumn << 8 | a << 16;
        }
        if (m_found[SuitOf(card)] == RankOf(card) + 1) return F2T | SuitOf(card) << 4 | a << 16;
        for (uint reach = Reachable(); reach != 0; reach &= reach - 1)
        {
            int q = System.Numerics.BitOperations.TrailingZeroCount(reach);
            if (m_talon[q] == card) return W2T | q << 8 | a << 16;
        }
        return -1;
    }
}
