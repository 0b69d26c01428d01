/*
 * Presses, drags and taps a slider 200 units wide whose left edge is at x = 100, and compares its
 * value, fill and change events. A value is thus (x - 100) / 200 of the range.
 */
using System.Numerics;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class SliderTests : HostTest
{
    private static Slider MakeSlider()
    {
        var root = ImageBox("Slider", null, 100, 100, 200, 20);
        var area = Box("Fill Area", root, 0, 0, 200, 20);
        area.transform.anchorMax = Vector2.One;
        area.transform.sizeDelta = Vector2.Zero;
        // The fill has no size of its own; its extent comes from the anchors the slider sets
        // within the stretched fill area.
        var fill = ImageBox("Fill", area, 0, 0, 0, 0);
        var slider = root.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        return slider;
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_stretch_the_fill()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        host.Drag(new Vector2(150, 110), new Vector2(250, 110), steps: 2);
        // The press at 150 already reports 0.25; the two drag steps, at 200 and 250, report 0.5
        // and 0.75.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, values);
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        // The fill's right edge follows the pointer: 100 + 0.75 * 200 = 250.
        Assert.Equal(250f, slider.fillRect.worldRect.xMax, 3);

        host.Drag(new Vector2(250, 110), new Vector2(900, 110), steps: 1);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void Whole_numbers_round_and_setting_without_notify_stays_silent()
    {
        var slider = MakeSlider();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        int calls = 0;
        slider.onValueChanged.AddListener(_ => calls++);
        // 0.77 of a range of 10 is 7.7, which rounds to 8 and is reported once.
        host.Tap(new Vector2(100 + 200 * 0.77f, 110));
        Assert.Equal(8f, slider.value);
        Assert.Equal(1, calls);
        slider.SetValueWithoutNotify(3);
        Assert.Equal(3f, slider.value);
        Assert.Equal(0.3f, slider.normalizedValue, 5);
        Assert.Equal(1, calls);
    }
}
