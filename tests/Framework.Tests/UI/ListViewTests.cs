/*
 * Checks a scrolling list that shows long data with a small set of cell elements, moving them to
 * new places as the content scrolls. Fixture builds the scroll area from code; its Start fills the
 * data, hooks up the list and adapter and runs one frame. Tests then scroll, or change the data
 * and call Refresh or Repaint, and compare the elements with the positions the list computes.
 * AssertViewCovered is the central check: it works out which items should be in view and demands
 * an active element for each.
 */
using System.Numerics;
using Framework.Tests.Fixtures;
using Game.Framework.UI;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Framework.Tests.UI;

public class ListViewTests : FrameworkTest
{
    /// <summary>A row that remembers the data item it shows and how often it was repainted.</summary>
    public sealed class Row : DefaultUIListElement<int>
    {
        /// <summary>
        /// Data items count up from 0, so -1 marks a row that has not been given data yet.
        /// </summary>
        public int shown = -1;
        public int repaints;

        protected override void OnBind() { }

        public override void UpdateData(int data) => shown = data;

        public override void Repaint() => repaints++;
    }

    /// <summary>
    /// A scroll area whose lower-left corner is at the window's, with a masked viewport over it and a content
    /// band at its top carrying the grid and one template cell.
    /// </summary>
    private sealed class Fixture
    {
        public readonly SceneObject scroll;
        public readonly ScrollRect scrollRect;
        public readonly GridLayoutGroup grid;
        public readonly UIListView<Row> list = new();
        public readonly DefaultUIListAdapter<Row, int> adapter = new();
        public readonly List<int> data = new();

        public Fixture(float width, float height, Vector2 cell, Vector2? spacing = null, int columns = 1, int top = 0,
            TextAnchor alignment = TextAnchor.UpperLeft, bool viewport = true, bool content = true, bool template = true)
        {
            scroll = new SceneObject("Scroll View");
            var t = scroll.transform;
            t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero;
            t.sizeDelta = new Vector2(width, height);
            scroll.AddComponent<Image>();
            scrollRect = scroll.AddComponent<ScrollRect>();
            // Sideways scrolling and inertia are off so that the content moves just as far as a
            // test drags or sets it and does not drift on after a release.
            scrollRect.horizontal = false;
            scrollRect.inertia = false;

            var view = new SceneObject("Viewport", t);
            view.transform.anchorMin = Vector2.Zero;
            view.transform.anchorMax = Vector2.One;
            view.transform.sizeDelta = Vector2.Zero;
            view.AddComponent<RectMask>();
            var band = new SceneObject("Content", view.transform);
            // Anchored to the viewport's top edge and stretched to its width. With a zero size
            // delta the band starts with no height; the list sets the height from the item count.
            band.transform.anchorMin = new Vector2(0, 1);
            band.transform.anchorMax = Vector2.One;
            band.transform.pivot = new Vector2(0.5f, 1);
            band.transform.sizeDelta = Vector2.Zero;
            grid = band.AddComponent<GridLayoutGroup>();
            grid.cellSize = cell;
            grid.spacing = spacing ?? Vector2.Zero;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;
            grid.padding = new RectOffset(0, 0, top, 0);
            grid.childAlignment = alignment;
            // The viewport and content objects exist in any case; the flags decide whether the
            // scroll area refers to them and whether a template cell is made. The wake-failure
            // test uses this to leave out one part at a time.
            if (template) new SceneObject("Item", band.transform).AddComponent<Image>();
            if (viewport) scrollRect.viewport = view.transform;
            if (content) scrollRect.content = band.transform;
            // The adapter gets this list while it is still empty and reads the same instance
            // later. Tests can therefore change data in place and call Refresh or Repaint without
            // setting it again.
            adapter.SetData(data);
        }

        /// <summary>Hooks the list up with <paramref name="count"/> items (0, 1, 2, ...) and lets it start.</summary>
        public Fixture Start(Platform.Testing.TestHost host, int count)
        {
            // Item values equal their indexes, which lets AssertViewCovered compare a row's shown
            // value directly with its index. The frame at the end lets the list spawn and place
            // its elements.
            data.AddRange(Enumerable.Range(0, count));
            list.Init(scroll.transform);
            list.SetListAdapter(adapter);
            host.Step();
            return this;
        }

