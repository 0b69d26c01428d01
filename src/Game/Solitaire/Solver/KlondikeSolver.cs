namespace Solitaire.Solver;

/// <summary>
/// Solves a Klondike table knowing every card: draw one or three, unlimited passes through the stock, cards
/// may come back from the foundations. A depth-first search over positions, each seen once (a transposition
/// table of fingerprints; columns without hidden cards are interchangeable), within a budget of positions.
/// These reductions keep a won table won (each has its argument in the code):
/// <list type="bullet">
/// <item>Stock and waste are one sequence with a pointer: a move plays any card that some number of draws
/// (and turn-overs) would bring to the top of the waste. Drawing alone never opens anything new. Two
/// pointers that bring the same places within reach are one position: taking the card at place q leaves
/// the q cards below it as the waste, whatever the waste held before.</item>
/// <item>Columns without hidden cards are told apart by their cards alone: the rules treat every column
/// alike, so tables that differ only in the order of such columns have the same future. A column with
/// hidden cards keeps its place, which with its hidden count tells which cards lie hidden there (from one
/// table on, they only ever leave from the top).</item>
/// <item>Safe foundation moves are made at once: a card of rank 2 or less, or one whose two lower cards
/// of the other colour and whose rank−2 card of its own colour are already up, so that nothing that could
/// ever lie on it is still needed on the table; such cards never come back down (a card that could lie on
/// it would come down only to hold one of its own colour two ranks lower, which is up as well, and so on
/// down to the aces, which never need a place to lie: a line that uses the card on the table can leave it
/// up and play the same moves without it). In draw three only table
/// cards qualify, since taking a card out of the stock changes which cards later passes reach.</item>
/// <item>A king never moves from the bottom of a column to another empty column, and of several empty
/// columns only the first is a destination. A table with no hidden card and an empty stock is won (in
/// draw one whatever the stock holds: every stock card is always within reach).</item>
/// <item>A whole run empties its column (no hidden cards, its base not a king) only when no column is empty
/// and a king could go to one at once. An empty column serves only a king, and the card the run would go
/// onto stays bare until then (the run would cover it), so the move can always wait until a king needs it.</item>
/// <item>A table where some cards can never move (each waits for another of them) is lost.</item>
/// <item>Of two twins (one rank and colour), a run lies on the lower suit's when the other is bare: moving
/// it across is one move either way (see the twin moves).</item>
/// </list>
/// Two more cut the search several times over but are not proven: part of a run moves onto its twin only to
/// play up the card it uncovers, and in draw one a stock card goes to a column only when a card that could
/// lie on it is within reach. They only ever drop moves, so a win found with them is a win; a loss is not a
/// proof once they have set a move aside, and the table is then searched again with every move (what
/// <see cref="everyMove"/> does from the start). So every "lost" rests on the proven rules alone.
/// Cards come down from the foundations whenever they fit: waiting for a card to lie on them is not enough,
/// since two suits may have to come down in turn, each making room for the other.
/// Seen positions are told apart by 128-bit fingerprints (see <see cref="Zobrist"/>): two tables that share
/// one are taken as one, so the fingerprint words must be independent (a test checks that no two pairs of
/// them give the same sum). The tests check every answer kind against a plain search with no shortcuts.
/// Not thread-safe: one solver per thread; it keeps its buffers between searches.
/// </summary>
public sealed partial class KlondikeSolver
{
    // Room for a column: at most six hidden cards and thirteen face-up ones; a power of two, so that a place splits cheaply into column and height.
    private const int MaxColumn = 32;

    // Move codes: kind | a << 4 | i << 8 | b << 16.
    private const int T2F = 0, T2T = 1, W2F = 2, W2T = 3, F2T = 4;

    private readonly long m_budget;


    // The position being searched.
    private readonly byte[] m_cells = new byte[7 * MaxColumn];
    private readonly int[] m_len = new int[7];
    private readonly int[] m_down = new int[7];
    private readonly int[] m_found = new int[4];
    private readonly byte[] m_talon = new byte[24];
    private int m_talonCount;
    private int m_pointer;
    private int m_draw;
    private int m_foundTotal;

