using System.Numerics;

namespace Solitaire.Game;

// The cursor's walk over the piles, found from where they stand, and how many cards of a column it covers.
public partial class GameSystem
{
    private static readonly PileAddress[] s_allPiles = BuildAllPiles();

    private static PileAddress[] BuildAllPiles()
    {
        var piles = new List<PileAddress> { PileAddress.Stock, PileAddress.Waste };
        for (int f = 0; f < COLCOUNT_END; f++) piles.Add(PileAddress.Foundation(f));
        for (int c = 0; c < COLCOUNT_CONTENT; c++) piles.Add(PileAddress.Column(c));
        return piles.ToArray();
    }

    private Vector2 PileCentre(PileAddress pile) => GetCardRoot(pile.pos, pile.col).worldRect.center;

    /// <summary>
    /// The pile next to the cursor's in that direction, found from where the piles stand now: left and right
    /// keep to the piles of the same row and stop at its end; up and down go to the nearest row above or below,
    /// to its pile nearest across, and stop at the last row. Null when there is none.
    /// </summary>
    public PileAddress? CursorNeighbour(PileAddress from, CursorCommand direction)
    {
        var here = PileCentre(from);
        // Screen y grows upwards; one row is within half a card height.
        float rowBand = 0.5f * GetCardRoot(from.pos, from.col).worldRect.height;
        PileAddress? best = null;
        float bestAcross = float.MaxValue, bestAlong = float.MaxValue;
        bool sideways = direction is CursorCommand.Left or CursorCommand.Right;
        if (sideways)
        {
            foreach (var pile in s_allPiles)
            {
                if (pile == from) continue;
                var d = PileCentre(pile) - here;
                if (MathF.Abs(d.Y) >= rowBand) continue;
                if (direction == CursorCommand.Left ? d.X >= -1f : d.X <= 1f) continue;
                if (MathF.Abs(d.X) < bestAlong)
                {
                    bestAlong = MathF.Abs(d.X);
                    best = pile;
                }
            }
            return best;
        }
        // The nearest row in that direction, then the pile of it nearest across.
        float nearestRow = float.MaxValue;
        foreach (var pile in s_allPiles)
        {
            var d = PileCentre(pile) - here;
            float along = direction == CursorCommand.Up ? d.Y : -d.Y;
            if (along >= rowBand) nearestRow = MathF.Min(nearestRow, along);
        }
        if (nearestRow == float.MaxValue) return null;
        foreach (var pile in s_allPiles)
        {
            var d = PileCentre(pile) - here;
            float along = direction == CursorCommand.Up ? d.Y : -d.Y;
            if (along < rowBand || along >= nearestRow + rowBand) continue;
            if (MathF.Abs(d.X) < bestAcross)
            {
                bestAcross = MathF.Abs(d.X);
                best = pile;
            }
        }
        return best;
    }

    private void MoveCursor(CursorCommand direction)
    {
        var next = CursorNeighbour(m_cursorPile, direction);
        if (next != null)
        {
            m_cursorPile = next.Value;
            m_cursorTake = 1;
            if (m_cursorHeld != null) m_cursorHeldAt = m_cursorPile;
        }
        // At an edge the pile is read again, so the player hears that the cursor stayed.
        SayPile(m_cursorPile);
    }

    /// <summary>The face-up cards on top of a column: the most the cursor may cover there.</summary>
    private int FaceUpOnTop(PileAddress pile)
    {
        var cards = GetCards(pile.pos, pile.col);
        int n = 0;
        for (int i = cards.Count - 1; i >= 0 && cards[i].isFront; i--) n++;
        return n;
    }

    private void ChangeCursorTake(int by)
    {
        if (m_cursorHeld != null || !m_cursorPile.isColumn) return;
        int most = Math.Max(1, FaceUpOnTop(m_cursorPile));
        int take = Math.Clamp(m_cursorTake + by, 1, most);
        if (take == m_cursorTake)
        {
            PlaySfx("no_move");
            return;
        }
        m_cursorTake = take;
        SayPile(m_cursorPile);
    }

    private void ClampCursorTake()
    {
        if (!m_cursorPile.isColumn) m_cursorTake = 1;
        else m_cursorTake = Math.Clamp(m_cursorTake, 1, Math.Max(1, FaceUpOnTop(m_cursorPile)));
    }

    /// <summary>The card the cursor would pick up: the lowest covered card of a column, else the pile's top card.</summary>
    public Card? CursorCard()
    {
        var cards = GetCards(m_cursorPile.pos, m_cursorPile.col);
        if (cards.Count == 0) return null;
        if (!m_cursorPile.isColumn) return cards[^1];
        ClampCursorTake();
        var card = cards[cards.Count - m_cursorTake];
        return card.isFront ? card : null;
    }
}
