/*
 * Drives the quit dialog and the table view through real taps and checks positions, texts and the
 * actions they call. Both classes start the game on the MainTest fixture and find buttons by their
 * path in its assets. Animations advance only when the host runs, so a check made straight after a
 * tap sees the state before the movement, and one made after host.Run sees where it ended.
 */
using System.Numerics;
using Game.Framework.UI;
using Platform.App;
using Platform.Scene;
using Platform.Testing;
using Solitaire.Game;

namespace Game.Tests.Main;

public class QuitViewTests : MainTest
{
    private const string Path = "Engine/Canvas/ViewRoot/QuitView/";

    /// <summary>
    /// Returns straight after Show, with the dialog still at the top and its controls off; callers
    /// run 0.45 seconds before they tap. The list goes through a local because a lambda cannot
    /// capture an out parameter.
    /// </summary>
    private QuitView OpenQuitView(out List<string> calls)
    {
        StartGame();
        var quit = ui.GetView<QuitView>("QuitView")!;
        var list = new List<string>();
        quit.OnQuitOk = () => list.Add("ok");
        // The entry notes whether the dialog is still shown at the moment of the call, so the
        // order of hiding and calling back can be checked.
        quit.OnQuitCancel = () => list.Add("cancel, shown=" + ui.IsViewActive("QuitView"));
        calls = list;
        ui.Show("QuitView", null);
        return quit;
    }

    [Fact]
    public void TheDialogDropsInFromTheTop()
    {
        var quit = OpenQuitView(out _);
        float h = quit.rectElement.rect.height;

        // The dialog starts one full height above its resting place and takes no input until it
        // has arrived.
        Assert.Equal(h, quit.rectElement.localPosition.Y, 3);
        Assert.False(quit.isControlEnabled);
        host.Run(0.45);
        Assert.Equal(Vector3.Zero, quit.rectElement.localPosition);
        Assert.True(quit.isControlEnabled);
    }

    /// <summary>
    /// Both buttons lead to OnQuitCancel: in this dialog BtnYes cancels and BtnNo confirms.
    /// </summary>
    [Theory]
    [InlineData("BtnClose")]
    [InlineData("Content/BtnYes")]
    public void CloseAndCancelSlideTheDialogUpThenHideItOnce(string button)
    {
        var quit = OpenQuitView(out var calls);
        host.Run(0.45);

        host.TapPath(Path + button);
        Assert.True(ui.IsViewActive("QuitView"));
        // The second tap lands while the dialog is sliding up and must not add a second cancel.
        host.TapPath(Path + button);
        host.Run(0.45);

        Assert.Equal(new[] { "cancel, shown=False" }, calls);
        Assert.False(ui.IsViewActive("QuitView"));
        // The position is back at zero after the slide, although the dialog left upwards.
        Assert.Equal(Vector3.Zero, quit.rectElement.localPosition);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void ConfirmHidesTheDialogAtOnceAndQuits()
    {
        OpenQuitView(out var calls);
        host.Run(0.45);

        // Nothing is run after this tap, so hiding, the callback and the quit request must all
        // happen without waiting for a slide.
        host.TapPath(Path + "Content/BtnNo");

        Assert.Equal(new[] { "ok" }, calls);
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.True(Application.isQuitRequested);
    }
}

public class GameViewTests : MainTest
{
    private const string Path = "Engine/Canvas/ViewRoot/GameView/";

    private GameView view => ui.GetView<GameView>("GameView")!;

