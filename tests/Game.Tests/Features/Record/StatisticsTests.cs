/*
 * Covers the game statistics at two levels. StatisticsTests records games straight into UserData
 * and compares its values and their stored form, while RecordViewTests starts a game and reads the
 * texts and marks that the record view shows for the same data. Both go through UserData.instance,
 * which outlives a single test, so StatisticsTests drops the records before and after each of its
 * tests. The view tests record games first and then show the view, hiding it before a second look,
 * because the rows are read after a new show.
 */
using Game.Data;
using Game.Tests.TestSupport;
using Game.Views;
using Platform.Storage;
using Platform.Testing;
using Solitaire.Toast;

namespace Game.Tests.Features.Record;

public class StatisticsTests : IDisposable
{
    /// <summary>
    /// Times are recorded in units of which ten million make a second. It is a long because sums
    /// soon leave the int range: 340 * Second is 3,400,000,000.
    /// </summary>
    private const long Second = 10_000_000L;
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already up when the
    /// constructor drops the records.
    /// </summary>
    private readonly TestHost m_host = TestHost.Start();

    public StatisticsTests() => TableTest.DropRecords();

    /// <summary>
    /// xUnit calls this after each test, failed ones included. The records go last, so an instance
    /// created while the host shuts down does not stay for the next test.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        TableTest.DropRecords();
    }

    /// <summary>
    /// Looked up at each use instead of kept in a field, so no test works on an instance from
    /// before the drop.
    /// </summary>
    private static UserData stats => UserData.instance;

    /// <summary>
    /// The order is games, wins, total time, best time, total steps, fewest steps, longest streak,
    /// current streak; the longest comes before the current one. Times are long, so an expected
    /// tuple needs 0L or a product with Second in the third and fourth places.
    /// </summary>
    private static (int, int, long, long, int, int, int, int) All() =>
        (stats.gameCount.value, stats.winCount.value, stats.allTime.value, stats.minTime.value,
         stats.allStep.value, stats.minStep.value, stats.maxLinkWinCount.value, stats.linkWinCount.value);

    [Fact]
    public void AFirstWinSetsEveryStatisticAndTheBests()
    {
        stats.RecordWonGame(120 * Second, 80);
        Assert.Equal((1, 1, 120 * Second, 120 * Second, 80, 80, 1, 1), All());
        // Stored at once, in the stored forms of their types.
        Assert.Equal(1, Prefs.GetInt("gameCount"));
        // A long is stored as text, here "1200000000", while the int count above is stored as an
        // int.
        Assert.Equal((120 * Second).ToString(), Prefs.GetString("allTime"));
    }

    /// <summary>
    /// Both rows start from a win of 120 s in 80 steps. The first adds a slower and longer win, so
    /// 120 and 80 stay; the second adds 60 s in 70 steps, which replaces both.
    /// </summary>
    [Theory]
    [InlineData(180, 90, 120, 80)]
    [InlineData(60, 70, 60, 70)]
    public void ABetterWinReplacesABestAndAWorseOneKeepsIt(int seconds, int steps, int bestSeconds, int bestSteps)
    {
        stats.RecordWonGame(120 * Second, 80);
        stats.RecordWonGame(seconds * Second, steps);
        Assert.Equal(bestSeconds * Second, stats.minTime.value);
        Assert.Equal(bestSteps, stats.minStep.value);
        Assert.Equal((2, 2), (stats.gameCount.value, stats.linkWinCount.value));
    }

    [Fact]
    public void AnAbandonedGameEndsTheStreakButKeepsTheBests()
    {
        for (int i = 0; i < 3; i++) stats.RecordWonGame(100 * Second, 50);
        Assert.Equal((3, 3), (stats.linkWinCount.value, stats.maxLinkWinCount.value));
        stats.RecordAbandonedGame(40 * Second, 12);
        // Totals take in the abandoned game: 3 * 100 + 40 = 340 s and 3 * 50 + 12 = 162 steps. Its
        // 40 s and 12 steps are lower than the bests of 100 s and 50, yet only a won game may set
        // a best.
        Assert.Equal((4, 3, 340 * Second, 100 * Second, 162, 50, 3, 0), All());
    }

    [Fact]
    public void ClearDataSetsEverythingToZero()
    {
        stats.RecordWonGame(100 * Second, 50);
        stats.ClearData();
        Assert.Equal((0, 0, 0L, 0L, 0, 0, 0, 0), All());
        Assert.Equal("0", Prefs.GetString("minTime"));
    }

    /// <summary>
    /// Below a day only the time of day shows. From 86,400 s on, whole days are split off: 93,600 =
    /// 86,400 + 7,200 gives one day and 02:00:00.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(120L, "00:02:00")]
    [InlineData(86_399L, "23:59:59")]
    [InlineData(93_600L, "1 Days 02:00:00")]
    [InlineData(3 * 86_400L + 5L, "3 Days 00:00:05")]
    public void DurationsShowAsTimeOfDayAndWholeDays(long seconds, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            foreach (var locale in new[] { "en-US", "fi-FI" })
            {
                // Finnish would separate hours, minutes and seconds with dots.
                System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(locale);
                Assert.Equal(text, RecordView.FormatDuration(seconds * Second));
            }
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails,
            // or later code on this thread would format with the last locale of the loop.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}

public class RecordViewTests : TableTest
{
    public RecordViewTests() => StartGame(seed: 1);

    private RecordView ShowRecords()
    {
        ui.Show("RecordView");
        host.RunUntil(() => ui.IsViewActive("RecordView"), 5);
        // Being active is not enough for a tap or a reading: the extra half second lets the
        // opening movement end.
        host.Run(0.5);
        return ui.GetView<RecordView>("RecordView")!;
    }

    /// <summary>
    /// Only the first eight rows, in the column that counts all games. The two rows after them, win
    /// rate and best score, are read through Row.
    /// </summary>
    private static string[] Values(RecordView view) => view.items.Take(8).Select(i => i.textValue!.text).ToArray();

    [Fact]
    public void TheRowsShowTheStatisticsWithDashesForMissingBests()
    {
        var view = ShowRecords();
        Assert.Equal(new[] { "Games played:", "Games won:", "Total time:", "Best time:", "Total steps:", "Fewest steps:", "Longest winning streak:", "Current winning streak:" },
            view.items.Take(8).Select(i => i.textName!.text));
        Assert.Equal(new[] { "0", "0", "00:00:00", "--", "0", "--", "0", "0" }, Values(view));

        UserData.instance.RecordWonGame(120 * GameSystemTicks, 80);
        // Together the two games last 120 + 93,480 = 93,600 s, a day and two hours, and take 80 +
        // 12 = 92 steps. The bests still come from the win alone.
        UserData.instance.RecordAbandonedGame(93_480 * GameSystemTicks, 12);
        ui.Hide("RecordView");
        view = ShowRecords();
        Assert.Equal(new[] { "2", "1", "1 days 02:00:00", "00:02:00", "92", "80", "1", "0" }, Values(view));
    }

    [Fact]
    public void TheResetButtonAsksFirstThenClearsTheStatisticsAndSaysSo()
    {
        UserData.instance.RecordWonGame(120 * GameSystemTicks, 80);
        var view = ShowRecords();
        // Taken before the first question, so each of the three ways out is compared with the same
        // untouched rows.
        var kept = Values(view);
        // Kept: the close button, Escape and the first button leave every record as it was.
        foreach (string how in new[] { "close", "escape", "keep" })
        {
            host.TapPath("Engine/Canvas/ViewRoot/RecordView/Content/BtnReset");
            host.RunUntil(() => ui.IsViewActive("ResetView"), 2, "the question");
            host.Run(0.5);
            if (how == "escape") host.PressKey(Platform.Input.Key.Escape);
            else host.TapPath("Engine/Canvas/ViewRoot/ResetView/" + (how == "close" ? "BtnClose" : "Content/BtnKeep"));
            host.Run(0.5);
            Assert.False(ui.IsViewActive("ResetView"));
            Assert.Equal(kept, Values(view));
            Assert.Equal(1, UserData.instance.winCount.value);
        }
        host.TapPath("Engine/Canvas/ViewRoot/RecordView/Content/BtnReset");
        Confirm("ResetView");
        // The record view stays open here, so the zeros and dashes must reach its rows within two
        // frames, without a new show.
        host.Step(2);
        Assert.Equal(new[] { "0", "0", "00:00:00", "--", "0", "--", "0", "0" }, Values(view));
        var toasts = ui.GetView<ToastView>("ToastView")!.showToasts;
        Assert.Contains(toasts, t => t.label!.text == "Statistics cleared");
    }

    [Fact]
    public void CloseSlidesOutAndBringsTheMenuBack()
    {
        ShowRecords();
        host.TapPath("Engine/Canvas/ViewRoot/RecordView/BtnClose");
        host.Step();
        // The menu must be back one frame after the tap, not only once the slide has ended; the
        // record view gets half a second to go.
        Assert.True(ui.IsViewActive("MenuView"));
        host.Run(0.5);
        Assert.False(ui.IsViewActive("RecordView"));
    }

    /// <summary>
    /// Gives name, draw one, draw three and all games, in that order.
    /// </summary>
    private static string[] Row(RecordView view, int row) =>
        new[] { view.items[row].textName!.text, view.items[row].textDrawOne!.text, view.items[row].textDrawThree!.text, view.items[row].textValue!.text };

    [Fact]
    public void Win_rate_and_best_score_show_for_each_draw_mode_and_in_all_with_a_dash_where_no_game_was_played()
    {
        var view = ShowRecords();
        // The placeholders differ: a win rate without games is one en dash, a missing best score
        // is two hyphens.
        Assert.Equal(new[] { "Win rate:", "–", "–", "–" }, Row(view, 8));
        Assert.Equal(new[] { "Best score:", "--", "--", "--" }, Row(view, 9));
        Assert.All(view.marks, m => Assert.False(m.sceneObject.activeSelf));
        Assert.True(TestHost.Find(ViewRoot + "RecordView/" + RecordView.MarksPath + "/Empty").activeSelf);

        UserData.instance.RecordWonGame(95 * GameSystemTicks, 80, 640, 1);
        UserData.instance.RecordAbandonedGame(20 * GameSystemTicks, 9, 1);
        // The last argument is the draw mode, 0 for draw one and 1 for draw three. Draw one now
        // has a loss and no win, so its rate is 0% while its bests keep their dashes; draw three
        // has 1 win in 2 games, 50%, and all games 1 in 3, 33%.
        UserData.instance.RecordAbandonedGame(20 * GameSystemTicks, 9, 0);
        ui.Hide("RecordView");
        view = ShowRecords();

        Assert.Equal(new[] { "Games played:", "1", "2", "3" }, Row(view, 0));
        Assert.Equal(new[] { "Games won:", "0", "1", "1" }, Row(view, 1));
        Assert.Equal(new[] { "Best time:", "--", "00:01:35", "00:01:35" }, Row(view, 3));
        Assert.Equal(new[] { "Win rate:", "0%", "50%", "33%" }, Row(view, 8));
        Assert.Equal(new[] { "Best score:", "--", "640", "640" }, Row(view, 9));
        Assert.False(TestHost.Find(ViewRoot + "RecordView/" + RecordView.MarksPath + "/Empty").activeSelf);
    }

    [Fact]
    public void The_marks_show_the_last_30_games_newest_last_won_taller_than_lost_and_the_draw_modes_in_two_colours()
    {
        // Game i: won when i is even, draw three when i is a multiple of 3; the first of the 31 drops out.
        for (int i = 0; i < 31; i++)
        {
            int mode = i % 3 == 0 ? 1 : 0;
            if (i % 2 == 0) UserData.instance.RecordWonGame(100 * GameSystemTicks, 80, 500, mode);
            else UserData.instance.RecordAbandonedGame(10 * GameSystemTicks, 5, mode);
        }
        var view = ShowRecords();

        Assert.Equal(30, view.marks.Count);
        for (int k = 0; k < 30; k++)
        {
            // Game 0 has dropped out, so mark k belongs to game k + 1. Games 1, 2, 3 and 6 already
            // cover the four pairs: lost draw one, won draw one, lost draw three, won draw three.
            int i = k + 1;
            var mark = view.marks[k];
            Assert.True(mark.sceneObject.activeSelf);
            Assert.Equal(i % 3 == 0 ? RecordView.DrawThreeColor : RecordView.DrawOneColor, mark.color);
            Assert.Equal(i % 2 == 0 ? RecordView.WonMarkHeight : RecordView.LostMarkHeight, mark.rectTransform.sizeDelta.Y);
        }
    }

    private const long GameSystemTicks = global::Solitaire.Game.GameSystem.TICKS_PER_SECOND;
}
