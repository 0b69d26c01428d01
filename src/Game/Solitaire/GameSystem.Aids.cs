using System.Collections;
using System.Numerics;
using Content.Localisation;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;
using Platform.Tweening;
using Solitaire.Toast;

namespace Solitaire.Game;

// The two aids of a stuck player: the free card and the shuffle. Each needs a positive count in the
// profile; the table shows the counts but does not spend them.
public partial class GameSystem
{
    public const string PropsViewName = "PropsView";
    public const string NoFreeCardText = "No Free Card";
    public const string NoShuffleText = "NoShuffle";
    public const float FREE_CARD_TIME = 0.2f;
    public const float SHUFFLE_MOVE_TIME = 0.2f;
    public static readonly Vector3 SHUFFLE_HEAP_POSITION = new(0f, -200f, 0f);

    private Routine? m_shuffleRoutine;

    /// <summary>A shuffle is being shown (input is blocked until it ends).</summary>
    public bool isShuffling => m_shuffleRoutine != null && !m_shuffleRoutine.IsDone;

    // ---- free card ----

    /// <summary>
    /// Pulls one face-down tableau card out and plays it face up: the lowest next card of a foundation if
    /// one lies face down, otherwise a card that fits a column top (a king only when a column is empty).
    /// </summary>
    partial void OnClickFreeCard()
    {
        if (m_win) return;
        var profile = UserInfo.Instance;
        if (profile.freeCardCount.Value <= 0)
        {
            UIManager.instance.Show(PropsViewName, null);
            return;
        }
        if (!CanControl(ControlState.Auto)) return;

        foreach (int id in GetFreeCardEndCandidates())
        {
            if (id % 100 > 13) continue;
            var card = GetCardById(id);
            if (!IsFaceDownInContent(card)) continue;
            int end = GetEndDropCol(card);
            if (end < 0) continue;
            OnFreeCardMove(card, POS_END, end);
            m_view?.SetPropsFreeCardCount(profile.freeCardCount.Value);
            return;
        }

        foreach (int id in GetFreeCardContentCandidates())
        {
            var card = GetCardById(id);
            if (!IsFaceDownInContent(card)) continue;
            int column = GetContentDropCol(card);
            if (column < 0) continue;
            OnFreeCardMove(card, POS_CONTENT, column);
            m_view?.SetPropsFreeCardCount(profile.freeCardCount.Value);
            return;
        }

        ToastSystem.instance.Show(I18n.GetValue(NoFreeCardText));
    }

    /// <summary>The next card of each suit's foundation (an ace where none lies yet), lowest rank first, suits in order within a rank.</summary>
    public List<int> GetFreeCardEndCandidates()
    {
        var candidates = new List<int> { 101, 201, 301, 401 };
        foreach (var foundation in m_endCardGroup)
        {
            if (foundation.Count == 0) continue;
            var top = foundation[^1];
            candidates[top.m_cardType - 1] = top.m_cardType * 100 + top.m_cardNum + 1;
        }
        // OrderBy is stable: equal ranks keep their suit order.
        return candidates.OrderBy(id => id % 100).ToList();
    }

    /// <summary>The cards that fit on the column tops (two per top, by the other colour), then the kings if a column is empty.</summary>
    public List<int> GetFreeCardContentCandidates()
    {
        var candidates = new List<int>();
        bool hasEmpty = false;
        foreach (var column in m_contentCardGroup)
        {
            if (column.Count == 0)
            {
                hasEmpty = true;
                continue;
            }
            var top = column[^1];
            if (top.m_cardNum == 1) continue;
            int t = top.m_cardType, r = top.m_cardNum;
            AddOnce(candidates, (t % 4 + 1) * 100 + r - 1);
            AddOnce(candidates, ((t + 2) % 4 + 1) * 100 + r - 1);
        }
        if (hasEmpty) candidates.AddRange(new[] { 113, 213, 313, 413 });
        return candidates;
    }

