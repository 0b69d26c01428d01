/*
 * Lays out the table in windows of many sizes and checks the resulting rectangles of cards, piles
 * and menu. Tests set the window size and start a seeded game through StartOn, and most then
 * replace the deal with chosen columns built by the helpers at the top. Narrow windows are
 * compared with the portrait layout, wide ones with lower limits on card size and with the menu as
 * a bar at the right edge. Later tests resize the window in the middle of a game, a flight or a
 * drag, and step the host so that the new layout takes effect before they measure.
 */
using System.Numerics;
using Framework.Core;
using Game.Tests.TestSupport;
using Platform.Input;
using Platform;
using Platform.UI;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

/// <summary>
/// The table in windows of every shape: portrait windows keep the layout of the portrait canvas exactly,
/// wider ones get large cards; every card stays inside the window and the longest columns fit.
/// </summary>
public sealed class WindowShapeTests : TableTest
{
    // The longest column each can hold: column 6 with six face-down cards under a king-to-ace run, column 3
    // with three under another run (it stands under the bottom menu's tab).
    private static readonly int[] LongestColumn6 = FaceDown(202, 204, 206, 208, 210, 212).Concat(RunFromKing(black: 2, red: 1)).ToArray();
    /// <summary>
    /// Sixteen cards: the run takes the odd ranks of suit 4 and the even ranks of suit 3, so the
    /// face-down 301, 303 and 305 do not occur twice. The two longest columns use different suits
    /// and can therefore be dealt together.
    /// </summary>
    private static readonly int[] LongestColumn3 = FaceDown(301, 303, 305).Concat(RunFromKing(black: 4, red: 3)).ToArray();

    /// <summary>
    /// A negative id marks a card that Arrange is to lay face down.
    /// </summary>
    private static int[] FaceDown(params int[] ids) => ids.Select(id => -id).ToArray();

    /// <summary>
    /// An id is the suit times 100 plus the rank. Colours alternate from the king down, so black 2
    /// and red 1 give 213, 112, 211 and so on to 102, 201.
    /// </summary>
    private static IEnumerable<int> RunFromKing(int black, int red) =>
        Enumerable.Range(0, 13).Select(i => (i % 2 == 0 ? black : red) * 100 + 13 - i);

    /// <summary>
    /// Fills all seven columns. For a column that is not named, FirstOrDefault yields a default
    /// tuple whose cards are null, which becomes an empty column.
    /// </summary>
    private static int[][] Columns(params (int col, int[] cards)[] columns) =>
        Enumerable.Range(0, 7).Select(c => columns.FirstOrDefault(x => x.col == c).cards ?? Array.Empty<int>()).ToArray();

    private void StartOn(int width, int height)
    {
        // The size is set before the game starts, so the first layout is already made for this
        // window.
        host.SetScreenSize(width, height);
        StartGame(seed: 4);
        host.Step(2);
    }

    private Vector2 CanvasSize => Engine.instance.transform.Find("Canvas")!.rect.size;

    private float CardPixels => table.cards[0].transform.worldRect.width;

    private Rect TabRect => table.view!.bottomTab!.worldRect;