        public RectTransform contentRect => scrollRect.content!;

        /// <summary>The data items whose cells show at least partly in the viewport, from the content's place.</summary>
        public IEnumerable<int> VisibleItems()
        {
            // A cell shows while its centre is nearer to the viewport's centre than half of both
            // heights together. With a view 880 high and cells of 80 that is 440 + 40 = 480. The
            // 0.01 taken off below leaves out cells that merely touch the edge.
            float half = list.viewport.rect.height / 2 + list.itemHeight / 2;
            for (int i = 0; i < data.Count; i++)
            {
                float y = list.viewport.InverseTransformPoint(contentRect.TransformPoint(list.GetItemPosition(i))).Y;
                if (MathF.Abs(y) < half - 0.01f) yield return i;
            }
        }

        /// <summary>Every cell in view is covered by an active element at that cell, showing that item.</summary>
        public void AssertViewCovered()
        {
            // ToDictionary throws on a repeated key, so two active elements claiming the same
            // index fail the check as well.
            var shownAt = list.items.Where(r => r.sceneObject.activeSelf).ToDictionary(r => r.index);
            foreach (int i in VisibleItems())
            {
                Assert.True(shownAt.TryGetValue(i, out var row), $"item {i} is in view but no element shows it");
                Assert.Equal(i, row!.shown);
                Assert.Equal(list.GetItemPosition(i), row.transform.localPosition);
            }
        }
    }

    [Fact]
    public void A_view_1000_high_with_cells_200_high_gets_six_elements_and_those_beyond_three_items_hide()
    {
        var f = new Fixture(400, 1000, new Vector2(400, 200)).Start(host, 3);

        // Five cells of 200 fill the 1000 high view, and one more covers the partly shown cell
        // while scrolling. The count follows the view, not the three items, so the spare elements
        // exist but are inactive.
        Assert.Equal(6, f.list.currentSpawnCount);
        Assert.Equal(Enumerable.Range(0, 6), f.list.items.Select(r => r.index));
        Assert.Equal(new[] { true, true, true, false, false, false }, f.list.items.Select(r => r.sceneObject.activeSelf));
        Assert.Equal(new[] { 0, 1, 2 }, f.list.items.Take(3).Select(r => r.shown));
        Assert.All(f.list.items.Take(3), r => Assert.Equal(1, r.repaints));
        // The template stays as the content's first child, switched off; the grid is off: the list places the cells.
        Assert.False(f.list.itemNode.sceneObject.activeSelf);
        Assert.False(f.grid.enabled);
        // Three items of 200 make 600. The buffer zone of 600 is a separate sum that happens to
        // match: half the view, less half a cell, plus a whole cell, or 500 - 100 + 200.
        Assert.Equal(600f, f.contentRect.rect.height);
        Assert.Equal(600f, f.list.bufferZone);
        Assert.Equal(new Vector3(0, -100, 0), f.list.items[0].transform.localPosition);
    }

