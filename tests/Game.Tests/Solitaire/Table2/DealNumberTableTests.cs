/*
 * Plays the solitaire table through a simulated host and checks that the deal number, the shuffled
 * deck, the label on the table and the stored game agree. Each test starts a game from a fixed
 * seed, acts by taps, keys or posted events, and lets the table come to rest before comparing.
 * Saved games are tested by pausing, which stores the game, and then restarting with another seed,
 * so that a number that matches must come from storage. The dialog tests all enter through
 * OpenDialog, which needs a started game.
 */
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Input;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;
using Solitaire.Menu;
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Table2;

/// <summary>Deal numbers at the table: shown, kept by a restart and a saved game, dealt from the menu's dialog and from the command line.</summary>
public sealed class DealNumberTableTests : PlayTest
{
    private const string Dialog = ViewRoot + DealNumberView.ViewName + "/";

    /// <summary>
    /// Looked up afresh on each use; the view must have been loaded, so read it only after
    /// OpenDialog.
    /// </summary>
    private static DealNumberView view => UIManager.instance.GetView<DealNumberView>(DealNumberView.ViewName)!;

    /// <summary>
    /// The tests take the pause as the moment the game is stored, so this must come before Restart
    /// or any change to the stored keys.
    /// </summary>
    private static void PauseAndResume()
    {
        Application.SetPaused(true);
        Application.SetPaused(false);
    }

    private string ShownNumber => ViewText("GameRoot/RootInfo/DealNumber");

    /// <summary>
    /// Goes the player's way, through the menu, and checks on the way that the menu names the same
    /// deal as the game data. The 0.6 second runs let each view finish opening before it is tapped
    /// or typed into.
    /// </summary>
    private void OpenDialog()
    {
        UIManager.instance.Show("MenuView", null);
        host.Run(0.6);
        Assert.Equal("Deal " + DealNumber.Format(data.dealNumber),
            Platform.Testing.TestHost.Find(ViewRoot + "MenuView/Content/DealNumber").GetComponent<Platform.UI.Text>()!.text);
        host.TapPath(ViewRoot + "MenuView/Content/BtnDealNumber");
        host.Run(0.6);
        Assert.True(ui.IsViewActive(DealNumberView.ViewName));
    }

    [Fact]
    public void Every_deal_has_a_number_which_a_restart_keeps_and_the_saved_game_brings_back()
    {
        StartGame(seed: 4);
        // What a restart keeps, not the question before it.
        SettingData.instance.dontAskAbandon.value = true;
        uint number = data.dealNumber;
        Assert.NotEqual(0u, number);
        // The number alone must rebuild the deck, so this comparison ties the two together; a
        // number that was merely displayed would not pass.
        Assert.Equal(DealNumber.Deck(number), data.shuffleCards);
        Assert.Equal("Deal " + number, ShownNumber);

        TapStock();
        WaitIdle();
        EventManager.Post(new RestartEvent());
        // Waiting for the deal to begin comes first: the table may still be idle right after the
        // event is posted, and WaitIdle alone could then return before anything has happened.
        WaitFor(() => system.isDealing, "the restart");
        WaitIdle();
        Assert.Equal(number, data.dealNumber);
        Assert.Equal(DealNumber.Deck(number), data.shuffleCards);

        TapStock();
        WaitIdle();
        PauseAndResume();
        // Seed 9 instead of 4, so a fresh deal would not pass for the saved one. The single stock
        // tap since the restart must also come back, as a move count of 1.
        Restart(seed: 9);
        Assert.Equal(number, data.dealNumber);
        Assert.Equal(1, system.moveMgr.count);
        Assert.Equal("Deal " + number, ShownNumber);

        EventManager.Post(new NewGameEvent());
        WaitFor(() => system.isDealing, "the new deal");
        WaitIdle();
        Assert.NotEqual(number, data.dealNumber);
        Assert.Equal("Deal " + data.dealNumber, ShownNumber);
    }

    [Fact]
    public void A_game_saved_before_deals_had_numbers_comes_back_as_it_was_and_shows_a_dash()
    {
        StartGame(seed: 4);
        // What a restart keeps, not the question before it.
        SettingData.instance.dontAskAbandon.value = true;
        TapStock();
        WaitIdle();
        PauseAndResume();
        // Copied into a list of its own, so the comparison after the restart does not depend on
        // the record that is about to be replaced.
        var deck = data.shuffleCards.ToList();
        // Only the number goes; deck, piles and moves stay stored, which makes the record look
        // like one written without deal numbers.
        Prefs.DeleteKey(GameData.KEY_DEAL_NUMBER);
        Prefs.Save();

        Restart(seed: 9);

        Assert.Equal(deck, data.shuffleCards);
        Assert.Equal(1, system.moveMgr.count);
        Assert.Equal(0u, data.dealNumber);
        Assert.Equal("Deal –", ShownNumber);
        // A restart deals the same cards again, still without a number.
        EventManager.Post(new RestartEvent());
        WaitFor(() => system.isDealing, "the restart");
        WaitIdle();
        Assert.Equal(deck, data.shuffleCards);
        Assert.Equal("Deal –", ShownNumber);
    }

