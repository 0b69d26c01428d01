using System.Numerics;

namespace Solitaire.Game;

// The cursor's outline around what it covers, placed every frame from the cards' live rectangles.
public partial class GameSystem
{
    /// <summary>
    /// Puts the outline around what the cursor covers and lets held cards follow; hidden while the cursor is,
    /// while the table does not take input, and when the view has no outline.
    /// </summary>
    private void PlaceCursor()
    {
        if (m_cursorHeld != null) FollowHeld();
        if (m_cursorRect == null) return;
        bool show = m_cursorShown && m_touch;
        if (m_cursorRect.sceneObject.activeSelf != show) m_cursorRect.sceneObject.SetActive(show);
        if (!show) return;
        var world = CursorWorldRect();
        var min = m_rootContent.InverseTransformPoint(new Vector3(world.xMin, world.yMin, 0f));
        var max = m_rootContent.InverseTransformPoint(new Vector3(world.xMax, world.yMax, 0f));
        var centre = (min + max) * 0.5f;
        var size = new Vector2(MathF.Abs(max.X - min.X) + 2f * CURSOR_MARGIN, MathF.Abs(max.Y - min.Y) + 2f * CURSOR_MARGIN);
        if (m_cursorRect.localPosition != centre) m_cursorRect.localPosition = centre;
        if (m_cursorRect.sizeDelta != size) m_cursorRect.sizeDelta = size;
    }

    /// <summary>The screen rectangle of what the cursor covers: the covered cards of a column, a pile's top card, or the empty pile's place.</summary>
    public Platform.Rect CursorWorldRect()
    {
        var pile = m_cursorPile;
        var cards = GetCards(pile.pos, pile.col);
        if (cards.Count == 0) return GetCardRoot(pile.pos, pile.col).worldRect;
        if (!pile.isColumn) return cards[^1].transform.worldRect;
        int take = Math.Clamp(m_cursorTake, 1, cards.Count);
        var rect = cards[^1].transform.worldRect;
        for (int i = cards.Count - take; i < cards.Count - 1; i++) rect = Union(rect, cards[i].transform.worldRect);
        return rect;
    }

    private static Platform.Rect Union(Platform.Rect a, Platform.Rect b)
    {
        float xMin = MathF.Min(a.xMin, b.xMin), yMin = MathF.Min(a.yMin, b.yMin);
        return new Platform.Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }
}
