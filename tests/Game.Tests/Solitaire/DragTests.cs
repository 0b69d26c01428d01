/*
 * Drags cards over small hand-laid tables and checks where they land, what is scored, and that
 * nothing stays held or highlighted afterwards. Arrange lists each pile from the bottom up, and a
 * negative id lays that card face down. Every test then presses, moves and releases through the
 * host, and calls WaitIdle before reading the final piles, because cards travel for some frames
 * after the release. Refused drops are recognised by the cards being back in place and, in several
 * tests, by the no-move sound count, which is noted before the drag because it only accumulates.
 */
using System.Numerics;
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class DragTests : TableTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from its own freshly started
    /// game.
    /// </summary>
    public DragTests() => StartGame(seed: 2);

    [Fact]
    public void ARunDraggedOntoAColumnLandsThereAndUncoversTheCardUnder()
    {
        Arrange(columns: new[] { new[] { -112, 108, 207 }, new[] { 409 } });
        int sounds = NoMoveSounds;
        DragCardTo(CardOf(108), POS_CONTENT, 1);
        WaitIdle();

        Assert.Equal(new[] { 409, 108, 207 }, Ids(Column(1)));
        Assert.True(CardOf(112).isFront);
        // The 5 points are for uncovering 112; the move between columns scores nothing, and the
        // uncovering is not a step of its own.
        Assert.Equal((5, 1), (data.score, data.step));
        Assert.All(Column(1), AssertAtRest);
        Assert.Equal(sounds, NoMoveSounds);
        Assert.False(table.isDragging);
        Assert.Equal(ControlState.None, table.controlState);
        Assert.False(table.rectWillDrop!.sceneObject.activeSelf);
    }

    [Fact]
    public void WhileHeldTheCardsFollowAboveTheFingerAndTheHighlightMarksTheDestination()
    {
        Arrange(columns: new[] { new[] { 108, 207 }, new[] { 309, 412 }, new[] { 409 } });
        var from = PointOn(CardOf(108));
        var to = DropPoint(POS_CONTENT, 2);
        host.Press(from);
        // The sixth step lands exactly on the target, so the checks below can use that point as
        // the finger's position.
        for (int i = 1; i <= 6; i++) host.Move(Vector2.Lerp(from, to, i / 6f));

        Assert.True(table.isDragging);
        Assert.Equal(ControlState.Drag, table.controlState);
        var held = CardOf(108).transform;
        Assert.Same(table.rootMove, held.parent);
        // The rest of the run hangs under the held card, so moving one transform moves them all.
        Assert.Same(held, CardOf(207).transform.parent);
        // Half a card width above the finger.
        float scale = held.lossyScale.Y;
        // The card width is in local units; the world scale turns it into the units of the
        // position.
        AssertNear(new Vector3(to.X, to.Y + 0.5f * table.dimensionsHelper.cardWidth * scale, 0), held.position, 0.1f);
        var light = table.rectWillDrop!;
        Assert.True(light.sceneObject.activeSelf);
        // Asking for the destination with the same card and point ties the highlight to the pile
        // the release will choose.
        var info = table.GetDropRectInfo(CardOf(108), to)!;
        Assert.Equal((POS_CONTENT, 2), (info.pos, info.col));
        AssertNear(info.rectCenterPosition, light.localPosition);
        Assert.Equal(info.rectHeight + 9f, light.rect.height, 3);

        host.Release(to);
        WaitIdle();
        Assert.Equal(new[] { 409, 108, 207 }, Ids(Column(2)));
    }

    [Fact]
    public void DroppingBackOverTheOwnPileIsNoMove()
    {
        Arrange(columns: new[] { new[] { -305, 108, 207 }, new[] { 412 } });
        int sounds = NoMoveSounds;
        // The point lies on the last card of the pile being dragged, so the drop resolves to where
        // the run came from.
        var own = CardOf(207).transform.worldRect.center;
        DragCard(CardOf(108), own - new Vector2(0, 10));
        WaitIdle();

        Assert.Equal(new[] { 305, 108, 207 }, Ids(Column(0)));
        Assert.Equal(sounds + 1, NoMoveSounds);
        Assert.Equal(0, data.step);
        Assert.All(Column(0), AssertAtRest);
        Assert.Equal(ControlState.None, table.controlState);
    }

    [Fact]
    public void BetweenAFoundationAndANearerColumnTheFoundationWins()
    {
        // 2♥ fits the ace on foundation 0 and the black 3 alone on column 1.
        Arrange(columns: new[] { new[] { 404, 102 }, new[] { 203 } }, foundations: new[] { new[] { 101 } });
        var f = table.GetCardRoot(POS_END, 0).worldRect.center;
        var c = CardOf(203).transform.worldRect.center;
        float h = CardOf(203).transform.worldRect.height;
        // 65% of the way across from the foundation to the column, so the column is nearer (35%
        // against 65%), and a quarter of a card above the centre of 203.
        var point = new Vector2(f.X + 0.65f * (c.X - f.X), c.Y + 0.25f * h);
        // These two checks guard the setup: the column must be both nearer and willing, or the
        // foundation's win would prove nothing.
        Assert.True(Math.Abs(point.X - c.X) < Math.Abs(point.X - f.X));
        Assert.True(table.GetContentDroppable(CardOf(102), 1));

        DragCard(CardOf(102), point);
        WaitIdle();
        Assert.Equal(new[] { 101, 102 }, Ids(Foundation(0)));
        Assert.Equal(new[] { 203 }, Ids(Column(1)));
        // All 10 points come from the foundation move, as 404 was already face up and gives
        // nothing for being uncovered.
        Assert.Equal(10, data.score);
    }

    [Fact]
    public void AStackNeverGoesToAFoundation()
    {
        // 105 is the next card for foundation 0, so only the 204 lying on it can be the reason for
        // a refusal.
        Arrange(columns: new[] { new[] { 105, 204 }, new int[0], new int[0], new[] { 305 } }, foundations: new[] { new[] { 101, 102, 103, 104 } });
        int sounds = NoMoveSounds;
        Assert.False(table.GetEndDroppable(CardOf(105), 0));
        DragCardTo(CardOf(105), POS_END, 0);
        WaitIdle();

        Assert.Equal(new[] { 105, 204 }, Ids(Column(0)));
        Assert.Equal(sounds + 1, NoMoveSounds);
        Assert.All(Column(0), AssertAtRest);
        // Alone it may go.
        DragCardTo(CardOf(204), POS_CONTENT, 3);
        WaitIdle();
        Assert.Equal(new[] { 305, 204 }, Ids(Column(3)));
        DragCardTo(CardOf(105), POS_END, 0);
        WaitIdle();
        Assert.Equal(5, Foundation(0).Count);
    }

    [Fact]
    public void ADropOutsideTheWindowIsNoMoveEvenOverAPileThatTakesTheCard()
    {
        Arrange(columns: new[] { new[] { 108 }, new[] { 209 } });
        int sounds = NoMoveSounds;
        var over = DropPoint(POS_CONTENT, 1);
        host.Press(PointOn(CardOf(108)));
        for (int i = 1; i <= 4; i++) host.Move(Vector2.Lerp(PointOn(CardOf(108)), over, i / 4f));
        // The lit highlight shows that the pile would take the card, which leaves the release
        // point as the only cause of the refusal.
        Assert.True(table.rectWillDrop!.sceneObject.activeSelf);
        host.Release(new Vector2(-20, over.Y));
        WaitIdle();

        Assert.Null(table.GetDropRectInfo(CardOf(108), new Vector2(-20, over.Y)));
        Assert.Equal(new[] { 108 }, Ids(Column(0)));
        Assert.Equal(sounds + 1, NoMoveSounds);
        AssertAtRest(CardOf(108));
        Assert.Equal(ControlState.None, table.controlState);
    }

    [Fact]
    public void FaceDownAndStockCardsCannotBeDragged()
    {
        Arrange(columns: new[] { new[] { -305, 207 } }, stock: new[] { 101 });
        DragCardTo(CardOf(305), POS_CONTENT, 3);
        var stockTop = Stock[^1];
        DragCard(stockTop, DropPoint(POS_CONTENT, 4));
        WaitIdle();
        Assert.False(table.isDragging);
        Assert.Equal(ControlState.None, table.controlState);
        Assert.Equal(new[] { 305, 207 }, Ids(Column(0)));
        Assert.Contains(stockTop, Stock);
        // Drawing from the stock counts a step, so zero also shows that the press on it was not
        // taken as a tap.
        Assert.Equal(0, data.step);
    }

    [Fact]
    public void AWasteCardDroppedNowhereReturnsToItsFanSlot()
    {
        Arrange(waste: new[] { 305, 306, 307, 308 });
        DragCard(CardOf(308), new Vector2(5, 5));
        WaitIdle();
        Assert.Equal(new[] { 305, 306, 307, 308 }, Ids(Waste));
        Assert.All(Waste, AssertAtRest);
        // Dragging moves a card under another parent, so its return must also restore its order:
        // index 3 puts it after the other three.
        Assert.Equal(3, CardOf(308).transform.GetSiblingIndex());
    }
}
