using System.Numerics;
using Platform.Input;

namespace Solitaire.Game;

// Windows wider than 3:4: the table is drawn as large as the window's width and height allow.
public partial class GameSystem
{
    /// <summary>Up to this width-to-height ratio the table keeps the layout of the portrait canvas (the dialogs share it).</summary>
    public const float TALL_MAX_ASPECT = global::Game.Framework.UI.UIViewScaler.TALL_MAX_ASPECT;

    /// <summary>Distance between the centres of neighbouring columns on a wide window: a third of a card between them.</summary>
    public const float WIDE_COLUMN_PITCH = 128f;

    /// <summary>Step after a face-down tableau card on a wide window, before a long column is fitted.</summary>
    public const float WIDE_FACE_DOWN_STEP = 30f;

    /// <summary>The tightest steps the card size is planned for: enough to tell a face-down card, and a face-up card's rank.</summary>
    public const float FACE_DOWN_STEP_MIN = 7f;

    public const float FACE_UP_STEP_MIN = 22f;

    /// <summary>Face-up cards of the longest run a column can hold (king to ace).</summary>
    public const int LONGEST_RUN = 13;

    // The asset puts the outer piles' centres this far in from their area's sides.
    private const float PILE_EDGE = 63f;

    public static bool IsWideAspect(float aspect) => aspect > TALL_MAX_ASPECT;

    /// <summary>
    /// The wide table: the table and its texts and menu are drawn at the largest scale at which seven columns
    /// with comfortable gaps fit across, and the longest column each can hold (its face-down cards and a
    /// king-to-ace run, at the tightest steps) fits down to the bottom; never smaller than the portrait layout.
    /// The columns keep a fixed pitch, centred, with the top row over them.
    /// </summary>
    private void LayOutWide(Vector2 canvas)
    {
        float scale = GetWideTableScale(canvas);
        m_view?.SetLayoutScale(scale);

        float areaWidth = 6f * WIDE_COLUMN_PITCH + 2f * PILE_EDGE;
        float m = MathF.Max(0f, (m_rootContent.rect.width - areaWidth) * 0.5f);
        SetHorizontalOffsets(m_rootPositions[POS_END], m, null);
        SetHorizontalOffsets(m_rootPositions[POS_TEMP], null, -m);
        SetHorizontalOffsets(m_rootPositions[POS_CONTENT], m, -m);
        SetHorizontalOffsets(m_view?.infoStrip, m, -m);

        CardDimensionsHelper.CONTENT_CARD_DIVIDER = WIDE_FACE_DOWN_STEP;
    }

    /// <summary>The factor the wide table is drawn at, for a canvas of this size (in canvas units).</summary>
    public float GetWideTableScale(Vector2 canvas)
    {
        float w = m_dimensionsHelper.cardWidth, h = m_dimensionsHelper.cardHeight;
        if (w <= 0f || h <= 0f) return 1f;
        // Seven columns a pitch apart, with a column's gap beyond each outer one.
        float needWidth = 8f * WIDE_COLUMN_PITCH - w;

        float top = ColumnsTop();
        float needHeight = 0f;
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            float longest = c * FACE_DOWN_STEP_MIN + (LONGEST_RUN - 1) * FACE_UP_STEP_MIN + h;
            float x = (c - (COLCOUNT_CONTENT - 1) / 2f) * WIDE_COLUMN_PITCH;
            needHeight = MathF.Max(needHeight, top + longest + BottomReserve(x) + COLUMN_BOTTOM_GAP);
        }
        return MathF.Max(1f, MathF.Min(canvas.X / needWidth, canvas.Y / needHeight));
    }

    // From the table's top edge to the top of the columns; the asset hangs the columns from the top.
    private float ColumnsTop()
    {
        var pile = GetCardRoot(POS_CONTENT, 0);
        var centre = m_rootContent.InverseTransformPoint(pile.TransformPoint(Vector3.Zero));
        return m_rootContent.rect.yMax - (centre.Y + m_dimensionsHelper.cardHeight * 0.5f);
    }

    /// <summary>
    /// Height kept free at the bottom of the table under a column centred at <paramref name="x"/> (table
    /// units from the centre): the bottom menu's tab, where the column would run under it.
    /// </summary>
    private float BottomReserve(float x)
    {
        var tab = m_view?.bottomTab;
        if (tab == null) return 0f;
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
