using System.Numerics;
using Framework.Core;
using Platform.Scene;
using Platform.UI;

namespace Solitaire.Game;

// Geometry of the table: the canvas adaptation, pile positions and the waste fan.
public partial class GameSystem
{
    public const float REFERENCE_WIDTH = 750f;
    public const float WASTE_FAN_STEP = 0.4f;

    private RectTransform? m_stockCount;
    private Vector3 m_stockCountOffset;

    private void OnCanvasDimensionChange() => CheckCanvasScaler();

    /// <summary>Adds the canvas-size relay to the root canvas if the scene did not bring one.</summary>
    private static void InstallCanvasAdapter()
    {
        var canvas = FindCanvas();
        if (canvas != null && canvas.sceneObject.GetComponent<UICanvasScalerAdapter>() == null)
            canvas.sceneObject.AddComponent<UICanvasScalerAdapter>();
    }

    private static RectTransform? FindCanvas() => Engine.hasInstance ? Engine.instance.transform.Find(CanvasPath) : null;

    /// <summary>
    /// Fits the table to the canvas: the reference height follows the aspect ratio, wide canvases move the
    /// areas in by a side margin, and the step between face-down tableau cards follows the canvas height.
    /// Windows wider than 3:4 get the table laid out from their width and height instead (see
    /// <see cref="LayOutWide"/>); then each column's fan is fitted to the room below it.
    /// </summary>
    public void CheckCanvasScaler()
    {
        if (m_CanvasScaler == null || m_CanvasScaler.isDestroyed)
            m_CanvasScaler = FindCanvas()?.sceneObject.GetComponent<CanvasScaler>();
        if (m_CanvasScaler == null) return;
        var canvasRect = m_CanvasScaler.transform;

        var size = canvasRect.rect.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float a = size.X / size.Y;
        var reference = new Vector2(REFERENCE_WIDTH, GetReferenceHeight(a));
        if (m_CanvasScaler.referenceResolution != reference) m_CanvasScaler.referenceResolution = reference;

        if (IsWideAspect(a)) LayOutWide(canvasRect.rect.size);
        else LayOutTall(canvasRect);

        PlaceStockCount();
        MeasureColumnRoom();
        ReSetCardPosition();
        KeepDraggedCardUnderPointer();
    }

    // Windows at most as wide as 3:4: the table of the asset, the areas moved in by the side margin.
    private void LayOutTall(RectTransform canvasRect)
    {
        m_view?.SetLayoutScale(1f);
        m_view?.SetBar(false);
        RestoreAreaOffsets();
        float m = GetSideMargin(canvasRect.rect.width);
        SetHorizontalOffsets(m_rootPositions[POS_END], m, null);
        SetHorizontalOffsets(m_rootPositions[POS_TEMP], null, -m);
        SetHorizontalOffsets(m_rootPositions[POS_CONTENT], m, -m);
        SetHorizontalOffsets(m_view?.infoStrip, m, -m);

        CardDimensionsHelper.CONTENT_CARD_DIVIDER = GetContentCardDivider(canvasRect.rect.height);
    }

    /// <summary>The stock's card count keeps its place on the stock, wherever the areas move (taken from the asset).</summary>
    private void FindStockCount(RectTransform view)
    {
        m_stockCount = view.Find(GameView.StockCountPath);
        if (m_stockCount != null) m_stockCountOffset = m_stockCount.localPosition - StockCentre();
    }

    private void PlaceStockCount()
    {
        if (m_stockCount != null) m_stockCount.localPosition = StockCentre() + m_stockCountOffset;
    }

    // The stock pile's centre in the table's coordinates.
    private Vector3 StockCentre() =>
        m_rootContent.InverseTransformPoint(GetCardRoot(POS_TEMP, TEMP_COL_HIDE).TransformPoint(Vector3.Zero));

    /// <summary>Reference height of the canvas for an aspect ratio (width / height); the width is always 750.</summary>
    public static float GetReferenceHeight(float aspect)
    {
        if (aspect > 1.7786666f) return 1800f + (aspect - 1.7786666f) / 0.88800013f * 800f;
        if (aspect >= 0.5622189f) return 1334f + (aspect - 0.5622189f) / 1.2164477f * 466f;
        return 750f / aspect;
    }

