using System.Numerics;
using Platform.Tweening;

namespace Solitaire.Game;

// The cursor's hand: picking up, putting down through the drag's drop, putting back, the stock and the tap key.
public partial class GameSystem
{
    private void PickUpAtCursor()
    {
        var card = CursorCard();
        if (card == null)
        {
            PlaySfx("no_move");
            Say(TableSpeech.NothingToPickUp());
            return;
        }
        // The same conditions as a drag's start.
        if (m_win || !card.m_movable || (card.pos == POS_TEMP && !card.isFront) || !CanControl(ControlState.Drag))
        {
            PlaySfx("no_move");
            Say(TableSpeech.CannotMove());
            return;
        }
        var moving = GetMovingCards(card);
        if (moving.Count == 0) return;
        AddState(ControlState.Drag);
        AddDraggingCards(card, moving);
        m_cursorHeld = card;
        m_cursorHeldFrom = m_cursorHeldAt = m_cursorPile;
        FollowHeld();
        Say(TableSpeech.PickedUp(moving));
    }

    /// <summary>
    /// Puts the held cards down on the cursor's pile through the drop a drag ends in: a pile that takes them
    /// gets them as a move; any other refuses them as a drop is refused, and they stay held. Their own pile
    /// takes them back.
    /// </summary>
    private void PutDownHeld()
    {
        var card = m_cursorHeld!;
        var to = m_cursorPile;
        if (to == m_cursorHeldFrom)
        {
            PutBackHeld(speak: true);
            return;
        }
        bool accepts = to.pos switch
        {
            POS_CONTENT => GetContentDroppable(card, to.col),
            POS_END => GetEndDroppable(card, to.col),
            _ => false,
        };
        StopFollow();
        m_cursorHeld = null;
        if (accepts)
        {
            var source = GetCards(card.pos, card.col);
            int index = source.IndexOf(card);
            var uncovered = card.pos == POS_CONTENT && index > 0 && !source[index - 1].isFront ? source[index - 1] : null;
            DropDraggedCards(card, new CloseRectInfo { pos = to.pos, col = to.col });
            m_cursorTake = 1;
            Say(TableSpeech.Moved(card, to, uncovered));
            return;
        }
        // Refused: the cards go back as from a refused drop, then are lifted again over their own pile.
        var from = card.transform.position;
        DropDraggedCards(card, null);
        AddState(ControlState.Drag);
        AddDraggingCards(card, GetMovingCards(card));
        card.transform.position = from;
        m_cursorHeld = card;
        m_cursorHeldAt = m_cursorHeldFrom;
        FollowHeld();
        Say(TableSpeech.NotAllowed());
    }

    /// <summary>The held cards go back to their places at once; the cursor stays where it is.</summary>
    private void PutBackHeld(bool speak)
    {
        var card = m_cursorHeld;
        if (card == null) return;
        StopFollow();
        m_cursorHeld = null;
        RemoveState(ControlState.Drag);
        PutDraggedCardsBack(card);
        if (speak) Say(TableSpeech.PutBack());
    }

    private void StopFollow()
    {
        m_cursorFollow?.Kill(false);
        m_cursorFollow = null;
    }

    // Where the first held card hangs: over its landing place on the pile (its own place on its own pile).
    private Vector3 HeldTarget(PileAddress at)
    {
        var card = m_cursorHeld!;
        var root = GetCardRoot(at.pos, at.col);
        Vector3 local;
        if (at == m_cursorHeldFrom)
        {
            var pile = GetCards(at.pos, at.col);
            int index = pile.IndexOf(card);
            local = at.pos switch
            {
                POS_CONTENT => GetContentCardPosition(at.pos, at.col, index),
                POS_TEMP when at.col == TEMP_COL_SHOW => GetTempShowPosition(GetTempShowSlot(index, pile.Count)),
                _ => Vector3.Zero,
            };
        }
        else local = at.isColumn ? GetContentCardPosition(at.pos, at.col, GetCards(at.pos, at.col).Count) : Vector3.Zero;
        float w = m_dimensionsHelper.cardWidth, h = m_dimensionsHelper.cardHeight;
        local += new Vector3(HELD_SHIFT_X * w, -(at.isColumn ? HELD_SHIFT_Y_COLUMN : HELD_SHIFT_Y_ROW) * h, 0f);
        return m_rootMove.InverseTransformPoint(root.TransformPoint(local));
    }

    // The held cards glide to where they hang; a new target starts a new glide from where they are.
    private void FollowHeld()
    {
        if (m_cursorHeld == null) return;
        var target = HeldTarget(m_cursorHeldAt);
        if (m_cursorFollow != null && Vector3.DistanceSquared(target, m_cursorFollowTarget) < 0.01f) return;
        var rt = m_cursorHeld.transform;
        StopFollow();
        m_cursorFollowTarget = target;
        if (Vector3.DistanceSquared(rt.localPosition, target) < 0.01f) return;
        m_cursorFollow = rt.DOLocalMove(target, CURSOR_FOLLOW_TIME);
        m_cursorFollow.OnComplete(() => m_cursorFollow = null);
    }

    private void TurnStockFromCursor()
    {
        int before = stock.Count;
        int wasteBefore = waste.Count;
        TapStock();
        if (before > 0 && stock.Count < before) Say(TableSpeech.Drew(waste[^1], stock.Count));
        else if (before == 0 && wasteBefore > 0 && waste.Count == 0) Say(TableSpeech.TurnedOver(stock.Count));
        else
        {
            PlaySfx("no_move");
            Say(TableSpeech.NotAllowed());
        }
    }

    // F: what a tap on the covered card does (a tap on the stock draws).
    private void TapAtCursor()
    {
        if (m_cursorPile.isStock)
        {
            TurnStockFromCursor();
            return;
        }
        var card = CursorCard();
        if (card == null)
        {
            PlaySfx("no_move");
            Say(TableSpeech.NothingToPickUp());
            return;
        }
        var from = new PileAddress(card.pos, card.col);
        var source = GetCards(card.pos, card.col);
        int index = source.IndexOf(card);
        var under = card.pos == POS_CONTENT && index > 0 && !source[index - 1].isFront ? source[index - 1] : null;
        CheckCardClick(card);
        var to = new PileAddress(card.pos, card.col);
        if (to != from)
        {
            m_cursorTake = 1;
            Say(TableSpeech.Moved(card, to, under));
        }
        else
        {
            // A tap that finds nowhere plays its own refusal, except on a foundation.
            if (from.pos == POS_END) PlaySfx("no_move");
            Say(TableSpeech.NotAllowed());
        }
    }
}
