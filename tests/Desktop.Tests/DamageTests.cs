using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// What the renderer draws again between two frames: the commands that the shortest edit removes or
/// adds, in boxes that never overlap.
/// </summary>
public sealed class DamageTests
{
    static DrawCommand Quad(int x, int y, int w = 40, int h = 60, byte shade = 200) => new()
    {
        dest = new Rectangle(x, y, w, h),
        color = new Color(shade, shade, shade, (byte)255),
    };

    /// <summary>A table of twelve cards in a row, 50 px apart, and a text of three glyphs under it.</summary>
    static List<DrawCommand> Table()
    {
        // The order matters, because the change cases pick commands by index: 0 is the background,
        // 1 to 12 are the cards, 13 to 15 the glyphs. Card i sits at index i + 1, so next[3] is
        // the card at x = 110.
        var list = new List<DrawCommand> { Quad(0, 0, 1000, 800, 20) };
        for (int i = 0; i < 12; i++) list.Add(Quad(10 + i * 50, 100));
        for (int i = 0; i < 3; i++) list.Add(Quad(300 + i * 12, 700, 10, 16, 255));
        return list;
    }

    /// <summary>
    /// Fails at once if the diff gives up, so callers can take the boxes as a complete answer.
    /// </summary>
    static List<PixelBox> Boxes(List<DrawCommand> shown, List<DrawCommand> next)
    {
        var damage = new DamageRegion();
        Assert.True(new CommandDiff().Diff(shown, next, damage));
        return damage.Boxes.ToList();
    }

    /// <summary>
    /// True only when the command lies wholly inside this one box; a command split between two
    /// boxes does not count.
    /// </summary>
    static bool Covers(PixelBox box, DrawCommand c) => box.Intersect(c.Bounds()).Area == c.Bounds().Area;

