/*
 * Plays a seeded game through simulated taps and key presses and checks how the table's view
 * reacts: the sliding bottom menu and its buttons, the background picture, a press during the
 * deal, and the quit dialog. xUnit builds a new instance for each test, so the constructor starts
 * a game for every one of them. A test sends input, runs the host so that animations advance, and
 * then reads scene elements or the saved game.
 */
using Game.Data;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Assets;
using Platform.Input;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class TableViewTests : TableTest
{
    private const string View = "Engine/Canvas/ViewRoot/GameView/";

    public TableViewTests() => StartGame(seed: 14);

    [Fact]
    public void TwoTapsOnTheBackgroundShowAndHideTheBottomMenu()
    {
        var menu = ViewElement("Content/BottomMenu");
        float p = menu.parent!.rect.height, q = menu.rect.height;
        // Hidden means the menu's top edge touches its parent's bottom edge. With a parent 1000
        // high and a menu 200 high, the centre is at -600 when hidden and at -400 when shown.
        Assert.Equal(-q / 2 - p / 2, menu.localPosition.Y, 1);

        host.Tap(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.3f));
        host.Run(0.1);
        // After 0.1 s the menu must be at least one unit away from both ends, which proves that it
        // slides instead of jumping.
        Assert.InRange(menu.localPosition.Y, -q / 2 - p / 2 + 1, q / 2 - p / 2 - 1);
        host.Run(0.15);
        Assert.Equal(q / 2 - p / 2, menu.localPosition.Y, 1);
        Assert.True(table.view!.menuShown);

        host.Tap(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.3f));
        host.Run(0.25);
        Assert.Equal(-q / 2 - p / 2, menu.localPosition.Y, 1);
        Assert.False(table.view.menuShown);
    }

    [Fact]
    public void TheMenuButtonsOpenTheirViews()
    {
        host.TapPath(View + "Content/BottomMenu/BtnArrow");
        host.Run(0.3);
        host.TapPath(View + "Content/BottomMenu/BtnTheme");
        host.Run(0.1);
        Assert.True(ui.IsViewActive("ThemeView"));
        // Each view is closed before the next tap, so that the tap reaches the menu.
        ui.Hide("ThemeView");
        host.TapPath(View + "Content/BottomMenu/BtnMenu");
        host.Run(0.1);
        Assert.True(ui.IsViewActive("SettingView"));
        ui.Hide("SettingView");
        host.TapPath(View + "Content/BottomMenu/BtnNew");
        host.Run(0.1);
        Assert.True(ui.IsViewActive("MenuView"));
    }

    [Fact]
    public void TheFindRowHoldsThirteenButtonsAndThePropBadgesStayHidden()
    {
        Assert.Equal(13, ViewElement("GameRoot/RootFind").childCount);
        foreach (var button in new[] { "BtnUndo", "BtnShuffle", "BtnFreeCard" })
        {
            Assert.False(ViewElement($"Content/BottomMenu/{button}/NodeNumber").sceneObject.activeSelf);
            Assert.False(ViewElement($"Content/BottomMenu/{button}/NodeAdd").sceneObject.activeSelf);
        }
        // The badge's text follows the count even while the badge itself is inactive.
        UserInfo.Instance.undoCount.Value = 3;
        Assert.Equal("3", ViewText("Content/BottomMenu/BtnUndo/NodeNumber/Text"));
        Assert.False(ViewElement("Content/BottomMenu/BtnUndo/NodeNumber").sceneObject.activeSelf);
    }

    [Fact]
    public void TheBackgroundShowsTheLatestChoiceWhicheverPictureArrivesLast()
    {
        var pending = new List<Action<Platform.UI.Sprite?>>();
        var saved = GameView.s_LoadPicture;
        // The replacement loader only collects the callbacks, so the test decides in which order
        // the pictures arrive. The field is static and must be restored, or later tests would load
        // nothing.
        GameView.s_LoadPicture = (path, done) => pending.Add(done);
        try
        {
            SettingData.instance.deskBg.value = 1;
            SettingData.instance.deskBg.value = 2;
            var third = Assets.Load<Platform.UI.Sprite>("Texture/Bg/img_bg_3")!;
            var second = Assets.Load<Platform.UI.Sprite>("Texture/Bg/img_bg_2")!;
            // The newer request is answered first. The late answer to the older one must then be
            // dropped and not replace the picture.
            pending[1](third);
            pending[0](second);
            Assert.Same(third, ViewElement("Bg").sceneObject.GetComponent<Platform.UI.Image>()!.sprite);
        }
        finally
        {
            GameView.s_LoadPicture = saved;
        }
    }

    // A tap during the deal only ends the deal (see DealSkipTests): what lies under it does not react.
    [Fact]
    public void A_press_during_the_deal_ends_it_and_is_taken_like_any_other()
    {
        // Each round deals anew after a move: no question in between.
        global::Solitaire.SettingData.instance.dontAskAbandon.value = true;
        foreach (bool onCard in new[] { true, false })
        {
            Game.Framework.EventManager.Post(new Game.Event.NewGameEvent());
            host.Step();
            host.Run(1.2);
            Assert.True(table.isDealing);
            Assert.False(table.isTouchable);
            var top = Stock[^1];
            Assert.True(top.sceneObject.activeSelf);
            // The press does two things: it finishes the deal and also acts on its target, so a
            // card press counts as step 1 while the arrow leaves the step at 0.
            if (onCard) TapCard(top);
            else host.TapPath(View + "Content/BottomMenu/BtnArrow");
            host.Step();
            Assert.False(table.isDealing);
            Assert.True(table.view!.sceneObject.GetComponent<Platform.UI.CanvasGroup>()!.blocksRaycasts);
            // The stock's top card was drawn; the arrow opened the bottom menu.
            Assert.Equal(onCard ? 1 : 0, data.step);
            Assert.Equal(!onCard, table.view.menuShown);
            WaitIdle();
            if (table.view.menuShown) table.view.HideMenu();
        }
    }

    [Fact]
    public void TheQuitDialogsQuitButtonSavesTheGameBeforeQuitting()
    {
        TapCard(Stock[^1]);
        WaitIdle();
        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.True(ui.IsViewActive("QuitView"));
        // In this dialog BtnNo is the button that quits.
        host.TapPath("Engine/Canvas/ViewRoot/QuitView/Content/BtnNo");
        Assert.True(Application.isQuitRequested);
        Assert.True(data.HasGame());
        // The single draw above is the one step expected in the stored preferences.
        Assert.Equal(1, Platform.Storage.Prefs.GetInt(GameData.KEY_STEP));
    }
}
