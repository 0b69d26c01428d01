using System.Globalization;

namespace Solitaire.Game;

/// <summary>The kinds of journal entries.</summary>
public static class MoveType
{
    /// <summary>A plain move.</summary>
    public const int Normal = 0;

    /// <summary>A move that turned up the tableau card under the moved card.</summary>
    public const int Show = 1;

    /// <summary>A freed card, pulled face down out of a tableau column.</summary>
    public const int Draw = 2;
}

/// <summary>
/// One journal entry: which card moved and the pile it came from. The card is the bottom one of what moved,
/// so moving it back takes the cards that went with it. <see cref="index"/> is the card's place in its column
/// for a freed card, 0 otherwise. An undone entry also knows the pile the card had gone to
/// (<see cref="toPos"/>, <see cref="toCol"/>), so the move can be made again.
/// </summary>
public sealed class MoveInfo
{
    public int moveType;
    public int cardId;
    public int pos;
    public int col;
    public int index;
    public int toPos = -1;
    public int toCol = -1;

    public MoveInfo(int moveType, int cardId, int pos, int col, int index)
    {
        this.moveType = moveType;
        this.cardId = cardId;
        this.pos = pos;
        this.col = col;
        this.index = index;
    }

    /// <summary>The stored form "kind,card,area,pile,index".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", moveType, cardId, pos, col, index);

    /// <summary>The stored form of an undone entry, "kind,card,area,pile,index,to area,to pile".</summary>
    public string ToRedoString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", ToString(), toPos, toCol);
}

/// <summary>
/// The undo journal, oldest entry first, without a size limit. Undo takes the newest entry back and keeps it
/// among the undone entries, which redo makes again, newest undone first; a new move forgets them.
/// </summary>
public sealed class MoveMgr
{
    private readonly List<MoveInfo> m_moveInfos = new();
    // Undone entries; the next one to redo is last.
    private readonly List<MoveInfo> m_redoInfos = new();

    public int count => m_moveInfos.Count;

    /// <summary>How many undone moves can be made again.</summary>
    public int redoCount => m_redoInfos.Count;

    /// <summary>A new move: journaled, and nothing undone can be redone any more.</summary>
    public void Enqueue(int moveType, int cardId, int pos, int col, int index)
    {
        m_moveInfos.Add(new MoveInfo(moveType, cardId, pos, col, index));
        m_redoInfos.Clear();
    }

    /// <summary>A redone move: journaled again, the moves undone before it still redoable.</summary>
    public void EnqueueRedone(int moveType, int cardId, int pos, int col, int index) =>
        m_moveInfos.Add(new MoveInfo(moveType, cardId, pos, col, index));

    /// <summary>Removes and returns the newest entry; null when the journal is empty (it is a stack).</summary>
    public MoveInfo? Dequeue()
    {
        if (m_moveInfos.Count == 0) return null;
        var last = m_moveInfos[^1];
        m_moveInfos.RemoveAt(m_moveInfos.Count - 1);
        return last;
    }

    /// <summary>Counts the emptyings: an entry index means the same table only within one generation.</summary>
    public int generation { get; private set; }

    /// <summary>An entry taken back by undo, from the pile the card lay on then: it can be redone next.</summary>
    public void Undone(MoveInfo info, int toPos, int toCol)
    {
        info.toPos = toPos;
        info.toCol = toCol;
        m_redoInfos.Add(info);
    }

    /// <summary>The move redo would make next; null when nothing is undone.</summary>
    public MoveInfo? PeekRedo() => m_redoInfos.Count == 0 ? null : m_redoInfos[^1];

    /// <summary>Removes and returns the move redo makes next; null when nothing is undone.</summary>
    public MoveInfo? TakeRedo()
    {
        if (m_redoInfos.Count == 0) return null;
        var next = m_redoInfos[^1];
        m_redoInfos.RemoveAt(m_redoInfos.Count - 1);
        return next;
    }

    public void Reset()
    {
        m_moveInfos.Clear();
        m_redoInfos.Clear();
        generation++;
    }

    public void removeAll() => Reset();

    /// <summary>The entries themselves, oldest first (the saved game writes them).</summary>
    public List<MoveInfo> GetAllMoveInfos() => m_moveInfos;

    /// <summary>The undone entries, the next to redo last (the saved game writes them).</summary>
    public List<MoveInfo> GetRedoInfos() => m_redoInfos;
}