    private static void AddOnce(List<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    private static bool IsFaceDownInContent(Card card) => card.pos == POS_CONTENT && !card.isFront;

    /// <summary>Frees the card to pile (<paramref name="endPos"/>, <paramref name="endCol"/>): one step, no points, a journal entry of its own kind.</summary>
    public void OnFreeCardMove(Card card, int endPos, int endCol)
    {
        card.SetFront(true);
        int pos = card.pos, col = card.col;
        int index = GetCards(pos, col).IndexOf(card);
        AddStep();
        Journal(MoveType.Draw, card.m_cardId, pos, col, index);
        AddState(ControlState.Auto);
        MoveFreeCard(card, endPos, endCol, () => RemoveState(ControlState.Auto));
        UpdateCardMovable();
    }

    /// <summary>The freed card flies, turning face up, to its new pile with a slight overshoot; the cards above its old place close the gap.</summary>
    public void MoveFreeCard(Card card, int endPos, int endCol, Action? onComplete)
    {
        int oldPos = card.pos, oldCol = card.col;
        var oldPile = GetCards(oldPos, oldCol);
        oldPile.Remove(card);
        card.pos = endPos;
        card.col = endCol;
        var destination = GetCards(endPos, endCol);
        destination.Add(card);

        var target = endPos == POS_CONTENT ? GetContentCardPosition(endPos, endCol, destination.Count - 1) : Vector3.Zero;
        var layer = GetRootMove(endPos, endCol);
        var flight = Tweens.Sequence().SetTarget(card.transform);
        flight.InsertCallback(0f, () =>
        {
            card.ShowFront();
            card.transform.SetParent(layer, true);
        });
        flight.Append(card.transform.DOLocalMove(target, FREE_CARD_TIME).SetEase(Ease.OutBack));
        flight.OnComplete(() =>
        {
            CheckCardState(card, true);
            onComplete?.Invoke();
            OnMovingComplete();
        });
        card.AddTween(flight);

        if (oldPos == POS_CONTENT) SlideColumn(oldPos, oldCol, card);
    }

    /// <summary>Undo of a freed card: back face down to its old index in its old column, the cards above it making room.</summary>
    public void MoveFreeCardBack(Card card, int endPos, int endCol, int index, Action? onComplete)
    {
        card.SetFront(false);
        GetCards(card.pos, card.col).Remove(card);
        card.pos = endPos;
        card.col = endCol;
        var column = GetCards(endPos, endCol);
        index = Math.Clamp(index, 0, column.Count);
        column.Insert(index, card);

        var layer = GetRootMove(endPos, endCol);
        var root = GetCardRoot(endPos, endCol);
        var flight = Tweens.Sequence().SetTarget(card.transform);
        flight.InsertCallback(0f, () => card.transform.SetParent(layer, true));
        flight.Append(card.transform.DOLocalMove(GetContentCardPosition(endPos, endCol, index), FREE_CARD_TIME));
        flight.OnComplete(() =>
        {
            card.transform.SetParent(root, true);
            card.ShowBack();
            CheckCardSiblingIndex(card);
            onComplete?.Invoke();
        });
        card.AddTween(flight);

        SlideColumn(endPos, endCol, card);
    }

    // Every card of a column except one slides (linearly) to the place of its index.
    private void SlideColumn(int pos, int col, Card except)
    {
        var column = GetCards(pos, col);
        for (int i = 0; i < column.Count; i++)
        {
            var c = column[i];
            if (c == except) continue;
            var slide = c.transform.DOLocalMove(GetContentCardPosition(pos, col, i), FREE_CARD_TIME).SetEase(Ease.Linear);
            slide.OnComplete(() => CheckCardState(c, true));
            c.AddTween(slide);
        }
    }

    // ---- shuffle ----

    /// <summary>
    /// Mixes the hidden cards among their places: stock, waste, face-down tableau cards and lone exposed
    /// cards. No step, no points; the journal is emptied, so nothing before it can be undone.
    /// </summary>
    partial void OnClickShuffle()
    {
        if (m_win) return;
        var profile = UserInfo.Instance;
        if (profile.shuffleCount.Value <= 0)
        {
            UIManager.instance.Show(PropsViewName, null);
            return;
        }
        if (!CanControl(ControlState.Shuffle)) return;

        var shuffleCards = GetShuffleCards();
        if (shuffleCards.Count < 2)
        {
            ToastSystem.instance.Show(I18n.GetValue(NoShuffleText));
            return;
        }
        m_promptMgr.ClearPrompt();
        m_view?.SetPropsShuffleCount(profile.shuffleCount.Value);
        m_MoveMgr.Reset();

        var animCards = GetAnimShuffleCards();
        ShuffleData(shuffleCards);
        m_shuffleRoutine = StartRoutine(DoShuffle(animCards));
    }

    /// <summary>
    /// The cards that take part: waste and stock (bottom up), then per column from the top down every
    /// face-down card, a column's only card, and a top card lying directly on a face-down card.
    /// </summary>
    public List<Card> GetShuffleCards()
    {
        var cards = new List<Card>(waste);
        cards.AddRange(stock);
        foreach (var column in m_contentCardGroup)
        {
            for (int i = column.Count - 1; i >= 0; i--)
            {
                var card = column[i];
                bool top = i == column.Count - 1;
                if (!card.isFront || column.Count == 1 || (top && !column[i - 1].isFront)) cards.Add(card);
            }
        }
        return cards;
    }

    /// <summary>The cards whose flight shows the shuffle: waste, stock, then every column from its top card down.</summary>
    public List<Card> GetAnimShuffleCards()
    {
        var cards = new List<Card>(waste);
        cards.AddRange(stock);
        foreach (var column in m_contentCardGroup)
            for (int i = column.Count - 1; i >= 0; i--) cards.Add(column[i]);
        return cards;
    }

    /// <summary>
    /// The waste joins the stock face down; then Sattolo's shuffle over the cards' places: each card ends in
    /// a place another one held, and every place keeps its face state.
    /// </summary>
    public void ShuffleData(List<Card> shuffleCards)
    {
        var wastePile = waste;
        var stockPile = stock;
        foreach (var card in wastePile)
        {
            card.col = TEMP_COL_HIDE;
            card.SetFront(false);
            stockPile.Add(card);
        }
        wastePile.Clear();

        for (int i = 0; i < shuffleCards.Count - 1; i++)
        {
            int j = Platform.Core.Random.Range(i + 1, shuffleCards.Count);
            var a = shuffleCards[i];
            var b = shuffleCards[j];
            shuffleCards[i] = b;
            shuffleCards[j] = a;
            SwapPlaces(a, b);
        }
    }

    private void SwapPlaces(Card a, Card b)
    {
        var pileA = GetCards(a.pos, a.col);
        var pileB = GetCards(b.pos, b.col);
        int indexA = pileA.IndexOf(a);
        int indexB = pileB.IndexOf(b);
        pileA[indexA] = b;
        pileB[indexB] = a;
        (a.pos, b.pos) = (b.pos, a.pos);
        (a.col, b.col) = (b.col, a.col);
        bool frontA = a.isFront;
        a.SetFront(b.isFront);
        b.SetFront(frontA);
    }

    /// <summary>
    /// The shuffle on screen: every card, one per frame, gathers face down in one heap; then the stock's and
    /// the columns' cards, one per frame, fly to their places. Input is blocked throughout.
    /// </summary>
    private IEnumerator DoShuffle(List<Card> animCards)
    {
        SetTouchable(false);
        Tween? last = null;
        foreach (var card in animCards)
        {
            card.ShowBack();
            card.transform.SetParent(m_rootMove, true);
            last = card.transform.DOLocalMove(SHUFFLE_HEAP_POSITION, SHUFFLE_MOVE_TIME);
            card.AddTween(last);
            yield return null;
        }
        if (last != null) yield return new WaitUntil(() => !last.IsActive() || last.IsComplete());

        Tween? landing = null;
        foreach (var card in stock)
        {
            landing = FlyHome(card, Vector3.Zero, showFront: false);
            yield return null;
        }
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            var column = m_contentCardGroup[c];
            for (int i = 0; i < column.Count; i++)
            {
                landing = FlyHome(column[i], GetContentCardPosition(POS_CONTENT, c, i), column[i].isFront);
                yield return null;
            }
        }
        // The table opens once the last card has landed, so nothing can pick up a card still on its way.
        if (landing != null) yield return new WaitUntil(() => !landing.IsActive() || landing.IsComplete());

        UpdateCardMovable();
        SetTouchable(true);
        m_shuffleRoutine = null;
    }

    // From the heap to the card's place: under the pile's moving layer while it flies, under the pile when it lands.
    private Tween FlyHome(Card card, Vector3 target, bool showFront)
    {
        var layer = GetRootMove(card.pos, card.col);
        var flight = Tweens.Sequence().SetTarget(card.transform);
        flight.InsertCallback(0f, () => card.transform.SetParent(layer, true));
        flight.Append(card.transform.DOLocalMove(target, SHUFFLE_MOVE_TIME));
        flight.OnComplete(() =>
        {
            CheckCardState(card, true);
            if (showFront) card.ShowFront();
        });
        card.AddTween(flight);
        return flight;
    }

    /// <summary>A new game calls off a shuffle still being shown.</summary>
    private void StopShuffle()
    {
        if (m_shuffleRoutine != null)
        {
            StopRoutine(m_shuffleRoutine);
            m_shuffleRoutine = null;
        }
    }
}
