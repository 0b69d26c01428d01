using Game.Data;
using Game.Tests.TestSupport;
using Game.Views;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests.Features.Record;

/// <summary>
/// The records beside the totals: each draw mode apart, the best score, the last 30 finished games and the
/// bests a win sets; and the repair of stored statistics that can not be used.
/// </summary>
public sealed class ModeStatisticsTests : IDisposable
{
    private const long Second = 10_000_000L;
    private const int DrawOne = 0, DrawThree = 1;
    private readonly TestHost m_host = TestHost.Start();
    private readonly MemoryLogSink m_log = new();

    public ModeStatisticsTests()
    {
        TableTest.DropRecords();
        Log.AddSink(m_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        m_host.Dispose();
        TableTest.DropRecords();
    }

    private static UserData stats => UserData.instance;

    private static (int games, int wins, int best, long time) Of(ModeRecord m) =>
        (m.gameCount.value, m.winCount.value, m.bestScore.value, m.minTime.value);

    [Fact]
    public void A_draw_three_win_counts_in_draw_three_and_in_the_totals_only()
    {
        stats.RecordWonGame(200 * Second, 90, 610, DrawThree);

        Assert.Equal((1, 1, 610, 200 * Second), Of(stats.drawThree));
        Assert.Equal((0, 0, UserData.NO_SCORE, 0L), Of(stats.drawOne));
        Assert.Equal((1, 1, 610, 200 * Second), (stats.gameCount.value, stats.winCount.value, stats.bestScore.value, stats.minTime.value));
        Assert.Equal((1.0, null, 1.0), (stats.drawThree.winRate, stats.drawOne.winRate, stats.winRate));

        // An abandoned draw-one game counts there and in the totals; the best score stays the draw-three one.
        stats.RecordAbandonedGame(30 * Second, 12, DrawOne);
        Assert.Equal((1, 0, UserData.NO_SCORE, 0L), Of(stats.drawOne));
        Assert.Equal((2, 1, 610), (stats.gameCount.value, stats.winCount.value, stats.bestScore.value));
        Assert.Equal(0.5, stats.winRate);

        // Stored under keys of their own, beside the totals, and read back the same.
        TableTest.DropRecords();
        Assert.Equal((1, 1, 610, 200 * Second), Of(UserData.instance.drawThree));
        Assert.Equal(1, Prefs.GetInt("winCountDraw3"));
        Assert.Equal("3W,1L", Prefs.GetString(UserData.KEY_RECENT_GAMES));
    }

    [Fact]
    public void The_last_games_row_keeps_the_newest_30_after_31_games_oldest_first()
    {
        // Game i: won when i is even, draw three when i is a multiple of 3.
        for (int i = 0; i < 31; i++)
        {
            int mode = i % 3 == 0 ? DrawThree : DrawOne;
            if (i % 2 == 0) stats.RecordWonGame(100 * Second, 80, 500, mode);
            else stats.RecordAbandonedGame(10 * Second, 5, mode);
        }

        var expected = Enumerable.Range(1, 30).Select(i => new UserData.RecentGame(i % 3 == 0 ? DrawThree : DrawOne, i % 2 == 0));
        Assert.Equal(expected, stats.recent);
        TableTest.DropRecords();
        Assert.Equal(expected, UserData.instance.recent);
        Assert.Equal(31, UserData.instance.gameCount.value);
    }

    [Fact]
    public void A_win_tells_whether_it_set_a_new_best_time_and_a_new_best_score()
    {
        var first = stats.RecordWonGame(300 * Second, 100, 500, DrawOne);
        Assert.True(first.newBestTime && first.newBestScore);
        Assert.Equal((0L, UserData.NO_SCORE), (first.previousBestTime, first.previousBestScore));

        var slowerHigher = stats.RecordWonGame(400 * Second, 100, 650, DrawThree);
        Assert.False(slowerHigher.newBestTime);
        Assert.True(slowerHigher.newBestScore);
        Assert.Equal((300 * Second, 500), (slowerHigher.previousBestTime, slowerHigher.previousBestScore));

        var fasterLower = stats.RecordWonGame(250 * Second, 100, 600, DrawOne);
        Assert.True(fasterLower.newBestTime);
        Assert.False(fasterLower.newBestScore);

        // Equal to the best is no new best.
        var equal = stats.RecordWonGame(250 * Second, 100, 650, DrawOne);
        Assert.False(equal.newBestTime || equal.newBestScore);
        Assert.Same(equal, stats.lastWin);

        stats.ClearData();
        Assert.Null(stats.lastWin);
        Assert.Equal(UserData.NO_SCORE, stats.bestScore.value);
        Assert.Empty(stats.recent);
    }

    /// <summary>Writes one entry straight into the store's file, in any form, and opens the store again.</summary>
    private static void StoreRaw(string key, int kind, string sqlValue)
    {
        string path = Prefs.path!;
        Prefs.Close();
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('{key}', {kind}, {sqlValue})";
            cmd.ExecuteNonQuery();
        }
        Prefs.Open(path);
    }

