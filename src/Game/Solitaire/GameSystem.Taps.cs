using Game.Data;
using Platform.Core;
using Platform.Input;

namespace Solitaire.Game;

// Taps: the table picks the destination itself.
public partial class GameSystem
{
    public void OnPointerClick(Card card, PointerEventData eventData)
    {
        if (m_win || m_isDragging) return;
        if (IsDoubleClickEcho(card, eventData))
        {
            Log.Info("tap {0}: second press of a double-click, ignored", card.m_cardId);
            return;
        }
        int steps = GameData.instance.step;
        CheckCardClick(card);
        bool moved = GameData.instance.step != steps;
        if (moved) NoteMovingTap(eventData);
        Log.Info("tap {0}: {1}", card.m_cardId, moved ? "moved" : "no move");
    }

    /// <summary>The tap dispatch by the card's area.</summary>
    public void CheckCardClick(Card card)
    {
        switch (card.pos)
        {
            case POS_END:
                CheckEndCardClick(card);
                break;
            case POS_CONTENT:
                CheckContentCardClick(card);
                break;
            case POS_TEMP:
                CheckTempCardClick(card);
                break;
        }
    }

    /// <summary>
    /// A tableau card: its column's top card goes to a foundation if one takes it; otherwise the card with
    /// the cards on it goes to the first column that takes it.
    /// </summary>
    private void CheckContentCardClick(Card card)
    {
        if (!card.m_movable)
        {
            PlaySfx("no_move");
            return;
        }
        // Only a column's top card may go to a foundation; a run below it goes along to a column.
        MoveToTakingPile(card, toFoundation: IsTop(GetCards(card.pos, card.col), card));
    }

    /// <summary>
    /// A tapped card goes to the first foundation that takes it (when <paramref name="toFoundation"/>), else to
    /// the first column that takes it; when none does, the no-move sound plays.
    /// </summary>
    private void MoveToTakingPile(Card card, bool toFoundation)
    {
        int pos = POS_END;
        int col = toFoundation ? GetEndDropCol(card) : -1;
        if (col < 0)
        {
            pos = POS_CONTENT;
            col = GetContentDropCol(card);
        }
        if (col < 0)
        {
            PlaySfx("no_move");
            return;
        }
        AddState(ControlState.Click);
        OnCardMove(card, pos, col, () => RemoveState(ControlState.Click));
    }

    /// <summary>A foundation's top card goes to the first column that takes it; otherwise nothing happens.</summary>
    private void CheckEndCardClick(Card card)
    {
        if (!IsTop(GetCards(card.pos, card.col), card)) return;
        int col = GetContentDropCol(card);
        if (col < 0) return;
        AddState(ControlState.Click);
        OnCardMove(card, POS_CONTENT, col, () => RemoveState(ControlState.Click));
    }
}
