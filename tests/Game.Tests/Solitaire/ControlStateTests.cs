using Game.Tests.TestSupport;
using Solitaire.Game;
using static Solitaire.Game.ControlState;

namespace Game.Tests.Solitaire;

public class ControlStateTests : TableTest
{
    public ControlStateTests() => StartGame(seed: 9);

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
        table.RemoveState(Revert);
        Assert.Equal((Click, 1), (table.controlState, table.stateCount));
        table.RemoveState(Click);
        table.RemoveState(Click);
        Assert.Equal((None, 0), (table.controlState, table.stateCount));
    }

    [Fact]
    public void ATurnOverDuringATappedMoveIsCarriedOutAndThePromptStateLastsUntilBothLanded()
    {
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 } }, waste: new[] { 305, 306 }, stock: new int[0]);
        MakeStockEmpty();
        TapCard(CardOf(108));
        Assert.Equal(Click, table.controlState);
        host.Tap(table.GetCardRoot(POS_TEMP, GameSystem.TEMP_COL_HIDE).worldRect.center);
        Assert.Equal((Prompt, 2), (table.controlState, table.stateCount));
        Assert.Empty(Waste);
        WaitIdle();
        Assert.Equal((None, 0), (table.controlState, table.stateCount));
        Assert.Equal(new[] { 306, 305 }, Ids(Stock).TakeLast(2));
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
        host.Press(from);
        host.Move(from + new System.Numerics.Vector2(0, -40));
        host.Move(from + new System.Numerics.Vector2(0, -80));
        Assert.False(table.isDragging);
        host.Release(from + new System.Numerics.Vector2(0, -80));
        // ... and a tap is carried out at once.
        TapCard(CardOf(207));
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
        table.OnOutOfFlips();
        Assert.Equal(new[] { 305 }, Ids(Waste));
        host.Release(from + new System.Numerics.Vector2(60, -60));
        WaitIdle();
        Assert.Equal(0, data.step);
    }

    // Every card not on the table goes face down into column 6, so the stock is empty and its button free.
    private void MakeStockEmpty()
    {
        foreach (var card in Stock.ToList())
        {
            Stock.Remove(card);
            card.pos = POS_CONTENT;
            card.col = 6;
            card.SetFront(false);
            Column(6).Add(card);
        }
        table.LayOutPile(POS_CONTENT, 6);
        table.UpdateCardMovable();
        host.Step();
    }
}
