using System.Numerics;
using Platform.Scene;
using Platform.Input;

namespace Solitaire.Game;

// Windows wider than 3:4: the table is drawn as large as the window's width and height allow.
public partial class GameSystem
{
    /// <summary>Up to this width-to-height ratio the table keeps the layout of the portrait canvas (the dialogs share it).</summary>
    public const float TALL_MAX_ASPECT = global::Game.Framework.UI.UIViewScaler.TALL_MAX_ASPECT;

    /// <summary>Distance between the centres of neighbouring columns on a wide window: a third of a card between them where the width allows.</summary>
    public const float WIDE_COLUMN_PITCH = 128f;

    /// <summary>The closest the columns come on a wide window: a fifth of a card between them.</summary>
    public const float WIDE_COLUMN_PITCH_MIN = 116f;

    /// <summary>Step after a face-down tableau card on a wide window, before a long column is fitted.</summary>
    public const float WIDE_FACE_DOWN_STEP = 30f;

    /// <summary>On a wide window: room above the top row, between the top row and the columns, and beside the outer columns.</summary>
    public const float WIDE_ROW_TOP = 10f;

    // As in the asset: room for the strip of small texts (the deal's number) between the top row and the columns.
    public const float WIDE_ROW_GAP = 28f;

    public const float WIDE_SIDE_GAP = 16f;

    /// <summary>
    /// The tightest steps the card size is planned for: enough to tell a face-down card, and most of a face-up
    /// card's rank (the index's glyph runs from about 6 to 24 units below the card's top edge).
    /// </summary>
    public const float FACE_DOWN_STEP_MIN = 7f;

    public const float FACE_UP_STEP_MIN = 20f;

    /// <summary>Face-up cards of the longest run a column can hold (king to ace).</summary>
    public const int LONGEST_RUN = 13;

    // The asset puts the outer piles' centres this far in from their area's sides.
    private const float PILE_EDGE = 63f;

    // The three areas' edges as the asset has them, for portrait windows.
    private (Vector2 min, Vector2 max)[]? m_areaOffsets;
    private (Vector2 min, Vector2 max)? m_stripOffsets;

    public static bool IsWideAspect(float aspect) => aspect > TALL_MAX_ASPECT;

    /// <summary>
    /// The wide table: the table and the menu bar at its right are drawn at the largest scale at which seven
    /// columns and the bar fit across, and the longest column each can hold (its face-down cards and a
    /// king-to-ace run, at the tightest steps) fits under the top row down to the bottom; never smaller than
    /// the portrait layout. The columns stand centred in the room left of the bar, a third of a card apart
    /// where it allows (closer where it does not), with the top row over them.
    /// </summary>
    private void LayOutWide(Vector2 canvas)
    {
        KeepAreaOffsets();
        float scale = GetWideTableScale(canvas);
        m_view?.SetLayoutScale(scale);
        m_view?.SetBar(true);

        float w = m_dimensionsHelper.cardWidth;
        float table = m_rootContent.rect.width;
        float room = table - GameView.WIDE_BAR_WIDTH;
        float pitch = Math.Clamp((room - 2f * WIDE_SIDE_GAP - w) / 6f, WIDE_COLUMN_PITCH_MIN, WIDE_COLUMN_PITCH);
        float areaWidth = 6f * pitch + 2f * PILE_EDGE;
        float left = MathF.Max(0f, (room - areaWidth) * 0.5f);
        // The foundations take the left half of the columns' width and the stock and waste the right half, so
        // every pile of the top row stays over its column.
        float middle = left + areaWidth * 0.5f - table * 0.5f;
        SetHorizontalOffsets(m_rootPositions[POS_END], left, middle);
        SetHorizontalOffsets(m_rootPositions[POS_TEMP], middle, left + areaWidth - table);
        SetHorizontalOffsets(m_rootPositions[POS_CONTENT], left, left + areaWidth - table);

        var offsets = m_areaOffsets!;
        float rowHeight = offsets[POS_END].max.Y - offsets[POS_END].min.Y;
        float band = offsets[POS_CONTENT].max.Y - offsets[POS_CONTENT].min.Y;
        SetTopBand(m_rootPositions[POS_END], WIDE_ROW_TOP, rowHeight);
        SetTopBand(m_rootPositions[POS_TEMP], WIDE_ROW_TOP, rowHeight);
        SetTopBand(m_rootPositions[POS_CONTENT], WIDE_ROW_TOP + rowHeight + WIDE_ROW_GAP, band);
        // The strip of small texts between the top row and the columns moves up with the row, as wide as the columns.
        var strip = m_view?.infoStrip;
        if (strip != null && m_stripOffsets.HasValue)
        {
            float lift = -offsets[POS_END].max.Y - WIDE_ROW_TOP;
            strip.offsetMin = new Vector2(left, m_stripOffsets.Value.min.Y + lift);
            strip.offsetMax = new Vector2(left + areaWidth - table, m_stripOffsets.Value.max.Y + lift);
        }

        CardDimensionsHelper.CONTENT_CARD_DIVIDER = WIDE_FACE_DOWN_STEP;
    }