    /// <summary>
    /// The last value is the least card width in pixels. Only the wide branch reads it, so it is 0
    /// for the portrait sizes.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(400, 600, 0f)]
    [InlineData(800, 600, 70f)]
    [InlineData(1280, 720, 115f)]
    [InlineData(1920, 1080, 170f)]
    [InlineData(2560, 1080, 170f)]
    [InlineData(2560, 1440, 228f)]
    public void EveryWindowShapeGetsCardsAsLargeAsItAllowsWithTheLongestColumnsInside(int width, int height, float minCardPixels)
    {
        StartOn(width, height);
        Arrange(Columns((3, LongestColumn3), (6, LongestColumn6)));
        float aspect = width / (float)height;
        // The portrait canvas's own size, for a card 96 units wide on a canvas matched to the window's height.
        float partPixels = 96f * height / GameSystem.GetReferenceHeight(aspect);

        if (GameSystem.IsWideAspect(aspect))
        {
            Assert.True(CardPixels >= minCardPixels, $"cards {CardPixels:0.0} px wide, wanted {minCardPixels}");
            Assert.True(CardPixels > partPixels);
        }
        else
        {
            Assert.Equal(partPixels, CardPixels, 2);
            // A scale of 1 leaves the asset's layout untouched. The centres checked next run from
            // 63 units inside the left edge to 63 inside the right one: on a 750-wide canvas
            // column 6 is at 750 + 63 - 126 = 687.
            Assert.Equal(1f, table.view!.layoutScale);
            // The columns spread over the canvas as the asset anchors them (104 units apart on a 750-wide one).
            for (int c = 0; c < 7; c++)
                Assert.Equal(c / 6f * CanvasSize.X + 63f - 21f * c, (table.GetCardRoot(POS_CONTENT, c).worldRect.center.X - CanvasLeft()) / CanvasScale(), 1);
            // The portrait canvas has room for the longest columns without closing them up.
            Assert.Equal((30f, 45f), table.GetColumnSteps(6));
        }

        foreach (var card in table.cards)
        {
            // The half pixel on each side allows for rounding.
            var r = card.transform.worldRect;
            Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{card} at {r} is outside the window");
        }
        for (int c = 0; c < 6; c++)
            Assert.True(table.GetCardRoot(POS_CONTENT, c).worldRect.xMax < table.GetCardRoot(POS_CONTENT, c + 1).worldRect.xMin, $"columns {c} and {c + 1} overlap");

        foreach (int c in new[] { 3, 6 })
        {
            var column = Column(c);
            for (int i = 1; i < column.Count; i++)
            {
                // Screen y grows upwards, so the upper card has the larger yMax. Dividing by the
                // card's scale turns pixels into layout units: with cards 192 px wide the scale is
                // 2, and a 60 px gap counts as a step of 30.
                float step = (column[i - 1].transform.worldRect.yMax - column[i].transform.worldRect.yMax) / (CardPixels / 96f);
                // The card above decides the smallest step allowed, because its face is the one
                // that must stay recognisable under the next card.
                float least = column[i - 1].isFront ? GameSystem.FACE_UP_STEP_MIN : GameSystem.FACE_DOWN_STEP_MIN;
                Assert.True(step >= least - 0.01f, $"column {c}: step {step:0.00} after card {i - 1} is tighter than planned");
            }
        }
        if (!GameSystem.IsWideAspect(aspect))
        {
            // Column 3 stands over the tab, so its last card must end above it. The checks after
            // this concern the bar, which a narrow window does not have.
            Assert.True(Column(3)[^1].transform.worldRect.yMin >= TabRect.yMax, "column 3 runs under the bottom menu's tab");
            return;
        }
        // Wide windows: the menu is a bar at the right edge, over the window's full height, with nothing of the
        // table under it, and every one of its buttons inside the window.
        var bar = table.view!.bottomMenu!.worldRect;
        Assert.True(table.view.isBar && !table.view.bottomTab!.sceneObject.activeSelf);
        Assert.True(bar.xMax >= width - 0.5f && bar.yMin <= 0.5f && bar.yMax >= height - 0.5f, $"the bar {bar} does not stand at the right edge");
        // The thirteen pile roots are measured along with the cards, so a pile that is empty in
        // this arrangement must keep clear of the bar too.
        var piles = Enumerable.Range(0, 4).Select(c => table.GetCardRoot(POS_END, c))
            .Concat(Enumerable.Range(0, 2).Select(c => table.GetCardRoot(POS_TEMP, c)))
            .Concat(Enumerable.Range(0, 7).Select(c => table.GetCardRoot(POS_CONTENT, c)))
            .Select(p => p.worldRect).Concat(table.cards.Select(c => c.transform.worldRect));
        foreach (var r in piles) Assert.True(r.xMax <= bar.xMin + 0.5f, $"{r} lies under the menu bar {bar}");
        // Inactive buttons are left out, since their position does not matter while they are
        // hidden.
        foreach (var name in GameView.BarButtons.Where(n => table.view.bottomMenu.Find(n)!.sceneObject.activeSelf))
        {
            var r = table.view.bottomMenu.Find(name)!.worldRect;
            Assert.True(r.xMin >= bar.xMin && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{name} at {r} is outside the bar or the window");
        }
    }

    /// <summary>
    /// Pixels per canvas unit, used to turn measured pixel distances back into layout units.
    /// </summary>
    private float CanvasScale() => Engine.instance.transform.Find("Canvas")!.lossyScale.X;

    private float CanvasLeft() => Engine.instance.transform.Find("Canvas")!.worldRect.xMin;

    [Fact]
    public void PastThreeToFourAGrowingWindowNeverShrinksTheCards()
    {
        // Starts at exactly 3:4. Every following size is at least as wide and as high as the one
        // before it, so the cards may grow or stay equal but not shrink.
        StartOn(768, 1024);
        float last = CardPixels;
        foreach (var (w, h) in new[] { (800, 1024), (1024, 1024), (1280, 1024), (1280, 1080), (1920, 1080), (2560, 1080), (2560, 1440) })
        {
            host.SetScreenSize(w, h);
            host.Step(2);
            Assert.True(CardPixels >= last - 0.01f, $"{w}x{h}: cards {CardPixels:0.0} px, smaller than {last:0.0}");
            // Comparing with the previous size, not with the first, catches a dip anywhere along
            // the way.
            last = CardPixels;
        }
    }

    /// <summary>
    /// The three cases cover the stages in order: 8 cards fit with open steps, 11 need tighter
    /// face-down steps, and 18 need tighter face-up steps as well.
    /// </summary>
    [Theory]
    [InlineData(2, false, false)]
    [InlineData(5, true, false)]
    [InlineData(12, true, true)]
    public void ALongColumnClosesUpItsFaceDownStepsFirstThenItsFaceUpOnes(int faceUp, bool downClosed, bool upClosed)
    {
        StartOn(1280, 720);
        Arrange(Columns((6, LongestColumn6.Take(6 + faceUp).ToArray())));

        var (down, up) = table.GetColumnSteps(6);
        Assert.Equal(downClosed, down < GameSystem.WIDE_FACE_DOWN_STEP);
        Assert.Equal(upClosed, up < CardDimensionsHelper.CONTENT_CARD_SHOW_DIVIDER);
        // Face-up steps may close only once the face-down ones have reached their minimum.
        if (upClosed) Assert.Equal(GameSystem.FACE_DOWN_STEP_MIN, down);
        // Positions go negative down the column, so the fan's height is the last card's negated
        // offset plus one card height.
        float fan = -table.GetContentCardPosition(POS_CONTENT, 6, Column(6).Count - 1).Y + table.dimensionsHelper.cardHeight;
        // A column that has begun to close up fills its room exactly; a tighter fan would give
        // away space for nothing.
        if (downClosed) Assert.Equal(table.GetColumnRoom(6), fan, 2);
        else Assert.True(fan <= table.GetColumnRoom(6));
        Assert.All(Column(6), AssertAtRest);
    }

    [Fact]
    public void ACardJoiningALongColumnClosesItUpAndUndoOpensItAgainWithEveryCardAtRest()
    {
        StartOn(1280, 720);
        // Column 6 holds the run down to the red two; the black ace waits on the waste.
        Arrange(Columns((6, LongestColumn6.Take(18).ToArray())), waste: new[] { 201 });
        // With 18 cards the face-up steps are already closed up in this window, so a nineteenth
        // card must tighten them further.
        float before = table.GetColumnSteps(6).up;

        DragCardTo(CardOf(201), POS_CONTENT, 6);
        WaitIdle();
        Assert.Equal(19, Column(6).Count);
        Assert.True(table.GetColumnSteps(6).up < before);
        Assert.All(Column(6), AssertAtRest);
        Assert.True(Column(6)[^1].transform.worldRect.yMin >= 0f);

        host.PressKey(Key.Z, KeyModifiers.Control);
        WaitIdle();
        Assert.Equal(18, Column(6).Count);
        // The steps follow from the cards now in the column, so taking the ace back must restore
        // the earlier value.
        Assert.Equal(before, table.GetColumnSteps(6).up, 3);
        Assert.All(Column(6), AssertAtRest);
        Assert.Single(Waste);
    }

    [Fact]
    public void ResizingWhileCardsFlyLandsEveryCardAtItsPlaceInTheNewLayout()
    {
        StartOn(540, 960);
        // The column stops at the black three, 203, which leaves 102 and 201 free for the waste.
        // The ace is the last entry and so lies on top, where it can be tapped.
        Arrange(Columns((6, LongestColumn6.Take(17).ToArray())), waste: new[] { 102, 201 });
        // The ace flies to a foundation and a draw turns over; half way the window turns wide.
        TapCard(CardOf(201));
        TapCard(Stock[^1]);
        // Two resizes with one frame between them change the layout while the cards are under way,
        // so a target worked out at the start of a flight would be out of date on landing.
        host.SetScreenSize(1280, 720);
        host.Step();
        host.SetScreenSize(1920, 1080);
        WaitIdle();

        Assert.Equal(new[] { 201 }, Ids(Foundation(0)));
        foreach (var card in table.cards) AssertAtRest(card);
        // Shows that the wide layout was really in force, so the rest positions above were not
        // checked against the portrait one.
        Assert.True(table.view!.layoutScale > 1f);
    }

    [Fact]
    public void AHeldCardStaysUnderThePointerWhenTheWindowChangesAndDropsWhereItIsLetGo()
    {
        StartOn(1280, 720);
        // A red king and a black queen, so that dropping the queen on column 0 is a legal move.
        Arrange(Columns((0, new[] { 113 }), (1, new[] { 212 })));
        var queen = CardOf(212);
        var from = PointOn(queen);
        host.Press(from);
        host.Move(from + new Vector2(0f, -40f));
        host.Move(from + new Vector2(0f, -80f));
        Assert.True(table.isDragging);

        host.SetScreenSize(1920, 1080);
        host.Step(2);
        var pointer = EventSystem.pointer.position;
        var held = queen.transform.worldRect;
        // Sideways the pointer must sit at the card's centre; in height it may be anywhere within
        // the card.
        Assert.Equal(pointer.X, held.center.X, 1);
        Assert.True(held.yMin < pointer.Y && pointer.Y < held.yMax, "the held card is under the pointer");

        // The drop point is worked out after the resize, because column 0 has moved with the new
        // layout.
        var drop = DropPoint(POS_CONTENT, 0);
        host.Move(drop);
        host.Release(drop);
        WaitIdle();
        Assert.Equal(new[] { 113, 212 }, Ids(Column(0)));
        AssertAtRest(queen);
    }

    private const string Bar = "Engine/Canvas/ViewRoot/GameView/Content/BottomMenu/";

    [Fact]
    public void OnAWideWindowOneClickOnTheBarsSettingsButtonOpensTheSettingsAndTheTableHasNoSheetToToggle()
    {
        StartOn(1280, 720);
        WaitIdle();
        var view = table.view!;
        Assert.True(view.isBar && view.menuShown);
        var before = view.bottomMenu!.worldRect;
        // A tap on the felt moves nothing: the bar stays where it is.
        host.Tap(new Vector2(300, 650));
        host.Run(0.3);
        Assert.Equal(before, view.bottomMenu.worldRect);

        // The bar is out from the start, so its button is tapped without opening a menu first.
        host.TapPath(Bar + "BtnMenu");
        host.Run(0.5);
        Assert.True(ui.IsViewActive("SettingView"));
    }

    [Fact]
    public void AWindowTurningNarrowGetsTheSheetBackAsTheAssetHasItAndTurningWideTheBarAgain()
    {
        StartOn(540, 960);
        WaitIdle();
        var view = table.view!;
        var names = GameView.BarButtons.Concat(new[] { "BtnArrow" }).ToArray();
        // Both local functions read the live scene on each call, so the same code measures the
        // sheet before the bar and after it.
        Rect[] Rects() => names.Select(n => view.bottomMenu!.Find(n)!.worldRect).ToArray();
        bool[] Shown() => names.Select(n => view.bottomMenu!.Find(n)!.sceneObject.activeSelf).ToArray();
        var portrait = Rects();
        var shown = Shown();
        Assert.False(view.isBar || view.menuShown);
        Assert.False(view.bottomMenu!.Find("BtnRedo")!.sceneObject.activeSelf);

        host.SetScreenSize(1280, 720);
        host.Step(2);
        Assert.True(view.isBar);
        Assert.False(view.bottomTab!.sceneObject.activeSelf);

        host.SetScreenSize(540, 960);
        host.Step(2);
        Assert.False(view.isBar || view.menuShown);
        // The bar changes which elements are active, for example the tab, so the sheet must get
        // back its flags as well as its positions.
        Assert.Equal(shown, Shown());
        var back = Rects();
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(portrait[i].center.X, back[i].center.X, 1);
            Assert.Equal(portrait[i].center.Y, back[i].center.Y, 1);
            Assert.Equal(portrait[i].width, back[i].width, 1);
        }
        // The sheet works as before: the tab brings it up over the bottom edge.
        host.TapPath(Bar + "BtnArrow");
        host.Run(0.3);
        Assert.True(view.menuShown);
        Assert.True(view.bottomMenu.worldRect.yMin >= -0.5f);
    }