    // Fingerprint parts: one per column (before mixing and mixed) and the stock's (before and after mixing),
    // and the sum of the mixed ones, which is the fingerprint.
    private readonly ulong[] m_rawA = new ulong[7];
    private readonly ulong[] m_rawB = new ulong[7];
    private readonly ulong[] m_colA = new ulong[7];
    private readonly ulong[] m_colB = new ulong[7];
    private ulong m_talonA, m_talonB;
    private ulong m_stockA, m_stockB;
    private ulong m_sumA, m_sumB;
    private int m_hidden;

    private readonly TranspositionTable m_seen = new();

    // Where the moves made since the last safe moves can have made a new one: a bit per column whose top
    // may now be playable and safe or a bare twin, and FoundationUp when a safe card was played up (any
    // column, and the stock).
    private int m_changed;
    private const int AllColumns = 127, FoundationUp = 128;

    private Undo[] m_undo = new Undo[1024];
    private int m_undoCount;
    private Frame[] m_frames = new Frame[512];
    // A move, and in the high half (plus one) a second move made right after it as one step.
    private long[] m_moves = new long[8192];
    private int[] m_scores = new int[8192];

    private struct Undo
    {
        public int move;
        public int count;
        public int card;
        public int pointer;
        public int talonCount;
        public bool flipped;
        // The fingerprint parts the move changed, as they were: taking it back puts them back.
        public ulong sumA, sumB, stockA, stockB;
        public SavedColumn first, second;
    }

    private struct SavedColumn
    {
        public ulong rawA, rawB, colA, colB;
    }

    private struct Frame
    {
        public int start, end, next, undoHeight;
    }

    private readonly bool m_everyMove;
    // Whether the search under way tries every move: as asked, or after a loss found with the unproven cuts.
    private bool m_searchEveryMove;

    /// <param name="nodeBudget">How many distinct positions a search may visit before it answers unknown.</param>
    /// <param name="everyMove">Search every move from the start, without the reductions that are not proven
    /// (slower; a loss is always confirmed so anyway).</param>
    public KlondikeSolver(long nodeBudget = 2_000_000, bool everyMove = false)
    {
        if (nodeBudget < 1) throw new ArgumentOutOfRangeException(nameof(nodeBudget));
        m_budget = nodeBudget;
        m_everyMove = m_searchEveryMove = everyMove;
    }

    public long nodeBudget => m_budget;

    public bool everyMove => m_everyMove;

    public SolveResult Solve(Position position, CancellationToken cancel = default)
    {
        var first = Search(position, m_everyMove, m_budget, cancel);
        // A loss found with the unproven cuts is no proof when they set a move aside: the table is searched
        // again with every move, in what is left of the budget, so that every loss comes from proven rules.
        if (first.outcome != SolveOutcome.Lost || m_everyMove || !TookUnprovenCut()) return first;
        var again = Search(position, true, m_budget - first.nodes, cancel);
        return again with { nodes = first.nodes + again.nodes };
    }

    private bool TookUnprovenCut() => m_setAside[(int)Shortcut.CoverInReach] + m_setAside[(int)Shortcut.TwinOnlyToPlayUp] > 0;