    [Fact]
    public void TwoTapsOnTheBackgroundShowAndHideTheBottomMenu()
    {
        StartGame();
        var menu = view.bottomMenu!;
        // p is the height of the parent and q that of the menu. With q = 200 and a parent 1280
        // high, the menu rests at -100 - 640 = -740 when hidden and at 100 - 640 = -540 when
        // shown, so it travels exactly its own height.
        float p = menu.parent!.rect.height, q = menu.rect.height;
        Assert.Equal(-q / 2 - p / 2, menu.localPosition.Y, 3);
        Assert.False(view.menuShown);

        host.TapPath(Path + "Bg");
        Assert.True(view.menuShown);
        host.Run(0.2);
        Assert.Equal(q / 2 - p / 2, menu.localPosition.Y, 3);

        host.TapPath(Path + "Bg");
        Assert.False(view.menuShown);
        host.Run(0.1);
        // Halfway through the slide the menu must still be more than one unit above its hidden
        // place, which rules out a jump.
        Assert.True(menu.localPosition.Y > -q / 2 - p / 2 + 1f, "still moving after 0.1 s");
        host.Run(0.1);
        Assert.Equal(-q / 2 - p / 2, menu.localPosition.Y, 3);
    }

    [Fact]
    public void ButtonsInvokeTheBoundActionsAndNothingWhenUnbound()
    {
        StartGame();
        // The menu has to be up before its buttons can be reached by a tap.
        host.TapPath(Path + "Bg");
        host.Run(0.25);
        var calls = new List<string>();

        // Tapped before the test binds anything, so it must neither fail nor add an entry; the
        // expected list holds just one "undo".
        host.TapPath(Path + "Content/BottomMenu/BtnUndo");
        view.OnUndoClick = () => calls.Add("undo");
        view.OnShuffleClick = () => calls.Add("shuffle");
        view.OnFreeCardClick = () => calls.Add("free");
        view.OnThemeClick = () => calls.Add("theme");
        view.OnPromptClick = () => calls.Add("prompt");
        view.OnSettingClick = () => calls.Add("setting");
        view.OnOutOfFlips = () => calls.Add("stock");
        foreach (var b in new[] { "BtnUndo", "BtnShuffle", "BtnFreeCard", "BtnTheme", "BtnPrompt", "BtnMenu" })
            host.TapPath(Path + "Content/BottomMenu/" + b);
        host.TapPath(Path + "GameRoot/RootTemp/Stock");

        Assert.Equal(new[] { "undo", "shuffle", "free", "theme", "prompt", "setting", "stock" }, calls);

        // BtnNew needs no action bound by the test: it opens MenuView by itself.
        host.TapPath(Path + "Content/BottomMenu/BtnNew");
        WaitFor(() => ui.IsViewActive("MenuView"), "menu view");
    }

    [Fact]
    public void TextsAndBadges()
    {
        StartGame();
        view.SetStep(12);
        view.SetScore(-5);
        // SetTime takes ticks. 3725 seconds are 3600 + 120 + 5, shown as 01:02:05.
        view.SetTime(TimeSpan.FromSeconds(3725).Ticks);
        view.SetPropsUndoCount(3);

        string Text(string path) => TestHost.Find(Path + path).GetComponent<Platform.UI.Text>()!.text;
        Assert.Equal("12", Text("Content/Step/Value"));
        Assert.Equal("-5", Text("Content/Score/Value"));
        Assert.Equal("01:02:05", Text("Content/Time/Value"));
        Assert.Equal("3", Text("Content/BottomMenu/BtnUndo/NodeNumber/Text"));
        // The count is written into the text even though both badges stay hidden.
        Assert.False(TestHost.Find(Path + "Content/BottomMenu/BtnUndo/NodeNumber").activeSelf);
        Assert.False(TestHost.Find(Path + "Content/BottomMenu/BtnUndo/NodeAdd").activeSelf);

        // A count of 0 keeps the last text; the badges stay hidden.
        view.SetPropsUndoCount(0);
        Assert.Equal("3", Text("Content/BottomMenu/BtnUndo/NodeNumber/Text"));
    }

    [Fact]
    public void ThereAreThirteenFindButtons()
    {
        StartGame();
        var root = TestHost.Find(Path + "GameRoot/RootFind").transform;
        // The fixture's asset holds a single BtnFind, so the other twelve must be added while the
        // game runs, each at normal scale.
        Assert.Equal(13, root.childCount);
        for (int i = 0; i < root.childCount; i++) Assert.Equal(Vector3.One, root.GetChild(i).localScale);
    }
}
