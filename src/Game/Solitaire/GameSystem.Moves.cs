using System.Numerics;
using Content.Localisation;
using Solitaire.Toast;
using Platform.Core;
using Platform.Tweening;

namespace Solitaire.Game;

// Move execution: every player move goes through OnCardMove; the data changes at once, the cards follow.
public partial class GameSystem
{
    public const float MOVE_TIME = 0.2f;
    public const float WASTE_SLIDE_TIME = 0.4f;

    /// <summary>
    /// The player's move of <paramref name="card"/> (with the cards on it) to pile (<paramref name="pos"/>,
    /// <paramref name="col"/>): counts the step, turns up what the move uncovers, scores, journals, moves.
    /// The rules are the callers' test.
    /// </summary>
    public void OnCardMove(Card card, int pos, int col, Action? onComplete)
    {
        AddStep();

        var source = GetCards(card.pos, card.col);
        int cardId = card.pos == POS_TEMP && source.Count > 0 ? source[^1].m_cardId : card.m_cardId;

        int moveType = MoveType.Normal;
        if (card.pos == POS_CONTENT)
        {
            int index = source.IndexOf(card);
            if (index > 0 && !source[index - 1].isFront)
            {
                var under = source[index - 1];
                CheckShowScore();
                under.SetFront(true);
                under.ShowFront();
                moveType = MoveType.Show;
            }
        }

        CheckScore(card.pos, pos);
        Journal(moveType, cardId, card.pos, card.col, 0);
        MoveCards(card, pos, col, () =>
        {
            onComplete?.Invoke();
            OnMovingComplete();
        });
        UpdateCardMovable();
    }

    /// <summary>Transfers and animates the card with the cards on it, without counting, scoring or journalling.</summary>
    public void MoveCards(Card card, int endPos, int endCol, Action? completeCallback)
    {
        Log.Info("move {0} {1} {2} {3} {4}", card.m_cardId, card.pos, card.col, endPos, endCol);
        PlaySfx("move");
        if (card.pos == POS_TEMP && endPos == POS_TEMP)
        {
            if (card.col == TEMP_COL_HIDE) MoveCardsInTempHideToShow(card, endPos, endCol, completeCallback);
            else MoveCardsInTempShowToHide(card, endPos, endCol, completeCallback);
        }
        else
        {
            MoveCardsNotInTemp(card, endPos, endCol, completeCallback);
        }
    }

    /// <summary>The transfer of every move except those inside the stock-and-waste area.</summary>
    private void MoveCardsNotInTemp(Card card, int endPos, int endCol, Action? completeCallback)
    {
        var moving = GetMovingCards(card);
        if (moving.Count == 0) moving.Add(card);
        int startPos = card.pos;
        var source = GetCards(card.pos, card.col);
        var destination = GetCards(endPos, endCol);
        int e = destination.Count;

        int startCol = card.col;
        foreach (var m in moving)
        {
            m.pos = endPos;
            m.col = endCol;
            source.Remove(m);
            destination.Add(m);
        }
        // A column that grew or shrank may need its fan closed up or opened again.
        if (startPos == POS_CONTENT) RefanColumn(startCol);
        if (endPos == POS_CONTENT) RefanColumn(endCol);

        var layer = GetRootMove(endPos, endCol);
        for (int i = 0; i < moving.Count; i++)
        {
            var m = moving[i];
            Vector3 target = endPos switch
            {
                POS_CONTENT => GetContentCardPosition(endPos, endCol, e + i),
                POS_TEMP => GetTempShowPosition(Math.Min(2, e)),
                _ => Vector3.Zero,
            };
            bool isMovedCard = i == 0;
            var flight = Tweens.Sequence().SetTarget(m.transform);
            flight.InsertCallback(0f, () => m.transform.SetParent(layer, true));
            flight.Append(m.transform.DOLocalMove(target, MOVE_TIME));
            flight.OnComplete(() =>
            {
                CheckCardState(m, true);
                if (isMovedCard) completeCallback?.Invoke();
            });
            m.AddTween(flight);
        }

        if (endPos == POS_TEMP && endCol == TEMP_COL_SHOW) SlideWasteForIncoming(e);
        if (startPos == POS_TEMP) RefanWasteAfterLeave();
    }

    // The waste receives a card (an undone move): its old top cards move one slot down to make room.
    private void SlideWasteForIncoming(int n)
    {
        if (n <= 1) return;
        int slot = Math.Min(2, n);
        var cards = waste;
        SlideWasteCard(cards[n - 1], slot - 1);
        SlideWasteCard(cards[n - 2], Math.Max(0, slot - 2));
    }

