/*
 * Opens the theme dialog and taps styles in its three lists: card fronts, card backs and table
 * backgrounds. A toggle's position in its list is the style number that goes into the setting and
 * the store, and the tests follow it from there to the table behind the dialog and through a
 * restart. The last two tests watch the layout: scrolling to the chosen style, and the slide on
 * closing.
 */
using Framework.Core;
using Game.Widgets;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Solitaire;
using Solitaire.Theme;

namespace Game.Tests.Features.Theme;

public class ThemeViewTests : FeatureTest
{
    private static string List(string group) => $"ThemeView/Content/{group}/Scroll View/Viewport/Content";

    /// <summary>
    /// Any key but the first two means deskBg, so a further list needs its own case here.
    /// </summary>
    private static StorageData<int> Setting(string key) => key switch
    {
        "cardFont" => SettingData.instance.cardFont,
        "cardBg" => SettingData.instance.cardBg,
        _ => SettingData.instance.deskBg,
    };

    /// <summary>
    /// Null while the image has no sprite, so a wait can poll it before the picture is there.
    /// </summary>
    private static string? TableBackground() => Component<Image>("GameView/Bg").sprite?.address;

    [Fact]
    public void AFreshStoreSelectsStyleZeroInEveryList()
    {
        StartGame();
        Open<ThemeView>("ThemeView");
        foreach (var group in new[] { "GroupCardFront", "GroupCardBg", "GroupBg" })
        {
            var list = Component<UIToggleGroup>(List(group));
            Assert.Equal(0, list.GetActiveToggleIndex());
            Assert.Equal(6, list.toggles.Count);
            Assert.Equal(new[] { true, false, false, false, false, false }, list.toggles.Select(t => t.isOn));
            // Toggles exclude each other through their group, so each has to point at the list
            // that holds it.
            Assert.All(list.toggles, t => Assert.Same(list, t.group));
        }
        Assert.False(Prefs.HasKey("cardFont") || Prefs.HasKey("cardBg") || Prefs.HasKey("deskBg"));
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.StartsWith("ThemeView"));
    }

    [Theory]
    [InlineData("GroupCardFront", "cardFont")]
    [InlineData("GroupCardBg", "cardBg")]
    [InlineData("GroupBg", "deskBg")]
    public void APickIsStoredAtOnceAndReportedWhileTheViewIsOpen(string group, string key)
    {
        StartGame();
        Open<ThemeView>("ThemeView");
        var seen = new List<int>();
        // Subscribed once the view is open, so only the taps below can add to the list.
        Setting(key).onDataChange += seen.Add;

        Tap(List(group) + "/Toggle2");
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(2, Prefs.GetInt(key, -1));
        Assert.True(ui.IsViewActive("ThemeView"));
        var toggles = Component<UIToggleGroup>(List(group)).toggles;
        Assert.Equal(new[] { false, false, true, false, false, false }, toggles.Select(t => t.isOn));
        Assert.True(toggles[2].goOn!.activeSelf);
        Assert.False(toggles[0].goOn!.activeSelf);

        // The chosen style again: nothing to report.
        Tap(List(group) + "/Toggle2");
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void TheChoiceSurvivesARestartAndIsShownAgain()
    {
        StartGame();
        Open<ThemeView>("ThemeView");
        Tap(List("GroupBg") + "/Toggle2");
        Tap(List("GroupCardFront") + "/Toggle1");
        // The table behind the open dialog takes the third background at once.
        WaitFor(() => TableBackground() == "Texture/Bg/img_bg_3", "table background 3 while the theme view is open");
        Assert.True(ui.IsViewActive("ThemeView"));

        // Stepping a frame lets the destroyed engine go before StartGame builds the next one.
        SceneObject.Destroy(Engine.instance.sceneObject);
        host.Step();
        StartGame();

        Assert.Equal((2, 1, 0), (SettingData.instance.deskBg.value, SettingData.instance.cardFont.value, SettingData.instance.cardBg.value));
        // Style 2 is the picture img_bg_3: the stored number counts from zero, the picture's name
        // from one.
        WaitFor(() => TableBackground() == "Texture/Bg/img_bg_3", "table background 3 after the restart");
        Open<ThemeView>("ThemeView");
        Assert.Equal(2, Component<UIToggleGroup>(List("GroupBg")).GetActiveToggleIndex());
        Assert.True(Component<UIToggleGroup>(List("GroupBg")).toggles[2].isOn);
        Assert.True(Component<UIToggleGroup>(List("GroupCardFront")).toggles[1].isOn);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void AChosenStyleBeyondTheVisiblePartIsScrolledIntoView()
    {
        StartGame();
        // Style 5 is the last of six, and it is set before opening because the list scrolls to the
        // choice as the view shows.
        SettingData.instance.cardFont.value = 5;
        Open<ThemeView>("ThemeView");

        var viewport = TestHost.Find(FeatureTest.ViewRoot + "ThemeView/Content/GroupCardFront/Scroll View/Viewport").transform.worldRect;
        var chosen = Component<UIToggleGroup>(List("GroupCardFront")).toggles[5].transform.worldRect;
        // Both edges must lie within the viewport, so a toggle that is cut off fails; the half
        // unit allows for rounding.
        Assert.InRange(chosen.xMin, viewport.xMin - 0.5f, viewport.xMax + 0.5f);
        Assert.InRange(chosen.xMax, viewport.xMin - 0.5f, viewport.xMax + 0.5f);
    }

    [Fact]
    public void CloseSlidesUpThenHidesAndRestsTheViewAgain()
    {
        StartGame();
        var view = Open<ThemeView>("ThemeView");
        float height = view.rectElement.rect.height;

        Tap("ThemeView/BtnClose");
        // Stops partway through the slide, where the view is still active and above its rest
        // position by less than its own height.
        host.Run(0.3);
        Assert.True(ui.IsViewActive("ThemeView"));
        Assert.InRange(view.rectElement.localPosition.Y, 1f, height);
        Settle();
        Assert.False(ui.IsViewActive("ThemeView"));
        // The hidden view is back at 0, so the next opening does not begin from where the slide
        // ended.
        Assert.Equal(0f, view.rectElement.localPosition.Y);
    }
}
