using System.Numerics;
using Game.Data;
using Platform.Core;
using Platform.Tweening;

namespace Solitaire.Game;

// Stock and waste: draws in both modes, the turn-over of the waste and the flips between the two piles.
public partial class GameSystem
{
    public const float FLIP_HALF_TIME = 0.2f;

    /// <summary>A tap on a card of the stock or the waste; only the top card of a pile reacts.</summary>
    private void CheckTempCardClick(Card card)
    {
        var pile = GetCards(card.pos, card.col);
        if (!IsTop(pile, card)) return;

        if (card.col != TEMP_COL_HIDE)
        {
            MoveToTakingPile(card, toFoundation: true);
            return;
        }

        Card moving;
        if (GameData.instance.gameMode == GameMode.ThreeCard)
        {
            moving = pile.Count >= 3 ? pile[pile.Count - 3] : pile[0];
        }
        else
        {
            moving = card;
            card.SetFront(true);
        }
        AddState(ControlState.Click);
        OnCardMove(moving, POS_TEMP, TEMP_COL_SHOW, () => RemoveState(ControlState.Click));
    }

    /// <summary>Turns the whole waste back into the stock (the button on the stock's pile element).</summary>
    public void OnOutOfFlips()
    {
        if (m_win || !CanControl(ControlState.Click)) return;
        if (waste.Count == 0) return;
        Log.Info("OutOfFlips");
        AddState(ControlState.Prompt);
        OnCardMove(waste[0], POS_TEMP, TEMP_COL_HIDE, () => RemoveState(ControlState.Prompt));
    }

    public void MoveCardsInTemp(Card card, int endPos, int endCol, Action? completeCallback)
    {
        if (card.col == TEMP_COL_HIDE) MoveCardsInTempHideToShow(card, endPos, endCol, completeCallback);
        else MoveCardsInTempShowToHide(card, endPos, endCol, completeCallback);
    }

    /// <summary>
    /// Stock to waste: the chosen card with the cards above it turns over as a packet (the stock's top card
    /// lowest, the chosen card on top), each card flipping on its way to its fan slot.
    /// </summary>
    public void MoveCardsInTempHideToShow(Card card, int endPos, int endCol, Action? completeCallback)
    {
        var moving = GetMovingCards(card);
        if (moving.Count == 0) return;
        int m = moving.Count;
        var wastePile = waste;
        int n = wastePile.Count;
        int a = Math.Min(2, m + n - 1);

        var layer = GetRootMove(POS_TEMP, TEMP_COL_SHOW);
        var root = GetCardRoot(POS_TEMP, TEMP_COL_SHOW);
        for (int k = m - 1; k >= 0; k--)
        {
            var c = moving[k];
            var slot = GetTempShowPosition(Math.Max(0, a - k));
            c.EnableControl(false);
            c.SetFront(true);
            bool last = k == 0;
            c.AddTween(Flip(c, layer, root, slot, c.ShowFront, last ? completeCallback : null));
        }

        if (n > 1)
        {
            SlideWasteCard(wastePile[n - 1], Math.Max(0, a - m));
            if (n > 2) SlideWasteCard(wastePile[n - 2], Math.Max(0, a - m - 1));
        }

        var stockPile = stock;
        for (int k = m - 1; k >= 0; k--)
        {
            var c = moving[k];
            c.pos = POS_TEMP;
            c.col = TEMP_COL_SHOW;
            stockPile.Remove(c);
            wastePile.Add(c);
        }
    }

    /// <summary>Waste to stock: the chosen card with the cards above it turns face down onto the stock, the waste's top first.</summary>
    public void MoveCardsInTempShowToHide(Card card, int endPos, int endCol, Action? completeCallback)
    {
        var moving = GetMovingCards(card);
        if (moving.Count == 0) return;
        int m = moving.Count;
        var wastePile = waste;
        int n = wastePile.Count;

        var layer = GetRootMove(POS_TEMP, TEMP_COL_HIDE);
        var root = GetCardRoot(POS_TEMP, TEMP_COL_HIDE);
        for (int k = m - 1; k >= 0; k--)
        {
            var c = moving[k];
            c.EnableControl(false);
            c.SetFront(false);
            bool last = k == 0;
            c.AddTween(Flip(c, layer, root, Vector3.Zero, c.ShowBack, last ? completeCallback : null));
        }

        if (n > 3 && n - m > 1)
        {
            int b = Math.Min(2, n - m - 1);
            for (int j = 0; j < b; j++) SlideWasteCard(wastePile[n - m - 1 - j], b - j);
        }

        var stockPile = stock;
        for (int k = m - 1; k >= 0; k--)
        {
            var c = moving[k];
            c.pos = POS_TEMP;
            c.col = TEMP_COL_HIDE;
            wastePile.Remove(c);
            stockPile.Add(c);
        }
    }

    /// <summary>
    /// The flip between stock and waste: under the destination's moving layer, a linear move to the midpoint
    /// while the card squeezes to nothing, the picture swap, then on to the target while it widens again.
    /// Positions are taken when the flip starts, so a flip queued behind another starts where that one ended.
    /// </summary>
    private Sequence Flip(Card card, Platform.Scene.RectTransform layer, Platform.Scene.RectTransform root, Vector3 target, Action swapPicture, Action? completeCallback)
    {
        var rt = card.transform;
        Vector3 start = Vector3.Zero, middle = Vector3.Zero;
        var flip = Tweens.Sequence().SetTarget(rt);
        flip.InsertCallback(0f, () =>
        {
            rt.SetParent(layer, true);
            start = rt.localPosition;
            middle = (start + target) * 0.5f;
        });
        flip.Insert(0f, Tweens.To(() => 0f, t => rt.localPosition = Vector3.Lerp(start, middle, t), 1f, FLIP_HALF_TIME).SetEase(Ease.Linear).SetTarget(rt));
        flip.Insert(0f, rt.DOScaleX(0f, FLIP_HALF_TIME).SetEase(Ease.Linear));
        flip.InsertCallback(FLIP_HALF_TIME, swapPicture);
        flip.Insert(FLIP_HALF_TIME, Tweens.To(() => 0f, t => rt.localPosition = Vector3.Lerp(middle, target, t), 1f, FLIP_HALF_TIME).SetEase(Ease.Linear).SetTarget(rt));
        flip.Insert(FLIP_HALF_TIME, rt.DOScaleX(1f, FLIP_HALF_TIME).SetEase(Ease.Linear));
        flip.OnComplete(() =>
        {
            card.EnableControl(true);
            rt.SetParent(root, true);
            CheckCardSiblingIndex(card);
            completeCallback?.Invoke();
        });
        return flip;
    }
}
