/*
 * Checks the deal from the deck order in data.shuffleCards to the cards lying in the columns and
 * the stock, along with its pace and its reset. StartGame returns with the deal finished, so tests
 * can read the piles straight after it; the timing test loads the scene itself to watch the cards
 * appear. New games and restarts are requested by posting an event, which needs a host.Step before
 * WaitDealt waits for the new deal. The last test only shuffles, and judges the result by
 * statistics.
 */
using Game.Event;
using Game.Framework;
using Game.Tests.TestSupport;
using Platform.Scene;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class DealTests : TableTest
{
    /// <summary>
    /// Decks are sorted before being compared with this, so a match proves that each id occurs
    /// exactly once. It relies on IndexToId rising with the index.
    /// </summary>
    private static readonly int[] AllIds = Enumerable.Range(0, 52).Select(Card.IndexToId).ToArray();

    [Fact]
    public void TheDealFillsTheColumnsAndTheStockFromTheDeckOrder()
    {
        StartGame(seed: 11);
        var order = data.shuffleCards;
        Assert.Equal(AllIds, order.OrderBy(id => id));

        // The deck is used up column by column, although the cards appear row by row: column 0
        // takes order[0], column 1 order[1] and order[2], column 6 order[21] to order[27].
        int k = 0;
        for (int c = 0; c < 7; c++)
        {
            var column = Column(c);
            Assert.Equal(c + 1, column.Count);
            for (int i = 0; i <= c; i++)
            {
                var card = column[i];
                Assert.Equal(order[k++], card.m_cardId);
                Assert.Equal((POS_CONTENT, c), (card.pos, card.col));
                Assert.Equal(i == c, card.isFront);
                Assert.Equal(i == c, card.isImageFront);
                Assert.True(card.sceneObject.activeSelf);
                Assert.Same(table.GetCardRoot(POS_CONTENT, c), card.transform.parent);
                Assert.Equal(table.GetContentCardPosition(POS_CONTENT, c, i), card.transform.localPosition);
            }
        }
        // The 24 cards after the tableau's 28 keep their deck order from bottom to top, so
        // order[51] ends on top and is the first one drawn.
        Assert.Equal(order.Skip(28), Ids(Stock));
        Assert.Equal(order[51], Stock[^1].m_cardId);
        Assert.All(Stock, card => Assert.False(card.isFront));
        Assert.All(Stock, card => Assert.Equal(System.Numerics.Vector3.Zero, card.transform.localPosition));
        Assert.Empty(Waste);
        for (int f = 0; f < 4; f++) Assert.Empty(Foundation(f));

        // Only the column tops may be picked up.
        Assert.Equal(Enumerable.Range(0, 7).Select(c => Column(c)[^1].m_cardId).OrderBy(i => i),
            table.cards.Where(c => c.m_movable).Select(c => c.m_cardId).OrderBy(i => i));
        Assert.Equal((0, 0), (data.score, data.step));
        Assert.Equal(0, table.moveMgr.count);
        Assert.Equal("0", ViewText("Content/Step/Value"));
        Assert.Equal("0", ViewText("Content/Score/Value"));
    }

    [Fact]
    public void TheDealShowsTheStockFirstThenTheTableauRowByRow()
    {
        Platform.Core.Random.InitState(3);
        SceneManager.LoadScene("Main");
        host.RunUntil(() => ModuleManager.hasInstance && ModuleManager.instance.IsModuleLoad("Main"), 20);
        var system = ((MainModule)ModuleManager.instance.GetModule("Main")!).gameSystem!;
        Assert.False(system.isTouchable);
        var shownAt = new Dictionary<string, int>();
        // The condition doubles as a probe that runs as frames pass. TryAdd keeps the first frame
        // in which a card was seen active; the names must differ, or the count would never reach
        // 52.
        host.RunUntil(() =>
        {
            foreach (var card in system.cards)
                if (card.sceneObject.activeSelf) shownAt.TryAdd(card.sceneObject.name, host.frames);
            return shownAt.Count == 52;
        }, 5);
        // The whole stock at once, with the first tableau card ...
        int first = system.stock.Select(c => shownAt[c.sceneObject.name]).Distinct().Single();
        // ... then row r, columns r..6, left to right, one card after another.
        var rows = new List<int>();
        for (int r = 0; r < 7; r++)
            for (int c = r; c < 7; c++)
                rows.Add(shownAt[system.GetCards(POS_CONTENT, c)[r].sceneObject.name]);
        Assert.Equal(first, rows[0]);
        // 28 different frames, already in ascending order, mean that no two tableau cards share a
        // frame.
        Assert.Equal(28, rows.Distinct().Count());
        Assert.Equal(rows.OrderBy(f => f), rows);
        // 28 cards have 27 gaps between them, averaging 3 to 4 frames each: 81 to 108 frames in
        // all.
        Assert.InRange(rows[^1] - rows[0], 27 * 3, 27 * 4);
        // The clock starts after the last card's wait; the table opens half a second later.
        Assert.False(system.isTouchable);
        // Counted from the frame of the last card, the table is still closed after 0.5 s and open
        // after 0.6 s, which leaves room for that card's own wait.
        host.Run(0.5);
        Assert.False(system.isTouchable);
        host.Run(0.1);
        Assert.True(system.isTouchable);
    }

    [Fact]
    public void ARestartDealsTheSameCardsFromAFreshRecord()
    {
        SetSetting("dontAskAbandon", true);
        StartGame(seed: 5);
        var before = Enumerable.Range(0, 7).Select(c => Ids(Column(c))).ToList();
        var stockBefore = Ids(Stock);
        // A drawn card and a counted step make the table differ from a fresh deal, so the checks
        // below can only pass if the restart really resets it.
        TapCard(Stock[^1]);
        WaitIdle();
        Assert.Equal(1, data.step);

        EventManager.Post(new RestartEvent());
        host.Step();
        WaitDealt();

        Assert.Equal(before, Enumerable.Range(0, 7).Select(c => Ids(Column(c))).ToList());
        Assert.Equal(stockBefore, Ids(Stock));
        Assert.Empty(Waste);
        Assert.Equal((0, 0), (data.score, data.step));
        // The clock may already have run a little once the deal is over, so up to two seconds are
        // accepted instead of exactly zero.
        Assert.True(data.time <= 2 * GameSystem.TICKS_PER_SECOND);
        Assert.Equal(0, table.moveMgr.count);
    }

    [Fact]
    public void ANewGameShufflesANewDeckOrder()
    {
        StartGame(seed: 5);
        // Copied, so that a shuffle working in place could not change both sides of the
        // comparison.
        var first = data.shuffleCards.ToArray();
        EventManager.Post(new NewGameEvent());
        host.Step();
        WaitDealt();
        Assert.NotEqual(first, data.shuffleCards);
        Assert.Equal(AllIds, data.shuffleCards.OrderBy(id => id));
    }

    [Fact]
    public void EveryCardIsTheFirstStockCardEquallyOften()
    {
        StartGame(seed: 1);
        // Seeded again after the start, so the counts don't depend on how many random numbers
        // starting the game used up.
        Platform.Core.Random.InitState(2024);
        const int rounds = 52 * 200;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rounds; i++)
        {
            table.ShufflerCards();
            int top = data.shuffleCards[51];
            counts[top] = counts.GetValueOrDefault(top) + 1;
        }
        // The sum below covers only cards that turned up. One that never did would add (0 - 200)²
        // / 200 = 200, but it has no entry, so it must be caught here.
        Assert.Equal(52, counts.Count);
        double expected = rounds / 52.0;
        // With 10,400 rounds each card is expected 200 times; one seen 220 times adds 20 × 20 /
        // 200 = 2.
        double chiSquare = counts.Values.Sum(n => (n - expected) * (n - expected) / expected);
        // 51 degrees of freedom: the 99.9th percentile is about 87; a biased shuffle lands far above.
        Assert.True(chiSquare < 100, $"chi-square {chiSquare:0.0}");
    }
}
