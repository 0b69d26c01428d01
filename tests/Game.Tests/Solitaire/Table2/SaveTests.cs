/*
 * Checks the saved game from both ends: the strings written to Prefs, and the table that a restart
 * builds from them. A typical test plays a little, pauses to force a save, restarts, and compares
 * a text snapshot of the table from before with one from after. Others damage a stored string, win
 * the game or change a setting in between, and check whether the restart restores the game or
 * deals a new one. The order matters: what is changed in Prefs must come after the pause, or the
 * save would overwrite it, and before the restart that reads it.
 */
using Game.Data;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Core;
using Platform.Input;
using Platform.Storage;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>The game in progress is saved at pause and quit and comes back at the next start.</summary>
public sealed class SaveTests : PlayTest
{
    /// <summary>
    /// The pause is what writes the game. Resuming at once lets the test go on with a running
    /// application.
    /// </summary>
    private static void PauseAndResume()
    {
        Application.SetPaused(true);
        Application.SetPaused(false);
    }

    /// <summary>Every pile's cards with their faces, the score, the draw mode and the journal (steps apart: undo keeps them).</summary>
    private static string TableState()
    {
        // A face-up 103 is written as +103, with commas between cards and bars between piles, so a
        // moved, reordered or turned card changes the string.
        var piles = new List<string>();
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in system.GetCardsGroup(pos))
                piles.Add(string.Join(",", pile.Select(c => (c.isFront ? "+" : "") + c.m_cardId)));
        return string.Join("|", piles) + $" score {data.score} mode {data.gameMode} journal "
            + string.Join("-", system.moveMgr.GetAllMoveInfos());
    }

    /// <summary>Makes a move the hints know of, by dragging; with none left, draws from the stock.</summary>
    private void PlayOneMove()
    {
        // Taking the first hint keeps the play repeatable for a given seed.
        var prompt = system.CalculatePrompts().FirstOrDefault();
        if (prompt != null) DragCard(prompt.card, prompt.pos, prompt.col);
        else TapStock();
        WaitIdle();
    }

    [Fact]
    public void A_game_saved_right_after_the_deal_has_an_empty_journal_and_comes_back_as_dealt()
    {
        StartGame(seed: 11);
        var dealt = TableState();
        PauseAndResume();

        // These checks pin the stored format: dashes part the piles and commas the cards. Four
        // empty foundations therefore give three dashes.
        Assert.Equal("Game", Prefs.GetString("KEY_GAME_INFO"));
        Assert.Equal("", Prefs.GetString("KEY_MOVE_INFO"));
        Assert.Equal("---", Prefs.GetString("KEY_END_CARDS"));
        // The waste comes first and is empty, so the string opens with a dash and the stock
        // follows.
        Assert.Equal("-" + string.Join(",", Ids(Stock)), Prefs.GetString("KEY_TEMP_CARDS"));
        // A face-up card is stored with 1000 added: 103 becomes 1103, while a face-down 103 stays
        // 103.
        Assert.Equal(string.Join("-", Enumerable.Range(0, 7).Select(c => string.Join(",", Column(c).Select(x => x.isFront ? x.m_cardId + 1000 : x.m_cardId)))),
            Prefs.GetString("KEY_CONTENT_CARDS"));
        Assert.Equal(string.Join(",", data.shuffleCards), Prefs.GetString("KEY_SHUFFLE_CARDS"));

        Restart();
        Assert.Equal(dealt, TableState());
        Assert.All(system.cards, c => Assert.True(c.sceneObject.activeSelf));
        // The refused undo shows that the restored journal is empty too, not just its stored
        // string.
        TapMenu("BtnUndo");
        WaitIdle();
        Assert.Equal(new[] { "Nothing to undo" }, toasts);
    }

    [Fact]
    public void A_waste_of_five_comes_back_fanned_in_slots_zero_zero_zero_one_two_with_score_steps_and_clock()
    {
        StartGame(seed: 12);
        for (int i = 0; i < 5; i++)
        {
            TapStock();
            WaitIdle();
        }
        // Lets the clock gather at least three seconds, so that a restored time of zero could not
        // pass.
        host.Run(3.0);
        long time = data.time;
        Assert.True(time >= 3 * GameSystem.TICKS_PER_SECOND);
        var state = TableState();
        PauseAndResume();

        Restart();
        Assert.Equal(state, TableState());
        Assert.Equal(5, data.step);
        // The clock runs on from the saved time, which is the time it showed.
        Assert.Equal(time, data.time);
        Assert.True(system.isClockRunning);
        Assert.Equal("5", Text("Content/Step/Value"));
        // Only the last three of the five cards are fanned; the two older ones share slot 0 with
        // the third.
        int[] slots = { 0, 0, 0, 1, 2 };
        for (int k = 0; k < 5; k++)
        {
            Assert.Same(system.GetCardRoot(GameSystem.POS_TEMP, GameSystem.TEMP_COL_SHOW), Waste[k].transform.parent);
            AssertNear(system.GetTempShowPosition(slots[k]), Waste[k].transform.localPosition);
        }
        Assert.True(Waste[4].m_movable);
        Assert.False(Waste[3].m_movable);
    }

    [Fact]
    public void A_restored_game_can_be_undone_move_by_move_back_to_its_deal()
    {
        StartGame(seed: 13);
        var states = new List<string> { TableState() };
        for (int i = 0; i < 12; i++)
        {
            PlayOneMove();
            states.Add(TableState());
        }
        // Makes sure this seed's twelve moves include a card being turned up, so that the undo
        // below has to turn one back.
        Assert.Contains(system.moveMgr.GetAllMoveInfos(), m => m.moveType == MoveType.Show);
        PauseAndResume();

        Restart();
        Assert.Equal(states[^1], TableState());
        // There are 13 snapshots for 12 moves. The last was compared above, so the loop runs from
        // index 11 down to 0, one undo for each, while the step count stays at 12.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            TapMenu("BtnUndo");
            WaitIdle();
            Assert.Equal(states[i], TableState());
            Assert.Equal(12, data.step);
        }
        TapMenu("BtnUndo");
        WaitIdle();
        Assert.Equal(new[] { "Nothing to undo" }, toasts);
    }

    [Fact]
    public void The_restored_game_keeps_its_draw_mode_whatever_the_setting_says_now()
    {
        StartGame(seed: 14, drawMode: 0);
        PauseAndResume();
        // Changed after the save and before the restart, so the setting and the saved game
        // disagree when the game is loaded. A single card drawn shows that the saved mode is also
        // the one played.
        Prefs.SetInt("gameMode", 1);

        Restart();
        Assert.Equal(0, data.gameMode);
        TapStock();
        WaitIdle();
        Assert.Single(Waste);
    }

    [Fact]
    public void After_a_win_nothing_is_saved_and_the_next_start_deals_a_new_game()
    {
        StartGame(seed: 15);
        // Saving first proves that the key existed, so its absence later means the win removed it
        // and the second pause did not write it back.
        PauseAndResume();
        Assert.True(Prefs.HasKey("KEY_GAME_INFO"));
        WinTests.ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        WaitFor(() => system.isWin, "the win");
        PauseAndResume();
        Assert.False(Prefs.HasKey("KEY_GAME_INFO"));

        Restart(seed: 16);
        Assert.False(system.isWin);
        // 52 cards less the 28 dealt to the columns leave 24.
        Assert.Equal(24, Stock.Count);
        Assert.Equal(Enumerable.Range(1, 7), Enumerable.Range(0, 7).Select(c => Column(c).Count));
        Assert.Equal(0, data.step);
    }

    [Fact]
    public void The_back_key_and_the_quit_dialogs_confirm_save_the_game()
    {
        StartGame(seed: 17);
        TapStock();
        WaitIdle();
        // The back key saves by itself, before the dialog is answered; the checks below read that
        // first save.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Contains("SaveGame", Lines(LogLevel.Info));
        Assert.Equal(1, Prefs.GetInt("KEY_STEP"));
        Assert.StartsWith("0,", Prefs.GetString("KEY_MOVE_INFO"));
        string savedTime = Prefs.GetString("KEY_TIME");

        // The clock runs on behind the dialog; confirming saves again, with the later time.
        WaitFor(() => ui.IsViewActive("QuitView"), "the quit dialog");
        host.Run(2.0);
        // BtnNo is the button that requests the quit here.
        host.TapPath(ViewRoot + "QuitView/Content/BtnNo");
        Assert.True(Application.isQuitRequested);
        Assert.True(long.Parse(Prefs.GetString("KEY_TIME")) >= long.Parse(savedTime) + 2 * GameSystem.TICKS_PER_SECOND);
    }

    /// <summary>
    /// The star stands for the last card of column 6, filled in by the test. In the duplicate case
    /// that card is stored on a foundation while it still lies in its column. 199 has the form of
    /// suit 1, rank 99, and the journal entry names pile 9 where columns end at 6.
    /// </summary>
    public static TheoryData<string, string, string> Corruptions => new()
    {
        { "not parsing", "KEY_CONTENT_CARDS", "1101-x" },
        { "51 cards", "KEY_END_CARDS", "---" },
        { "a duplicate", "KEY_END_CARDS", "*---" },
        { "an unknown card id", "KEY_END_CARDS", "199---" },
        { "a journal naming an unknown pile", "KEY_MOVE_INFO", "0,*,2,9,0" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_damaged_saved_game_is_discarded_with_one_warning_and_a_new_deal_starts(string what, string key, string stored)
    {
        StartGame(seed: 18);
        var card = Column(6)[^1].m_cardId;
        PauseAndResume();
        string value = stored.Replace("*", card.ToString());
        // Told apart by its label, because the stored stock is edited in place: "-101,102" would
        // become "-101".
        if (what == "51 cards")
        {
            // One stock card goes missing.
            var temp = Prefs.GetString("KEY_TEMP_CARDS");
            Prefs.SetString("KEY_TEMP_CARDS", temp[..temp.LastIndexOf(',')]);
        }
        else
        {
            Prefs.SetString(key, value);
        }

        // Another seed is passed, so the new deal does not simply repeat the one that was damaged.
        Restart(seed: 19);
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("saved game discarded"));
        Assert.Equal(24, Stock.Count);
        Assert.Equal(Enumerable.Range(1, 7), Enumerable.Range(0, 7).Select(c => Column(c).Count));
        // Pile, column and index together make a card's place. 52 distinct places mean that no two
        // cards share one.
        Assert.Equal(52, system.cards.Select(c => (c.pos, c.col, Pile(c.pos, c.col).IndexOf(c))).Distinct().Count());
        Assert.Equal(0, system.moveMgr.count);
        // The new deal is the game kept now; nothing of the damaged one is.
        Prefs.Flush();
        Assert.True(data.HasGame());
        Assert.Equal(string.Join(",", data.shuffleCards), Prefs.GetString("KEY_SHUFFLE_CARDS"));
        Assert.Equal("", Prefs.GetString("KEY_MOVE_INFO"));
        Assert.Equal("---", Prefs.GetString("KEY_END_CARDS"));
    }

    /// <summary>
    /// The path is relative to the game view.
    /// </summary>
    private static string Text(string path) =>
        Platform.Testing.TestHost.Find(GameViewPath + path).GetComponent<Platform.UI.Text>()!.text;
}
