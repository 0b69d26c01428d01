using Content.Localisation;
using Game.Data;
using Platform.Core;
using Solitaire.Toast;

namespace Solitaire.Game;

// Redo: the newest undone move is made again, as the player made it, with its flight, score and step.
public partial class GameSystem
{
    public const string NoRedoText = "Nothing to redo";

    // Set while a redone move is journaled: it keeps the moves undone before it redoable.
    private bool m_Redoing;

    /// <summary>A move's journal entry: a new move forgets what was undone, a redone one does not.</summary>
    private void Journal(int moveType, int cardId, int pos, int col, int index)
    {
        if (m_Redoing) m_MoveMgr.EnqueueRedone(moveType, cardId, pos, col, index);
        else m_MoveMgr.Enqueue(moveType, cardId, pos, col, index);
    }

    /// <summary>
    /// Makes the newest undone move again. Allowed whenever undo is; a journal that no longer fits the table
    /// (it never should) is dropped rather than played onto the wrong cards.
    /// </summary>
    public void OnClickRedo()
    {
        if (m_win || !CanControl(ControlState.Revert)) return;
        var info = m_MoveMgr.PeekRedo();
        if (info == null)
        {
            ToastSystem.instance.Show(I18n.GetValue(NoRedoText));
            return;
        }
        var card = GetCardById(info.cardId);
        var moving = RedoCard(info, card);
        if (moving == null)
        {
            Log.Warning("redo {0}: the card is not where the undo left it; nothing can be redone", info.ToRedoString());
            while (m_MoveMgr.TakeRedo() != null) { }
            return;
        }
        m_MoveMgr.TakeRedo();
        Log.Info("redo {0}", info.ToRedoString());
        m_Redoing = true;
        try
        {
            AddState(ControlState.Revert);
            if (info.moveType == MoveType.Draw)
            {
                OnFreeCardMove(moving, info.toPos, info.toCol);
                RemoveState(ControlState.Revert);
            }
            else
            {
                if (info.pos == POS_TEMP && info.col == TEMP_COL_HIDE && GameData.instance.gameMode != GameMode.ThreeCard)
                    moving.SetFront(true);
                OnCardMove(moving, info.toPos, info.toCol, () => RemoveState(ControlState.Revert));
            }
        }
        finally
        {
            m_Redoing = false;
        }
    }

    /// <summary>
    /// The card the player's move took, found from the undone entry: for a draw the stock card the tap turns
    /// (one, or the third from the top), for a turn-over the waste's bottom card, otherwise the entry's card.
    /// Null when the entry's card is not where undo put it back.
    /// </summary>
    private Card? RedoCard(MoveInfo info, Card card)
    {
        if (info.toPos < 0 || info.toCol < 0 || info.toCol >= GetCardsGroup(info.toPos).Count) return null;
        var pile = GetCards(info.pos, info.col);
        if (card.pos != info.pos || card.col != info.col || !pile.Contains(card)) return null;
        if (info.moveType == MoveType.Draw) return pile.IndexOf(card) == info.index ? card : null;
        if (info.pos != POS_TEMP || info.toPos != POS_TEMP) return card;
        // Between stock and waste the entry names the source's top card.
        if (pile[^1] != card) return null;
        if (info.col == TEMP_COL_SHOW) return pile[0];
        if (GameData.instance.gameMode != GameMode.ThreeCard) return card;
        return pile.Count >= 3 ? pile[^3] : pile[0];
    }
}
