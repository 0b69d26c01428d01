/*
 * Checks where one tap sends a card and what that does to score, steps and journal. The
 * constructor starts a seeded game for each test; the test then replaces the deal with Arrange,
 * taps, and calls WaitIdle before reading the piles, because cards need frames to land. Card ids
 * are suit times 100 plus rank, and a negative id lies face down: -305 is a hidden five.
 */
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class TapTests : TableTest
{
    public TapTests() => StartGame(seed: 1);

    [Fact]
    public void AColumnTopThatFitsAFoundationGoesThereBeforeAnotherColumn()
    {
        // 2♥ fits the ace on foundation 0 and the black 3 on column 1.
        Arrange(columns: new[] { new[] { -305, 102 }, new[] { 203 } }, foundations: new[] { new[] { 101 } });
        TapCard(CardOf(102));
        WaitIdle();

        Assert.Equal(new[] { 101, 102 }, Ids(Foundation(0)));
        Assert.Equal(new[] { 203 }, Ids(Column(1)));
        // The move uncovered 5♦: +10 for the foundation, +5 for the turned card.
        Assert.True(CardOf(305).isFront);
        Assert.Equal((15, 1), (data.score, data.step));
        // Single throws unless the journal holds exactly one entry, so the move and the turned
        // card must be recorded together.
        Assert.Equal(MoveType.Show, table.moveMgr.GetAllMoveInfos().Single().moveType);
        Assert.Equal(ControlState.None, table.controlState);
    }

    [Fact]
    public void ATapLowerInAColumnSendsTheRunToTheFirstColumnThatTakesIt()
    {
        // The red 8 fits 209 in column 0 and 409 in column 4; the lower index must win, and the
        // black 7 on top travels along.
        Arrange(columns: new[] { new[] { 209 }, new[] { -101 }, new[] { -311, 108, 207 }, new int[0], new[] { 409 } });
        TapCard(CardOf(108));
        WaitIdle();

        Assert.Equal(new[] { 209, 108, 207 }, Ids(Column(0)));
        Assert.Equal(new[] { 409 }, Ids(Column(4)));
        Assert.Equal(new[] { 311 }, Ids(Column(2)));
        // The ids alone would miss a card that changed lists but not places, so parent, position
        // and drawing order are checked too.
        for (int i = 0; i < 3; i++)
        {
            var card = Column(0)[i];
            Assert.Same(table.GetCardRoot(POS_CONTENT, 0), card.transform.parent);
            AssertNear(table.GetContentCardPosition(POS_CONTENT, 0, i), card.transform.localPosition);
            Assert.Equal(i, card.transform.GetSiblingIndex());
        }
        Assert.True(Column(0).All(c => c.m_movable));
    }

    [Fact]
    public void ALoneKingGoesToTheFirstEmptyColumn()
    {
        // Columns 1 and 5 are both empty, so landing in 1 proves the search order. Nothing lay
        // under the king, hence a step but no points.
        Arrange(columns: new[] { new[] { -102 }, new int[0], new[] { -103 }, new[] { 113 }, new[] { -104 }, new int[0] });
        TapCard(CardOf(113));
        WaitIdle();
        Assert.Equal(new[] { 113 }, Ids(Column(1)));
        Assert.Empty(Column(3));
        Assert.Equal((0, 1), (data.score, data.step));
    }

    [Fact]
    public void TapsThatGoNowherePlayNoMoveAndChangeNothing()
    {
        Arrange(columns: new[] { new[] { -305, 207 }, new[] { 412 } }, foundations: new[] { new[] { 101, 102 } }, waste: new[] { 410 });
        int sounds = NoMoveSounds;

        TapCard(CardOf(305)); // face down
        TapCard(CardOf(207)); // nothing takes a black 7
        TapCard(CardOf(410)); // waste card that fits nowhere
        WaitIdle();
        Assert.Equal(sounds + 3, NoMoveSounds);

        TapCard(CardOf(102)); // a foundation card that fits no column: silent
        WaitIdle();
        Assert.Equal(sounds + 3, NoMoveSounds);
        Assert.Equal((0, 0), (data.score, data.step));
        Assert.Equal(0, table.moveMgr.count);
    }

    [Fact]
    public void AFoundationTopGoesBackToTheFirstColumnThatTakesItForMinusFifteen()
    {
        // The queen in column 0 cannot take a red 2, so the search must go on to column 1.
        Arrange(columns: new[] { new[] { 412 }, new[] { 203 } }, foundations: new[] { new[] { 101, 102 } });
        // The card under the top (covered on screen) does not react.
        table.CheckCardClick(CardOf(101));
        WaitIdle();
        Assert.Equal(0, data.step);

        TapCard(CardOf(102));
        WaitIdle();
        Assert.Equal(new[] { 203, 102 }, Ids(Column(1)));
        Assert.Equal(new[] { 101 }, Ids(Foundation(0)));
        Assert.Equal(-15, data.score);
    }

    [Fact]
    public void AWasteCardPlaysToAFoundationFirstThenToAColumn()
    {
        Arrange(columns: new[] { new[] { 203 } }, foundations: new[] { new[] { 101 } }, waste: new[] { 105, 106, 301 });
        TapCard(CardOf(301)); // an ace: the first empty foundation
        WaitIdle();
        Assert.Equal(new[] { 301 }, Ids(Foundation(1)));

        Arrange(columns: new[] { new[] { 203 } }, waste: new[] { 105, 102 });
        // Zeroed so that the 5 below counts the waste-to-column move alone.
        data.score = 0;
        TapCard(CardOf(102));
        WaitIdle();
        Assert.Equal(new[] { 203, 102 }, Ids(Column(0)));
        Assert.Equal(5, data.score);
    }
}