    [Fact]
    public void TheRedoButtonStandsInTheBarBesideUndoWhileRedoIsBound()
    {
        StartOn(1280, 720);
        WaitIdle();
        var view = table.view!;
        var redo = view.bottomMenu!.Find("BtnRedo")!;
        // The table binds redo: the bar shows it.
        Assert.True(redo.sceneObject.activeSelf);
        var undo = view.bottomMenu.Find("BtnUndo")!.worldRect;
        Assert.Equal(undo.center.Y, redo.worldRect.center.Y, 1);
        Assert.True(redo.worldRect.xMin >= undo.xMax);

        // The handler the table bound is kept, so that it can be put back after the test has tried
        // its own.
        var bound = view.OnRedoClick;
        view.OnRedoClick = null;
        // No frame is stepped in between: assigning the handler must show or hide the button at
        // once.
        Assert.False(redo.sceneObject.activeSelf);
        int taps = 0;
        view.OnRedoClick = () => taps++;
        Assert.True(redo.sceneObject.activeSelf);
        // The layout is made again for the new size, and that must neither hide the button nor
        // lose or double its handler.
        host.SetScreenSize(1920, 1080);
        host.Step(2);
        Assert.True(redo.sceneObject.activeSelf);
        host.TapPath(Bar + "BtnRedo");
        Assert.Equal(1, taps);
        view.OnRedoClick = bound;
    }
}