    private void KeepAreaOffsets()
    {
        if (m_areaOffsets != null) return;
        m_areaOffsets = m_rootPositions.Select(a => a == null ? default : (a.offsetMin, a.offsetMax)).ToArray();
        var strip = m_view?.infoStrip;
        if (strip != null) m_stripOffsets = (strip.offsetMin, strip.offsetMax);
    }

    // Portrait windows: the areas' edges as the asset has them, before the side margin moves them in.
    private void RestoreAreaOffsets()
    {
        KeepAreaOffsets();
        for (int i = 0; i < m_rootPositions.Length && i < m_areaOffsets!.Length; i++)
        {
            var area = m_rootPositions[i];
            if (area == null) continue;
            area.offsetMin = m_areaOffsets[i].min;
            area.offsetMax = m_areaOffsets[i].max;
        }
        var strip = m_view?.infoStrip;
        if (strip != null && m_stripOffsets.HasValue)
        {
            strip.offsetMin = m_stripOffsets.Value.min;
            strip.offsetMax = m_stripOffsets.Value.max;
        }
    }

    private static void SetTopBand(RectTransform? area, float top, float height)
    {
        if (area == null) return;
        area.offsetMax = new Vector2(area.offsetMax.X, -top);
        area.offsetMin = new Vector2(area.offsetMin.X, -top - height);
    }

    /// <summary>The factor the wide table is drawn at, for a canvas of this size (in canvas units).</summary>
    public float GetWideTableScale(Vector2 canvas)
    {
        float w = m_dimensionsHelper.cardWidth, h = m_dimensionsHelper.cardHeight;
        if (w <= 0f || h <= 0f) return 1f;
        // Seven columns at their closest, with a side gap beyond each outer one, and the bar.
        float needWidth = 6f * WIDE_COLUMN_PITCH_MIN + w + 2f * WIDE_SIDE_GAP + GameView.WIDE_BAR_WIDTH;
        // The last column holds the most face-down cards.
        float longest = (COLCOUNT_CONTENT - 1) * FACE_DOWN_STEP_MIN + (LONGEST_RUN - 1) * FACE_UP_STEP_MIN + h;
        float needHeight = MathF.Max(WIDE_ROW_TOP + h + WIDE_ROW_GAP + longest + COLUMN_BOTTOM_GAP, GameView.WIDE_BAR_HEIGHT);
        return MathF.Max(1f, MathF.Min(canvas.X / needWidth, canvas.Y / needHeight));
    }

    /// <summary>
    /// Height kept free at the bottom of the table under a column centred at <paramref name="x"/> (table
    /// units from the centre): the bottom menu's tab, where the column would run under it.
    /// </summary>
    private float BottomReserve(float x)
    {
        var tab = m_view?.bottomTab;
        if (tab == null || !tab.sceneObject.activeSelf) return 0f;
        float tabX = m_rootContent.InverseTransformPoint(tab.TransformPoint(Vector3.Zero)).X - m_rootContent.rect.center.X;
        bool under = MathF.Abs(x - tabX) - m_dimensionsHelper.cardWidth * 0.5f < tab.rect.width * 0.5f;
        return under ? tab.rect.height : 0f;
    }

    // A resize during a drag moves the table under the pointer; the held cards stay with the pointer.
    private void KeepDraggedCardUnderPointer()
    {
        if (!m_isDragging || m_draggingCards.Count == 0) return;
        var point = EventSystem.pointer.position;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rootMove, point, null, out var local))
            m_draggingCards[0].transform.localPosition = new Vector3(local.X, local.Y + 0.5f * m_dimensionsHelper.cardWidth, 0f);
    }
}
