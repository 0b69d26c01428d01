/*
 * Drives a ScrollRect with simulated wheel, drag and flick input and checks where its content ends
 * up. Make builds the same 200 x 300 viewport for each test, with content three or four times as
 * long in one direction. Positions are read as the content's anchoredPosition: y grows from 0 as a
 * page moves down, x falls from 0 as a sideways list moves right.
 */
using System.Numerics;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class ScrollRectTests : HostTest
{
    /// <summary>
    /// Upright content is 900 high in a 300 high viewport, sideways content 800 wide in a 200 wide
    /// one, so both can travel 600 units.
    /// </summary>
    private static ScrollRect Make(bool sideways = false)
    {
        var scroll = ImageBox("Scroll View", null, 0, 0, 200, 300);
        var viewport = Box("Viewport", scroll, 0, 0, 200, 300);
        viewport.AddComponent<RectMask>();
        var content = Box("Content", viewport, 0, 0, sideways ? 800 : 200, sideways ? 300 : 900);
        // Content hangs from the viewport's top left corner.
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(0, 1);
        // With pivot and anchors all at the top left, an anchoredPosition of zero is the start of
        // the list, and the tests can read it directly as the distance scrolled.
        content.transform.pivot = new Vector2(0, 1);
        content.transform.anchoredPosition = Vector2.Zero;
        var rect = scroll.AddComponent<ScrollRect>();
        rect.viewport = viewport.transform;
        rect.content = content.transform;
        rect.horizontal = sideways;
        rect.vertical = !sideways;
        return rect;
    }

    // Notches towards the user (negative) move on down a page, or on to the right in a sideways list.
    [Theory]
    [InlineData(false, -2f, 0f, 180f)]
    [InlineData(false, -100f, 0f, 600f)]
    [InlineData(true, -2f, -180f, 0f)]
    [InlineData(true, -100f, -600f, 0f)]
    public void The_wheel_scrolls_by_notches_and_stops_at_the_ends(bool sideways, float notches, float x, float y)
    {
        var rect = Make(sideways);
        var positions = new List<Vector2>();
        rect.onValueChanged.AddListener(positions.Add);
        host.Step();

        // Two notches move 180 units, 90 each. A hundred would move 9000 and are held at the end
        // of the range, 600.
        host.Scroll(new Vector2(100, 150), notches);
        Assert.Equal(new Vector2(x, y), rect.content!.anchoredPosition);
        Assert.NotEmpty(positions);

        // Back past the start: it stops there, and stays (no fling after a wheel).
        host.Scroll(new Vector2(100, 150), 200f);
        host.Run(0.5);
        Assert.Equal(Vector2.Zero, rect.content.anchoredPosition);
    }

    [Fact]
    public void Dragging_scrolls_within_bounds_and_reports_the_position()
    {
        var rect = Make();
        var positions = new List<float>();
        rect.onValueChanged.AddListener(p => positions.Add(p.Y));
        host.Step();
        Assert.Equal(1f, rect.verticalNormalizedPosition, 4);

        // Without inertia the content stays where the drag left it, so exact positions can be
        // compared after the release.
        rect.inertia = false;
        host.Drag(new Vector2(100, 50), new Vector2(130, 350), steps: 3); // 300 up; x is locked
        Assert.Equal(new Vector2(0, 300), rect.content!.anchoredPosition);
        // The normalized position runs from 1 at the top to 0 at the bottom: 300 of 600 units
        // gives 0.5.
        Assert.Equal(0.5f, rect.verticalNormalizedPosition, 4);
        Assert.Equal(0.5f, positions[^1], 4);

        host.Drag(new Vector2(100, 50), new Vector2(100, 900), steps: 2); // far beyond the end
        Assert.Equal(600f, rect.content.anchoredPosition.Y, 3);
        Assert.Equal(0f, rect.verticalNormalizedPosition, 4);

        rect.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, rect.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_carries_on_after_release_and_comes_to_rest()
    {
        var rect = Make();
        host.Step();
        host.Press(new Vector2(100, 50));
        // Four moves of 20 units, ending at y = 130 where the button is released, give the content
        // the speed it carries on with.
        for (int i = 1; i <= 4; i++) host.Move(new Vector2(100, 50 + 20 * i));
        host.Release(new Vector2(100, 130));
        float atRelease = rect.content!.anchoredPosition.Y;
        host.Run(0.5);
        float later = rect.content.anchoredPosition.Y;
        Assert.True(later > atRelease + 10, $"content kept moving: {atRelease} -> {later}");
        host.Run(5);
        Assert.Equal(Vector2.Zero, rect.velocity);
        // The lower bound is the position after half a second, so the content may not have drifted
        // back by the time it rests.
        Assert.InRange(rect.content.anchoredPosition.Y, later, 600f);
    }
}