    public static TheoryData<string> Changes => new() { "card lifted to the top", "card moved in place", "glyph added", "card moved far" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyTheCommandsThatChangedAreDrawnAgain(string change)
    {
        var shown = Table();
        var next = Table();
        var touched = new List<DrawCommand>();
        switch (change)
        {
            case "card lifted to the top":
                // The moving layer draws over everything: every later command shifts by one place.
                var card = next[3];
                // Removing index 3 moves commands 4 to 15 down one place, and the card comes back
                // at index 15. A comparison by position would report all of them as changed.
                next.RemoveAt(3);
                next.Add(card with { dest = new Rectangle(card.dest.X + 5, card.dest.Y + 5, 40, 60) });
                touched.AddRange([shown[3], next[^1]]);
                break;
            case "card moved in place":
                next[5] = next[5] with { dest = new Rectangle(next[5].dest.X, 130, 40, 60) };
                touched.AddRange([shown[5], next[5]]);
                break;
            case "glyph added":
                // The new glyph is drawn at x = 336, right of the others, but enters the list
                // after the first one, so the last two shift by one place.
                next.Insert(14, Quad(300 + 3 * 12, 700, 10, 16, 255));
                touched.Add(next[14]);
                break;
            case "card moved far":
                next[1] = next[1] with { dest = new Rectangle(700, 600, 40, 60) };
                touched.AddRange([shown[1], next[1]]);
                break;
        }
        // Both the old and the new place of a moved card must be covered: the old one to uncover
        // what lay beneath, the new one to show the card.
        var boxes = Boxes(shown, next);
        Assert.All(touched, c => Assert.Contains(boxes, b => Covers(b, c)));
        // Far less than the window, and nothing drawn twice.
        Assert.True(boxes.Sum(b => b.Area) < 1000 * 800 / 10, $"{change}: {string.Join(" ", boxes)}");
        // Compares each pair of boxes once.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} overlaps {boxes[j]}");
        // The old place ends at (50, 160) and the new one starts at (700, 600), so joining them
        // would redraw a large unchanged area.
        if (change == "card moved far") Assert.Equal(2, boxes.Count);
    }

    /// <summary>The table with the card of column <paramref name="lifted"/> held at (x, y): its shadow and face drawn last, over everything.</summary>
    static List<DrawCommand> Dragging(int lifted, float x, float y)
    {
        var list = Table();
        list.RemoveAt(1 + lifted);
        list.Add(Quad((int)x + 3, (int)y + 4, 40, 60, 0) with { dest = new Rectangle(x + 3, y + 4, 40, 60), color = new Color(0, 0, 0, 90) });
        list.Add(Quad(0, 0) with { dest = new Rectangle(x, y, 40, 60) });
        return list;
    }

    [Fact]
    public void EveryFrameOfADragDrawsTheHeldCardsOldAndNewPlacesAndNothingElse()
    {
        // A hand's path: small steps, a pause, a jump across the row, over the text, and fractional places.
        (float x, float y)[] path = [(160, 100), (163, 102), (167, 105), (167, 105), (400, 130), (402.5f, 131.25f), (300, 690), (10, 100)];
        var shown = Dragging(3, path[0].x, path[0].y);
        for (int i = 1; i < path.Length; i++)
        {
            var next = Dragging(3, path[i].x, path[i].y);
            var boxes = Boxes(shown, next);
            if (path[i] == path[i - 1])
            {
                Assert.Empty(boxes);
            }
            else
            {
                var was = shown[^2].Bounds().Union(shown[^1].Bounds());
                var now = next[^2].Bounds().Union(next[^1].Bounds());
                foreach (var place in new[] { was, now })
                    Assert.True(boxes.Sum(b => b.Intersect(place).Area) == place.Area, $"step {i}: {place} not covered by {string.Join(" ", boxes)}");
                // Only the two places (joined when they nearly touch), not the cards around them.
                long most = was.Union(now).Area;
                if (!was.Overlaps(now)) most = Math.Min(most, 2 * (long)(was.x1 - was.x0 + 16) * (was.y1 - was.y0 + 16));
                Assert.True(boxes.Sum(b => b.Area) <= most, $"step {i}: {string.Join(" ", boxes)}");
                for (int a = 0; a < boxes.Count; a++)
                    for (int b = a + 1; b < boxes.Count; b++)
                        Assert.False(boxes[a].Overlaps(boxes[b]), $"{boxes[a]} overlaps {boxes[b]}");
            }
            shown = next;
        }
    }

    [Fact]
    public void TheSameFrameAgainDrawsNothing() => Assert.Empty(Boxes(Table(), Table()));

    [Fact]
    public void AChangeTooLargeToFollowIsReported()
    {
        var shown = Table();
        // None of these 5 by 5 quads equals a table command, so the edit removes all 16 old
        // commands and adds MaxEdits new ones, which is over the limit.
        var next = Enumerable.Range(0, CommandDiff.MaxEdits).Select(i => Quad(i % 900, i % 700, 5, 5)).ToList();
        Assert.False(new CommandDiff().Diff(shown, next, new DamageRegion()));
    }

    [Fact]
    public void BoxesThatComeCloseAreJoinedIntoOne()
    {
        var region = new DamageRegion();
        region.Add(new PixelBox(0, 0, 50, 50));
        region.Add(new PixelBox(200, 200, 250, 250));
        // Added last, this box overlaps a corner of each of the two separate boxes, so one Add has
        // to merge all three into their common bounds.
        region.Add(new PixelBox(40, 40, 210, 210));
        Assert.Equal([new PixelBox(0, 0, 250, 250)], region.Boxes);
    }

    [Theory]
    [InlineData(10, 10, 50, 50, 4)] // well inside: four strips around it
    [InlineData(0, 10, 50, 50, 3)] // on the left edge
    [InlineData(-20, -20, 200, 200, 0)] // over all of it
    [InlineData(300, 300, 400, 400, 1)] // outside: the box itself
    public void TheRingAroundACoverTilesTheRestOfTheBoxOnce(int x0, int y0, int x1, int y1, int strips)
    {
        var box = new PixelBox(0, 0, 100, 80);
        var inner = new PixelBox(x0, y0, x1, y1).Intersect(box);
        var ring = new List<PixelBox>();
        box.AddRing(new PixelBox(x0, y0, x1, y1), ring);
        Assert.Equal(strips, ring.Count);
        var parts = ring.Append(inner).Where(b => !b.IsEmpty).ToList();
        // Every pixel of the box in exactly one part.
        Assert.Equal(box.Area, parts.Sum(b => b.Area));
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Equal(parts[i].Area, parts[i].Intersect(box).Area);
            for (int j = i + 1; j < parts.Count; j++) Assert.False(parts[i].Overlaps(parts[j]), $"{parts[i]} overlaps {parts[j]}");
        }
    }

    /// <summary>A card's picture: opaque with corners cut round to <paramref name="radius"/>, and one clear texel at (hx, hy) when given.</summary>
    static byte[] Card(int w, int h, int radius, int hx = -1, int hy = -1)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                bool inside = dx * dx + dy * dy <= radius * radius && !(x == hx && y == hy);
                rgba[(y * w + x) * 4 + 3] = (byte)(inside ? 255 : 40);
            }
        return rgba;
    }

    [Theory]
    [InlineData(0, -1, -1, 0)] // square: opaque to the edge
    [InlineData(8, -1, -1, 2)] // round corners: in past them
    [InlineData(8, 65, 15, 16)] // a clear texel 15 in from the right and the top: in past it
    [InlineData(8, 30, 40, -1)] // a clear texel in the middle: no opaque inside worth having
    public void APicturesOpaqueInsideLeavesOutEveryClearTexel(int radius, int hx, int hy, int expected)
    {
        const int w = 81, h = 110;
        var rgba = Card(w, h, radius, hx, hy);
        int inset = OpaqueTextures.InsetOf(rgba, w, h);
        Assert.Equal(expected, inset);
        if (inset < 0) return;
        for (int y = inset; y < h - inset; y++)
            for (int x = inset; x < w - inset; x++)
                Assert.Equal(255, rgba[(y * w + x) * 4 + 3]);
    }
}
