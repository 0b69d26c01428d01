/*
 * Checks how two lists of draw commands become the pixel boxes that have to be drawn again. Most
 * tests build the same table twice, change one copy, pass both through CommandDiff into a fresh
 * DamageRegion and examine the boxes that come out. The last test fills a DamageRegion by hand to
 * pin down how boxes merge. Only lists and rectangles are handled, so no display is needed.
 */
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
}
