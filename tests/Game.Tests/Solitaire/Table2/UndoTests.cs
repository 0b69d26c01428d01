/*
 * Plays moves through pointer input, presses the undo button and checks that piles, faces, places
 * and score return to what they were. The step count is the exception: it counts the player's
 * moves and an undo neither lowers nor raises it. Each move leaves one entry in system.moveMgr,
 * which an undo takes off again; with no entry left, the button answers with a toast.
 */
using System.Numerics;
using Game.Tests.TestSupport;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>The undo button takes moves back newest first, through the same transfers as the moves.</summary>
public sealed class UndoTests : PlayTest
{
    /// <summary>
    /// Waits until the cards rest, as asserts made earlier could meet them still on their way.
    /// </summary>
    private void Undo()
    {
        TapMenu("BtnUndo");
        WaitIdle();
    }

    [Fact]
    public void Right_after_the_deal_and_right_after_a_shuffle_there_is_nothing_to_undo()
    {
        StartGame(seed: 3);
        Undo();
        Assert.Equal(new[] { "Nothing to undo" }, toasts);

        TapStock();
        WaitIdle();
        // Proves there was an entry to undo, so the second toast shows that the shuffle emptied
        // the journal.
        Assert.Equal(1, system.moveMgr.count);
        TapMenu("BtnShuffle");
        WaitIdle();
        Undo();
        Assert.Equal(new[] { "Nothing to undo", "Nothing to undo" }, toasts);
        Assert.Equal(1, data.step);
    }

    [Fact]
    public void Undoing_a_move_that_turned_a_card_up_turns_it_down_again_and_takes_the_five_points_back()
    {
        StartGame();
        // Column 0: a face-down 5 under a black queen; column 1: a red king.
        Arrange(new[] { new[] { 105, Up(212) }, new[] { Up(313) } });
        // Up marks a face-up card, so 105 starts hidden and is turned when 212 leaves it. Move and
        // turn share one journal entry, which is why a single undo reverses both.
        DragCard(CardOf(212), GameSystem.POS_CONTENT, 1);
        WaitIdle();
        Assert.True(CardOf(105).isFront);
        Assert.Equal(5, data.score);
        Assert.Equal(MoveType.Show, system.moveMgr.GetAllMoveInfos().Single().moveType);

        Undo();

        Assert.Equal(new[] { 105, 212 }, Ids(Column(0)));
        Assert.Equal(new[] { 313 }, Ids(Column(1)));
        Assert.False(CardOf(105).isFront);
        // The card's state and the picture it shows are separate values, and both must go back.
        Assert.False(CardOf(105).isImageFront);
        Assert.Equal(0, data.score);
        Assert.Equal(1, data.step);
        Assert.Equal(0, system.moveMgr.count);
        // Back at rest on the face-down card, one face-down step lower.
        Assert.Same(system.GetCardRoot(GameSystem.POS_CONTENT, 0), CardOf(212).transform.parent);
        AssertNear(new Vector3(0, -CardDimensionsHelper.CONTENT_CARD_DIVIDER, 0), CardOf(212).transform.localPosition);
        Assert.True(CardOf(212).m_movable);
    }

    [Fact]
    public void Draw_three_then_undo_puts_the_same_three_back_face_down_and_the_next_draw_turns_them_up_again()
    {
        StartGame(seed: 5, drawMode: 1);
        var before = Ids(Stock).ToList();
        TapStock();
        WaitIdle();
        var drawn = Ids(Waste).ToList();
        // The top of the stock is the end of its list and cards are drawn one at a time: a stock
        // ending in a, b, c gives the waste c, b, a.
        Assert.Equal(before.TakeLast(3).Reverse(), drawn);

        Undo();
        // Compares the order too; if the three went back reversed, the next draw would not show
        // the same cards.
        Assert.Equal(before, Ids(Stock));
        Assert.Empty(Waste);
        Assert.All(Stock, c => Assert.False(c.isFront));
        Assert.All(Stock, c => Assert.Same(system.GetCardRoot(GameSystem.POS_TEMP, GameSystem.TEMP_COL_HIDE), c.transform.parent));
        Assert.All(Stock, c => Assert.Equal(1f, c.transform.localScale.X));

        TapStock();
        WaitIdle();
        Assert.Equal(drawn, Ids(Waste));
        Assert.Equal(2, data.step);
    }

    [Fact]
    public void A_turn_over_undone_brings_the_waste_back_with_its_top_card_in_the_same_slot()
    {
        StartGame(seed: 6);
        // Drawing one card a time, 24 taps empty the stock, so the next tap turns the waste over.
        for (int i = 0; i < 24; i++)
        {
            TapStock();
            WaitIdle();
        }
        var waste = Ids(Waste).ToList();
        var top = Waste[^1];
        var topPlace = top.transform.localPosition;
        AssertNear(system.GetTempShowPosition(2), topPlace);

        TapStock(); // the empty stock's button turns the waste over
        WaitIdle();
        Assert.Empty(Waste);
        Assert.Equal(24, Stock.Count);

        Undo();
        Assert.Equal(waste, Ids(Waste));
        Assert.Empty(Stock);
        Assert.Same(top, Waste[^1]);
        AssertNear(topPlace, top.transform.localPosition);
        // The fan has to be rebuilt below the top card as well, so the second card is back in slot
        // 1.
        AssertNear(system.GetTempShowPosition(1), Waste[^2].transform.localPosition);
        Assert.All(Waste, c => Assert.True(c.isFront));
        // 24 draws and the turn-over make 25.
        Assert.Equal(25, data.step);
    }

    [Fact]
    public void Undo_keeps_the_step_count_works_with_an_undo_count_of_zero_and_restores_the_score_at_every_step()
    {
        // Set before the game starts, so the count is already zero when the table comes up. The
        // button must work regardless, and the count must still be zero at the end.
        Prefs.SetInt("KEY_PROPS_UNDO_COUNT", 0);
        StartGame();
        // The waste's red 2 goes to the black 3 (+5), to the foundation on the ace (+10), back to the 3 (-15).
        // The 3 lies in the last column, far from the foundation that would take the 2 first.
        Arrange(new[] { new int[0], new int[0], new int[0], new int[0], new int[0], new int[0], new[] { Up(203) } },
            foundations: new[] { new[] { 101 } }, waste: new[] { 102 });
        // Holds the score before each of the three moves: 0, 5, 15. The third move brings it back
        // to 0, which is asserted apart.
        var scores = new List<int> { data.score };
        DragCard(CardOf(102), GameSystem.POS_CONTENT, 6);
        WaitIdle();
        scores.Add(data.score);
        TapCard(102);
        WaitIdle();
        scores.Add(data.score);
        // The same tap acts differently by place: from the column the 2 goes to its ace, and from
        // the foundation it returns to the black 3.
        TapCard(102);
        WaitIdle();
        Assert.Equal(new[] { 0, 5, 15 }, scores);
        Assert.Equal(0, data.score);
        Assert.Equal(3, data.step);

        // Runs backwards, so the undos must give 15, then 5, then 0.
        for (int i = scores.Count - 1; i >= 0; i--)
        {
            Undo();
            Assert.Equal(scores[i], data.score);
            Assert.Equal(3, data.step);
        }
        Assert.Equal(new[] { 102 }, Ids(Waste));
        Assert.Equal(new[] { 101 }, Ids(Foundation(0)));
        Assert.Equal(0, UserInfo.Instance.undoCount.Value);
        Assert.DoesNotContain("Nothing to undo", toasts);
    }
}
