namespace Solitaire.Game;

// The Klondike placement rules (pure queries on the piles).
public partial class GameSystem
{
    /// <summary>
    /// May <paramref name="cardDown"/> (with the cards on it) go onto tableau column <paramref name="col"/>?
    /// An empty column takes a king; otherwise the top card must be of the other colour and one rank higher.
    /// </summary>
    public bool GetContentDroppable(Card cardDown, int col)
    {
        var column = m_contentCardGroup[col];
        if (column.Count == 0) return cardDown.m_cardNum == 13;
        var top = column[^1];
        return top.m_color != cardDown.m_color && top.m_cardNum == cardDown.m_cardNum + 1;
    }

    /// <summary>May <paramref name="card"/> go to foundation <paramref name="col"/>? Never a tableau card with cards on it.</summary>
    public bool GetEndDroppable(Card card, int col)
    {
        if (card.pos == POS_CONTENT)
        {
            var column = m_contentCardGroup[card.col];
            if (column.Count == 0 || column[^1] != card) return false;
        }
        return FitsFoundation(card, col);
    }

    /// <summary>May <paramref name="card"/> go to some foundation?</summary>
    public bool GetEndDroppable(Card card) => GetEndDropCol(card) >= 0;

    /// <summary>The first foundation (0..3) that takes the card, or −1. Whether the card is a top card is its callers' test.</summary>
    public int GetEndDropCol(Card card)
    {
        for (int i = 0; i < COLCOUNT_END; i++)
            if (FitsFoundation(card, i)) return i;
        return -1;
    }

    /// <summary>The first tableau column (0..6) that takes the card with the cards on it, or −1.</summary>
    public int GetContentDropCol(Card card)
    {
        for (int i = 0; i < COLCOUNT_CONTENT; i++)
            if (GetContentDroppable(card, i)) return i;
        return -1;
    }

    /// <summary>A new list of the card and every card above it in its pile, bottom to top.</summary>
    public List<Card> GetMovingCards(Card card)
    {
        var pile = GetCards(card.pos, card.col);
        int index = pile.IndexOf(card);
        var moving = new List<Card>();
        if (index < 0) return moving;
        for (int i = index; i < pile.Count; i++) moving.Add(pile[i]);
        return moving;
    }

    private bool FitsFoundation(Card card, int col)
    {
        var foundation = m_endCardGroup[col];
        if (foundation.Count == 0) return card.m_cardNum == 1;
        var top = foundation[^1];
        return top.m_cardType == card.m_cardType && top.m_cardNum + 1 == card.m_cardNum;
    }

    private static bool IsTop(List<Card> pile, Card card) => pile.Count > 0 && pile[^1] == card;
}
