/*
 * Checks which operations may run while another is still going on. AddState and RemoveState
 * bracket each operation: the table keeps the state added last and a count of those running, and
 * returns to None when the count reaches 0. CanControl answers from a fixed list of states. The
 * later tests drive this with real taps, drags and menu buttons in the middle of a landing, where
 * the card data has already changed but the cards are still flying, so the order of taps and host
 * runs matters.
 */
using Game.Tests.TestSupport;
using Solitaire.Game;
using static Solitaire.Game.ControlState;

namespace Game.Tests.Solitaire;

public class ControlStateTests : TableTest
{
    public ControlStateTests() => StartGame(seed: 9);

    /// <summary>
    /// Each row gives an operation and the states during which it may start. Revert, Auto and Click
    /// may overlap with themselves; the others need an idle table.
    /// </summary>
    public static TheoryData<ControlState, ControlState[]> Allowed => new()
    {
        { Drag, new[] { None } },
        { Revert, new[] { None, Revert } },
        { Auto, new[] { None, Auto } },
        { ControlState.Shuffle, new[] { None } },
        { Prompt, new[] { None } },
        { Click, new[] { None, Click } },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void AnOperationMayStartOnlyDuringTheStatesItsEntryLists(ControlState asked, ControlState[] during)
    {
        // Goes through all the states, so those missing from a row are checked as refused. Each
        // one is removed again before the next, which brings the count back to 0.
        foreach (var current in Enum.GetValues<ControlState>())
        {
            table.AddState(current);
            Assert.Equal(during.Contains(current), table.CanControl(asked));
            table.RemoveState(current);
        }
    }

    [Fact]
    public void TheStateIsTheOneAddedLastUntilEveryOperationHasEnded()
    {
        table.AddState(Revert);
        table.AddState(Click);
        // The operation that ends first is not the one that named the state, so Click stays with a
        // count of 1.
        table.RemoveState(Revert);
        Assert.Equal((Click, 1), (table.controlState, table.stateCount));
        table.RemoveState(Click);
        // One removal too many: the count stays at 0 and does not go negative.
        table.RemoveState(Click);
        Assert.Equal((None, 0), (table.controlState, table.stateCount));
    }

    [Fact]
    public void ATurnOverDuringATappedMoveIsCarriedOutAndThePromptStateLastsUntilBothLanded()
    {
        // Ids are suit * 100 + rank: 108 is a red 8 and 209 a black 9, so a tap sends 108 to
        // column 1.
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 } }, waste: new[] { 305, 306 }, stock: new int[0]);
        MakeStockEmpty();
        TapCard(CardOf(108));
        Assert.Equal(Click, table.controlState);
        // With the stock empty, a tap on its place turns the waste over.
        host.Tap(table.GetCardRoot(POS_TEMP, GameSystem.TEMP_COL_HIDE).worldRect.center);
        // The turn-over came last, so it names the state, while the count of 2 still includes the
        // tapped move.
        Assert.Equal((Prompt, 2), (table.controlState, table.stateCount));
        Assert.Empty(Waste);
        WaitIdle();
        Assert.Equal((None, 0), (table.controlState, table.stateCount));
        // The pile goes back in reverse order: 305, 306 in the waste ends as 306, 305 in the
        // stock.
        Assert.Equal(new[] { 306, 305 }, Ids(Stock).TakeLast(2));
        // The tapped move and the turn-over count as one step each.
        Assert.Equal(2, data.step);
    }

    [Fact]
    public void ADragIsRefusedWhileATappedMoveIsLandingButTapsGoOn()
    {
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 }, new[] { 207 } });
        TapCard(CardOf(108));
        Assert.Equal(Click, table.controlState);
        // A drag of 207 now is refused ...
        var from = PointOn(CardOf(207));
        // A press followed by two moves is what would start a drag; here the Click state refuses
        // it.
        host.Press(from);
        host.Move(from + new System.Numerics.Vector2(0, -40));
        host.Move(from + new System.Numerics.Vector2(0, -80));
        Assert.False(table.isDragging);
        host.Release(from + new System.Numerics.Vector2(0, -80));
        // ... and a tap is carried out at once.
        TapCard(CardOf(207));
        // Two tapped moves are in flight, and the refused drag has added nothing to the count.
        Assert.Equal(2, table.stateCount);
        WaitIdle();
        // The data changed at once, so 207 went onto the 8 that was still in flight.
        Assert.Equal(new[] { 209, 108, 207 }, Ids(Column(1)));
        Assert.Equal((None, 0), (table.controlState, table.stateCount));
    }

    [Fact]
    public void ATurnOverIsRefusedWhileADragHoldsTheTable()
    {
        Arrange(columns: new[] { new[] { 108 } }, waste: new[] { 305 });
        MakeStockEmpty();
        var from = PointOn(CardOf(108));
        host.Press(from);
        host.Move(from + new System.Numerics.Vector2(30, -30));
        host.Move(from + new System.Numerics.Vector2(60, -60));
        Assert.True(table.isDragging);
        // Called directly, because the pointer is busy holding the dragged card.
        table.OnOutOfFlips();
        Assert.Equal(new[] { 305 }, Ids(Waste));
        host.Release(from + new System.Numerics.Vector2(60, -60));
        WaitIdle();
        // The card is let go where it has no move to make, so neither the drag nor the refused
        // turn-over counts as a step.
        Assert.Equal(0, data.step);
    }

    private const string Menu = "Engine/Canvas/ViewRoot/GameView/Content/BottomMenu/";

    // The bottom menu slides up first, so its buttons can be pressed in the middle of a landing.
    private void OpenMenu()
    {
        host.TapPath(Menu + "BtnArrow");
        host.Run(0.3);
    }

    [Fact]
    public void TwoUndosPressedATenthOfASecondApartBothRunUnderRevertUntilTheSecondHasLanded()
    {
        OpenMenu();
        // A minus marks a card that lies face down. 207 covers 305 here, and after the undo 305
        // must be face down again.
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 }, new[] { -305, 207 } });
        TapCard(CardOf(108));
        WaitIdle();
        TapCard(CardOf(207));
        WaitIdle();
        Assert.Equal(new[] { 209, 108, 207 }, Ids(Column(1)));

        host.TapPath(Menu + "BtnUndo");
        host.Run(0.1);
        // 207 is still on its way back, so the second undo really starts during the first.
        Assert.False(CardOf(207).isIdle);
        host.TapPath(Menu + "BtnUndo");
        Assert.Equal((Revert, 2), (table.controlState, table.stateCount));
        // The count falls to 1 when one of the undos has landed; the state must stay Revert for
        // the other.
        host.RunUntil(() => table.stateCount == 1, 1);
        Assert.Equal(Revert, table.controlState);
        WaitIdle();

        Assert.Equal((None, 0), (table.controlState, table.stateCount));
        Assert.Equal(new[] { 108 }, Ids(Column(0)));
        Assert.Equal(new[] { 209 }, Ids(Column(1)));
        Assert.Equal(new[] { 305, 207 }, Ids(Column(2)));
        Assert.False(CardOf(305).isFront);
        // Both moves have been taken off the history, so nothing is left to undo.
        Assert.Equal(0, table.moveMgr.count);
    }

    [Fact]
    public void ATapDuringARunningUndoIsCarriedOutAndTheClickStateLastsUntilBothLanded()
    {
        OpenMenu();
        // Two separate pairs: the red 8 goes onto the black 9 and the red jack 311 onto the black
        // queen 412, so the undo and the tap do not touch the same cards.
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 }, new[] { 412 }, new[] { 311 } });
        TapCard(CardOf(108));
        WaitIdle();

        host.TapPath(Menu + "BtnUndo");
        Assert.Equal(Revert, table.controlState);
        TapCard(CardOf(311));
        // The tap takes over the state while the undo still counts, and the state stays Click
        // after the first of the two has landed.
        Assert.Equal((Click, 2), (table.controlState, table.stateCount));
        host.RunUntil(() => table.stateCount == 1, 1);
        Assert.Equal(Click, table.controlState);
        WaitIdle();

        Assert.Equal((None, 0), (table.controlState, table.stateCount));
        Assert.Equal(new[] { 108 }, Ids(Column(0)));
        Assert.Equal(new[] { 412, 311 }, Ids(Column(2)));
    }

    [Fact]
    public void ADragWhileAFreedCardIsFlyingAndAHintWhileATappedMoveIsLandingAreRefused()
    {
        OpenMenu();
        // The free card takes the face-down ace to foundation 0; the red 8 would fit the black 9.
        Arrange(columns: new[] { new[] { -101, 409 }, new[] { 308 }, new[] { 310 } });
        host.TapPath(Menu + "BtnFreeCard");
        Assert.Equal(Auto, table.controlState);
        // The drag of 308 would be a legal move onto 409, so only the Auto state can be the reason
        // for refusing it.
        var from = PointOn(CardOf(308));
        host.Press(from);
        host.Move(from + new System.Numerics.Vector2(0, 40));
        host.Move(from + new System.Numerics.Vector2(0, 80));
        Assert.False(table.isDragging);
        host.Release(from + new System.Numerics.Vector2(0, 80));
        WaitIdle();
        Assert.Equal(new[] { 101 }, Ids(Foundation(0)));
        Assert.Equal(new[] { 308 }, Ids(Column(1)));

        TapCard(CardOf(409));
        Assert.Equal(Click, table.controlState);
        // A hint may start only on an idle table, so during the tapped move it must leave no
        // trace: no prompt, no blocked touch, no light.
        host.TapPath(Menu + "BtnPrompt");
        Assert.False(table.isPrompting);
        Assert.True(table.isTouchable);
        Assert.False(table.rectPromptLight!.sceneObject.activeSelf);
        WaitIdle();
        Assert.Equal(new[] { 310, 409 }, Ids(Column(2)));
        // The freed ace and the tapped 9 make two steps; the refused drag and hint make none.
        Assert.Equal(2, data.step);
    }

    // Every card not on the table goes face down into column 6, so the stock is empty and its button free.
    private void MakeStockEmpty()
    {
        // Loops over a copy because each pass removes a card from the stock. A card's pos and col
        // must agree with the pile that holds it, so all three change together.
        foreach (var card in Stock.ToList())
        {
            Stock.Remove(card);
            card.pos = POS_CONTENT;
            card.col = 6;
            card.SetFront(false);
            Column(6).Add(card);
        }
        // The piles were changed by hand, so the layout and the movable flags are brought up to
        // date before a test taps anything.
        table.LayOutPile(POS_CONTENT, 6);
        table.UpdateCardMovable();
        host.Step();
    }
}
