/*
 * Checks how the layout follows the window's size, first as plain formulas and then on a running
 * table. The formula tests pass numbers to GameSystem's static methods; the canvas tests start a
 * game, resize the window, step three frames and read the resulting rects. The face-down step is
 * read from CardDimensionsHelper, a static value that the resize updates, so it has to be read
 * after those frames.
 */
using System.Numerics;
using Framework.Core;
using Game.Tests.TestSupport;
using Platform.UI;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class LayoutFormulaTests
{
    /// <summary>
    /// The cases fit a straight line from 7 at height 750 to 30 at 1280, held flat beyond both
    /// ends: at 1000 it gives 7 + 23 × 250 / 530 = 17.849.
    /// </summary>
    [Theory]
    [InlineData(700f, 7f)]
    [InlineData(750f, 7f)]
    [InlineData(1000f, 17.849056f)]
    [InlineData(1280f, 30f)]
    [InlineData(1400f, 30f)]
    public void TheFaceDownStepFollowsTheCanvasHeight(float height, float divider) =>
        Assert.Equal(divider, GameSystem.GetContentCardDivider(height), 4);

    /// <summary>
    /// The two narrow cases equal 750 / aspect, as in 750 / 0.5 = 1500, which keeps the width at
    /// 750 units. In the two wide cases the height grows with the aspect instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1500f)]
    [InlineData(0.5622189f, 1334f)]
    [InlineData(1.7786666f, 1800f)]
    [InlineData(2.6666667f, 2600f)]
    public void TheReferenceHeightFollowsTheAspectRatio(float aspect, float height) =>
        Assert.Equal(height, GameSystem.GetReferenceHeight(aspect), 1);

    /// <summary>
    /// Half of the width beyond 750, less 200, and not below zero: 1350 gives 600 / 2 - 200 = 100,
    /// and 1150 gives exactly 0.
    /// </summary>
    [Theory]
    [InlineData(750f, 0f)]
    [InlineData(1150f, 0f)]
    [InlineData(1350f, 100f)]
    public void ASideMarginOnlyAbove1150UnitsWide(float width, float margin) =>
        Assert.Equal(margin, GameSystem.GetSideMargin(width), 3);
}

public class CanvasAdaptationTests : TableTest
{
    private CanvasScaler Scaler => Engine.instance.transform.Find("Canvas")!.sceneObject.GetComponent<CanvasScaler>()!;

    /// <summary>
    /// Measured in canvas units, not window pixels, so it can be compared with the reference height
    /// and the margins.
    /// </summary>
    private Vector2 CanvasSize => Engine.instance.transform.Find("Canvas")!.rect.size;

    /// <summary>
    /// Only 540 x 960 is narrower than 3:4 and takes the first branch below. The last two windows
    /// have the same aspect at different sizes.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    [InlineData(1000, 1000)]
    [InlineData(1600, 900)]
    [InlineData(960, 540)]
    public void TheCanvasAndTheAreasFollowTheWindowOnEveryResize(int width, int height)
    {
        StartGame(seed: 1);
        host.SetScreenSize(width, height);
        host.Step(3);

        // The cast matters: as integers, 540 / 960 would be 0.
        float aspect = width / (float)height;
        Assert.Equal(new Vector2(750f, GameSystem.GetReferenceHeight(aspect)), Scaler.referenceResolution);
        var canvas = CanvasSize;
        Assert.Equal(GameSystem.GetReferenceHeight(aspect), canvas.Y, 1);
        var end = ViewElement("GameRoot/RootEnd");
        var temp = ViewElement("GameRoot/RootTemp");
        var content = ViewElement("GameRoot/RootContent");
        if (!GameSystem.IsWideAspect(aspect))
        {
            float margin = MathF.Max((canvas.X - 750f) * 0.5f - 200f, 0f);
            if (canvas.X <= 1150f) Assert.Equal(0f, margin);
            Assert.Equal(margin, end.offsetMin.X, 2);
            // A margin on the right is a negative offsetMax, because the offset is measured from
            // the right anchor towards the left.
            Assert.Equal(-margin, temp.offsetMax.X, 2);
            Assert.Equal((margin, -margin), (content.offsetMin.X, content.offsetMax.X));
            Assert.Equal(1f, table.view!.layoutScale);
        }
        else
        {
            // Wider than 3:4 the table is drawn larger, its columns evenly pitched (a third of a card apart where
            // the width allows) and centred in the room left of the menu bar, each pile of the top row over its column.
            Assert.True(table.view!.layoutScale > 1f);
            var bar = table.view.bottomMenu!.worldRect;
            var first = table.GetCardRoot(POS_CONTENT, 0).worldRect;
            var last = table.GetCardRoot(POS_CONTENT, 6).worldRect;
            // The space left of column 0, measured from x = 0, must equal the space between column
            // 6 and the menu bar.
            Assert.Equal(first.xMin, bar.xMin - last.xMax, 1);
            // World distances include the table's enlargement; dividing by this scale makes the
            // pitch comparable with the GameSystem constants.
            float scale = table.rootContent.lossyScale.X;
            float pitch0 = table.GetCardRoot(POS_CONTENT, 1).worldRect.center.X - first.center.X;
            Assert.InRange(pitch0 / scale, GameSystem.WIDE_COLUMN_PITCH_MIN - 0.01f, GameSystem.WIDE_COLUMN_PITCH + 0.01f);
            for (int c = 0; c < 6; c++)
            {
                float pitch = table.GetCardRoot(POS_CONTENT, c + 1).worldRect.center.X - table.GetCardRoot(POS_CONTENT, c).worldRect.center.X;
                Assert.Equal(pitch0, pitch, 1);
            }
            // Each entry is an area, the pile's index in it, and the tableau column it must be
            // centred over. No pile is expected over column 5.
            var over = new[] { (POS_END, 0, 0), (POS_END, 1, 1), (POS_END, 2, 2), (POS_END, 3, 3), (POS_TEMP, GameSystem.TEMP_COL_SHOW, 4), (POS_TEMP, GameSystem.TEMP_COL_HIDE, 6) };
            foreach (var (pos, col, column) in over)
                Assert.Equal(table.GetCardRoot(POS_CONTENT, column).worldRect.center.X, table.GetCardRoot(pos, col).worldRect.center.X, 1);
        }
        Assert.Equal(30f, CardDimensionsHelper.CONTENT_CARD_DIVIDER);
    }

    // Portrait windows only: a wider one (750 x 700, say) has the table's own layout (WideLayoutTests).
    [Theory]
    [InlineData(750, 1000, 17.849056f)]
    [InlineData(750, 1400, 30f)]
    public void OnACanvasOfEachHeightTheFaceDownStepIsReLaidAtOnce(int width, int height, float divider)
    {
        StartGame(seed: 1);
        // Matching the width keeps the canvas at the window's own height in units.
        Scaler.matchWidthOrHeight = 0f;
        // The window is as wide as the reference width of 750, so one unit is one pixel and the
        // canvas height equals the window's.
        host.SetScreenSize(width, height);
        host.Step(3);
        Assert.Equal(height, CanvasSize.Y, 1);
        // The cards were dealt before the resize, so the new step must also move cards already
        // lying: at height 1000 the top of column 6 belongs 6 × 17.849 = 107.09 below its root.
        Assert.Equal(divider, CardDimensionsHelper.CONTENT_CARD_DIVIDER, 4);
        // Column 6: six face-down cards, then the face-up top.
        AssertNear(new Vector3(0, -6 * divider, 0), Column(6)[^1].transform.localPosition);
        Assert.All(Column(6), AssertAtRest);
    }
}
