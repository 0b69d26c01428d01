/*
 * Tests the conversion of screen points into an element's local space, which undoes its position
 * and scale and fails outside the window.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.Testing;

namespace Platform.Tests.Input;

public class RectTransformUtilityTests : HostTest
{
    [Theory]
    [InlineData(150f, 250f, true, 100f, 200f)]
    [InlineData(0f, 0f, true, -200f, -300f)]
    [InlineData(540f, 960f, true, 880f, 1620f)]
    [InlineData(-1f, 250f, false, 0f, 0f)]
    [InlineData(541f, 250f, false, 0f, 0f)]
    [InlineData(150f, -0.5f, false, 0f, 0f)]
    [InlineData(150f, 961f, false, 0f, 0f)]
    public void Screen_points_convert_to_local_points_only_inside_the_window(float x, float y, bool ok, float lx, float ly)
    {
        // The child's pivot lies at 50 + 100 * 0.5 = 100 and 100 + 100 * 0.5 = 150, so (150, 250)
        // becomes (50 / 0.5, 100 / 0.5) = (100, 200).
        var parent = Box("Parent", null, 50, 100, 400, 400);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = Box("Child", parent, 100, 100, 50, 50); // its pivot lies at world (100, 150)
        bool result = RectTransformUtility.ScreenPointToLocalPointInRectangle(child.transform, new Vector2(x, y), null, out var local);
        // The window edges 0, 540 and 960 still count as inside. On failure the local point is
        // zero.
        Assert.Equal(ok, result);
        Assert.Equal(new Vector2(lx, ly), local);
        Assert.Equal(ok && x >= 100 && x <= 125 && y >= 150 && y <= 175,
            RectTransformUtility.RectangleContainsScreenPoint(child.transform, new Vector2(x, y)));
    }
}
