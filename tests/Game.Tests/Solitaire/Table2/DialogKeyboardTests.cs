/*
 * Works the dialogs with keys alone and checks three things: which control has the focus, whether
 * the focus ring shows, and that the table beneath is left untouched. Tests start from a fixed
 * seed, open a view by key, tap or direct call, and use Settle to let its movement end. Focus is
 * followed by the name of the focused object, so the tests depend on the names and order of
 * controls in the views. Where a key might leak through, the stock and waste are compared, since
 * Enter and Space draw a card on the bare table.
 */
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Input;
using Platform.Scene;
using Platform.UI;
using Solitaire;
using Solitaire.DailyQuest;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// The game's own dialogs from the keyboard: the quit dialog starts on keeping the game, the keys that press a
/// dialog's button never reach the table beneath, and the settings, theme and past-deals lists are worked with
/// the arrows, each focused row kept in view.
/// </summary>
public sealed class DialogKeyboardTests : PlayTest
{
    /// <summary>
    /// Null when nothing has the focus. The name is not unique across lists, so the theme test also
    /// checks which group the control sits in.
    /// </summary>
    private static string? Focused => ui.focus.current?.sceneObject.name;

    /// <summary>
    /// Presses the keys in order without settling in between, which the test of keys during the
    /// drop-in relies on.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var key in keys) host.PressKey(key);
    }

    /// <summary>
    /// Long enough for a dialog to finish opening or closing in these tests.
    /// </summary>
    private void Settle() => host.Run(0.6);

    /// <summary>The focused control lies wholly inside the viewport of its list.</summary>
    private static void AssertInView(string viewport)
    {
        // Needs a focused control. Both rectangles are in world coordinates, and half a unit of
        // slack on each side absorbs rounding in the scroll position.
        var control = ui.focus.current!.transform.worldRect;
        var view = Platform.Testing.TestHost.Find(ViewRoot + viewport).transform.worldRect;
        Assert.True(control.xMin >= view.xMin - 0.5f && control.xMax <= view.xMax + 0.5f
            && control.yMin >= view.yMin - 0.5f && control.yMax <= view.yMax + 0.5f,
            $"the focused control {control} lies outside its list {view}");
    }

    [Fact]
    public void The_abandon_question_starts_on_keeping_the_game_and_Tab_then_Enter_abandons_it()
    {
        StartGame(seed: 6);
        TapStock();
        WaitIdle();
        // The stock tap before this matters: a game with a move in it is what makes the new deal
        // ask first.
        host.PressKey(Key.N, KeyModifiers.Control);
        host.Step();
        Assert.True(ui.IsViewActive("AbandonView"));
        Assert.Equal("BtnKeep", Focused);
        Settle();
        // Checked again after the drop-in, so that the end of the movement does not shift the
        // focus to another button.
        Assert.Equal("BtnKeep", Focused);
        Keys(Key.Tab);
        Assert.Equal("BtnGo", Focused);
        Keys(Key.Enter);
        Settle();
        Assert.False(ui.IsViewActive("AbandonView"));
        WaitIdle();
        // The stock tap had made this 1, so zero shows that a new deal replaced the game.
        Assert.Equal(0, data.step);
    }

    [Fact]
    public void Escape_opens_the_quit_dialog_on_keeping_the_game_and_Enter_keeps_it()
    {
        StartGame(seed: 6);
        int stock = Stock.Count;
        Keys(Key.Escape);
        host.Step();
        Assert.True(ui.IsViewActive("QuitView"));
        // The names read the other way round from the effect: BtnYes keeps the game, and BtnNo
        // quits.
        Assert.Equal("BtnYes", Focused);
        Assert.True(FocusRing.visible);

        Settle();
        Keys(Key.Enter);
        Settle();
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.False(Application.isQuitRequested);
        // Had the Enter also reached the table, it would have drawn a card, giving a smaller stock
        // and a waste that is not empty.
        Assert.Equal(stock, Stock.Count);
        Assert.Empty(Waste);
        Assert.False(FocusRing.visible);
    }

    [Fact]
    public void Tab_and_Enter_in_the_quit_dialog_quit_with_the_game_saved()
    {
        StartGame(seed: 6);
        TapStock();
        WaitIdle();
        Keys(Key.Escape);
        Settle();
        Keys(Key.Tab);
        Assert.Equal("BtnNo", Focused);
        Keys(Key.Enter);
        Assert.True(Application.isQuitRequested);
        // The step made before quitting is still in the data; the quit does not clear the game.
        Assert.Equal(1, data.step);
    }

    [Fact]
    public void Keys_pressed_while_the_quit_dialog_drops_in_are_not_lost()
    {
        StartGame(seed: 6);
        // All three keys arrive before the dialog has settled. None may act yet, so no quit is
        // requested at first; once the drop-in is over they take effect in order, Tab to BtnNo and
        // Enter to press it.
        Keys(Key.Escape, Key.Tab, Key.Enter);
        Assert.False(Application.isQuitRequested);
        Settle();
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_key_that_presses_a_button_closing_its_dialog_at_once_does_not_also_turn_the_stock(Key key)
    {
        StartGame(seed: 6);
        int stock = Stock.Count;
        ui.Show("EvaluateView", null);
        Settle();
        // Round the end to the close button, which hides the dialog in the same frame.
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("BtnClose", Focused);

        Keys(key);
        // Checked without settling, because the danger lies in this very frame: with the dialog
        // already gone, the same key press could be taken for one on the bare table.
        Assert.False(ui.IsViewActive("EvaluateView"));
        Settle();
        Assert.Equal(stock, Stock.Count);
        Assert.Empty(Waste);
    }

    [Fact]
    public void The_settings_switches_are_reached_with_the_arrows_and_switched_with_Space()
    {
        StartGame(seed: 6);
        TapMenu("BtnMenu");
        Settle();
        // Opened with the pointer: the focus is on the first switch, the ring not shown.
        Assert.Equal("ToggleMusic", Focused);
        Assert.False(FocusRing.visible);
        Assert.True(SettingData.instance.autoHint.value);

        // Two steps from ToggleMusic land on ToggleHint, and the first arrow key also brings up
        // the ring that the pointer had left hidden.
        Keys(Key.Down, Key.Down);
        Assert.Equal("ToggleHint", Focused);
        Assert.True(FocusRing.visible);
        Keys(Key.Space);
        Assert.False(SettingData.instance.autoHint.value);
        Keys(Key.Enter);
        Assert.True(SettingData.instance.autoHint.value);
    }

    [Fact]
    public void Back_from_the_rules_page_the_focus_is_on_the_button_that_opened_it()
    {
        StartGame(seed: 6);
        TapMenu("BtnMenu");
        Settle();
        while (Focused != "BtnHelp") Keys(Key.Tab);
        Keys(Key.Enter);
        Settle();
        Assert.True(ui.IsViewActive("RuleView"));
        Assert.Equal("BtnClose", Focused);

        Keys(Key.Escape);
        Settle();
        Assert.True(ui.IsViewActive("SettingView"));
        // The focus returns to the opener, not to ToggleMusic, where a freshly opened settings
        // view starts.
        Assert.Equal("BtnHelp", Focused);
    }

    [Fact]
    public void Up_and_Down_scroll_the_rules_page_which_has_no_control_but_its_close_button()
    {
        StartGame(seed: 6);
        ui.Show("RuleView", null);
        Settle();
        var scroll = Platform.Testing.TestHost.Find(ViewRoot + "RuleView/Content/Scroll View").GetComponent<ScrollRect>()!;
        // The position is 1 at the top and falls towards 0 at the bottom, so scrolling down must
        // lower it.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        Keys(Key.Down, Key.Down, Key.Down);
        float down = scroll.verticalNormalizedPosition;
        Assert.True(down < 1f, "Down did not scroll the rules");
        Keys(Key.Up);
        Assert.True(scroll.verticalNormalizedPosition > down, "Up did not scroll back");
        Assert.Equal("BtnClose", Focused);
    }

    [Fact]
    public void In_the_theme_lists_the_arrows_go_along_the_row_scrolling_it_and_Enter_picks_the_style()
    {
        StartGame(seed: 6);
        ui.Show("ThemeView", null);
        Settle();
        Assert.Equal("Toggle0", Focused);
        // Four parents up from a toggle: its container, the viewport, the scroll view, then the
        // group that tells one list's Toggle0 from another's.
        Assert.Equal("GroupCardFront", ui.focus.current!.transform.parent!.parent!.parent!.parent!.name);

        // Five steps from Toggle0 reach Toggle5, the end of the row, and Enter stores that index
        // as the card font.
        Keys(Key.Right, Key.Right, Key.Right, Key.Right, Key.Right);
        Assert.Equal("Toggle5", Focused);
        AssertInView("ThemeView/Content/GroupCardFront/Scroll View/Viewport");
        Keys(Key.Enter);
        Assert.Equal(5, SettingData.instance.cardFont.value);

        // On past the row's end into the next list, back at its start.
        Keys(Key.Right);
        Assert.Equal("Toggle0", Focused);
        Assert.Equal("GroupCardBg", ui.focus.current!.transform.parent!.parent!.parent!.parent!.name);
        AssertInView("ThemeView/Content/GroupCardBg/Scroll View/Viewport");
    }

    [Fact]
    public void Down_the_past_deals_the_focus_goes_row_by_row_past_the_rows_in_view_and_back_up()
    {
        StartGame(seed: 6);
        // The view may not be loaded yet, so it is fetched or loaded before being shown; the row
        // lookup below needs the object itself.
        var view = ui.GetView<DailyListView>("DailyListView") ?? LoadList();
        ui.Show("DailyListView", null);
        Settle();
        Assert.Equal("BtnPlay", Focused);
        // Finds the list item that contains the focused control and gives its index. It throws if
        // the focus is outside the list, so each call also proves that the focus is on a row.
        int Row() => view.list.items.First(i => ui.focus.current!.transform.IsChildOf(i.transform)).index;
        Assert.Equal(0, Row());

        for (int n = 1; n <= 30; n++)
        {
            Keys(Key.Down);
            Assert.Equal(n, Row());
            AssertInView("DailyListView/Content/Scroll View/Viewport");
        }
        // Thirty presses, for 29 down to 0, undo the thirty steps down from row 0 to row 30.
        for (int n = 29; n >= 0; n--) Keys(Key.Up);
        Assert.Equal(0, Row());
        AssertInView("DailyListView/Content/Scroll View/Viewport");

        // Up from the first row leaves the list: nothing above it but the close button, which comes last.
        Keys(Key.Up);
        // The focus stays on row 0 here; Shift+Tab is what takes it round to the close button.
        Assert.Equal(0, Row());
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("BtnClose", Focused);
    }

    private static DailyListView LoadList()
    {
        ui.LoadView("DailyListView");
        return ui.GetView<DailyListView>("DailyListView")!;
    }
}
