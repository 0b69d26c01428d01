namespace Solitaire.Solver;

// Which moves a position offers, best first: the order decides how fast a winnable table is won.
public sealed partial class KlondikeSolver
{
    private int Generate(int start)
    {
        if (m_moves.Length < start + 256)
        {
            Array.Resize(ref m_moves, m_moves.Length * 2);
            Array.Resize(ref m_scores, m_moves.Length);
        }
        int n = start;
        int firstEmpty = -1, empty = 0;
        var topOf = m_topOf;
        // The tops, the cards that could be laid on one of them, and the cards that could be played up, as
        // masks: most cards are passed over with one test.
        var tops = m_tops;
        ulong fitting = 0, playable = 0;
        for (int c = 0; c < 7; c++)
        {
            if (m_len[c] == 0)
            {
                tops[c] = -1;
                if (firstEmpty < 0) firstEmpty = c;
                empty++;
            }
            else
            {
                int top = m_cells[c * MaxColumn + m_len[c] - 1];
                tops[c] = top;
                topOf[top] = (sbyte)c;
                fitting |= FitsOn[top];
            }
        }
        for (int s = 0; s < 4; s++)
            if (m_found[s] < 13) playable |= 1UL << (s * 13 + m_found[s]);

        for (int a = 0; a < 7; a++)
        {
            int top = tops[a];
            if (top < 0) continue;
            int len = m_len[a], down = m_down[a];
            if ((playable >> top & 1) != 0) Add(ref n, T2F | a << 4, len - 1 == down && down > 0 ? 90 + down : 60);

            // The whole face-up run: it uncovers a hidden card or empties the column. Part of a run can
            // only go onto the twin of the card it lies on: see the twin moves.
            int card = m_cells[a * MaxColumn + down];
            int score = down > 0 ? 80 + down : 50;
            if ((Kings >> card & 1) != 0)
            {
                if (firstEmpty < 0) continue;
                if (down == 0) m_setAside[(int)Shortcut.KingStays]++;
                else
                {
                    Add(ref n, T2T | a << 4 | down << 8 | firstEmpty << 16, score);
                    if (empty > 1) m_setAside[(int)Shortcut.FirstEmptyColumn]++;
                }
                continue;
            }
            if ((fitting >> card & 1) == 0) continue;
            if (down == 0 && (firstEmpty >= 0 || !KingWaiting()))
            {
                m_setAside[(int)Shortcut.EmptiedForAKing]++;
                continue;
            }
            int parents = ParentsOf[card];
            int p1 = topOf[parents & 255], p2 = topOf[parents >> 8];
            if (p1 >= 0 && p1 != a) Add(ref n, T2T | a << 4 | down << 8 | p1 << 16, score);
            if (p2 >= 0 && p2 != a) Add(ref n, T2T | a << 4 | down << 8 | p2 << 16, score);
        }

        // Stock cards that can go somewhere: up, onto a top, or (kings) into an empty column.
        ulong wanted = fitting | playable | (firstEmpty >= 0 ? Kings : 0);
        for (uint reach = Reachable(); reach != 0; reach &= reach - 1)
        {
            int q = System.Numerics.BitOperations.TrailingZeroCount(reach);
            int card = m_talon[q];
            if ((wanted >> card & 1) == 0) continue;
            if ((playable >> card & 1) != 0) Add(ref n, W2F | q << 8, 45);
            if ((Kings >> card & 1) != 0)
            {
                if (firstEmpty >= 0) Add(ref n, W2T | q << 8 | firstEmpty << 16, 35);
                continue;
            }
            if ((fitting >> card & 1) == 0) continue;
            if (m_draw == 1 && !m_searchEveryMove && !CoverAvailable(card))
            {
                m_setAside[(int)Shortcut.CoverInReach]++;
                continue;
            }
            int parents = ParentsOf[card];
            int p1 = topOf[parents & 255], p2 = topOf[parents >> 8];
            if (p1 >= 0) Add(ref n, W2T | q << 8 | p1 << 16, 40);
            if (p2 >= 0) Add(ref n, W2T | q << 8 | p2 << 16, 40);
        }

        // Foundation tops that have somewhere to go, if they are not safe.
        ulong landing = fitting | (firstEmpty >= 0 ? Kings : 0);
        for (int s = 0; s < 4; s++)
        {
            if (m_found[s] == 0) continue;
            int card = s * 13 + m_found[s] - 1;
            if ((landing >> card & 1) == 0) continue;
            if (IsSafe(card))
            {
                m_setAside[(int)Shortcut.SafeStaysUp]++;
                continue;
            }
            if (m_found[s] == 13)
            {
                Add(ref n, F2T | s << 4 | firstEmpty << 16, 5);
                continue;
            }
            int parents = ParentsOf[card];
            int p1 = topOf[parents & 255], p2 = topOf[parents >> 8];
            if (p1 >= 0) Add(ref n, F2T | s << 4 | p1 << 16, 5);
            if (p2 >= 0) Add(ref n, F2T | s << 4 | p2 << 16, 5);
        }
        for (int c = 0; c < 7; c++)
            if (tops[c] >= 0) topOf[tops[c]] = -1;

        GenerateTwinMoves(ref n);

        // Best first, equal scores in the order found.
        for (int k = start + 1; k < n; k++)
        {
            long move = m_moves[k];
            int score = m_scores[k], j = k - 1;
            while (j >= start && m_scores[j] < score)
            {
                m_moves[j + 1] = m_moves[j];
                m_scores[j + 1] = m_scores[j];
                j--;
            }
            m_moves[j + 1] = move;
            m_scores[j + 1] = score;
        }
        return n;
    }

