namespace Solitaire.Solver;

// The fingerprint of the position a move leads to, worked out without making the move: most moves leave no
// safe move behind, and for those making and taking back the move costs more than reading what it changes.
public sealed partial class KlondikeSolver
{
    /// <summary>
    /// The fingerprint after the move (0 in the second half when that table is won), when the move leaves
    /// no safe move; false when it may leave one (or is a kind this does not read), and the move must be made to tell.
    /// </summary>
    private bool Peek(int move, out ulong keyA, out ulong keyB)
    {
        keyA = keyB = 0;
        ulong sumA = m_sumA, sumB = m_sumB;
        int hidden = m_hidden, foundTotal = m_foundTotal, talonCount = m_talonCount;
        int a = move >> 4 & 15, i = move >> 8 & 31, b = move >> 16 & 15;
        switch (move & 15)
        {
            case T2F:
            {
                int len = m_len[a], down = m_down[a], card = m_cells[a * MaxColumn + len - 1];
                // A safe card played up may make others safe.
                if (IsSafe(card)) return false;
                ulong ra, rb;
                if (len - 1 == down && down > 0)
                {
                    int under = m_cells[a * MaxColumn + down - 1];
                    if (LeavesSafeMove(under, card, -1)) return false;
                    ra = HiddenA(a, down - 1) ^ Zobrist.UpA[under];
                    rb = HiddenB(a, down - 1) ^ Zobrist.UpB[under];
                    hidden--;
                }
                else
                {
                    if (len > 1 && LeavesSafeMove(m_cells[a * MaxColumn + len - 2], card, -1)) return false;
                    int k = (len - 1 - down) * 52 + card;
                    ra = m_rawA[a] ^ Zobrist.UpA[k];
                    rb = m_rawB[a] ^ Zobrist.UpB[k];
                }
                sumA += Zobrist.MixA(ra) - m_colA[a];
                sumB += Zobrist.MixB(rb) - m_colB[a];
                foundTotal++;
                break;
            }
            case T2T:
            {
                int down = m_down[a];
                // Only whole runs: part of one moves onto its twin as the first of two steps.
                if (i != down) return false;
                int lenA = m_len[a], lenB = m_len[b], downB = m_down[b];
                int covered = lenB > 0 ? m_cells[b * MaxColumn + lenB - 1] : -1;
                if (covered >= 0 && TwinTopOf(covered) != 0) return false;
                ulong ra, rb;
                if (down > 0)
                {
                    int under = m_cells[a * MaxColumn + down - 1];
                    if (LeavesSafeMove(under, -1, covered)) return false;
                    ra = HiddenA(a, down - 1) ^ Zobrist.UpA[under];
                    rb = HiddenB(a, down - 1) ^ Zobrist.UpB[under];
                    hidden--;
                }
                else
                {
                    ra = Zobrist.OpenA;
                    rb = Zobrist.OpenB;
                }
                ulong xa = m_rawA[b], xb = m_rawB[b];
                for (int k = 0, at = a * MaxColumn + down, j = (lenB - downB) * 52; k < lenA - down; k++, j += 52)
                {
                    int card = m_cells[at + k];
                    xa ^= Zobrist.UpA[j + card];
                    xb ^= Zobrist.UpB[j + card];
                }
                sumA += Zobrist.MixA(ra) - m_colA[a] + Zobrist.MixA(xa) - m_colA[b];
                sumB += Zobrist.MixB(rb) - m_colB[a] + Zobrist.MixB(xb) - m_colB[b];
                break;
            }
            case W2F:
            case W2T:
            {
                int card = m_talon[i];
                if ((move & 15) == W2F)
                {
                    if (IsSafe(card)) return false;
                    foundTotal++;
                }
                else
                {
                    if (!PeekOnto(b, card, ref sumA, ref sumB)) return false;
                }
                talonCount--;
                uint reach = m_draw == 1 ? (1u << talonCount) - 1 : ReachableInThree[talonCount * 25 + i];
                var (sa, sb) = StockPart(m_talonA ^ Zobrist.TalonA[card], m_talonB ^ Zobrist.TalonB[card], m_draw == 3 ? reach : 0);
                sumA += sa - m_stockA;
                sumB += sb - m_stockB;
                break;
            }
            case F2T:
            {
                int card = a * 13 + m_found[a] - 1;
                // Back on the table it is playable again: only an unsafe card stays there.
                if (IsSafe(card) || !PeekOnto(b, card, ref sumA, ref sumB)) return false;
                foundTotal--;
                break;
            }
            default:
                return false;
        }
        if (foundTotal == 52 || (hidden == 0 && (talonCount == 0 || m_draw == 1))) return true;
        keyA = sumA;
        keyB = sumB | 1;
        return true;
    }

    // A card from the stock or a foundation laid on column b: false when that may leave a safe move.
    private bool PeekOnto(int b, int card, ref ulong sumA, ref ulong sumB)
    {
        int lenB = m_len[b];
        if (lenB > 0 && TwinTopOf(m_cells[b * MaxColumn + lenB - 1]) != 0) return false;
        // Its own twin cannot be the card it covers (one rank apart), so the twin test reads the table as it is.
        if ((Playable(card) && IsSafe(card)) || TwinCarrier(card) >= 0) return false;
        int k = (lenB - m_down[b]) * 52 + card;
        sumA += Zobrist.MixA(m_rawA[b] ^ Zobrist.UpA[k]) - m_colA[b];
        sumB += Zobrist.MixB(m_rawB[b] ^ Zobrist.UpB[k]) - m_colB[b];
        return true;
    }

    /// <summary>
    /// Whether a card that becomes a column's top would be played up or take a run from its twin: with
    /// <paramref name="playedUp"/> on its foundation first, and <paramref name="covered"/> newly covered by a
    /// run that left its column (the runs that move keep what lies on each of their cards).
    /// </summary>
    private bool LeavesSafeMove(int top, int playedUp, int covered)
    {
        bool safe;
        if (playedUp >= 0)
        {
            m_found[SuitOf(playedUp)]++;
            safe = Playable(top) && IsSafe(top);
            m_found[SuitOf(playedUp)]--;
        }
        else safe = Playable(top) && IsSafe(top);
        return safe || TwinCarrier(top) >= 0 || (top < 26 && RankOf(top) != 0 && top + 26 == covered);
    }
}
