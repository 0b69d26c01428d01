/*
 * Ends the process at chosen moments by closing and reopening the preferences file, and checks
 * what the next start finds there. FileKeys reads the file through its own database connection,
 * TableState describes the table in memory, and EndAbruptly goes from one process to the next.
 * Tests compare the two across that break, for the saved table as well as for the counters of
 * games and wins. The order matters: the file is read before a pause or restart can write to it
 * again.
 */
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Platform.App;
using Platform.Core;
using Platform.Storage;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// A desktop process can end at any moment, without a pause: every change of the table is in the file
/// already, and a game left for another deal is counted once, whenever the process ends.
/// </summary>
public sealed class AbruptEndTests : PlayTest
{
    // What leaving a game leaves in the file, without the question before it (AbandonTests ask it).
    public AbruptEndTests() => SetSetting("dontAskAbandon", true);

    /// <summary>What the file holds, read as the next process would (the background writer has caught up).</summary>
    private static Dictionary<string, string> FileKeys()
    {
        // Writes go through a background writer, so without the flush the query could miss the
        // latest change.
        Prefs.Flush();
        // Read-only keeps the check from altering the file, and without pooling the connection is
        // really closed on dispose and does not hold the file when the preferences are reopened.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Prefs.path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        var keys = new Dictionary<string, string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) keys[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        return keys;
    }

    /// <summary>
    /// The clock is left out because it may move on between two readings. A missing key shows as
    /// "(none)", so it differs from one stored empty.
    /// </summary>
    private static string SavedGame(Dictionary<string, string> keys) =>
        string.Join("\n", GameData.SaveKeys.Where(k => k != GameData.KEY_TIME).Select(k => k + "=" + keys.GetValueOrDefault(k, "(none)")));

    /// <summary>The process ends without pause or quit: the next start has only what the file holds.</summary>
    private void EndAbruptly(int seed)
    {
        string file = Prefs.path!;
        Prefs.Close();
        Prefs.Open(file);
        // Callers pass another seed than the one they started with, so a table that matches
        // afterwards came from the file and not from dealing the same cards again.
        Restart(seed);
    }

