/*
 * Tests how anchors, pivot, size and scale of a RectTransform combine into local positions and
 * world corners. Small trees are built under a parent of known size, and the results are compared
 * with numbers worked out by hand. World y grows upwards, and a local position is measured from
 * the parent's pivot.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Scene;

public class GeometryTests : RuntimeTest
{
    /// <summary>A 400 x 300 root whose rect covers world (0,0)-(400,300).</summary>
    private static RectTransform Parent()
    {
        // Pivot and anchors keep their defaults. The pivot is in the middle, so a position of
        // (200, 150) puts the lower left corner at the origin.
        var rt = new SceneObject("parent").transform;
        rt.sizeDelta = new Vector2(400, 300);
        rt.anchoredPosition = new Vector2(200, 150);
        return rt;
    }

    private static RectTransform Child(RectTransform parent, float[] aMin, float[] aMax, float[] pivot, float[] sizeDelta, float[] ap)
    {
        var rt = new SceneObject("child", parent).transform;
        rt.anchorMin = V(aMin);
        rt.anchorMax = V(aMax);
        rt.pivot = V(pivot);
        rt.sizeDelta = V(sizeDelta);
        rt.anchoredPosition = V(ap);
        return rt;
    }

    /// <summary>
    /// Expects at least two elements, x then y.
    /// </summary>
    private static Vector2 V(float[] a) => new(a[0], a[1]);

    /// <summary>
    /// In the last case the anchors span 100 to 300 by 75 to 225. A zero sizeDelta keeps that size
    /// of 200 x 150, and the pivot falls on 100 + 0.25 * 200 = 150 and 75 + 0.75 * 150 = 187.5.
    /// Measured from the parent's pivot at (200, 150), that is (-50, 37.5).
    /// </summary>
    public static TheoryData<string, float[], float[], float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> localPosition, world bottom-left, world top-right
        { "centre point", [.5f, .5f], [.5f, .5f], [.5f, .5f], [100, 50], [0, 0], [0, 0], [150, 125], [250, 175] },
        { "bottom-left point", [0, 0], [0, 0], [0, 0], [100, 50], [10, 20], [-190, -130], [10, 20], [110, 70] },
        { "top-right point", [1, 1], [1, 1], [1, 1], [100, 50], [-10, -20], [190, 130], [290, 230], [390, 280] },
        { "full stretch with margins", [0, 0], [1, 1], [.5f, .5f], [-20, -40], [0, 0], [0, 0], [10, 20], [390, 280] },
        { "horizontal stretch", [0, .5f], [1, .5f], [0, .5f], [0, 50], [5, 0], [-195, 0], [5, 125], [405, 175] },
        { "inner stretch, odd pivot", [.25f, .25f], [.75f, .75f], [.25f, .75f], [0, 0], [0, 0], [-50, 37.5f], [100, 75], [300, 225] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect(string name, float[] aMin, float[] aMax, float[] pivot, float[] sizeDelta,
        float[] ap, float[] local, float[] bottomLeft, float[] topRight)
    {
        // Only labels the case in the test report.
        _ = name;
        var rt = Child(Parent(), aMin, aMax, pivot, sizeDelta, ap);
        Near(new Vector3(local[0], local[1], 0), rt.localPosition);
        var corners = new Vector3[4];
        // Corners come as bottom-left, top-left, top-right, bottom-right.
        rt.GetWorldCorners(corners);
        Near(new Vector3(bottomLeft[0], bottomLeft[1], 0), corners[0]);
        Near(new Vector3(bottomLeft[0], topRight[1], 0), corners[1]);
        Near(new Vector3(topRight[0], topRight[1], 0), corners[2]);
        Near(new Vector3(topRight[0], bottomLeft[1], 0), corners[3]);
        // rect is relative to the pivot; setting localPosition back gives the same anchoredPosition.
        var r = rt.rect;
        Assert.Equal(-rt.pivot.X * r.width, r.x, 3);
        Assert.Equal(-rt.pivot.Y * r.height, r.y, 3);
        // Not a no-op: the setter has to work the anchored position back out of the local one, and
        // the next line checks that nothing drifted.
        rt.localPosition = rt.localPosition;
        Near(new Vector3(ap[0], ap[1], 0), new Vector3(rt.anchoredPosition, 0));
    }

    [Fact]
    public void Nested_scales_multiply_into_world_space()
    {
        var root = new SceneObject("root").transform;
        root.pivot = Vector2.Zero;
        root.sizeDelta = new Vector2(400, 300);
        root.localScale = new Vector3(2, 2, 1);
        var mid = new SceneObject("mid", root).transform;
        mid.sizeDelta = new Vector2(100, 100);
        // The anchor is the root's centre (200, 150), so mid lies at (210, 150) in the root and,
        // doubled, at (420, 300) in the world. Its scale is 2 * 0.5 = 1, so its corners are 50
        // away on each axis.
        mid.anchoredPosition = new Vector2(10, 0);
        mid.localScale = new Vector3(0.5f, 0.5f, 1);
        var leaf = new SceneObject("leaf", mid).transform;
        // Pins the leaf's upper right corner to mid's, at (470, 350); 20 units at scale 1 put the
        // lower left at (450, 330).
        leaf.anchorMin = leaf.anchorMax = leaf.pivot = Vector2.One;
        leaf.sizeDelta = new Vector2(20, 20);

        Near(new Vector3(420, 300, 0), mid.position);
        Near(new Vector3(1, 1, 1), mid.lossyScale);
        var c = new Vector3[4];
        mid.GetWorldCorners(c);
        Near(new Vector3(370, 250, 0), c[0]);
        Near(new Vector3(470, 350, 0), c[2]);
        leaf.GetWorldCorners(c);
        Near(new Vector3(450, 330, 0), c[0]);
        Near(new Vector3(470, 350, 0), c[2]);

        // Setting a world position has to undo the scales of both ancestors.
        leaf.position = new Vector3(100, 100, 0);
        Near(new Vector3(100, 100, 0), leaf.position);
        Near(new Vector3(30, 0, 0), mid.InverseTransformPoint(mid.TransformPoint(new Vector3(30, 0, 0))));
    }

    [Fact]
    public void Anchored_position_is_kept_when_anchors_or_parent_size_change()
    {
        var parent = Parent();
        var rt = Child(parent, [0, 0], [0, 0], [.5f, .5f], [10, 10], [20, 30]);
        Near(new Vector3(-180, -120, 0), rt.localPosition);
        // Only the anchor moves: the parent's lower left goes from (-200, -150) to (-100, -50),
        // and adding the kept (20, 30) gives (-80, -20).
        parent.sizeDelta = new Vector2(200, 100);
        Near(new Vector3(-80, -20, 0), rt.localPosition);
        // The anchor is now the upper right corner (100, 50), which gives (120, 80).
        rt.anchorMin = rt.anchorMax = Vector2.One;
        Near(new Vector3(120, 80, 0), rt.localPosition);
        Assert.Equal(new Vector2(20, 30), rt.anchoredPosition);
        // stretched: the size follows the parent
        rt.anchorMin = Vector2.Zero;
        Assert.Equal(new Vector2(210, 110), rt.rect.size);
    }

    /// <summary>
    /// The pivot differs from row to row but must not affect the edges. Offsets count from the
    /// anchors, so a maxX of -30 puts the right edge at 400 - 30 = 370.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, -30f, -40f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.8f, 5f, -5f, -15f, -25f)]
    public void Offsets_set_the_edges_against_the_anchors(float px, float py, float minX, float minY, float maxX, float maxY)
    {
        var rt = Child(Parent(), [0, 0], [1, 1], [px, py], [0, 0], [0, 0]);
        rt.offsetMin = new Vector2(minX, minY);
        // Must leave the lower left edges where the line before put them, so both offsets are read
        // back.
        rt.offsetMax = new Vector2(maxX, maxY);
        Near(new Vector3(minX, minY, 0), new Vector3(rt.offsetMin, 0));
        Near(new Vector3(maxX, maxY, 0), new Vector3(rt.offsetMax, 0));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Near(new Vector3(minX, minY, 0), c[0]);
        Near(new Vector3(400 + maxX, 300 + maxY, 0), c[2]);
    }

    internal static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        // The tolerance is an absolute distance in world units. A NaN coordinate fails too, since
        // the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }
}
