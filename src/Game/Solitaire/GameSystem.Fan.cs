using System.Numerics;
using Platform.Tweening;

namespace Solitaire.Game;

// Column fans that fit: a column too long for the room below it closes up, face-down steps first.
public partial class GameSystem
{
    /// <summary>Room kept between a column's lowest card and the bottom of the table.</summary>
    public const float COLUMN_BOTTOM_GAP = 8f;

    /// <summary>No step is ever closed up tighter than this, however little room there is.</summary>
    public const float FAN_STEP_FLOOR = 2f;

    public const float REFAN_TIME = 0.2f;

    // Per column, the length its fan may take from its top edge down; unlimited until the layout has measured it.
    private readonly float[] m_columnRoom = Enumerable.Repeat(float.PositiveInfinity, COLCOUNT_CONTENT).ToArray();

    /// <summary>The length column <paramref name="col"/> may take from the top of its first card to the bottom of its last.</summary>
    public float GetColumnRoom(int col) => m_columnRoom[col];

    /// <summary>Measures, for every column, the room between its top edge and the bottom of the table (above the menu's tab).</summary>
    private void MeasureColumnRoom()
    {
        var rect = m_rootContent.rect;
        float h = m_dimensionsHelper.cardHeight;
        for (int c = 0; c < COLCOUNT_CONTENT; c++)
        {
            var centre = m_rootContent.InverseTransformPoint(GetCardRoot(POS_CONTENT, c).TransformPoint(Vector3.Zero));
            float bottom = rect.yMin + BottomReserve(centre.X - rect.center.X) + COLUMN_BOTTOM_GAP;
            m_columnRoom[c] = centre.Y + h * 0.5f - bottom;
        }
    }

    /// <summary>
    /// The steps after a face-down and after a face-up card in a column as it is now: the usual ones when
    /// the column fits its room; otherwise the face-down steps close up first (down to
    /// <see cref="FACE_DOWN_STEP_MIN"/>), then the face-up ones, until it fits.
    /// </summary>
    public (float down, float up) GetColumnSteps(int col)
    {
        float down = CardDimensionsHelper.CONTENT_CARD_DIVIDER, up = CardDimensionsHelper.CONTENT_CARD_SHOW_DIVIDER;
        var cards = m_contentCardGroup[col];
        int faceDown = 0, faceUp = 0;
        for (int i = 0; i < cards.Count - 1; i++)
        {
            if (cards[i].isFront) faceUp++;
            else faceDown++;
        }
        float room = m_columnRoom[col] - m_dimensionsHelper.cardHeight;
        if (faceDown * down + faceUp * up <= room) return (down, up);

        float tightDown = MathF.Min(down, FACE_DOWN_STEP_MIN);
        if (faceDown * tightDown + faceUp * up <= room) return ((room - faceUp * up) / faceDown, up);
        if (faceUp == 0) return (MathF.Max(FAN_STEP_FLOOR, room / faceDown), up);
        return (tightDown, MathF.Max(FAN_STEP_FLOOR, (room - faceDown * tightDown) / faceUp));
    }

    /// <summary>
    /// Slides the cards of a column that rest off their place (its fan closed up or opened again) to their
    /// places. Cards still on their way are left alone: their landing calls this again. <paramref name="landed"/>
    /// is a card whose flight is just ending.
    /// </summary>
    private void RefanColumn(int col, Card? landed = null)
    {
        var root = GetCardRoot(POS_CONTENT, col);
        var cards = m_contentCardGroup[col];
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.transform.parent != root) continue;
            // A card with more to do (another flight waiting) is placed by that.
            if (card == landed ? card.queuedTweenCount > 0 : !card.isIdle) continue;
            var place = GetContentCardPosition(POS_CONTENT, col, i);
            if (Vector3.Distance(card.transform.localPosition, place) < 0.01f) continue;
            var slide = card.transform.DOLocalMove(place, REFAN_TIME);
            // The column may have changed again while the card slid.
            slide.OnComplete(() =>
            {
                if (card.pos == POS_CONTENT) RefanColumn(card.col, card);
            });
            card.AddTween(slide);
        }
    }
}
