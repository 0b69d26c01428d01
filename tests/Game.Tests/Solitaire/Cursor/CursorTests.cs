using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Cursor;

/// <summary>
/// The keyboard cursor: the arrows walk it over the piles from where they stand on screen, + and - take more or
/// fewer face-up cards, Enter picks up and puts down through the drop a drag ends in, Escape puts back, and the
/// pointer hides it.
/// </summary>
public sealed class CursorTests : PlayTest
{
    private CursorDriver keys => new(host, () => system);

    /// <summary>
    /// Column 0: the red seven of diamonds on two face-down cards; column 1 a red eight (refuses it); column 2 a
    /// black eight (takes it); column 3 a face-down pair under a proper run king, queen, jack.
    /// </summary>
    private void ArrangeSeven() => Arrange(new[]
    {
        new[] { 101, 102, Up(307) }, new[] { Up(308) }, new[] { Up(208) }, new[] { 103, 104, Up(313), Up(212), Up(111) },
    });

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => host.PressKey(key, modifiers);

    [Fact]
    public void The_first_arrow_shows_the_cursor_on_the_first_column_and_the_arrows_walk_the_rows_stopping_at_their_ends()
    {
        StartGame();
        Assert.False(system.cursorShown);
        Assert.False(system.cursorRect!.sceneObject.activeSelf);

        Press(Key.Right);
        Assert.True(system.cursorShown);
        Assert.True(system.cursorRect.sceneObject.activeSelf);
        Assert.Equal(PileAddress.Column(0), system.cursorPile);

        var walk = new (Key key, PileAddress expected)[]
        {
            (Key.Left, PileAddress.Column(0)),
            (Key.Down, PileAddress.Column(0)),
            (Key.Up, PileAddress.Foundation(0)),
            (Key.Up, PileAddress.Foundation(0)),
            (Key.Right, PileAddress.Foundation(1)),
            (Key.Right, PileAddress.Foundation(2)),
            (Key.Right, PileAddress.Foundation(3)),
            (Key.Right, PileAddress.Waste),
            (Key.Right, PileAddress.Stock),
            (Key.Right, PileAddress.Stock),
            (Key.Down, PileAddress.Column(6)),
            (Key.Left, PileAddress.Column(5)),
            (Key.Left, PileAddress.Column(4)),
            (Key.Up, PileAddress.Waste),
            (Key.Down, PileAddress.Column(4)),
        };
        foreach (var (key, expected) in walk)
        {
            Press(key);
            Assert.Equal(expected, system.cursorPile);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_outline_lies_around_what_it_covers_and_every_pile_is_reached_in_each_window_shape(int width, int height)
    {
        StartGame();
        ArrangeSeven();
        host.SetScreenSize(width, height);
        host.Step(3);

        // Each pile can be reached and left again, and the ends of each row hold.
        foreach (var pile in AllPiles())
        {
            keys.GoTo(pile);
            AssertOutlineAround(system.CursorWorldRect());
        }
        keys.GoTo(PileAddress.Column(0));
        for (int i = 0; i < 8; i++) Press(Key.Right);
        Assert.Equal(PileAddress.Column(6), system.cursorPile);

        // Three cards of column 3: the outline holds them all, and follows the table through a resize.
        keys.GoTo(PileAddress.Column(3));
        Press(Key.Plus);
        Press(Key.Plus);
        var covered = Column(3).Skip(2).Select(c => c.transform.worldRect).ToList();
        AssertOutlineAround(covered.Aggregate(Union));
        host.SetScreenSize(height > width ? 1280 : 540, height > width ? 720 : 960);
        host.Step(3);
        covered = Column(3).Skip(2).Select(c => c.transform.worldRect).ToList();
        AssertOutlineAround(covered.Aggregate(Union));
    }

    private static IEnumerable<PileAddress> AllPiles()
    {
        yield return PileAddress.Stock;
        yield return PileAddress.Waste;
        for (int f = 0; f < 4; f++) yield return PileAddress.Foundation(f);
        for (int c = 0; c < 7; c++) yield return PileAddress.Column(c);
    }

    private static Platform.Rect Union(Platform.Rect a, Platform.Rect b)
    {
        float x = Math.Min(a.xMin, b.xMin), y = Math.Min(a.yMin, b.yMin);
        return new Platform.Rect(x, y, Math.Max(a.xMax, b.xMax) - x, Math.Max(a.yMax, b.yMax) - y);
    }

    // The outline encloses the rectangle with a small margin all round (a few pixels, whatever the window's scale).
    private void AssertOutlineAround(Platform.Rect inner)
    {
        var outline = system.cursorRect!.worldRect;
        Assert.True(system.cursorRect.sceneObject.activeInHierarchy);
        float most = 0.15f * inner.width;
        foreach (var (gap, what) in new[]
                 {
                     (inner.xMin - outline.xMin, "left"), (outline.xMax - inner.xMax, "right"),
                     (inner.yMin - outline.yMin, "bottom"), (outline.yMax - inner.yMax, "top"),
                 })
            Assert.True(gap > 0 && gap < most, $"{what} margin {gap} around {inner} (outline {outline})");
    }

    [Fact]
    public void Plus_and_minus_take_face_up_cards_of_a_column_only_and_a_pick_up_lifts_them_all()
    {
        StartGame();
        ArrangeSeven();
        keys.GoTo(PileAddress.Column(3));
        Assert.Equal(1, system.cursorTake);

        for (int i = 0; i < 5; i++) Press(Key.Plus);
        Assert.Equal(3, system.cursorTake);
        Press(Key.Up, KeyModifiers.Shift);
        Assert.Equal(3, system.cursorTake);
        Assert.True(system.CursorCard()!.isFront);
        Press(Key.Minus);
        Assert.Equal(2, system.cursorTake);
        Press(Key.Down, KeyModifiers.Shift);
        Press(Key.Down, KeyModifiers.Shift);
        Assert.Equal(1, system.cursorTake);
        // Another pile starts again from its top card; a top-row pile has only that.
        Press(Key.Plus);
        Press(Key.Left);
        Assert.Equal(1, system.cursorTake);
        keys.GoTo(PileAddress.Waste);
        Press(Key.Plus);
        Assert.Equal(1, system.cursorTake);

        keys.PickUp(PileAddress.Column(3), 3);
        Assert.Equal(new[] { 313, 212, 111 }, Ids(system.draggingCards));
        Assert.Same(CardOf(313), system.cursorHeld);
        // Lifted as a drag lifts them: the first in the free layer, the others hanging under it.
        Assert.Same(system.rootMove, CardOf(313).transform.parent);
        Assert.Same(CardOf(313).transform, CardOf(212).transform.parent);
        Assert.False(CardOf(104).m_movable);
    }

    [Fact]
    public void A_put_down_on_a_pile_that_refuses_is_a_refused_drop_and_the_cards_stay_held()
    {
        StartGame();
        ArrangeSeven();
        int stock = Stock.Count;
        keys.PickUp(PileAddress.Column(0));
        Assert.Same(CardOf(307), system.cursorHeld);

        foreach (var refusing in new[] { PileAddress.Column(1), PileAddress.Foundation(0), PileAddress.Waste, PileAddress.Stock })
        {
            int sounds = NoMoveSounds;
            keys.GoTo(refusing);
            Press(Key.Enter);
            host.Run(0.3);
            Assert.Equal(sounds + 1, NoMoveSounds);
            Assert.Same(CardOf(307), system.cursorHeld);
            Assert.Equal(new[] { 307 }, Ids(system.draggingCards));
            Assert.Same(system.rootMove, CardOf(307).transform.parent);
            Assert.Equal(new[] { 101, 102, 307 }, Ids(Column(0)));
            Assert.Equal(0, data.step);
            Assert.Equal(0, system.moveMgr.count);
            Assert.Equal(stock, Stock.Count);
        }

        keys.GoTo(PileAddress.Column(2));
        Press(Key.Enter);
        WaitIdle();
        Assert.Null(system.cursorHeld);
        Assert.Equal(new[] { 208, 307 }, Ids(Column(2)));
        AssertAtRest(CardOf(307));
        // The move of a drag: a step, the card under it turned up with its five points, one journal entry.
        Assert.True(CardOf(102).isFront);
        Assert.Equal(1, data.step);
        Assert.Equal(5, data.score);
        Assert.Equal(1, system.moveMgr.count);
        Assert.Single(host.audio.PlaysOf("move"));

        // And it is undone as a drag is.
        Press(Key.Z, KeyModifiers.Control);
        WaitIdle();
        Assert.Equal(new[] { 101, 102, 307 }, Ids(Column(0)));
        Assert.Equal(0, data.score);
    }

    [Fact]
    public void Escape_puts_held_cards_back_without_asking_to_quit_and_only_then_asks()
    {
        StartGame();
        ArrangeSeven();
        keys.PickUp(PileAddress.Column(3), 2);
        keys.GoTo(PileAddress.Column(5));

        Press(Key.Escape);
        host.Run(0.5);
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.Null(system.cursorHeld);
        Assert.Empty(system.draggingCards);
        Assert.Equal(0, system.stateCount);
        foreach (var card in Column(3)) AssertAtRest(card);
        Assert.Equal(PileAddress.Column(5), system.cursorPile);
        Assert.Equal(0, data.step);

        Press(Key.Escape);
        host.Run(0.5);
        Assert.True(ui.IsViewActive("QuitView"));
    }

    [Fact]
    public void Enter_on_its_own_pile_puts_the_cards_back_and_enter_on_the_stock_turns_it()
    {
        StartGame();
        ArrangeSeven();
        keys.PickUp(PileAddress.Column(0));
        Press(Key.Enter);
        Assert.Null(system.cursorHeld);
        AssertAtRest(CardOf(307));

        int stock = Stock.Count;
        keys.GoTo(PileAddress.Stock);
        Press(Key.Enter);
        WaitIdle();
        Assert.Equal(stock - 1, Stock.Count);
        Assert.Single(Waste);
        Press(Key.Space);
        WaitIdle();
        Assert.Equal(2, Waste.Count);
    }

    [Fact]
    public void F_does_what_a_tap_on_the_covered_card_does()
    {
        StartGame();
        Arrange(new[] { new[] { Up(101) }, new[] { Up(307) }, new[] { Up(208) } });
        keys.GoTo(PileAddress.Column(0));
        Press(Key.F);
        WaitIdle();
        Assert.Equal(new[] { 101 }, Ids(Foundation(0)));

        keys.GoTo(PileAddress.Column(1));
        Press(Key.F);
        WaitIdle();
        Assert.Equal(new[] { 208, 307 }, Ids(Column(2)));

        // Nowhere to go: the refusal sound, nothing moves.
        int sounds = NoMoveSounds;
        keys.GoTo(PileAddress.Column(2));
        Press(Key.Plus);
        Press(Key.F);
        host.Run(0.3);
        Assert.Equal(sounds + 1, NoMoveSounds);
        Assert.Equal(new[] { 208, 307 }, Ids(Column(2)));
    }

    [Fact]
    public void A_pointer_press_hides_the_cursor_and_puts_held_cards_back_and_the_next_arrow_shows_it_where_it_was()
    {
        StartGame();
        ArrangeSeven();
        keys.PickUp(PileAddress.Column(3), 3);
        keys.GoTo(PileAddress.Column(4));

        // A press on the table's background (it shows the bottom menu).
        host.Tap(system.view!.rectElement.worldRect.center.X, system.view.rectElement.worldRect.yMin + 5);
        host.Step();
        Assert.False(system.cursorShown);
        Assert.False(system.cursorRect!.sceneObject.activeSelf);
        Assert.Null(system.cursorHeld);
        Assert.Equal(0, system.stateCount);
        foreach (var card in Column(3)) AssertAtRest(card);

        // Hidden, Space and Enter turn the stock as they always did.
        Press(Key.Space);
        WaitIdle();
        Assert.Single(Waste);

        Press(Key.Up);
        Assert.True(system.cursorShown);
        Assert.Equal(PileAddress.Column(4), system.cursorPile);
    }

    [Fact]
    public void Held_cards_stay_together_through_a_resize_and_a_new_deal_lets_go_of_them()
    {
        StartGame();
        ArrangeSeven();
        keys.PickUp(PileAddress.Column(3), 3);
        var before = CardOf(212).transform.localPosition;
        host.SetScreenSize(1280, 720);
        host.Run(0.3);
        Assert.Same(CardOf(313).transform, CardOf(212).transform.parent);
        Assert.Equal(before, CardOf(212).transform.localPosition);
        Assert.Same(CardOf(313), system.cursorHeld);
        Press(Key.Escape);
        host.Step();
        foreach (var card in Column(3)) AssertAtRest(card);

        keys.PickUp(PileAddress.Column(0));
        global::Solitaire.Menu.MenuView.RequestNewGame();
        WaitIdle();
        Assert.Null(system.cursorHeld);
        Assert.Empty(system.draggingCards);
        foreach (var card in table.cards) AssertAtRest(card);
        // The new deal plays from the keyboard at once.
        keys.PickUp(PileAddress.Column(6));
        Assert.Same(Column(6)[^1], system.cursorHeld);
    }

    [Fact]
    public void A_card_pressed_while_cards_are_held_still_takes_its_tap()
    {
        StartGame();
        ArrangeSeven();
        keys.PickUp(PileAddress.Column(3), 3);
        TapCard(CardOf(307));
        WaitIdle();
        Assert.Equal(new[] { 208, 307 }, Ids(Column(2)));
        foreach (var card in Column(3)) AssertAtRest(card);
    }

    [Fact]
    public void Keys_typed_between_two_frames_all_count_in_their_order_and_a_pick_up_waits_for_a_landing()
    {
        StartGame();
        ArrangeSeven();
        keys.Show();
        // Right, Right, Left, Enter in one frame: column 1, picked up.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Left, Key.Enter }) Input.InjectKey(key);
        host.Step();
        Assert.Equal(PileAddress.Column(1), system.cursorPile);
        Assert.Same(CardOf(308), system.cursorHeld);
        Press(Key.Escape);

        // Enter and Escape in one frame: picked up and put back, and no quit dialog.
        Input.InjectKey(Key.Enter);
        Input.InjectKey(Key.Escape);
        host.Run(0.5);
        Assert.Null(system.cursorHeld);
        AssertAtRest(CardOf(308));
        Assert.False(ui.IsViewActive("QuitView"));

        // A put-down and at once the next pick-up: it waits until the first move has landed.
        keys.PickUp(PileAddress.Column(0));
        keys.GoTo(PileAddress.Column(2));
        Press(Key.Enter);
        Press(Key.Enter);
        Assert.Null(system.cursorHeld);
        WaitFor(() => system.cursorHeld != null, "the second pick-up");
        Assert.Same(CardOf(307), system.cursorHeld);
        Assert.Equal(new[] { 307 }, Ids(system.draggingCards));
    }
}