    [Theory]
    // columns, alignment, items, index, x, y: cells 100 x 50, spacing 10 x 5, top margin 20
    [InlineData(2, TextAnchor.UpperLeft, 10, 3, 55f, -100f)]
    [InlineData(2, TextAnchor.UpperLeft, 10, 0, -55f, -45f)]
    [InlineData(2, TextAnchor.UpperLeft, 10, -1, 55f, -(20 - 0.5f * 50 - 5))]
    // An upper-centre grid with fewer items than columns centres the row it has.
    [InlineData(3, TextAnchor.UpperCenter, 1, 0, 0f, -45f)]
    [InlineData(3, TextAnchor.UpperCenter, 2, 1, 55f, -45f)]
    [InlineData(3, TextAnchor.UpperLeft, 2, 1, 0f, -45f)]
    // With no items at all it keeps one column rather than none.
    [InlineData(3, TextAnchor.UpperCenter, 0, 2, 0f, -(20 + 2.5f * 50 + 2 * 5))]
    public void Items_lie_in_rows_centred_on_the_content(int columns, TextAnchor alignment, int items, int index, float x, float y)
    {
        var f = new Fixture(400, 300, new Vector2(100, 50), new Vector2(10, 5), columns, top: 20, alignment).Start(host, items);

        // The configured column count is kept even where an upper-centre grid with few items is
        // laid out with fewer columns.
        Assert.Equal(columns, f.list.horizontalCount);
        // Index 3 of two columns is column 1, row 1: x is half a step of 110 right of the centre,
        // 55, and y is -(20 + 25 + 55) = -100. Index -1 gives column 1 of row -1, one step of 55
        // above the first row, so y is 10. Negative indexes must wrap to the last column, not
        // yield a negative one.
        var at = f.list.GetItemPosition(index);
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void The_column_count_never_drops_below_one()
    {
        // Both ways of setting the count are covered: the grid's constraint of 0 at start and the
        // setter with -3.
        var f = new Fixture(400, 300, new Vector2(100, 50), columns: 0).Start(host, 5);
        Assert.Equal(1, f.list.horizontalCount);
        f.list.SetHorizontalCount(-3);
        Assert.Equal(1, f.list.horizontalCount);
    }

    [Fact]
    public void A_scroll_of_a_twentieth_of_a_unit_moves_no_element_but_becomes_the_last_position()
    {
        var f = new Fixture(400, 500, new Vector2(400, 100)).Start(host, 50);
        // Scrolled so that the first element sits exactly on the buffer's edge (250 − 50 + 100 = 300): any
        // further scroll that counts moves it to the end.
        Assert.Equal(300f, f.list.bufferZone);
        f.contentRect.anchoredPosition = new Vector2(0, 100);
        host.Step(2);
        // ToList takes the snapshot now. A lazy query would be evaluated after the scroll and
        // compare the elements with themselves.
        var before = f.list.items.Select(r => (r.index, r.transform.localPosition)).ToList();
        float y = f.contentRect.localPosition.Y;

        f.contentRect.anchoredPosition += new Vector2(0, 0.05f);
        host.Step(2);

        Assert.Equal(before, f.list.items.Select(r => (r.index, r.transform.localPosition)));
        // The list records the new content position although it moved no element.
        Assert.Equal(y + 0.05f, f.list.lastContentPosY, 3);
    }

    [Fact]
    public void Refresh_after_appending_grows_the_content_and_shows_the_elements_that_now_have_data()
    {
        var f = new Fixture(400, 1000, new Vector2(400, 200)).Start(host, 3);

        f.data.AddRange(new[] { 3, 4 });
        // The six elements from the start are enough for five items, so the refresh just switches
        // on two of them. The content grows to 5 x 200 = 1000, and the sixth element stays hidden
        // because there is no item 5.
        f.list.Refresh();

        Assert.Equal(1000f, f.contentRect.rect.height);
        Assert.Equal(5, f.list.dataCount);
        Assert.Equal(new[] { true, true, true, true, true, false }, f.list.items.Select(r => r.sceneObject.activeSelf));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, f.list.items.Take(5).Select(r => r.shown));
    }

