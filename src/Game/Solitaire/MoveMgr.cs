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
/// for a freed card, 0 otherwise.
/// </summary>
public sealed class MoveInfo
{
    public int moveType;
    public int cardId;
    public int pos;
    public int col;
    public int index;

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
}

/// <summary>The undo journal, oldest entry first, without a size limit. Undo takes the newest entry back.</summary>
public sealed class MoveMgr
{
    private readonly List<MoveInfo> m_moveInfos = new();

    public int count => m_moveInfos.Count;

    public void Enqueue(int moveType, int cardId, int pos, int col, int index) =>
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

    public void Reset()
    {
        m_moveInfos.Clear();
        generation++;
    }

    public void removeAll() => Reset();

    /// <summary>The entries themselves, oldest first (the saved game writes them).</summary>
    public List<MoveInfo> GetAllMoveInfos() => m_moveInfos;
}
