/*
 * Presses the free-card, shuffle and undo buttons on tables laid out by hand and checks where each
 * card ends, in the game data and on screen. In these layouts Up marks a face-up card and a bare
 * id lies face down. Each test taps, waits for the table to be idle and then compares piles,
 * faces, steps, score and messages. AssertAtRest ties the two sides together by checking that the
 * card objects match the order of their column.
 */
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Storage;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>The free card and the shuffle, through their buttons.</summary>
public sealed class AidTests : PlayTest
{
    /// <summary>
    /// For each card the parent, the position and the sibling index must agree with its place in
    /// the list. A card put back at the right spot but under the wrong sibling index would
    /// otherwise pass unnoticed.
    /// </summary>
    private void AssertAtRest(int col)
    {
        var column = Column(col);
        for (int i = 0; i < column.Count; i++)
        {
            Assert.Same(system.GetCardRoot(GameSystem.POS_CONTENT, col), column[i].transform.parent);
            AssertNear(system.GetContentCardPosition(GameSystem.POS_CONTENT, col, i), column[i].transform.localPosition);
            Assert.Equal(i, column[i].transform.GetSiblingIndex());
        }
    }

    [Fact]
    public void The_free_card_takes_the_lowest_next_foundation_card_and_its_undo_puts_it_back_at_its_old_index()
    {
        StartGame();
        // Foundation 0 holds the ace and two of suit 1; the three of suit 1 and the ace of suit 2 lie face down.
        Arrange(new[] { new[] { 201, 103, Up(409) }, new[] { Up(307) } }, foundations: new[] { Run(1, 2) });
        TapMenu("BtnFreeCard");
        WaitIdle();

        var ace = CardOf(201);
        // Suit 1 needs its three and suit 2 its ace, so the ace is the lower rank and goes first.
        // Foundation 0 is taken, which makes 1 the first free one.
        Assert.Equal(new[] { 201 }, Ids(Foundation(1)));
        Assert.True(ace.isFront);
        Assert.Same(system.GetCardRoot(GameSystem.POS_END, 1), ace.transform.parent);
        Assert.Equal(new[] { 103, 409 }, Ids(Column(0)));
        AssertAtRest(0);
        // Freeing a card counts as a step but earns no score.
        Assert.Equal((1, 0), (data.step, data.score));
        var entry = system.moveMgr.GetAllMoveInfos().Single();
        Assert.Equal("2,201,2,0,0", entry.ToString());

        TapMenu("BtnUndo");
        WaitIdle();
        // The ace must return beneath the two cards that stayed, at index 0 and not at the end of
        // the column.
        Assert.Equal(new[] { 201, 103, 409 }, Ids(Column(0)));
        // isFront is the card's state and isImageFront the side shown; the undo has to turn both
        // back.
        Assert.False(ace.isFront);
        Assert.False(ace.isImageFront);
        Assert.Empty(Foundation(1));
        AssertAtRest(0);
        // The undo removes the journal entry but leaves the step count at 1.
        Assert.Equal((1, 0, 0), (data.step, data.score, system.moveMgr.count));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_face_down_king_is_freed_to_the_first_empty_column_only_when_there_is_one(bool emptyColumn)
    {
        StartGame();
        // Nothing else is face down in the tableau: the black 9's red eights and the aces are in the stock.
        var columns = new List<int[]> { new[] { 413, Up(409) }, new[] { Up(307) }, new[] { Up(205) }, new[] { Up(111) } };
        // Three more columns fill all seven, so the king has nowhere to go.
        if (!emptyColumn) columns.AddRange(new[] { new[] { Up(404) }, new[] { Up(112) }, new[] { Up(313) } });
        Arrange(columns.ToArray());
        TapMenu("BtnFreeCard");
        WaitIdle();

        if (emptyColumn)
        {
            // The layout fills columns 0 to 3, so column 4 is the first empty one.
            Assert.Equal(new[] { 413 }, Ids(Column(4)));
            Assert.True(CardOf(413).isFront);
            Assert.Equal(new[] { 409 }, Ids(Column(0)));
            AssertAtRest(0);
            AssertAtRest(4);
            Assert.Empty(toasts);
        }
        else
        {
            // A refusal leaves the column as it was, shows one message and costs no step.
            Assert.Equal(new[] { 413, 409 }, Ids(Column(0)));
            Assert.Equal(new[] { "No card to free" }, toasts);
            Assert.Equal(0, data.step);
        }
    }

    [Theory]
    [InlineData("KEY_PROPS_FREECARD_COUNT", "BtnFreeCard")]
    [InlineData("KEY_PROPS_SHUFFLE_COUNT", "BtnShuffle")]
    public void An_aid_used_up_asks_for_the_props_dialog_which_is_not_registered_and_the_table_stays(string key, string button)
    {
        // The count is stored before StartGame, so the game starts with the aid already used up.
        Prefs.SetInt(key, 0);
        StartGame(seed: 4);
        // ToList copies the ids now; comparing with a view of the live pile would prove nothing.
        var stock = Ids(Stock).ToList();
        var columns = Enumerable.Range(0, 7).Select(c => Ids(Column(c)).ToList()).ToList();

        TapMenu(button);
        WaitIdle();

        // The request for the dialog leaves no other trace than this log line, so the line is what
        // shows that the button asked for it.
        Assert.Contains("view not in config name : PropsView", Lines(LogLevel.Info));
        Assert.Equal(stock, Ids(Stock));
        Assert.Equal(columns, Enumerable.Range(0, 7).Select(c => Ids(Column(c)).ToList()));
        Assert.Equal(0, data.step);
        Assert.Empty(toasts);
    }

    [Fact]
    public void The_shuffle_keeps_every_columns_face_states_and_empties_the_waste_into_the_stock()
    {
        StartGame();
        // Column 0 is one face-up card (it takes part), column 1 ends in two face-up cards (they stay).
        Arrange(new[]
        {
            new[] { Up(101) },
            new[] { 105, Up(313), Up(212) },
            new[] { 106, 107, Up(410) },
            new[] { 201, 202, 203, Up(404) },
        }, waste: new[] { 301, 302, 303 });
        var faces = Enumerable.Range(0, 7).Select(c => Column(c).Select(card => card.isFront).ToList()).ToList();
        // The columns hold 1 + 3 + 3 + 4 = 11 cards and the foundations none, so stock and waste
        // make 41 together: 38 and 3. All 41 must be in the stock afterwards.
        int hidden = Stock.Count + Waste.Count;

        TapMenu("BtnShuffle");
        // Checked before waiting: touch must be blocked from the moment of the tap, while the
        // cards are still on their way.
        Assert.False(system.isTouchable);
        WaitIdle();

        Assert.Empty(Waste);
        Assert.Equal(hidden, Stock.Count);
        Assert.Equal(faces, Enumerable.Range(0, 7).Select(c => Column(c).Select(card => card.isFront).ToList()));
        // Skips the face-down 105, which is mixed, and compares the two face-up cards above it,
        // which keep their order.
        Assert.Equal(new[] { 313, 212 }, Ids(Column(1)).Skip(1));
        // Sattolo's shuffle leaves no card of the mix in its place.
        Assert.NotEqual(101, Column(0)[0].m_cardId);
        Assert.NotEqual(105, Column(1)[0].m_cardId);
        Assert.All(Stock, c => Assert.False(c.isFront));
        Assert.All(Stock, c => Assert.Same(system.GetCardRoot(GameSystem.POS_TEMP, GameSystem.TEMP_COL_HIDE), c.transform.parent));
        for (int c = 0; c < 7; c++) AssertAtRest(c);
        // The cards have changed places under fixed face states, so every picture must show the
        // side its card now has.
        Assert.All(system.cards, c => Assert.Equal(c.isFront, c.isImageFront));
        // The waste is already known to be empty, so these piles must add up to the full deck with
        // no card lost or doubled.
        Assert.Equal(52, Enumerable.Range(0, 7).Sum(c => Column(c).Count) + Stock.Count + Enumerable.Range(0, 4).Sum(f => Foundation(f).Count));
        Assert.Equal((0, 0), (data.step, data.score));
        // Whichever card landed in column 0 lies face up and alone, so the player must be able to
        // move it.
        Assert.True(CardOf(Column(0)[0].m_cardId).m_movable);
    }
}
