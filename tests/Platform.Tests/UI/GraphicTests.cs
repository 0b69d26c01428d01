/*
 * Checks what graphics produce for drawing: image quads, wrapped text lines and the draw list of
 * the whole hierarchy. Image tests build one image at (10, 20), by default 200 x 100, and compare
 * the destination and source rectangles from BuildQuads. Text tests rely on fixed character
 * widths, so line breaks can be worked out by hand. The last tests compare the hierarchy walk with
 * sorting, alpha, clipping, transforms and hit testing.
 */
using System.Numerics;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class GraphicTests : HostTest
{
    private static Image MakeImage(Sprite? sprite, float w = 200, float h = 100)
    {
        var image = ImageBox("Image", null, 10, 20, w, h).GetComponent<Image>()!;
        image.sprite = sprite;
        return image;
    }

    private static List<ImageQuad> Quads(Image image, float unitScale = 1f)
    {
        var quads = new List<ImageQuad>();
        // unitScale multiplies the sprite's borders on screen; the default of 1 keeps them at
        // their size in the picture.
        image.BuildQuads(image.transform.worldRect, unitScale, quads);
        return quads;
    }

    [Theory]
    [InlineData(0, 0.25f, 10f, 50f, 0f, 16f)]   // from the left: the left quarter of picture and rectangle
    [InlineData(1, 0.25f, 160f, 50f, 48f, 16f)] // from the right
    [InlineData(0, 0f, 0f, 0f, 0f, 0f)]          // nothing left to draw
    public void A_horizontal_fill_cuts_rectangle_and_picture_alike(int origin, float amount, float x, float w, float sx, float sw)
    {
        // A quarter of the fill is 50 of 200 units and 16 of 64 pixels. From the right, the
        // rectangle starts at 10 + 200 - 50 = 160 and the picture at 64 - 16 = 48.
        var image = MakeImage(new Sprite("Texture/Bar", 64, 8));
        image.type = Image.Type.Filled;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var quads = Quads(image);
        if (amount == 0f)
        {
            Assert.Empty(quads);
            return;
        }
        var q = Assert.Single(quads);
        Assert.Equal(new Rect(x, 20, w, 100), q.destination);
        Assert.Equal(new Rect(sx, 0, sw, 8), q.source);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_shrinks_them_when_too_small()
    {
        var sprite = new Sprite("Texture/Dialog", 30, 30, new Rect(0, 0, 30, 30), new Vector4(10, 10, 10, 10));
        var image = MakeImage(sprite);
        image.type = Image.Type.Sliced;
        var quads = Quads(image, unitScale: 2f);
        Assert.Equal(9, quads.Count);
        Assert.Equal(new Rect(10, 20, 20, 20), quads[0].destination); // lower-left corner, borders doubled
        Assert.Equal(new Rect(0, 0, 10, 10), quads[0].source);
        // Quad 4 is the centre of the 3 x 3 grid. Borders of 20 on each side leave 200 - 40 = 160
        // by 100 - 40 = 60, starting at (30, 40).
        Assert.Equal(new Rect(30, 40, 160, 60), quads[4].destination); // the middle stretches

        image.transform.sizeDelta = new Vector2(20, 100);
        quads = Quads(image, unitScale: 2f);
        Assert.Equal(10f, quads[0].destination.width, 4); // 2 x 20 of border squeezed into 20
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_about_the_pivot()
    {
        var image = MakeImage(new Sprite("Texture/Card", 50, 100));
        image.preserveAspect = true;
        // The 50 x 100 picture already fills the height, so it keeps its size. With the pivot at
        // the lower left it sits against the left edge.
        Assert.Equal(new Rect(10, 20, 50, 100), Assert.Single(Quads(image)).destination);
        image.transform.pivot = new Vector2(0.5f, 0.5f);
        var centred = Assert.Single(Quads(image)).destination;
        // Changing the pivot also moves the image's rectangle, so the centre is compared with the
        // current worldRect instead of a fixed number.
        Assert.Equal(image.transform.worldRect.center.X, centred.center.X, 3);
        Assert.Equal(50f, centred.width, 3);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_wide_characters_and_measures_through_the_plugged_measurer()
    {
        var text = Box("Label", null, 0, 0, 100, 50).AddComponent<Text>();
        text.fontSize = 20; // 11 units per Latin character, 20 per wide one
        text.text = "one two three\n确定要退出游戏吗";
        // "one two" takes 7 * 11 = 77 units, and adding "three" would need 143. Five wide
        // characters fill the 100 units exactly, which leaves three for the last line.
        Assert.Equal(new[] { "one two", "three", "确定要退出", "游戏吗" }, text.GetLines(100));
        // The preferred width ignores wrapping and takes the longer paragraph: 8 * 20 = 160
        // against 13 * 11 = 143. The height does count the wrapped lines, at 24 units each.
        Assert.Equal(160f, text.preferredWidth, 3);
        Assert.Equal(4 * 24f, text.preferredHeight, 3);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // With overflow, only the line break in the text separates lines.
        Assert.Equal(2, text.GetLines(100).Count);

        // The measurer is static, so it must be restored even when the assertion fails; otherwise
        // later tests would measure with the fixed one.
        var old = Text.measurer;
        try
        {
            Text.measurer = new FixedMeasurer();
            Assert.Equal(13f, text.preferredWidth);
        }
        finally { Text.measurer = old; }
    }

    [Theory]
    [InlineData("一张，三张。", 40f, new[] { "一", "张，", "三", "张。" })]
    [InlineData("选择（一张）", 60f, new[] { "选择", "（一", "张）" })]
    [InlineData("确定要退出游戏吗？", 80f, new[] { "确定要退", "出游戏", "吗？" })]
    public void Chinese_lines_never_start_with_a_closing_mark_nor_end_with_an_opening_one(string value, float width, string[] lines)
    {
        var text = Box("Label", null, 0, 0, 100, 50).AddComponent<Text>();
        text.fontSize = 20; // 20 units per wide character
        text.text = value;
        // Plain filling would give "一张" and then a line starting with the comma, so 张 moves down
        // with it. In the second case the opening bracket moves down to join 一, and 张 then moves
        // on to keep the closing bracket company.
        Assert.Equal(lines, text.GetLines(width));
    }

    [Theory]
    [InlineData(77f, new[] { "one two", "three" })] // "one two" ends exactly at the edge; its space hangs
    [InlineData(76f, new[] { "one", "two", "three" })]
    public void A_word_ending_at_the_edge_stays_on_its_line(float width, string[] lines)
    {
        var text = Box("Label", null, 0, 0, 100, 50).AddComponent<Text>();
        text.fontSize = 20; // 11 units per Latin character
        text.text = "one two three";
        Assert.Equal(lines, text.GetLines(width));
    }

    /// <summary>
    /// One unit per character whatever the font size or weight, so "one two three" measures 13, a
    /// width the normal measurer would not give.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> line, int fontSize, bool bold) => line.Length;
        public float LineHeight(int fontSize) => fontSize;
    }

    [Fact]
    public void The_draw_list_follows_sorting_multiplies_group_alpha_and_carries_clipping()
    {
        var canvas = Box("Canvas", null, 0, 0, 540, 960);
        canvas.AddComponent<Canvas>();
        var panel = Box("Panel", canvas, 0, 0, 300, 300);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.AddComponent<RectMask>();
        var inner = ImageBox("Inner", panel, 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        // Layer comes before Last in the hierarchy, but its own sorting order of 2 must move its
        // image to the end of the list.
        var layer = Box("Layer", canvas, 0, 0, 10, 10).AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 2;
        ImageBox("OnTop", layer.sceneObject, 0, 0, 10, 10);
        ImageBox("Last", canvas, 500, 0, 40, 40);
        ImageBox("Hidden", canvas, 0, 0, 10, 10).AddComponent<CanvasGroup>().alpha = 0f;
        host.Step();

        var items = new List<DrawItem>();
        UIHierarchy.CollectDrawList(items);
        // Panel draws nothing itself, and Hidden is left out because its group alpha is 0.
        Assert.Equal(new[] { "Inner", "Last", "OnTop" }, items.Select(i => i.graphic.name));
        // The alphas of nested groups multiply: 0.5 from Panel times 0.5 from Inner.
        Assert.Equal(0.25f, items[0].alpha, 5);
        Assert.True(items[0].clipped);
        Assert.Equal(new Rect(0, 0, 300, 300), items[0].clipRect);
        // Last is not a child of Panel, so the mask must not carry over to it.
        Assert.False(items[1].clipped);
        Assert.Equal(2, items[2].sortingOrder);
    }

    [Fact]
    public void The_walk_places_elements_where_their_transforms_say()
    {
        var root = Box("Root", null, 30, 40, 400, 300);
        root.transform.localScale = new Vector3(0.5f, 2f, 1f);
        root.transform.pivot = new Vector2(0.25f, 0.75f);
        // The anchors span 0.8 of the parent's 400 width and 0.4 of its 300 height. With sizeDelta
        // added, the rectangle is 320 - 20 = 300 by 120 + 10 = 130 before scaling.
        var stretch = Box("Stretch", root, 0, 0, 0, 0);
        stretch.transform.anchorMin = new Vector2(0.1f, 0.2f);
        stretch.transform.anchorMax = new Vector2(0.9f, 0.6f);
        stretch.transform.sizeDelta = new Vector2(-20, 10);
        stretch.transform.pivot = new Vector2(1f, 0f);
        stretch.transform.anchoredPosition = new Vector2(5, -7);
        stretch.transform.localScale = new Vector3(1.5f, 0.5f, 1f);
        var leaf = ImageBox("Leaf", stretch, 3, 4, 60, 20);
        leaf.transform.pivot = new Vector2(0.5f, 0.5f);

        var items = new List<DrawItem>();
        UIHierarchy.CollectDrawList(items);
        var drawn = Assert.Single(items).worldRect;
        // The walk and worldRect must agree on the placement, so one serves as the expectation for
        // the other. Uneven scales, shifted pivots and stretched anchors make a step missing from
        // only one of them visible.
        var expected = leaf.transform.worldRect;
        Assert.Equal(expected.x, drawn.x, 3);
        Assert.Equal(expected.y, drawn.y, 3);
        Assert.Equal(expected.width, drawn.width, 3);
        Assert.Equal(expected.height, drawn.height, 3);
        // Hit testing has to find the leaf at that same place.
        Assert.Equal("Leaf", HitName(expected.center.X, expected.center.Y));
    }
}