    [Fact]
    public void Scrolling_through_a_thousand_items_keeps_a_dozen_elements_each_showing_the_item_at_its_place()
    {
        var f = new Fixture(540, 880, new Vector2(540, 80)).Start(host, 1000);
        var content = f.contentRect;
        // 880 / 80 = 11 cells fill the view, plus one spare.
        Assert.Equal(12, f.list.items.Count);
        f.AssertViewCovered();

        // Drags upwards, a finger's sweep each, as a player pages down; every frame is checked.
        for (int sweep = 0; sweep < 12; sweep++)
        {
            host.Press(new Vector2(270, 100));
            // Eight moves of 90 carry the content up 720 units, or nine cells. Twelve sweeps come
            // to at most 108 cells, which is why the check after the loop can expect the first
            // visible item to lie beyond 100.
            for (int i = 1; i <= 8; i++)
            {
                host.Move(new Vector2(270, 100 + 90 * i));
                f.AssertViewCovered();
            }
            host.Release(new Vector2(270, 820));
        }
        Assert.True(f.VisibleItems().First() > 100, "the drags scrolled the list down");

        // A jump to the end in one frame, and back to the top.
        f.scrollRect.verticalNormalizedPosition = 0f;
        host.Step();
        f.AssertViewCovered();
        Assert.Contains(999, f.VisibleItems());
        f.scrollRect.verticalNormalizedPosition = 1f;
        host.Step();
        f.AssertViewCovered();

        Assert.Equal(12, f.list.items.Count);
        // Twelve elements and the template: scrolling neither spawned nor destroyed anything.
        Assert.Equal(13, content.childCount);
    }

    [Fact]
    public void Repaint_returns_to_the_top_with_the_elements_in_order_and_repainted_and_clean_removes_them()
    {
        var f = new Fixture(540, 880, new Vector2(540, 80)).Start(host, 100);
        f.scrollRect.verticalNormalizedPosition = 0.5f;
        host.Step();
        // 100 items of 80 make 8000, of which 7120 can scroll past the 880 view. Halfway is 3560,
        // well away from the top.
        Assert.True(f.contentRect.anchoredPosition.Y > 3000);
        // Items 0 to 4 remain, so the old scroll place lies beyond the new end of the data.
        f.data.RemoveRange(5, 95);

        f.list.Repaint();

        Assert.Equal(Vector2.Zero, f.contentRect.anchoredPosition);
        // The stored scroll position must be reset along with the content, or the next frame would
        // see the return to the top as a scroll.
        Assert.Equal(f.contentRect.localPosition.Y, f.list.lastContentPosY);
        Assert.Equal(Enumerable.Range(0, 12), f.list.items.Select(r => r.index));
        Assert.Equal(5, f.list.items.Count(r => r.sceneObject.activeSelf));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, f.list.items.Take(5).Select(r => r.shown));
        // One repaint came from the start and one from Repaint. Reusing the elements while
        // scrolling added none.
        Assert.All(f.list.items.Take(5), r => Assert.Equal(2, r.repaints));

        // Cleaned, only the template is left.
        f.list.Clean();
        Assert.Empty(f.list.items);
        // Checked with no frame in between, so Clean has to take the elements out of the content
        // at once.
        Assert.Equal(1, f.contentRect.childCount);
    }

    [Fact]
    public void Show_all_grows_the_scroll_area_to_the_whole_content()
    {
        var f = new Fixture(400, 300, new Vector2(400, 100), new Vector2(0, 10));
        // Set before Start, so that the list already knows it when Init runs and the first frame
        // comes.
        f.list.SetShowAll(true);
        f.Start(host, 7);

        // Seven cells and the six gaps between them make 760, with no gap after the last. The
        // buffer zone follows the grown area: half of 760 plus half a cell is 430.
        Assert.Equal(7 * 100 + 6 * 10, f.scroll.transform.rect.height);
        Assert.Equal(50f + 380f, f.list.bufferZone);
        Assert.Equal(7, f.list.items.Count(r => r.sceneObject.activeSelf));
    }

    [Theory]
    [InlineData(false, true, true, "viewport null,scrollRect name : Scroll View")]
    [InlineData(true, false, true, "content null,scrollRect name : Scroll View")]
    [InlineData(true, true, false, "itemNode null,scrollRect name : Scroll View")]
    public void A_list_without_its_viewport_content_or_template_fails_at_wake_naming_the_scroll_area(bool viewport, bool content, bool template, string message)
    {
        var f = new Fixture(400, 300, new Vector2(400, 100), viewport: viewport, content: content, template: template);
        // Start is not used here: Init alone must throw, before a frame runs, and the message
        // names the missing part and the scroll object so that a faulty layout can be found.
        var error = Assert.Throws<InvalidOperationException>(() => f.list.Init(f.scroll.transform));
        Assert.Equal(message, error.Message);
    }
}
