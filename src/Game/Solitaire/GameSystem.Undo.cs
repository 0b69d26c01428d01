using Content.Localisation;
using Platform.Core;
using Solitaire.Toast;

namespace Solitaire.Game;

// Undo: the newest journal entry is played backwards through the ordinary transfers.
public partial class GameSystem
{
    public const string NoRevokeText = "No Revoke!";

    /// <summary>
    /// The undo button. Unlimited: the profile's undo count is shown but neither tested nor spent. The step
    /// count stays; the score goes back exactly.
    /// </summary>
    partial void OnClickRevert()
    {
        if (m_win || !CanControl(ControlState.Revert)) return;
        var info = m_MoveMgr.Dequeue();
        if (info == null)
        {
            ToastSystem.instance.Show(I18n.GetValue(NoRevokeText));
            return;
        }

        AddState(ControlState.Revert);
        m_view?.SetPropsUndoCount(UserInfo.Instance.undoCount.Value);
        var card = GetCardById(info.cardId);
        Log.Info("undo {0}", info);
        m_MoveMgr.Undone(info, card.pos, card.col);
        Action landed = () =>
        {
            RemoveState(ControlState.Revert);
            OnMovingComplete();
        };

        if (info.moveType == MoveType.Draw)
        {
            MoveFreeCardBack(card, info.pos, info.col, info.index, landed);
        }
        else
        {
            if (info.moveType == MoveType.Show)
            {
                // The card that the move turned up is on top of its pile again: it goes face down.
                var pile = GetCards(info.pos, info.col);
                if (pile.Count > 0)
                {
                    var uncovered = pile[^1];
                    uncovered.SetFront(false);
                    uncovered.ShowBack();
                }
                CheckRevertShowScore();
            }
            CheckRevertScore(card.pos, info.pos);
            MoveCards(card, info.pos, info.col, landed);
        }
        SayUndo(card, info.pos, info.col);
        UpdateCardMovable();
    }
}
