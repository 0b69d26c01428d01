/*
 * Checks that a canvas scaler set to match the height sizes its canvas to the screen, and that
 * size changes are reported without repeats. MakeCanvas builds a canvas with a 750 x 1334
 * reference, and the tests change the screen or the reference and step the host. Both the canvas
 * event and the handler called on components are observed.
 */
using System.Numerics;
using Platform.App;
using Platform.Scene;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class CanvasScalerTests : HostTest
{
    private sealed class SizeWatcher : Behaviour, IRectTransformDimensionsChangeHandler
    {
        public readonly List<Vector2> sizes = new();

        public void OnRectTransformDimensionsChange() => sizes.Add(transform.rect.size);
    }

    private static (Canvas canvas, CanvasScaler scaler) MakeCanvas()
    {
        var engine = new SceneObject("Engine");
        var o = new SceneObject("Canvas", engine.transform);
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(750, 1334);
        scaler.matchWidthOrHeight = 1f;
        return (canvas, scaler);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Match_height_scales_by_screen_height_over_reference_height(int width, int height)
    {
        // The size is set before the canvas exists, so this covers the first layout; the other
        // test covers changes made later.
        host.SetScreenSize(width, height);
        var (canvas, _) = MakeCanvas();
        host.Step();
        float s = height / 1334f;
        Assert.Equal(s, canvas.scaleFactor, 5);
        var size = canvas.transform.rect.size;
        // The height stays at 1334 units and the width follows the screen: 540 x 960 gives about
        // 750.4 units, and 1280 x 720 about 2371.6.
        Assert.Equal(width / s, size.X, 2);
        Assert.Equal(1334f, size.Y, 2);
        // In world space the canvas covers the screen in pixels, with its lower-left corner at the
        // origin.
        var world = canvas.transform.worldRect;
        Assert.Equal(0f, world.xMin, 3);
        Assert.Equal(0f, world.yMin, 3);
        Assert.Equal(width, world.xMax, 2);
        Assert.Equal(height, world.yMax, 2);
    }

    [Fact]
    public void Size_changes_are_reported_once_each_and_settings_apply_at_once()
    {
        var (canvas, scaler) = MakeCanvas();
        var watcher = canvas.sceneObject.AddComponent<SizeWatcher>();
        int events = 0;
        scaler.onCanvasDimensionChange += _ => events++;
        host.Step(3);
        // Three frames, but only the first layout changes the size, so further frames must stay
        // silent.
        Assert.Equal(1, events);
        Assert.Single(watcher.sizes);

        host.SetScreenSize(1280, 720);
        host.Step(2);
        Assert.Equal(2, events);
        Assert.Equal(new Vector2(1280f / (720f / 1334f), 1334f).X, watcher.sizes[^1].X, 1);

        // A new reference resolution resizes the canvas before the next frame.
        scaler.referenceResolution = new Vector2(750, 1800);
        // Read before any frame is stepped, so setting the property has to update the canvas by
        // itself. The following step must bring the total to 3 without reporting the change twice.
        Assert.Equal(1800f, canvas.transform.rect.height, 2);
        Assert.Equal(Screen.height / 1800f, canvas.scaleFactor, 5);
        host.Step();
        Assert.Equal(3, events);
    }
}