    private SolveResult Search(Position position, bool everyMove, long budget, CancellationToken cancel)
    {
        if (budget < 1) return new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), 0);
        Load(position);
        m_searchEveryMove = everyMove;
        m_sharedTable = null;
        m_seen.Reset();
        m_undoCount = 0;
        Array.Clear(m_setAside);
        ApplySafeMoves();
        if (IsWonShape()) return Won(0);
        if (IsDeadlocked())
        {
            m_setAside[(int)Shortcut.QuickLoss]++;
            return new SolveResult(SolveOutcome.Lost, Array.Empty<SolverMove>(), 1);
        }
        See();

        int depth = 0;
        m_frames[0] = new Frame { start = 0, end = Expand(0), next = 0, undoHeight = m_undoCount };
        long nodes = 1;
        while (true)
        {
            ref var frame = ref m_frames[depth];
            if (frame.next == frame.end)
            {
                if (depth == 0) return new SolveResult(SolveOutcome.Lost, Array.Empty<SolverMove>(), nodes);
                depth--;
                UndoTo(m_frames[depth + 1].undoHeight);
                continue;
            }

            int k = frame.next++;
            ulong keyB = m_keyB[k];
            if (keyB != 0 && !m_seen.Add(m_keyA[k], keyB)) continue;
            int height = m_undoCount;
            EnterChild(k);
            if (keyB == 0) return Won(nodes);
            if (++nodes >= budget || ((nodes & 1023) == 0 && cancel.IsCancellationRequested))
                return new SolveResult(SolveOutcome.Unknown, Array.Empty<SolverMove>(), nodes);

            int start = frame.end;
            if (++depth == m_frames.Length) Array.Resize(ref m_frames, depth * 2);
            m_frames[depth] = new Frame { start = start, end = Expand(start), next = start, undoHeight = height };
        }
    }

    // The fingerprint of the position each move leads to (0 in the second half when it is won), worked out
    // when the moves are listed, so that the table's slot for each is fetched while the next is worked out
    // and the trips to memory overlap.
    private ulong[] m_keyA = new ulong[8192], m_keyB = new ulong[8192];
    // The move leaves no safe move (so entering the position is making the move alone).
    private bool[] m_quiet = new bool[8192];

    // One step of the search: the move, the move made right after it as one step, then the safe moves.
    private void Step(long move)
    {
        Apply((int)move);
        if (move >> 32 != 0) Apply((int)(move >> 32) - 1);
        ApplySafeMoves();
    }

    // Enters the position listed move k leads to; a move seen to leave no safe move is made alone.
    private void EnterChild(int k)
    {
        if (!m_quiet[k])
        {
            Step(m_moves[k]);
            return;
        }
        Apply((int)m_moves[k]);
        m_changed = 0;
    }

    private int Expand(int start)
    {
        int end = Generate(start);
        if (m_keyA.Length < m_moves.Length)
        {
            Array.Resize(ref m_keyA, m_moves.Length);
            Array.Resize(ref m_keyB, m_moves.Length);
            Array.Resize(ref m_quiet, m_moves.Length);
        }
        for (int k = start; k < end; k++)
        {
            long move = m_moves[k];
            if (!(m_quiet[k] = move >> 32 == 0 && Peek((int)move, out m_keyA[k], out m_keyB[k])))
            {
                int height = m_undoCount;
                Step(move);
                (m_keyA[k], m_keyB[k]) = IsWonShape() ? (0, 0) : Fingerprint();
                UndoTo(height);
            }
            if (m_keyB[k] != 0)
            {
                if (m_sharedTable != null) m_sharedTable.Prefetch(m_keyA[k]);
                else m_seen.Prefetch(m_keyA[k]);
            }
        }
        return end;
    }

    private SolveResult Won(long nodes)
    {
        Finish();
        return new SolveResult(SolveOutcome.Won, Emit(), nodes);
    }

    // ---- loading ----

    private static int ToCard(int cardId) => (cardId / 100 - 1) * 13 + cardId % 100 - 1;

    private static int ToId(int card) => (card / 13 + 1) * 100 + card % 13 + 1;

    private static int RankOf(int card) => card % 13;

    private static int SuitOf(int card) => card / 13;

    private static int ColourOf(int card) => card / 13 & 1;

    // A card fits on top: the other colour and one rank lower.
    private static bool Fits(int top, int card) => RankOf(top) == RankOf(card) + 1 && ColourOf(top) != ColourOf(card);

    private void Load(Position position)
    {
        m_searchEveryMove = m_everyMove;
        m_draw = position.drawCount;
        m_foundTotal = 0;
        Array.Clear(m_colA);
        Array.Clear(m_colB);
        m_stockA = m_stockB = m_sumA = m_sumB = 0;
        m_hidden = 0;
        for (int s = 0; s < 4; s++)
        {
            m_found[s] = position.foundations[s];
            m_foundTotal += m_found[s];
        }
        for (int c = 0; c < 7; c++)
        {
            var column = position.columns[c];
            m_len[c] = column.Count;
            m_down[c] = position.faceDown[c];
            m_hidden += m_down[c];
            for (int i = 0; i < column.Count; i++) m_cells[c * MaxColumn + i] = (byte)ToCard(column[i]);
            RehashColumn(c);
        }
        // One sequence: the waste bottom to top, then the stock in the order it is drawn (its top first).
        m_talonCount = 0;
        foreach (int id in position.waste) m_talon[m_talonCount++] = (byte)ToCard(id);
        m_pointer = m_talonCount;
        for (int i = position.stock.Count - 1; i >= 0; i--) m_talon[m_talonCount++] = (byte)ToCard(position.stock[i]);
        m_changed = AllColumns | FoundationUp;
        m_talonA = m_talonB = 0;
        for (int i = 0; i < m_talonCount; i++)
        {
            m_talonA ^= Zobrist.TalonA[m_talon[i]];
            m_talonB ^= Zobrist.TalonB[m_talon[i]];
        }
        RemixStock();
    }

    // ---- fingerprints ----

    // A column's part before mixing is its hidden count (with the column's place while it has hidden cards)
    // and each face-up card by its height above them. Moves keep it up to date card by card (Push, Pop,
    // Uncover, MoveRun) and keep what it was for their taking back; this works it out from scratch, with
    // the places of the face-up cards.
    private void RehashColumn(int c)
    {
        var (a, b) = ColumnPart(c);
        m_rawA[c] = a;
        m_rawB[c] = b;
        for (int i = m_down[c], at = c * MaxColumn + i; i < m_len[c]; i++, at++) m_faceUpAt[m_cells[at]] = (short)at;
        Remix(c);
    }

    private (ulong a, ulong b) ColumnPart(int c)
    {
        int down = m_down[c], basis = c * MaxColumn;
        ulong a = HiddenA(c, down), b = HiddenB(c, down);
        for (int i = down, j = 0; i < m_len[c]; i++, j++)
        {
            int card = m_cells[basis + i];
            a ^= Zobrist.UpA[j * 52 + card];
            b ^= Zobrist.UpB[j * 52 + card];
        }
        return (a, b);
    }

    private static ulong HiddenA(int c, int down) => down == 0 ? Zobrist.OpenA : Zobrist.DownA[c * 8 + down];

    private static ulong HiddenB(int c, int down) => down == 0 ? Zobrist.OpenB : Zobrist.DownB[c * 8 + down];

    // Mixes the column's part once its moves are made, and keeps the sum over the columns.
    private void Remix(int c)
    {
        ulong a = Zobrist.MixA(m_rawA[c]), b = Zobrist.MixB(m_rawB[c]);
        m_sumA += a - m_colA[c];
        m_sumB += b - m_colB[c];
        m_colA[c] = a;
        m_colB[c] = b;
    }

    private bool See()
    {
        var (a, b) = Fingerprint();
        return m_seen.Add(a, b);
    }

    private (ulong a, ulong b) Fingerprint() => (m_sumA, m_sumB | 1);

    // Mixes the stock's part once a card has left it, and keeps the sum.
    private void RemixStock()
    {
        var (a, b) = StockPart();
        m_sumA += a - m_stockA;
        m_sumB += b - m_stockB;
        m_stockA = a;
        m_stockB = b;
    }

    private (ulong a, ulong b) StockPart() => StockPart(m_talonA, m_talonB, m_draw == 3 ? Reachable() : 0);

    private static (ulong a, ulong b) StockPart(ulong ta, ulong tb, ulong reach)
    {
        // Waste sizes that bring the same places within reach (in draw three) are the same position.
        ta += reach * 0x9e3779b97f4a7c15UL;
        tb += reach * 0xc2b2ae3d27d4eb4fUL;
        return (Zobrist.MixA(ta), Zobrist.MixB(tb));
    }

    // ---- rules ----

    private bool IsWonShape()
    {
        return m_foundTotal == 52 || (m_hidden == 0 && (m_talonCount == 0 || m_draw == 1));
    }

    // Nothing that could ever lie on the card is still needed outside the foundations.
    private bool IsSafe(int card)
    {
        int r = RankOf(card) + 1, s = SuitOf(card);
        if (r <= 2) return true;
        return m_found[s ^ 1] >= r - 1 && m_found[s ^ 3] >= r - 1 && m_found[s ^ 2] >= r - 2;
    }

    private bool Playable(int card) => m_found[SuitOf(card)] == RankOf(card);

    // Makes the safe moves until none is left. The position before the last moves had none, so the first
    // pass looks only where those moves can have made one (see m_changed), until it makes one itself.
    private void ApplySafeMoves()
    {
        int changed = m_changed;
        bool up = (changed & FoundationUp) != 0;
        if (changed != 0 && SafePass(up ? AllColumns : changed, up))
            while (SafePass(AllColumns, true)) { }
        m_changed = 0;
    }

    // One pass over the columns and, in draw one, the stock; columns outside `look` and the stock (unless
    // `stock`) are passed over until a move is made. True when a move was made.
    private bool SafePass(int look, bool stock)
    {
        bool moved = false;
        for (int c = 0; c < 7; c++)
        {
            if (m_len[c] == 0 || (!moved && (look >> c & 1) == 0)) continue;
            int top = m_cells[c * MaxColumn + m_len[c] - 1];
            if (Playable(top) && IsSafe(top))
            {
                Apply(T2F | c << 4);
                m_setAside[(int)Shortcut.SafeUp]++;
                moved = true;
            }
            else if (TwinCarrier(top) is var at and >= 0)
            {
                m_setAside[(int)Shortcut.TwinRuns]++;
                // The run on the higher-suit twin goes onto this bare lower-suit twin.
                Apply(T2T | at / MaxColumn << 4 | (at % MaxColumn + 1) << 8 | c << 16);
                moved = true;
            }
        }
        if (m_draw != 1 || !(moved || stock)) return moved;
        for (int q = 0; q < m_talonCount; q++)
        {
            int card = m_talon[q];
            if (Playable(card) && IsSafe(card))
            {
                Apply(W2F | q << 8);
                m_setAside[(int)Shortcut.SafeUp]++;
                moved = true;
                q--;
            }
        }
        return moved;
    }

    // The column whose top may have become a bare twin whose other twin carries a run, now that the card was covered.
    private int TwinTopOf(int covered)
    {
        if (covered < 26 || RankOf(covered) == 0) return 0;
        int at = FaceUpAt(covered - 26);
        return at >= 0 && at % MaxColumn == m_len[at / MaxColumn] - 1 ? 1 << at / MaxColumn : 0;
    }

    // Plays every remaining card once the table is known to be won (no hidden card; stock empty or draw one).
    private void Finish()
    {
        while (m_foundTotal < 52)
        {
            bool moved = false;
            for (int c = 0; c < 7 && !moved; c++)
                if (m_len[c] > 0 && Playable(m_cells[c * MaxColumn + m_len[c] - 1]))
                {
                    Apply(T2F | c << 4);
                    moved = true;
                }
            for (int q = 0; q < m_talonCount && !moved; q++)
                if (Playable(m_talon[q]))
                {
                    Apply(W2F | q << 8);
                    moved = true;
                }
            if (!moved) throw new InvalidOperationException("a table taken as won has no card to play");
        }
    }

    // ---- making and taking back moves ----

    private void Apply(int move)
    {
        if (m_undoCount == m_undo.Length) Array.Resize(ref m_undo, m_undo.Length * 2);
        ref var u = ref m_undo[m_undoCount++];
        u.move = move;
        u.flipped = false;
        u.pointer = m_pointer;
        u.talonCount = m_talonCount;
        u.sumA = m_sumA;
        u.sumB = m_sumB;
        int a = move >> 4 & 15, i = move >> 8 & 31, b = move >> 16 & 15;
        switch (move & 15)
        {
            case T2F:
            {
                Save(ref u.first, a);
                int card = Pop(a);
                u.card = card;
                m_found[SuitOf(card)]++;
                m_foundTotal++;
                u.flipped = Uncover(a);
                Remix(a);
                m_changed |= 1 << a | RaisedSafely(card);
                break;
            }
            case T2T:
            {
                u.card = m_cells[a * MaxColumn + i];
                u.count = m_len[a] - i;
                Save(ref u.first, a);
                Save(ref u.second, b);
                m_changed |= 1 << a | 1 << b | CoverChange(b);
                MoveRun(a, i, b);
                u.flipped = Uncover(a);
                Remix(a);
                Remix(b);
                break;
            }
            case W2F:
            case W2T:
            {
                u.stockA = m_stockA;
                u.stockB = m_stockB;
                int card = TakeFromTalon(i);
                RemixStock();
                u.card = card;
                if ((move & 15) == W2F)
                {
                    m_found[SuitOf(card)]++;
                    m_foundTotal++;
                    m_changed |= RaisedSafely(card);
                }
                else
                {
                    m_changed |= 1 << b | CoverChange(b);
                    Save(ref u.first, b);
                    Push(b, card);
                    Remix(b);
                }
                break;
            }
            case F2T:
            {
                int card = a * 13 + --m_found[a];
                u.card = card;
                m_foundTotal--;
                m_changed |= 1 << b | CoverChange(b);
                Save(ref u.first, b);
                Push(b, card);
                Remix(b);
                break;
            }
        }
    }

    private void Save(ref SavedColumn part, int c)
    {
        part.rawA = m_rawA[c];
        part.rawB = m_rawB[c];
        part.colA = m_colA[c];
        part.colB = m_colB[c];
    }

    private void Restore(in SavedColumn part, int c)
    {
        m_rawA[c] = part.rawA;
        m_rawB[c] = part.rawB;
        m_colA[c] = part.colA;
        m_colB[c] = part.colB;
    }

    // Moves the cards of column a from height i up onto column b, their fingerprint parts left to the caller.
    private void CopyRun(int a, int i, int b)
    {
        var cells = m_cells;
        int from = a * MaxColumn + i, to = b * MaxColumn + m_len[b], count = m_len[a] - i;
        for (int k = 0; k < count; k++)
        {
            int card = cells[from + k];
            cells[to + k] = (byte)card;
            m_faceUpAt[card] = (short)(to + k);
        }
        m_len[a] = i;
        m_len[b] += count;
    }

    // A card played up makes another card safe only if it was safe itself (the other card's conditions hold
    // it), and the next card of its suit is safe only if it was: so only a safe card can leave new safe moves.
    private int RaisedSafely(int card) => IsSafe(card) ? FoundationUp : 0;

    // What covering column b's top changes for the safe moves: the column of its twin, when that is a bare top.
    private int CoverChange(int b) => m_len[b] > 0 ? TwinTopOf(m_cells[b * MaxColumn + m_len[b] - 1]) : 0;

    // Lays the card face up on column c.
    private void Push(int c, int card)
    {
        int len = m_len[c]++, at = c * MaxColumn + len, k = (len - m_down[c]) * 52 + card;
        m_cells[at] = (byte)card;
        m_faceUpAt[card] = (short)at;
        m_rawA[c] ^= Zobrist.UpA[k];
        m_rawB[c] ^= Zobrist.UpB[k];
    }

    // Takes the top card off column c.
    private int Pop(int c)
    {
        int len = --m_len[c], card = m_cells[c * MaxColumn + len], k = (len - m_down[c]) * 52 + card;
        m_rawA[c] ^= Zobrist.UpA[k];
        m_rawB[c] ^= Zobrist.UpB[k];
        return card;
    }

    // Moves the cards of column a from height i up onto column b, with their fingerprint parts, in the one
    // loop that copies them (measured faster than CopyRun and a second pass for the parts).
    private void MoveRun(int a, int i, int b)
    {
        var cells = m_cells;
        int from = a * MaxColumn + i, to = b * MaxColumn + m_len[b], count = m_len[a] - i;
        int ka = (i - m_down[a]) * 52, kb = (m_len[b] - m_down[b]) * 52;
        ulong aa = 0, ab = 0, ba = 0, bb = 0;
        for (int k = 0; k < count; k++, ka += 52, kb += 52)
        {
            int card = cells[from + k];
            cells[to + k] = (byte)card;
            m_faceUpAt[card] = (short)(to + k);
            aa ^= Zobrist.UpA[ka + card];
            ab ^= Zobrist.UpB[ka + card];
            ba ^= Zobrist.UpA[kb + card];
            bb ^= Zobrist.UpB[kb + card];
        }
        m_rawA[a] ^= aa;
        m_rawB[a] ^= ab;
        m_rawA[b] ^= ba;
        m_rawB[b] ^= bb;
        m_len[a] = i;
        m_len[b] += count;
    }

    // Turns the column's last hidden card up once nothing lies on it.
    private bool Uncover(int c)
    {
        if (m_len[c] > 0 && m_len[c] == m_down[c])
        {
            int down = --m_down[c], at = c * MaxColumn + down, card = m_cells[at];
            m_hidden--;
            m_faceUpAt[card] = (short)at;
            m_rawA[c] = HiddenA(c, down) ^ Zobrist.UpA[card];
            m_rawB[c] = HiddenB(c, down) ^ Zobrist.UpB[card];
            return true;
        }
        return false;
    }

    private int TakeFromTalon(int q)
    {
        int card = m_talon[q];
        var talon = m_talon;
        for (int k = q + 1; k < m_talonCount; k++) talon[k - 1] = talon[k];
        m_talonCount--;
        m_pointer = q;
        m_talonA ^= Zobrist.TalonA[card];
        m_talonB ^= Zobrist.TalonB[card];
        return card;
    }

    private void PutBackInTalon(int q, int card)
    {
        var talon = m_talon;
        for (int k = m_talonCount; k > q; k--) talon[k] = talon[k - 1];
        talon[q] = (byte)card;
        m_talonCount++;
        m_talonA ^= Zobrist.TalonA[card];
        m_talonB ^= Zobrist.TalonB[card];
    }

    // Takes moves back down to a position the search has entered (one without safe moves left).
    private void UndoTo(int height)
    {
        m_changed = 0;
        while (m_undoCount > height)
        {
            ref var u = ref m_undo[--m_undoCount];
            int move = u.move;
            int a = move >> 4 & 15, i = move >> 8 & 31, b = move >> 16 & 15;
            switch (move & 15)
            {
                case T2F:
                {
                    if (u.flipped)
                    {
                        m_down[a]++;
                        m_hidden++;
                    }
                    int card = u.card, at = a * MaxColumn + m_len[a]++;
                    m_cells[at] = (byte)card;
                    m_faceUpAt[card] = (short)at;
                    m_found[SuitOf(card)]--;
                    m_foundTotal--;
                    Restore(u.first, a);
                    break;
                }
                case T2T:
                {
                    if (u.flipped)
                    {
                        m_down[a]++;
                        m_hidden++;
                    }
                    CopyRun(b, m_len[b] - u.count, a);
                    Restore(u.first, a);
                    Restore(u.second, b);
                    break;
                }
                case W2F:
                case W2T:
                {
                    int card = u.card;
                    if ((move & 15) == W2F)
                    {
                        m_found[SuitOf(card)]--;
                        m_foundTotal--;
                    }
                    else
                    {
                        m_len[b]--;
                        Restore(u.first, b);
                    }
                    PutBackInTalon(i, card);
                    m_pointer = u.pointer;
                    m_stockA = u.stockA;
                    m_stockB = u.stockB;
                    break;
                }
                case F2T:
                {
                    m_len[b]--;
                    m_found[a]++;
                    m_foundTotal++;
                    Restore(u.first, b);
                    break;
                }
            }
            m_sumA = u.sumA;
            m_sumB = u.sumB;
        }
    }
}
