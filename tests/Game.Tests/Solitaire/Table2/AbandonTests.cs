/*
 * Drives every listed way to ask for another deal through the real menus and keys, and checks the
 * question that comes before a played game is given up. Each test starts a deal, draws once so
 * that there is a move to lose, asks through AskForAnotherDeal or F2, and waits for the dialog
 * with WaitForQuestion. TableState turns the table into one string, so "nothing changed" is a
 * plain comparison of before and after. The clock and culture are fixed for the test and given
 * back in Dispose.
 */
using System.Globalization;
using Game.Data;
using Game.Framework.UI;
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Input;
using Solitaire;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// "Abandon this game? It counts as a loss." comes before anything replaces a game with a move in it, on every
/// path to another deal; keeping leaves the table as it was, "Don't ask again" (here or in the settings) stops it.
/// </summary>
public sealed class AbandonTests : PlayTest
{
    private const string Dialog = ViewRoot + "AbandonView/";
    /// <summary>
    /// Pinning the date gives the calendar and its list of past deals the same days on each run.
    /// </summary>
    private readonly TestClock m_clock = new(new DateTime(2025, 3, 14, 10, 0, 0), runs: false);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture as it was
    /// before the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    public AbandonTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        m_clock.Dispose();
        base.Dispose();
    }

    /// <summary>Every pile's cards with their faces, the score, steps and journal.</summary>
    private static string TableState()
    {
        // A face-up card gets a plus sign: face-down 305 under face-up 212 reads "305,+212". An
        // empty pile still adds an empty entry, so cards moved from one column to another change
        // the string.
        var piles = new List<string>();
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in system.GetCardsGroup(pos))
                piles.Add(string.Join(",", pile.Select(c => (c.isFront ? "+" : "") + c.m_cardId)));
        return string.Join("|", piles) + $" score {data.score} steps {data.step} journal " + string.Join("-", system.moveMgr.GetAllMoveInfos());
    }

    private void OpenGameMenu()
    {
        TapMenu("BtnNew");
        // The tenth of a second beyond the tween lets the view come to rest before the next tap
        // looks for its button.
        host.Run(UITween.DefaultDuration + 0.1);
    }

    private void OpenCalendar()
    {
        OpenGameMenu();
        host.TapPath(ViewRoot + "MenuView/Content/BtnDaily");
        host.Run(UITween.DefaultDuration + 0.1);
    }

    /// <summary>Asks for another deal the way <paramref name="path"/> names.</summary>
    private void AskForAnotherDeal(string path)
    {
        // A name without a case does nothing here and would show up only later, as a question that
        // never comes.
        switch (path)
        {
            case "new game":
            // This path taps the same button as "new game"; the difference is the setting, which
            // the test switches on before StartGame.
            case "winnable deals":
                OpenGameMenu();
                host.TapPath(ViewRoot + "MenuView/Content/BtnNew");
                break;
            case "restart":
                OpenGameMenu();
                host.TapPath(ViewRoot + "MenuView/Content/BtnRestart");
                break;
            case "ctrl+n":
                host.PressKey(Key.N, KeyModifiers.Control);
                break;
            case "f2":
                host.PressKey(Key.F2);
                break;
            case "daily":
                OpenCalendar();
                host.TapPath(ViewRoot + "DailyQuestView/Content/BtnPlay");
                break;
            case "past deal":
                OpenCalendar();
                host.TapPath(ViewRoot + "DailyQuestView/Content/BtnList");
                host.Run(UITween.DefaultDuration + 0.1);
                var view = ui.GetView<global::Solitaire.DailyQuest.DailyListView>("DailyListView")!;
                // Inactive rows are left out and the others sorted by index, so the choice does
                // not hang on the order of the collection. The third row is taken, and First
                // throws if there are fewer than three.
                var row = view.list.items.Where(r => r.sceneObject.activeSelf).OrderBy(r => r.index).Skip(2).First();
                host.TapPath(ViewRoot + "DailyListView/Content/Scroll View/Viewport/Content/" + row.sceneObject.name + "/BtnPlay");
                break;
        }
    }

    private void WaitForQuestion()
    {
        WaitFor(() => ui.topDialog?.name == "AbandonView", "the question");
        host.Run(UITween.DefaultDuration + 0.1);
    }

    [Theory]
    [InlineData("new game")]
    [InlineData("ctrl+n")]
    [InlineData("f2")]
    [InlineData("restart")]
    [InlineData("daily")]
    [InlineData("past deal")]
    [InlineData("winnable deals")]
    public void Each_path_to_another_deal_asks_first_keeping_leaves_the_table_as_it_was_and_abandoning_deals(string path)
    {
        if (path == "winnable deals") SetSetting("winnableDeals", true);
        StartGame(seed: 9);
        // One draw makes the game worth asking about; without a step it would be replaced
        // silently.
        TapStock();
        WaitIdle();
        var before = TableState();
        string deck = string.Join(",", data.shuffleCards);

        AskForAnotherDeal(path);
        WaitForQuestion();
        Assert.Equal(before, TableState());
        Assert.False(system.isDealing);
        // The count must wait for the answer: asking alone is not yet a loss.
        Assert.Equal(0, UserData.instance.gameCount.value);

        host.TapPath(Dialog + "Content/BtnKeep");
        host.Run(UITween.DefaultDuration + 0.1);
        Assert.Null(ui.topDialog);
        Assert.Equal(before, TableState());
        Assert.Equal(0, UserData.instance.gameCount.value);
        // The table plays on.
        TapStock();
        WaitIdle();
        // One draw before the question and one after it make two steps, which shows that the kept
        // game went on rather than started over.
        Assert.Equal(2, data.step);

        AskForAnotherDeal(path);
        WaitForQuestion();
        host.TapPath(Dialog + "Content/BtnGo");
        // All three conditions are needed: a step count of zero can hold while cards are still
        // being dealt, and the table has to take input again.
        WaitFor(() => data.step == 0 && !system.isDealing && system.isTouchable, "the next deal");
        Assert.Null(ui.topDialog);
        Assert.Equal(1, UserData.instance.gameCount.value);
        // Both sides are truth values: a restart must bring the same deck back, and every other
        // path must bring a different one.
        Assert.Equal(path == "restart", deck == string.Join(",", data.shuffleCards));
        if (path is "daily" or "past deal") Assert.NotNull(system.dailyDate);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("close")]
    public void Escape_Enter_and_the_close_button_keep_playing(string how)
    {
        StartGame(seed: 9);
        TapStock();
        WaitIdle();
        var before = TableState();
        host.PressKey(Key.F2);
        WaitForQuestion();

        if (how == "escape") host.PressKey(Key.Escape);
        else if (how == "enter") host.PressKey(Key.Enter);
        else host.TapPath(Dialog + "BtnClose");
        host.Run(UITween.DefaultDuration + 0.1);

        Assert.Null(ui.topDialog);
        // The Escape that closes the question must be used up by it, and not go on to open the
        // quit dialog as well.
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.Equal(before, TableState());
        Assert.Equal(0, UserData.instance.gameCount.value);
    }

    [Fact]
    public void A_game_without_a_move_is_replaced_without_a_question()
    {
        StartGame(seed: 9);
        host.PressKey(Key.F2);
        // Two frames are enough for the deal to begin when nothing stands in its way.
        host.Step(2);
        Assert.True(system.isDealing);
        Assert.False(ui.IsViewActive("AbandonView"));
    }

    [Fact]
    public void Dont_ask_again_is_stored_and_its_switch_in_the_settings_turns_the_question_back_on()
    {
        StartGame(seed: 9);
        TapStock();
        WaitIdle();
        host.PressKey(Key.F2);
        WaitForQuestion();
        host.TapPath(Dialog + "Content/ToggleDontAsk");
        // The choice counts from the tap on the toggle, before either answer is pressed.
        Assert.True(SettingData.instance.dontAskAbandon.value);
        Assert.Equal("True", Platform.Storage.Prefs.GetString("dontAskAbandon"));
        host.TapPath(Dialog + "Content/BtnGo");
        WaitIdle();

        // No question any more: the key deals at once.
        TapStock();
        WaitIdle();
        host.PressKey(Key.F2);
        host.Step(2);
        Assert.True(system.isDealing);
        Assert.False(ui.IsViewActive("AbandonView"));
        WaitIdle();

        // The settings show it as "Ask before abandoning", off; switched on, the question is back.
        TapMenu("BtnMenu");
        host.Run(UITween.DefaultDuration + 0.1);
        var toggle = Platform.Testing.TestHost.Find(ViewRoot + "SettingView/Content/ToggleAskAbandon").GetComponent<global::Game.Widgets.UIToggle>()!;
        // The settings show the opposite of the stored value: dontAskAbandon true reads as off,
        // and switching it on stores false.
        Assert.False(toggle.isOn);
        host.TapPath(ViewRoot + "SettingView/Content/ToggleAskAbandon");
        Assert.False(SettingData.instance.dontAskAbandon.value);
        host.PressKey(Key.Escape);
        host.Run(UITween.DefaultDuration + 0.1);
        // The last deal left the step count at zero, so a new draw is needed before the question
        // can be due.
        TapStock();
        WaitIdle();
        host.PressKey(Key.F2);
        WaitForQuestion();
    }

    [Theory]
    [InlineData("maybe")]
    [InlineData("")]
    public void A_stored_switch_that_is_not_a_truth_value_asks_as_by_default_and_names_its_key(string stored)
    {
        // The bad text is stored before StartGame, so the game meets it as it would meet a damaged
        // preference from an earlier run.
        Platform.Storage.Prefs.SetString("dontAskAbandon", stored);
        StartGame(seed: 9);
        TapStock();
        WaitIdle();
        host.PressKey(Key.F2);
        WaitForQuestion();
        Assert.False(SettingData.instance.dontAskAbandon.value);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("dontAskAbandon"));
    }
}