    [Theory]
    // How "gameCount" is stored: as text, as a number beyond 32 bits, negative, as a real, as a blob
    [InlineData(3, "'many'")]
    [InlineData(1, "1099511627776")]
    [InlineData(1, "-5")]
    [InlineData(2, "12.5")]
    [InlineData(1, "x'01'")]
    public void A_bad_stored_game_count_is_replaced_by_what_its_neighbours_imply_and_keeps_the_wins_and_streaks(int kind, string value)
    {
        Prefs.SetInt("winCount", 7);
        Prefs.SetInt("linkWinCount", 2);
        Prefs.SetInt("maxLinkWinCount", 4);
        Prefs.SetInt("gameCountDraw1", 5);
        Prefs.SetInt("gameCountDraw3", 4);
        m_log.Clear();
        // A blob is left out as the store opens; the other forms are refused as the statistics read them.
        StoreRaw("gameCount", kind, value);

        var s = UserData.instance;

        // At least the wins, and at least the modes' games together.
        Assert.Equal((9, 7, 2, 4), (s.gameCount.value, s.winCount.value, s.linkWinCount.value, s.maxLinkWinCount.value));
        Assert.Single(m_log.Of(LogLevel.Warning), e => e.message.Contains("\"gameCount\""));
        Assert.DoesNotContain(m_log.Of(LogLevel.Warning), e => e.message.Contains("\"winCount\"") && !e.message.Contains("\"gameCount\""));
        // Written back, so the next start reads it whole and quietly.
        Assert.Equal(9, Prefs.GetInt("gameCount"));
        TableTest.DropRecords();
        m_log.Clear();
        Assert.Equal(9, UserData.instance.gameCount.value);
        Assert.Empty(m_log.Of(LogLevel.Warning));
    }

    [Theory]
    // stored entries; the key read; what it reads; the keys whose good values must not be lowered
    [InlineData("gameCount:4;winCount:9", "gameCount", 9, "winCount")]
    [InlineData("gameCount:9;winCount:4;maxLinkWinCount:6", "winCount", 6, "maxLinkWinCount,gameCount")]
    [InlineData("gameCount:9;winCount:4;maxLinkWinCount:2;linkWinCount:3", "maxLinkWinCount", 3, "linkWinCount,winCount")]
    [InlineData("gameCount:9;winCount:4;winCountDraw1:3;winCountDraw3:3", "winCount", 6, "winCountDraw1,winCountDraw3")]
    [InlineData("gameCount:9;winCount:9;winCountDraw3:5;gameCountDraw3:2", "gameCountDraw3", 5, "winCountDraw3")]
    public void Good_values_that_contradict_each_other_are_mended_by_raising_never_by_lowering(string stored, string key, int expected, string kept)
    {
        var before = new Dictionary<string, int>();
        foreach (string entry in stored.Split(';'))
        {
            var (k, v) = (entry[..entry.IndexOf(':')], int.Parse(entry[(entry.IndexOf(':') + 1)..]));
            Prefs.SetInt(k, v);
            before[k] = v;
        }

        var s = UserData.instance;

        Assert.Equal(expected, Prefs.GetInt(key));
        foreach (string k in kept.Split(','))
            Assert.True(Prefs.GetInt(k) >= before[k], $"{k} was lowered from {before[k]} to {Prefs.GetInt(k)}");
        Assert.True(s.gameCount.value >= s.winCount.value && s.winCount.value >= s.maxLinkWinCount.value && s.maxLinkWinCount.value >= s.linkWinCount.value);
        Assert.Single(m_log.Of(LogLevel.Warning), e => e.message.StartsWith("statistics: \"" + key + "\""));
    }

    [Theory]
    [InlineData("recentGames", "1W,2L")]
    [InlineData("recentGames", "1W;3L")]
    [InlineData("bestScore", "x")]   // a text where a number belongs
    [InlineData("minTimeDraw3", "-")]
    public void A_new_key_that_can_not_be_used_gives_its_default_with_one_warning_naming_it(string key, string text)
    {
        Prefs.SetString(key, text);
        var s = UserData.instance;
        Assert.Single(m_log.Of(LogLevel.Warning), e => e.message.Contains("\"" + key + "\""));
        Assert.Empty(s.recent);
        Assert.Equal(UserData.NO_SCORE, s.bestScore.value);
        Assert.Equal(0L, s.drawThree.minTime.value);
    }

    [Fact]
    public void Thirty_one_stored_games_are_too_many_and_the_row_starts_empty()
    {
        Prefs.SetString("recentGames", string.Join(",", Enumerable.Repeat("1W", 31)));
        Assert.Empty(UserData.instance.recent);
        Assert.Single(m_log.Of(LogLevel.Warning), e => e.message.Contains("\"recentGames\""));
        Assert.Equal("", Prefs.GetString("recentGames"));
    }

    [Theory]
    [InlineData(0, 0, "–")]
    [InlineData(3, 0, "0%")]
    [InlineData(3, 2, "67%")]
    [InlineData(8, 1, "13%")]
    [InlineData(5, 5, "100%")]
    public void A_win_rate_shows_as_a_whole_percentage_and_none_for_no_games(int games, int wins, string text)
    {
        Assert.Equal(text, RecordView.FormatRate(UserData.Rate(wins, games)));
    }
}
