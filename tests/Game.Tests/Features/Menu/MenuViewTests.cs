/*
 * Checks how the menu enters, how it leaves and what its buttons set off. Every test starts the
 * real game and works through the view manager. Show is used where the entrance itself is
 * measured, Open where the menu must already take touches. The buttons for a new game and a
 * restart are observed through handlers registered with the event manager before the tap.
 */
using Framework.Core;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;
using Solitaire.Menu;

namespace Game.Tests.Features.Menu;

public class MenuViewTests : FeatureTest
{
    [Fact]
    public void OpenedWithoutABagItDropsFromTheTopAndWithOneItSlidesInFromTheLeft()
    {
        StartGame();
        var view = Show<MenuView>("MenuView");
        Assert.Equal(view.rectElement.rect.height, view.rectElement.localPosition.Y);
        Assert.False(view.isControlEnabled);
        Settle();
        Assert.Equal(0f, view.rectElement.localPosition.Y);

        Tap("MenuView/BtnClose");
        Settle();
        Assert.False(ui.IsViewActive("MenuView"));

        // The bundle is empty: its presence alone selects the entrance from the left.
        Show<MenuView>("MenuView", new Bundle());
        Assert.Equal(-view.rectElement.rect.width, view.rectElement.localPosition.X);
        Assert.Equal(0f, view.rectElement.localPosition.Y);
        Settle();
        Assert.Equal(0f, view.rectElement.localPosition.X);
    }

    [Fact]
    public void NewGameHidesTheMenuAtOnceAndPostsTheEvent()
    {
        StartGame();
        var posted = new List<NewGameEvent?>();
        EventManager.Register<NewGameEvent>(posted.Add);
        Open<MenuView>("MenuView");

        Tap("MenuView/Content/BtnNew");
        Assert.False(ui.IsViewActive("MenuView"));
        // Runs one frame before reading the list, so that the posted event has been delivered.
        host.Step();
        // One null entry means the handler ran exactly once and got no event data.
        Assert.Equal(new NewGameEvent?[] { null }, posted);
    }

    [Fact]
    public void RestartHidesTheMenuAtOnceAndPostsTheEvent()
    {
        StartGame();
        var posted = new List<RestartEvent?>();
        EventManager.Register<RestartEvent>(posted.Add);
        Open<MenuView>("MenuView");

        Tap("MenuView/Content/BtnRestart");
        Assert.False(ui.IsViewActive("MenuView"));
        host.Step();
        Assert.Equal(new RestartEvent?[] { null }, posted);
    }

    [Fact]
    public void TheRecordButtonSlidesTheMenuLeftAndOpensTheRecordViewAtOnce()
    {
        StartGame();
        var view = Open<MenuView>("MenuView");

        Tap("MenuView/Content/BtnRecord");
        WaitFor(() => ui.IsViewActive("RecordView"), "record view shown");
        // Both views are active during the change; the menu is hidden only once its slide has
        // ended.
        Assert.True(ui.IsViewActive("MenuView"));
        Assert.True(view.rectElement.localPosition.X < 0f);
        Settle();
        Assert.False(ui.IsViewActive("MenuView"));
        // The hidden menu is back at 0, so no offset is left over for its next showing.
        Assert.Equal(0f, view.rectElement.localPosition.X);
        Assert.Empty(Lines(LogLevel.Error));
    }
}
