using Platform.Input;
using Platform.Testing;
using Solitaire.Game;

namespace Game.Tests.TestSupport;

/// <summary>
/// Plays the table from the keyboard as a player would: arrows to a pile, + for more cards, Enter to pick up
/// and to put down. Every key goes through the host's key queue and steps the frame that sees it.
/// </summary>
public sealed class CursorDriver(TestHost host, Func<GameSystem> table)
{
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => host.PressKey(key, modifiers);

    /// <summary>Shows the cursor where it was (the first arrow does not move it).</summary>
    public void Show()
    {
        if (!table().cursorShown) Press(Key.Down);
        Assert.True(table().cursorShown, "the cursor shows");
    }

    /// <summary>Walks the cursor to the pile with the arrows: up or down to the pile's row, then along it.</summary>
    public void GoTo(PileAddress target)
    {
        Show();
        for (int i = 0; i < 40 && table().cursorPile != target; i++)
        {
            var here = table().cursorPile;
            Key key;
            if (here.isColumn != target.isColumn) key = target.isColumn ? Key.Down : Key.Up;
            else key = X(target) < X(here) ? Key.Left : Key.Right;
            Press(key);
        }
        Assert.Equal(target, table().cursorPile);
    }

    private float X(PileAddress pile) => table().GetCardRoot(pile.pos, pile.col).worldRect.center.X;

    /// <summary>Picks up the top <paramref name="count"/> cards of the pile (more than one only on a column).</summary>
    public void PickUp(PileAddress from, int count = 1)
    {
        GoTo(from);
        for (int i = 1; i < count; i++) Press(Key.Plus);
        Assert.Equal(count, table().cursorTake);
        Press(Key.Enter);
    }

    /// <summary>Picks up the card with the cards on it and puts them down on the pile.</summary>
    public void Move(Card card, PileAddress to)
    {
        var pile = table().GetCards(card.pos, card.col);
        PickUp(new PileAddress(card.pos, card.col), pile.Count - pile.IndexOf(card));
        Assert.Same(card, table().cursorHeld);
        GoTo(to);
        Press(Key.Enter);
    }
}
