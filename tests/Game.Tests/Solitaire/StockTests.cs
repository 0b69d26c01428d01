/*
 * Checks drawing from the stock, turning the waste back over and the stock's card counter, by
 * tapping a table laid out by hand. ArrangeStock fixes the draw order and puts the remaining cards
 * in the columns; TapCard draws from the last card of Stock, while TapStockPile taps the place
 * itself and so also works when no card is left there. After WaitIdle the tests compare pile
 * order, resting positions, steps and score. Both piles are listed bottom first, so a drawn run
 * appears reversed in the waste.
 */
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class StockTests : TableTest
{
    /// <summary>The stock as given (bottom first); every other card face down in the columns under a face-up top.</summary>
    private void ArrangeStock(params int[] stock)
    {
        var rest = Enumerable.Range(0, 52).Select(Card.IndexToId).Except(stock).ToList();
        var columns = new int[7][];
        // Division rounded up, so seven columns always hold the rest. A stock of 5 leaves 47
        // cards: (47 + 6) / 7 = 7, giving six columns of seven and a last one of five.
        int per = (rest.Count + 6) / 7;
        for (int c = 0; c < 7; c++)
        {
            var part = rest.Skip(c * per).Take(per).ToList();
            // A negative id lays the card face down; only the last card of each part keeps its
            // positive id and lies face up.
            columns[c] = part.Select((id, i) => i == part.Count - 1 ? id : -id).ToArray();
        }
        Arrange(columns: columns, stock: stock, restToStock: false);
    }

    private void TapStockPile() => host.Tap(table.GetCardRoot(POS_TEMP, GameSystem.TEMP_COL_HIDE).worldRect.center);

    /// <summary>
    /// With five cards the stock is 301 to 305 and 305 is on top. The draw takes 305, 304 and 303
    /// in that order, so 303 ends as the waste top and 301, 302 remain. A shorter stock gives
    /// whatever it has.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 305, 304, 303 }, new[] { 301, 302 })]
    [InlineData(2, new[] { 302, 301 }, new int[0])]
    [InlineData(1, new[] { 301 }, new int[0])]
    public void DrawThreeTurnsOverUpToThreeCardsAsAPacket(int size, int[] waste, int[] stockLeft)
    {
        SetSetting("gameMode", 1);
        StartGame(seed: 4);
        ArrangeStock(Enumerable.Range(301, size).ToArray());
        TapCard(Stock[^1]);
        WaitIdle();

        Assert.Equal(waste, Ids(Waste));
        Assert.Equal(stockLeft, Ids(Stock));
        // At most three cards lie in the waste here, so the index in the pile is also the fan
        // slot.
        for (int k = 0; k < Waste.Count; k++)
        {
            var card = Waste[k];
            Assert.True(card.isFront);
            Assert.True(card.isImageFront);
            Assert.True(card.isControlEnabled);
            AssertAtRest(card);
            AssertNear(table.GetTempShowPosition(k), card.transform.localPosition);
        }
        Assert.True(Waste[^1].m_movable);
        // The whole packet counts as one step and scores nothing.
        Assert.Equal((1, 0), (data.step, data.score));
    }

    [Fact]
    public void DrawOneFillsTheFanSlotsOneByOne()
    {
        StartGame(seed: 4);
        ArrangeStock(301, 302, 303, 304);
        for (int n = 1; n <= 4; n++)
        {
            TapCard(Stock[^1]);
            WaitIdle();
            Assert.Equal(n, Waste.Count);
            for (int k = 0; k < n; k++) AssertNear(table.GetTempShowPosition(GameSystem.GetTempShowSlot(k, n)), Waste[k].transform.localPosition);
        }
        Assert.Equal(new[] { 304, 303, 302, 301 }, Ids(Waste));
        // Slots 0, 0, 1, 2 for a waste of four.
        Assert.Equal(new[] { 0, 0, 1, 2 }, Enumerable.Range(0, 4).Select(k => GameSystem.GetTempShowSlot(k, 4)));
    }

    [Fact]
    public void PlayingTheWasteTopFromFourLeavesTheOthersInSlotsZeroToTwo()
    {
        StartGame(seed: 4);
        // In a waste of four the slots are 0, 0, 1, 2. Once 108 leaves for the 209, card 306 has
        // to move from slot 0 to 1 and 307 from slot 1 to 2.
        Arrange(columns: new[] { new[] { 209 } }, waste: new[] { 305, 306, 307, 108 });
        TapCard(CardOf(108));
        WaitIdle();
        Assert.Equal(new[] { 305, 306, 307 }, Ids(Waste));
        for (int k = 0; k < 3; k++) AssertNear(table.GetTempShowPosition(k), Waste[k].transform.localPosition);
        Assert.All(Waste, AssertAtRest);
    }

    [Fact]
    public void AFullPassThroughTheStockInDrawOneComesBackToTheSameFirstCard()
    {
        StartGame(seed: 8);
        var stockOrder = Ids(Stock);
        int firstDrawn = Stock[^1].m_cardId;
        // A fresh deal puts 28 cards in the columns, so 24 single draws empty the stock.
        for (int i = 0; i < 24; i++)
        {
            TapCard(Stock[^1]);
            WaitIdle();
        }
        Assert.Empty(Stock);
        Assert.Equal(stockOrder.Reverse(), Ids(Waste));
        Assert.Equal(24, data.step);

        TapStockPile();
        WaitIdle();
        Assert.Empty(Waste);
        // Turning the waste over reverses it again, which restores the first order and puts the
        // first drawn card back on top.
        Assert.Equal(stockOrder, Ids(Stock));
        Assert.All(Stock, card => Assert.False(card.isFront));
        Assert.All(Stock, AssertAtRest);
        Assert.Equal(firstDrawn, Stock[^1].m_cardId);
        // Turning over costs one step on top of the 24 draws and leaves the score at zero.
        Assert.Equal((25, 0), (data.step, data.score));
        Assert.Contains("OutOfFlips", log.entries.Select(e => e.message));

        TapCard(Stock[^1]);
        WaitIdle();
        Assert.Equal(firstDrawn, Waste.Single().m_cardId);
    }

    [Fact]
    public void TurningOverAnEmptyWasteDoesNothing()
    {
        StartGame(seed: 4);
        Arrange(columns: new[] { new[] { 113 } }, restToStock: true);
        // With no ids given, all 52 cards go to the columns, so the tap finds both stock and waste
        // empty.
        ArrangeStock();
        TapStockPile();
        WaitIdle();
        Assert.Equal(0, data.step);
        // No journal entry either, so there is nothing for an undo to take back.
        Assert.Equal(0, table.moveMgr.count);
    }

    [Fact]
    public void ATapOnACardUnderTheWasteTopDoesNothing()
    {
        StartGame(seed: 4);
        // The 108 would fit on the 209 if it were the waste top; only the 412 above it stops the
        // move.
        Arrange(columns: new[] { new[] { 209 } }, waste: new[] { 108, 412 });
        // The click goes straight to the card, so the overlap of the fan on screen does not decide
        // which card is hit.
        table.CheckCardClick(CardOf(108));
        WaitIdle();
        Assert.Equal(new[] { 108, 412 }, Ids(Waste));
        Assert.Equal(0, data.step);
    }

    /// <summary>
    /// Null stands for a hidden counter, which keeps it apart from a counter that shows some text.
    /// </summary>
    private string? StockCount()
    {
        var count = ViewElement(GameView.StockCountPath);
        return count.sceneObject.activeInHierarchy ? count.Find("Text")!.sceneObject.GetComponent<Platform.UI.Text>()!.text : null;
    }

    [Fact]
    public void TheStockShowsHowManyCardsItHoldsAndNothingOnceEmpty()
    {
        StartGame(seed: 4);
        Assert.Equal("24", StockCount());
        // Over the stock's top card, drawn after it.
        var count = ViewElement(GameView.StockCountPath).worldRect;
        Assert.True(Stock[^1].transform.worldRect.Contains(count.center));

        ArrangeStock(301, 302);
        Assert.Equal("2", StockCount());
        TapCard(Stock[^1]);
        // The count follows the data at once, before the card has turned over.
        Assert.Equal("1", StockCount());
        WaitIdle();
        TapCard(Stock[^1]);
        WaitIdle();
        Assert.Null(StockCount());
        TapStockPile();
        // Read without waiting: turning the waste over brings the counter back at once, just as a
        // draw lowers it at once.
        Assert.Equal("2", StockCount());
    }
}
