/*
 * Checks the table's scoring, step count, move journal and clock, partly by calling GameSystem's
 * score functions directly and partly by playing moves. A played test starts a seeded game, lays
 * out its own piles with Arrange, drags or taps a card and waits for the table to go idle before
 * it reads the stored data and the texts on screen. Cards are written as suit × 100 + rank, with a
 * minus sign for one lying face down. The clock tests run the host for a number of seconds and
 * compare the time shown.
 */
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class ScoreTests : TableTest
{
    [Theory]
    [InlineData(POS_CONTENT, POS_END, 10)]
    [InlineData(POS_TEMP, POS_END, 10)]
    [InlineData(POS_TEMP, POS_CONTENT, 5)]
    [InlineData(POS_END, POS_CONTENT, -15)]
    [InlineData(POS_CONTENT, POS_CONTENT, 0)]
    [InlineData(POS_TEMP, POS_TEMP, 0)]
    public void EachKindOfMoveScoresItsPoints(int from, int to, int points) => Assert.Equal(points, GameSystem.GetMoveScore(from, to));

    /// <summary>
    /// Here the first place is where the card lies now and the second where it goes back to, so
    /// each row negates the forward move: column to foundation earned 10, and taking it back from
    /// the foundation costs 10.
    /// </summary>
    [Theory]
    [InlineData(POS_END, POS_CONTENT, -10)]
    [InlineData(POS_END, POS_TEMP, -10)]
    [InlineData(POS_CONTENT, POS_END, 15)]
    [InlineData(POS_CONTENT, POS_TEMP, -5)]
    [InlineData(POS_CONTENT, POS_CONTENT, 0)]
    [InlineData(POS_TEMP, POS_TEMP, 0)]
    public void AnUndoneMoveGivesItsPointsBack(int present, int back, int points) => Assert.Equal(points, GameSystem.GetRevertScore(present, back));

    [Fact]
    public void WasteToColumnToFoundationAndBackScoresZeroInAll()
    {
        StartGame(seed: 3);
        // Column 1: a drop on column 0's single card would also be over foundation 0, which comes first.
        Arrange(columns: new[] { new[] { 412 }, new[] { 203 } }, foundations: new[] { new[] { 101 } }, waste: new[] { 305, 102 });
        DragCardTo(CardOf(102), POS_CONTENT, 1);
        WaitIdle();
        Assert.Equal(5, data.score);
        Assert.Equal("5", ViewText("Content/Score/Value"));

        // The foundation holds 101, so 102 is next in its suit; 5 for leaving the waste plus 10
        // for this move makes 15.
        DragCardTo(CardOf(102), POS_END, 0);
        WaitIdle();
        Assert.Equal(15, data.score);

        // A tap brings the foundation's top card down to a column that takes it. Only 203 does,
        // being one rank higher and of the other colour, and 15 − 15 leaves 0.
        TapCard(CardOf(102));
        WaitIdle();
        Assert.Equal(new[] { 203, 102 }, Ids(Column(1)));
        Assert.Equal(0, data.score);
        // Steps only add up: the score is back at 0, but three moves were made.
        Assert.Equal((3, "3"), (data.step, ViewText("Content/Step/Value")));
        Assert.Equal("0", ViewText("Content/Score/Value"));
    }

    [Fact]
    public void UncoveringAFaceDownCardAddsFiveAndJournalsAShowMove()
    {
        StartGame(seed: 3);
        Arrange(columns: new[] { new[] { -401, -302, 108 }, new[] { 209 } });
        // The eight goes onto 209. Column to column earns nothing, so the 5 points come from
        // turning up 302.
        TapCard(CardOf(108));
        WaitIdle();

        Assert.True(CardOf(302).isFront);
        Assert.True(CardOf(302).isImageFront);
        Assert.False(CardOf(401).isFront);
        Assert.True(CardOf(302).m_movable);
        Assert.Equal(5, data.score);
        // Single throws unless there is exactly one entry, so the move and the card it uncovers
        // must share one journal entry, which names the moved card and the column it left.
        var entry = table.moveMgr.GetAllMoveInfos().Single();
        Assert.Equal((MoveType.Show, 108, POS_CONTENT, 0, 0), (entry.moveType, entry.cardId, entry.pos, entry.col, entry.index));

        // A column's bottom card turns nothing up.
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 } });
        // Cleared by hand so that the 5 points from the first half can't reach this check.
        data.score = 0;
        TapCard(CardOf(108));
        WaitIdle();
        Assert.Equal(0, data.score);
        Assert.Equal(MoveType.Normal, table.moveMgr.GetAllMoveInfos()[^1].moveType);
    }

    [Fact]
    public void DrawsAndTurnOversCountStepsButNoPoints()
    {
        StartGame(seed: 3);
        Arrange(columns: new[] { new[] { 113 } }, stock: new[] { 301, 302 });
        TapCard(Stock[^1]);
        WaitIdle();
        // Stock[^1] is read afresh, since the first tap has changed which card is on top.
        TapCard(Stock[^1]);
        WaitIdle();
        Assert.DoesNotContain(Stock, c => c.m_cardId is 301 or 302);
        Assert.Equal(2, data.step);
        Assert.Equal(0, data.score);
        // The journal names the stock's top card before each draw.
        Assert.Equal(new[] { 302, 301 }, table.moveMgr.GetAllMoveInfos().Select(m => m.cardId));
    }
}

