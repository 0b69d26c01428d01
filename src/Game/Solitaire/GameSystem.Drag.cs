using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Solitaire.Game;

// Dragging cards to a pile: pick-up, follow, the destination search with its highlight, and the drop.
public partial class GameSystem
{
    public const float DROP_LIGHT_EXTRA = 9f;

    public void OnBeginDrag(Card card, PointerEventData eventData)
    {
        Log.Info("drag begin");
        if (m_win || !card.m_movable || (card.pos == POS_TEMP && !card.isFront) || !CanControl(ControlState.Drag)) return;
        var moving = GetMovingCards(card);
        if (moving.Count == 0) return;
        m_isDragging = true;
        AddState(ControlState.Drag);
        AddDraggingCards(card, moving);
    }

    // The first card goes to the free layer, keeping its place on screen; the others hang under it.
    private void AddDraggingCards(Card card, List<Card> moving)
    {
        m_draggingCards.Clear();
        m_draggingCards.AddRange(moving);
        // A card still settling (a waste card sliding to its slot) is taken as it is.
        foreach (var m in m_draggingCards)
        {
            if (m.isIdle) continue;
            m.ResetTween();
            m.transform.localScale = Vector3.One;
        }
        card.transform.SetParent(m_rootMove, true);
        for (int i = 1; i < m_draggingCards.Count; i++) m_draggingCards[i].transform.SetParent(card.transform, true);
    }

