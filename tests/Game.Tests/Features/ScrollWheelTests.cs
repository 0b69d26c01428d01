/*
 * Opens a view, turns the wheel over the centre of its scroll view and compares the normalized
 * position before and after, along the axis that the view scrolls.
 */
using Framework.Core;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Features;

/// <summary>The wheel scrolls the game's scroll views where the pointer is: the rules page down, the theme lists along.</summary>
public class ScrollWheelTests : FeatureTest
{
    [Theory]
    [InlineData("RuleView", "RuleView/Content/Scroll View", true)]
    [InlineData("ThemeView", "ThemeView/Content/GroupCardBg/Scroll View", false)]
    public void The_wheel_over_a_scroll_view_moves_it_on_and_back(string view, string scrollPath, bool vertical)
    {
        StartGame();
        Open<Game.Framework.UI.UIView>(view);
        var scroll = Component<ScrollRect>(scrollPath);
        float Position() => vertical ? scroll.verticalNormalizedPosition : scroll.horizontalNormalizedPosition;
        float start = Position();
        var over = TestHost.CenterOf(ViewRoot + scrollPath);

        // Vertical position runs from 1 at the top to 0 at the bottom, so paging down lowers it;
        // the horizontal one grows from 0.
        host.Scroll(over, -2f);
        float moved = Position();
        if (vertical) Assert.True(moved < start, $"{view}: {start} -> {moved}");
        else Assert.True(moved > start, $"{view}: {start} -> {moved}");

        // The way back is 25 times as long, so the view has to stop at its start.
        host.Scroll(over, 50f);
        Assert.Equal(start, Position(), 3);
        Assert.Empty(Lines(Platform.Core.LogLevel.Error));
    }
}