    /// <summary>Space kept free at each side of the table on a canvas of this width.</summary>
    public static float GetSideMargin(float canvasWidth) => MathF.Max((canvasWidth - REFERENCE_WIDTH) * 0.5f - 200f, 0f);

    /// <summary>The step after a face-down tableau card on a canvas of this height.</summary>
    public static float GetContentCardDivider(float canvasHeight)
    {
        if (canvasHeight > 1280f) return 30f;
        if (canvasHeight > 750f) return 7f + (canvasHeight - 750f) / 530f * 23f;
        return 7f;
    }

    private static void SetHorizontalOffsets(RectTransform? area, float? left, float? right)
    {
        if (area == null) return;
        if (left.HasValue) area.offsetMin = new Vector2(left.Value, area.offsetMin.Y);
        if (right.HasValue) area.offsetMax = new Vector2(right.Value, area.offsetMax.Y);
    }

    /// <summary>Local position of the card at <paramref name="index"/> of a tableau column.</summary>
    public Vector3 GetContentCardPosition(int pos, int col, int index)
    {
        var cards = GetCards(pos, col);
        var (down, up) = pos == POS_CONTENT ? GetColumnSteps(col)
            : (CardDimensionsHelper.CONTENT_CARD_DIVIDER, CardDimensionsHelper.CONTENT_CARD_SHOW_DIVIDER);
        float y = 0f;
        int n = Math.Min(index, cards.Count);
        for (int i = 0; i < n; i++) y += cards[i].isFront ? up : down;
        // Indices past the column's end (a card about to join) continue with face-up steps.
        for (int i = n; i < index; i++) y += up;
        return new Vector3(0f, -y, 0f);
    }

    public Vector3 GetContentCardPosition(Card card, int index) => GetContentCardPosition(card.pos, card.col, index);

    public Vector3 GetTempCardPosition(Card card, int index) => Vector3.Zero;

    /// <summary>The waste slot of the card at list index <paramref name="k"/> in a waste of <paramref name="n"/> cards.</summary>
    public static int GetTempShowSlot(int k, int n) => Math.Max(0, k - (n - 1) + Math.Min(2, n - 1));

    /// <summary>Local position of waste slot <paramref name="slot"/> (0..2) in the waste's pile element.</summary>
    public Vector3 GetTempShowPosition(int slot) => new(WASTE_FAN_STEP * slot * m_dimensionsHelper.cardWidth, 0f, 0f);

    /// <summary>Puts every tableau card at once at the place of its index (except cards held by a drag).</summary>
    public void ReSetCardPosition()
    {
        for (int c = 0; c < COLCOUNT_CONTENT && c < m_contentCardGroup.Count; c++)
        {
            var cards = m_contentCardGroup[c];
            for (int i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if ((m_isDragging || m_cursorHeld != null) && m_draggingCards.Contains(card)) continue;
                card.transform.localPosition = GetContentCardPosition(POS_CONTENT, c, i);
            }
        }
    }

    /// <summary>
    /// Puts every card of a pile at rest at its place: under the pile element, anchored like a dealt card,
    /// at its tableau position, waste slot or the pile's origin, shown, with the picture of its face state.
    /// </summary>
    public void LayOutPile(int pos, int col)
    {
        var root = GetCardRoot(pos, col);
        var cards = GetCards(pos, col);
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            card.ResetTween();
            card.pos = pos;
            card.col = col;
            card.transform.SetParent(root, false);
            card.transform.SetAsLastSibling();
            card.transform.localScale = Vector3.One;
            AnchorToPile(card);
            card.transform.localPosition = pos switch
            {
                POS_CONTENT => GetContentCardPosition(pos, col, i),
                POS_TEMP when col == TEMP_COL_SHOW => GetTempShowPosition(GetTempShowSlot(i, cards.Count)),
                _ => Vector3.Zero,
            };
            card.EnableControl(true);
            card.sceneObject.SetActive(true);
            if (card.isFront) card.ShowFront();
            else card.ShowBack();
        }
    }

    // Cards at rest are anchored to their pile element's top-left corner, centred on it.
    private void AnchorToPile(Card card)
    {
        var rt = card.transform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(m_dimensionsHelper.cardWidth / 2f, -m_dimensionsHelper.cardHeight / 2f);
    }
}
