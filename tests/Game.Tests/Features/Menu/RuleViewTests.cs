/*
 * Follows the way from the settings to the rules and back, checking positions during and after
 * each slide. Leaving moves the settings left and the rules right, and the return reverses this,
 * so both views are active while they move. Positions are compared with the width of the settings
 * view, measured once at rest.
 */
using Framework.Core;
using Platform.Core;
using Solitaire.Menu;
using Solitaire.Settings;

namespace Game.Tests.Features.Menu;

public class RuleViewTests : FeatureTest
{
    [Fact]
    public void TheRulesAreReachedFromTheSettingsSidewaysAndLeadBackToThem()
    {
        StartGame();
        var settings = Open<SettingView>("SettingView");
        float width = settings.rectElement.rect.width;

        Tap("SettingView/Content/BtnHelp");
        WaitFor(() => ui.IsViewActive("RuleView"), "rules shown");
        var rules = ui.GetView<RuleView>("RuleView")!;
        // Both move together: the settings out to the left, the rules in from the right.
        host.Run(0.2);
        // The ranges leave out 0, so each view must be at least one unit away from rest.
        Assert.InRange(settings.rectElement.localPosition.X, -width, -1f);
        Assert.InRange(rules.rectElement.localPosition.X, 1f, width);
        Settle();
        Assert.False(ui.IsViewActive("SettingView"));
        Assert.Equal(0f, settings.rectElement.localPosition.X);
        Assert.Equal(0f, rules.rectElement.localPosition.X);
        Assert.True(rules.isControlEnabled);

        Tap("RuleView/BtnClose");
        Assert.True(ui.IsViewActive("SettingView"));
        // The settings are shown again with a bundle, which they did not have when the test opened
        // them.
        Assert.NotNull(settings.bundle);
        // Back from the rules the settings come in from the left, not from the top.
        Assert.Equal(0f, settings.rectElement.localPosition.Y);
        Assert.InRange(settings.rectElement.localPosition.X, -width, -1f);
        Assert.True(rules.rectElement.localPosition.X > 0f);
        Settle();
        Assert.False(ui.IsViewActive("RuleView"));
        Assert.Equal(0f, settings.rectElement.localPosition.X);
        Assert.Equal(0f, rules.rectElement.localPosition.X);
        Assert.Empty(Lines(LogLevel.Error));
    }
}