    // A card left the waste: with three or more left, the two top ones take slots 1 and 2 again.
    private void RefanWasteAfterLeave()
    {
        var cards = waste;
        int n = cards.Count;
        if (n < 3) return;
        SlideWasteCard(cards[n - 1], 2);
        SlideWasteCard(cards[n - 2], 1);
    }

    private void SlideWasteCard(Card card, int slot)
    {
        var slide = card.transform.DOLocalMove(GetTempShowPosition(slot), WASTE_SLIDE_TIME);
        slide.OnComplete(() => CheckCardState(card, true));
        card.AddTween(slide);
    }

    /// <summary>Puts a card that is not under its pile element back there (keeping its place on screen) and restores the draw order.</summary>
    public void CheckCardState(Card card, bool checkParent)
    {
        var root = GetCardRoot(card.pos, card.col);
        if (checkParent && card.transform.parent != root)
        {
            card.transform.SetParent(root, true);
            CheckCardSiblingIndex(card);
        }
        // The column's fan may have changed while the card was on its way.
        if (card.pos == POS_CONTENT) RefanColumn(card.col, card);
    }

    /// <summary>
    /// Gives the cards at rest under a pile element their draw order from the pile order, the top card last.
    /// Cards still in flight are skipped and sorted in when they land.
    /// </summary>
    public void CheckCardSiblingIndex(Card card)
    {
        var root = GetCardRoot(card.pos, card.col);
        if (card.transform.parent != root) return;
        int index = 0;
        foreach (var c in GetCards(card.pos, card.col))
        {
            if (c.transform.parent != root) continue;
            c.transform.SetSiblingIndex(index++);
        }
    }

    /// <summary>After a move has landed: the hints are stale; then the win, the automatic collection or a dead end.</summary>
    private void OnMovingComplete()
    {
        m_promptMgr.ClearPrompt();
        bool ended = false;
        CheckWinOrCollect(ref ended);
        if (ended) return;
        if (CheckNoMoves())
        {
            Log.Info("NoMoves");
            ToastSystem.instance.Show(I18n.GetValue("No Moves"));
        }
    }

    /// <summary>
    /// The win (then the win sequence) and, when the setting allows and the table is open, the automatic
    /// collection; sets <paramref name="ended"/> when either started, which ends the checks of the landing.
    /// </summary>
    partial void CheckWinOrCollect(ref bool ended);

    /// <summary>
    /// Which cards may be picked up: the top card of each column with the properly built face-up run under
    /// it, the top card of each foundation and of the waste; no stock card. Also shows the score and the
    /// number of cards left in the stock.
    /// </summary>
    public void UpdateCardMovable()
    {
        UpdateScore();
        m_view?.SetStockCount(stock.Count);
        foreach (var column in m_contentCardGroup)
        {
            bool aboveMovable = true;
            Card? above = null;
            for (int i = column.Count - 1; i >= 0; i--)
            {
                var card = column[i];
                bool movable = above == null
                    || (aboveMovable && card.isFront && card.m_color != above.m_color && card.m_cardNum == above.m_cardNum + 1);
                card.m_movable = movable;
                aboveMovable = movable;
                above = card;
            }
        }
        foreach (var foundation in m_endCardGroup) MarkTopMovable(foundation);
        MarkTopMovable(waste);
        foreach (var card in stock) card.m_movable = false;
        OnTableChanged();
    }

    private static void MarkTopMovable(List<Card> pile)
    {
        for (int i = 0; i < pile.Count; i++) pile[i].m_movable = i == pile.Count - 1;
    }

    /// <summary>
    /// True at a dead end: stock and waste empty, no column top fits a foundation, no face-up tableau card
    /// fits a column, no foundation top fits a column.
    /// </summary>
    public bool CheckNoMoves()
    {
        if (stock.Count > 0 || waste.Count > 0) return false;
        foreach (var column in m_contentCardGroup)
            if (column.Count > 0 && GetEndDropCol(column[^1]) != -1) return false;
        foreach (var column in m_contentCardGroup)
            foreach (var card in column)
                if (card.isFront && GetContentDropCol(card) != -1) return false;
        foreach (var foundation in m_endCardGroup)
            if (foundation.Count > 0 && GetContentDropCol(foundation[^1]) != -1) return false;
        return true;
    }
}