    public void OnDrag(Card card, PointerEventData eventData)
    {
        Log.Info("drag ing");
        if (!m_isDragging) return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rootMove, eventData.position, eventData.pressEventCamera, out var local))
            card.transform.localPosition = new Vector3(local.X, local.Y + 0.5f * m_dimensionsHelper.cardWidth, 0f);
        CheckDrag(card, eventData);
    }

    private void CheckDrag(Card card, PointerEventData eventData)
    {
        // Shown or hidden only when that changes: a light hidden and shown again on every pointer move
        // would disable and enable it each frame.
        var info = GetDropRectInfo(card, eventData);
        if (info != null) ShowDroppableLight(info);
        else HideDroppableLight();
    }

    private void ShowDroppableLight(CloseRectInfo info)
    {
        if (m_rectWillDrop == null) return;
        m_rectWillDrop.localPosition = info.rectCenterPosition;
        m_rectWillDrop.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, info.rectHeight + DROP_LIGHT_EXTRA);
        m_rectWillDrop.sceneObject.SetActive(true);
    }

    private void HideDroppableLight() => m_rectWillDrop?.sceneObject.SetActive(false);

    /// <summary>
    /// The pile the held card would drop on: the candidates are the foundations and the columns whose drop
    /// window holds the pointer; foundations come first, then the nearest horizontally; the card's own pile
    /// and piles that refuse the card are passed over. Null when there is none, or the pointer is outside the window.
    /// </summary>
    public CloseRectInfo? GetDropRectInfo(Card card, PointerEventData eventData) => GetDropRectInfo(card, eventData.position);

    public CloseRectInfo? GetDropRectInfo(Card card, Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rootContent, screenPoint, null, out var p)) return null;
        float w = m_dimensionsHelper.cardWidth;
        float h = m_dimensionsHelper.cardHeight;
        // Asked on every pointer move of a drag: the best pile is kept as it is found, nothing is sorted.
        var best = new DropCandidate { group = int.MaxValue };
        FindDropCandidate(ref best, card, POS_END, COLCOUNT_END, 0, p, w, h);
        FindDropCandidate(ref best, card, POS_CONTENT, COLCOUNT_CONTENT, 1, p, w, h);
        if (best.group == int.MaxValue) return null;
        return new CloseRectInfo
        {
            rectCenterPosition = best.centre,
            rectHeight = best.height,
            col = best.col,
            pos = best.pos,
            distanceX = best.dx,
            distanceY = best.dy,
        };
    }

    private struct DropCandidate
    {
        public int group, pos, col;
        public Vector3 centre;
        public float height, dx, dy;
    }

    /// <summary>
    /// Keeps in <paramref name="best"/> the pile that takes the card with the pointer in its drop window,
    /// foundations (the lower <paramref name="group"/>) before columns, then the nearest horizontally; of two
    /// alike, the one found first.
    /// </summary>
    private void FindDropCandidate(ref DropCandidate best, Card card, int pos, int count, int group, Vector2 p, float w, float h)
    {
        for (int col = 0; col < count; col++)
        {
            var root = GetCardRoot(pos, col);
            var cards = GetCards(pos, col);
            Vector3 centre = Vector3.Zero;
            float d = h;
            if (pos == POS_CONTENT && cards.Count > 0)
            {
                float y = GetContentCardPosition(pos, col, cards.Count - 1).Y;
                centre = new Vector3(0f, y / 2f, 0f);
                d = h - y;
            }
            var c = m_rootContent.InverseTransformPoint(root.TransformPoint(centre));
            float dx = p.X - c.X;
            float t = p.Y - c.Y;
            float below = pos == POS_CONTENT ? 2f * h : h;
            if (!(dx > -w && dx < w && t < d / 2f && t > -d / 2f - below)) continue;
            if (group > best.group || (group == best.group && MathF.Abs(dx) >= MathF.Abs(best.dx))) continue;
            if (pos == card.pos && col == card.col) continue;
            bool accepts = pos == POS_CONTENT ? GetContentDroppable(card, col) : GetEndDroppable(card, col);
            if (!accepts) continue;
            best = new DropCandidate { group = group, pos = pos, col = col, centre = c, height = d, dx = dx, dy = t };
        }
    }

    public void OnEndDrag(Card card, PointerEventData eventData)
    {
        Log.Info("drag end");
        if (!m_isDragging) return;
        m_isDragging = false;
        if (card.m_movable && !(card.pos == POS_TEMP && !card.isFront))
        {
            Log.Info("drag check");
            CheckEndDrag(card, eventData);
        }
        else
        {
            // The table changed under the drag (it cannot, while the drag holds the state): put the cards back.
            HideDroppableLight();
            RemoveState(ControlState.Drag);
            PutDraggedCardsBack(card);
        }
    }

    private void CheckEndDrag(Card card, PointerEventData eventData)
    {
        HideDroppableLight();
        DropDraggedCards(card, GetDropRectInfo(card, eventData));
    }

    /// <summary>
    /// The drop of held cards (by the pointer or the keyboard cursor): onto the destination as a move, or,
    /// without one, refused with the no-move sound and the cards back in their places.
    /// </summary>
    private void DropDraggedCards(Card card, CloseRectInfo? info)
    {
        if (info != null)
        {
            m_draggingCards.Clear();
            OnCardMove(card, info.pos, info.col, () => RemoveState(ControlState.Drag));
            return;
        }
        RemoveState(ControlState.Drag);
        PlaySfx("no_move");
        PutDraggedCardsBack(card);
    }

    // A drop without destination: the cards jump back to their places.
    private void PutDraggedCardsBack(Card card)
    {
        var root = GetCardRoot(card.pos, card.col);
        if (card.pos == POS_TEMP && card.col == TEMP_COL_SHOW)
        {
            card.transform.SetParent(root, true);
            card.transform.localPosition = GetTempShowPosition(Math.Min(2, waste.Count - 1));
        }
        else if (card.pos == POS_CONTENT)
        {
            var column = GetCards(card.pos, card.col);
            int first = column.IndexOf(card);
            for (int i = 0; i < m_draggingCards.Count; i++)
            {
                var m = m_draggingCards[i];
                m.transform.SetParent(root, true);
                m.transform.localPosition = GetContentCardPosition(card.pos, card.col, first + i);
            }
        }
        else
        {
            foreach (var m in m_draggingCards)
            {
                m.transform.SetParent(root, true);
                m.transform.localPosition = Vector3.Zero;
            }
        }
        // Dragged cards not handled above (the first card in the waste and foundation cases).
        if (card.transform.parent != root)
        {
            card.transform.SetParent(root, true);
            card.transform.localPosition = Vector3.Zero;
        }
        CheckCardSiblingIndex(card);
        m_draggingCards.Clear();
    }
}