public class ClockTests : TableTest
{
    // Tenth-of-a-second frames: an hour of play in a few tens of thousands of frames.
    public ClockTests() : base(frameTime: 0.1f) { }

    [Fact]
    public void TheClockShowsHoursMinutesAndSecondsOfPlay()
    {
        StartGame(seed: 6);
        Assert.Equal("00:00:00", ViewText("Content/Time/Value"));
        // 3725 seconds is 1 × 3600 + 2 × 60 + 5, so hours, minutes and seconds each show a
        // different value.
        host.Run(3725);
        Assert.Equal("01:02:05", ViewText("Content/Time/Value"));
        // The stored time is the one on screen (a win records what the player saw).
        Assert.Equal(3725 * GameSystem.TICKS_PER_SECOND, data.time);
    }

    [Fact]
    public void TheTableTextsAreTheSameWhateverTheSystemLocale()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Finnish writes times as 00.00.05 and negative numbers with a typographic minus sign.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fi-FI");
        // The culture outlives the test body, so it is put back even when an assertion throws.
        try
        {
            StartGame(seed: 6);
            Arrange(columns: new[] { new[] { 203 } }, foundations: new[] { new[] { 101, 102 } });
            // Bringing 102 down onto 203 costs 15 from a score of 0, which gives the negative
            // number this test needs.
            TapCard(CardOf(102));
            WaitIdle();
            Assert.Equal("-15", ViewText("Content/Score/Value"));
            host.Run(5);
            // The wait after the tap may already have run the clock, so a few seconds over 5 are
            // accepted; the colons are not negotiable.
            Assert.Matches(@"^00:00:0[5-9]$", ViewText("Content/Time/Value"));
            global::Solitaire.UserInfo.Instance.undoCount.Value = -2;
            Assert.Equal("-2", ViewText("Content/BottomMenu/BtnUndo/NodeNumber/Text"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ANewGameStartsTheClockAgainFromZero()
    {
        StartGame(seed: 6);
        host.Run(30);
        Assert.Equal("00:00:30", ViewText("Content/Time/Value"));
        Game.Framework.EventManager.Post(new Game.Event.NewGameEvent());
        // One frame lets the posted event be handled, and the clock must read zero by then, before
        // the deal is over.
        host.Step();
        Assert.Equal("00:00:00", ViewText("Content/Time/Value"));
        WaitDealt();
        // Exactly 5 seconds are expected after the deal, so time spent dealing must not count.
        host.Run(5);
        Assert.Equal("00:00:05", ViewText("Content/Time/Value"));
    }
}