    [Fact]
    public void A_stored_number_that_is_not_the_number_of_the_saved_deck_is_dropped_with_a_warning()
    {
        StartGame(seed: 4);
        PauseAndResume();
        // Still a well-formed number, but one whose deck is not the stored one, so only a
        // comparison with the deck can reject it.
        Prefs.SetString(GameData.KEY_DEAL_NUMBER, (data.dealNumber + 1).ToString());
        Prefs.Save();

        Restart(seed: 9);

        Assert.Equal(0u, data.dealNumber);
        Assert.Contains(log.entries, e => e.level == Platform.Core.LogLevel.Warning && e.message.Contains(GameData.KEY_DEAL_NUMBER));
    }

    [Theory]
    [InlineData("", "Type a deal number.")]
    [InlineData("abc", "A deal number has digits only.")]
    [InlineData("0", "Deal numbers start at 1.")]
    [InlineData("4294967296", "Deal numbers go up to 4294967295.")]
    public void The_dialog_refuses_a_bad_entry_says_why_and_deals_nothing(string typed, string reason)
    {
        StartGame(seed: 4);
        uint before = data.dealNumber;
        OpenDialog();

        host.TypeText(typed);
        // The entry takes any characters as typed; they are judged only when the deal is asked
        // for.
        Assert.Equal(typed, view.entry);
        host.PressKey(Key.Enter);
        host.Run(0.3);

        Assert.Equal(reason, view.message);
        Assert.True(ui.IsViewActive(DealNumberView.ViewName));
        Assert.False(system.isDealing);
        Assert.Equal(before, data.dealNumber);
        // Typing again clears the message; the button refuses just as Enter does.
        host.PressKey(Key.Backspace);
        // The last character is now a letter whatever was typed before: "abc" becomes "abx" and
        // 4294967296 becomes "429496729x". That is why the button gives the same reason in every
        // case.
        host.TypeText("x");
        Assert.Equal("", view.message);
        host.TapPath(Dialog + "Content/BtnDeal");
        Assert.Equal("A deal number has digits only.", view.message);
    }

    [Fact]
    public void A_number_typed_or_pasted_with_spaces_around_deals_that_deal_on_Enter_and_Escape_closes_the_dialog()
    {
        StartGame(seed: 4);
        OpenDialog();
        host.PressKey(Key.Escape);
        host.Run(0.6);
        Assert.False(ui.IsViewActive(DealNumberView.ViewName));

        OpenDialog();
        // Pasted text arrives in one piece.
        host.TypeText(" 12345 ");
        // Enter here is the dialog's: the stock behind it does not turn.
        int stock = Stock.Count;
        host.PressKey(Key.Enter);
        WaitFor(() => system.isDealing, "the deal of the number");
        WaitIdle();

        Assert.False(ui.IsViewActive(DealNumberView.ViewName));
        Assert.Equal(12345u, data.dealNumber);
        Assert.Equal(DealNumber.Deck(12345), data.shuffleCards);
        Assert.Equal("Deal 12345", ShownNumber);
        // The seven columns take 1+2+...+7 = 28 of the 52 cards, leaving 24. A stock turned by the
        // same Enter after the deal would hold fewer.
        Assert.Equal(24, Stock.Count);
        Assert.Equal(stock, Stock.Count);
    }

    [Fact]
    public void Enter_presses_the_focused_control_so_after_Tab_to_the_close_button_it_closes_without_dealing()
    {
        StartGame(seed: 4);
        uint before = data.dealNumber;
        OpenDialog();
        host.TypeText("12345");
        // Typed text reaches the entry while the focus is on the deal button, so Enter straight
        // after typing deals. One Tab moves the focus on, and Enter then belongs to the close
        // button.
        Assert.Equal("BtnDeal", ui.focus.current?.sceneObject.name);
        host.PressKey(Key.Tab);
        Assert.Equal("BtnClose", ui.focus.current?.sceneObject.name);
        host.PressKey(Key.Enter);
        host.Run(0.6);

        Assert.False(ui.IsViewActive(DealNumberView.ViewName));
        Assert.False(system.isDealing);
        Assert.Equal(before, data.dealNumber);
    }

    [Fact]
    public void The_deal_asked_for_at_the_start_is_dealt_in_place_of_the_saved_game_which_counts_as_left()
    {
        StartGame(seed: 4);
        TapStock();
        WaitIdle();
        PauseAndResume();

        // AppContext data belongs to the whole process, so it is cleared in the finally block even
        // when the restart fails; otherwise later tests would start with this deal too.
        AppContext.SetData(GameSystem.StartDealSetting, "12345");
        try
        {
            Restart(seed: 9);
        }
        finally
        {
            AppContext.SetData(GameSystem.StartDealSetting, null);
        }

        Assert.Equal(12345u, data.dealNumber);
        Assert.Equal(DealNumber.Deck(12345), data.shuffleCards);
        Assert.Equal(0, system.moveMgr.count);
        // The saved game had one move in it, and being replaced adds it to the games counted,
        // though it was never resumed.
        Assert.Equal(1, UserData.instance.gameCount.value);
    }
}