    // A card that could be laid on this one is within reach.
    private bool CoverAvailable(int card)
    {
        int r = RankOf(card) - 1, s = SuitOf(card);
        return r >= 0 && (IsAvailable((s ^ 1) * 13 + r) || IsAvailable((s ^ 3) * 13 + r));
    }

    // Face up on the table, playable from the stock, or on top of its foundation.
    private bool IsAvailable(int card)
    {
        if (m_found[SuitOf(card)] == RankOf(card) + 1) return true;
        for (int c = 0; c < 7; c++)
            for (int i = m_down[c], basis = c * MaxColumn; i < m_len[c]; i++)
                if (m_cells[basis + i] == card) return true;
        for (uint reach = Reachable(); reach != 0; reach &= reach - 1)
            if (m_talon[System.Numerics.BitOperations.TrailingZeroCount(reach)] == card) return true;
        return false;
    }

    // A king that could go to an empty column at once: face up on another card, within reach in the stock, or on top of its foundation.
    private bool KingWaiting()
    {
        for (int s = 0; s < 4; s++)
        {
            int king = s * 13 + 12;
            if (m_found[s] == 13) return true;
            int at = FaceUpAt(king);
            if (at >= 0 && at % MaxColumn > 0) return true;
        }
        for (uint reach = Reachable(); reach != 0; reach &= reach - 1)
            if (RankOf(m_talon[System.Numerics.BitOperations.TrailingZeroCount(reach)]) == 12) return true;
        return false;
    }

    private readonly sbyte[] m_topOf = NoTops();
    private readonly int[] m_tops = new int[7];

    // For each card, the cards that could be laid on it (one rank lower, the other colour).
    private static readonly ulong[] FitsOn = Enumerable.Range(0, 52)
        .Select(top => RankOf(top) == 0 ? 0 : 1UL << ((SuitOf(top) ^ 1) * 13 + RankOf(top) - 1) | 1UL << ((SuitOf(top) ^ 3) * 13 + RankOf(top) - 1))
        .ToArray();

    private static readonly ulong Kings = 1UL << 12 | 1UL << 25 | 1UL << 38 | 1UL << 51;

    private static sbyte[] NoTops()
    {
        var tops = new sbyte[53];
        Array.Fill(tops, (sbyte)-1);
        return tops;
    }

    // One of the two cards a card may lie on (suit flip 1 or 3: the other colour); 52, no card, above a king.
    private static int Parent(int card, int flip) => RankOf(card) == 12 ? 52 : (SuitOf(card) ^ flip) * 13 + RankOf(card) + 1;

    // Both, as the low and the high byte.
    private static readonly int[] ParentsOf = Enumerable.Range(0, 52).Select(card => Parent(card, 1) | Parent(card, 3) << 8).ToArray();

    private void Add(ref int n, long move, int score)
    {
        m_moves[n] = move;
        m_scores[n] = score + Noise();
        n++;
    }

    /// <summary>
    /// The stock-and-waste places whose card can be brought to the top of the waste: the top itself, each
    /// stop of the draws from here to the end, and each stop of a pass after a turn-over.
    /// </summary>
    private uint Reachable()
    {
        int n = m_talonCount;
        if (m_draw == 1) return n == 32 ? uint.MaxValue : (1u << n) - 1;
        return ReachableInThree[n * 25 + m_pointer];
    }

    // Reachable places in draw three for every stock-and-waste size and pointer, worked out once.
    private static readonly uint[] ReachableInThree = ReachableTable(3);

    private static uint[] ReachableTable(int draw)
    {
        var table = new uint[25 * 25];
        for (int n = 1; n <= 24; n++)
            for (int p = 0; p <= n; p++)
            {
                uint mask = 0;
                if (p > 0) mask |= 1u << (p - 1);
                for (int x = p; x < n;)
                {
                    x = Math.Min(x + draw, n);
                    mask |= 1u << (x - 1);
                }
                for (int x = 0; x < n;)
                {
                    x = Math.Min(x + draw, n);
                    mask |= 1u << (x - 1);
                }
                table[n * 25 + p] = mask;
            }
        return table;
    }
}