    private static string TableState()
    {
        var piles = new List<string>();
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in system.GetCardsGroup(pos))
                piles.Add(string.Join(",", pile.Select(c => (c.isFront ? "+" : "") + c.m_cardId)));
        return string.Join("|", piles) + $" steps {data.step} score {data.score} journal " + string.Join("-", system.moveMgr.GetAllMoveInfos());
    }

    /// <summary>
    /// "the deal" has no case in Make, which then only waits: the untouched deal itself must be in
    /// the file.
    /// </summary>
    public static TheoryData<string> Changes => new() { "the deal", "a move", "a draw", "an undo", "a free card", "a shuffle" };

    private void Make(string change)
    {
        switch (change)
        {
            case "a move":
                // The first hint supplies a legal card and target; First throws if the seed offers
                // none.
                var prompt = system.CalculatePrompts().First();
                DragCard(prompt.card, prompt.pos, prompt.col);
                break;
            case "a draw":
                TapStock();
                break;
            case "an undo":
                // Two draws and one undo leave one draw in place, so the result differs from a
                // fresh deal and its journal is not empty.
                TapStock();
                WaitIdle();
                TapStock();
                WaitIdle();
                TapMenu("BtnUndo");
                break;
            case "a free card":
                TapMenu("BtnFreeCard");
                break;
            case "a shuffle":
                TapMenu("BtnShuffle");
                break;
        }
        WaitIdle();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_each_change_the_file_holds_what_a_pause_would_save_and_a_process_ended_then_comes_back_to_it(string change)
    {
        StartGame(seed: 21);
        Make(change);
        var table = TableState();
        // Read before the pause below, which saves on its own and would hide a change that had not
        // been written.
        var kept = FileKeys();

        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(SavedGame(FileKeys()), SavedGame(kept));
        Assert.Equal("Game", kept["KEY_GAME_INFO"]);

        EndAbruptly(seed: 22);
        Assert.Equal(table, TableState());
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.StartsWith("saved game discarded"));
    }

    /// <summary>Frames after the new-game request at which the process ends: before the deal, in it, after it.</summary>
    public static TheoryData<bool, int> Moments => new()
    {
        { true, 1 }, { true, 20 }, { true, 300 },
        { false, 1 }, { false, 20 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_game_left_for_another_deal_is_counted_once_whenever_the_process_ends(bool newDeal, int frames)
    {
        StartGame(seed: 23);
        TapStock();
        WaitIdle();
        var left = string.Join(",", data.shuffleCards);
        if (newDeal) EventManager.Post(new NewGameEvent());
        else EventManager.Post(new RestartEvent());
        host.Step(frames);

        var kept = FileKeys();
        Assert.Equal("1", kept["gameCount"]);
        // The saved game may be gone, be another deck, or stand at step zero. The last case is
        // needed for a restart, which keeps the deck: same cards with "0" steps is a new game,
        // same cards with "1" is the one already counted.
        Assert.False(kept.ContainsKey("KEY_GAME_INFO") && kept["KEY_SHUFFLE_CARDS"] == left && kept["KEY_STEP"] != "0",
            "the counted game is still saved");

        EndAbruptly(seed: 24);
        Assert.Equal(0, data.step);
        // Leaving the table that came back counts nothing more: it has no steps.
        EventManager.Post(new NewGameEvent());
        WaitIdle();
        Assert.Equal(1, UserData.instance.gameCount.value);
    }

    [Fact]
    public void A_pause_while_the_next_deal_waits_for_its_interstitial_does_not_save_the_game_just_counted()
    {
        // The second counted game brings an interstitial first; the deal starts when it closes.
        Prefs.SetInt("gameCount", 1);
        StartGame(seed: 25);
        TapStock();
        WaitIdle();
        EventManager.Post(new NewGameEvent());
        // The stored count of 1 plus the game being left makes 2.
        host.RunUntil(() => UserData.instance.gameCount.value == 2, 5, "the abandoned game counted");
        // The counted game is still on the table in memory here, so a pause that saved whatever it
        // found would bring it back to be counted twice.
        Assert.True(data.step > 0, "the deal has not started yet");

        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.False(FileKeys().ContainsKey("KEY_GAME_INFO"));

        host.RunUntil(() => data.step == 0 && !system.isDealing, 10, "the next deal");
        WaitIdle();
        // Saving takes up again with the new deal, which is stored before its first move.
        Assert.Equal("0", FileKeys()["KEY_STEP"]);
        Assert.Equal("Game", FileKeys()["KEY_GAME_INFO"]);
    }

    [Fact]
    public void A_won_game_is_counted_once_whenever_the_process_ends()
    {
        StartGame(seed: 26);
        WinTests.ArrangeLastCover(this);
        // The table is arranged so that this one drag leads to the win.
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isWin, 10, "the win");

        var kept = FileKeys();
        Assert.Equal(("1", "1"), (kept["gameCount"], kept["winCount"]));
        // A won game must leave no saved table, or the next start would bring it back and could
        // count it again.
        Assert.False(kept.ContainsKey("KEY_GAME_INFO"));

        EndAbruptly(seed: 27);
        Assert.False(system.isWin);
        // Seven columns take 1 + 2 + ... + 7 = 28 cards, and 52 - 28 = 24 stay in the stock: the
        // restart dealt afresh.
        Assert.Equal(24, Stock.Count);
        EventManager.Post(new NewGameEvent());
        WaitIdle();
        Assert.Equal((1, 1), (UserData.instance.gameCount.value, UserData.instance.winCount.value));
    }

    [Fact]
    public void A_saved_clock_beyond_any_time_keeps_the_table_on_a_clock_from_zero()
    {
        StartGame(seed: 28);
        TapStock();
        WaitIdle();
        var table = TableState();
        Prefs.Flush();
        // The text is a well-formed long, so it is the size of the value and not its format that
        // is put to the test. Only this key is overwritten; the rest of the saved game stays good.
        Prefs.SetString(GameData.KEY_TIME, long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

        EndAbruptly(seed: 29);
        Assert.Equal(table, TableState());
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("\"KEY_TIME\""));
        // Five seconds leave room for the frames run since the restart, while any remnant of the
        // huge value would fall far outside.
        Assert.InRange(data.time, 0, 5 * GameSystem.TICKS_PER_SECOND);
        Assert.Empty(Lines(LogLevel.Error));

        EventManager.Post(new NewGameEvent());
        WaitIdle();
        // Leaving this game counts it, and its time must not carry the bad value into the total.
        Assert.InRange(UserData.instance.allTime.value, 0, 5 * GameSystem.TICKS_PER_SECOND);
    }
}
