using System.Globalization;
using Game.Tests.TestSupport;
using Platform;
using Platform.Storage;
using Platform.UI;
using Solitaire;
using Solitaire.DailyQuest;

namespace Game.Tests.Features.Daily;

/// <summary>The calendar of daily deals, opened from the menu on a clock that stands at Friday 14 March 2025.</summary>
public sealed class DailyQuestViewTests : FeatureTest
{
    private readonly TestClock m_clock = new(new DateTime(2025, 3, 14, 10, 0, 0), runs: false);
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    public DailyQuestViewTests()
    {
        TableTest.DropRecords();
        // Month names in the culture the window runs in.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        m_clock.Dispose();
        base.Dispose();
        TableTest.DropRecords();
    }

    private DailyQuestView OpenCalendar()
    {
        StartGame();
        Open<global::Solitaire.Menu.MenuView>("MenuView");
        Tap("MenuView/Content/BtnDaily");
        WaitFor(() => ui.IsViewActive("DailyQuestView"), "the calendar shown");
        Assert.False(ui.IsViewActive("MenuView"));
        var view = ui.GetView<DailyQuestView>("DailyQuestView")!;
        // It drops in from the top.
        Assert.InRange(LocalPosition(view).Y, view.rectElement.rect.height * 0.5f, view.rectElement.rect.height);
        Assert.False(view.isControlEnabled);
        Settle();
        return view;
    }

    private static string Title => Component<Text>("DailyQuestView/Content/Text").text;

    /// <summary>The day numbers of the 42 cells as shown, 0 for a cell without one.</summary>
    private static int[] Numbers(DailyQuestView view) => view.dayItems
        .Select(d => d.cell.activeInHierarchy && d.textDay!.sceneObject.activeSelf ? int.Parse(d.textDay.text) : 0).ToArray();

    private static bool[] Shown(DailyQuestView view, Func<DayItem, Platform.Scene.SceneObject?> marker) =>
        view.dayItems.Select(d => marker(d)!.activeSelf).ToArray();

    private static string GoldCaption => Component<Text>("DailyQuestView/Content/ProcessCaption").text;

    [Theory]
    // Taps on the next-month arrow from March 2025, the title, its first cell, its days, the weeks shown
    [InlineData(3, "June 2025", 0, 30, 5)]         // starts on a Sunday: cells 0 to 29
    [InlineData(-1, "February 2025", 6, 28, 5)]    // starts on a Saturday: begins at cell 6
    [InlineData(0, "March 2025", 6, 31, 6)]        // a Saturday and 31 days: six weeks, the 31st in cell 36
    [InlineData(5, "August 2025", 5, 31, 6)]       // a Friday and 31 days: six weeks
    [InlineData(-13, "February 2024", 4, 29, 5)]   // a leap February of the year before
    [InlineData(11, "February 2026", 0, 28, 4)]    // a Sunday and 28 days: four weeks, across December
    [InlineData(23, "February 2027", 1, 28, 5)]    // two years on
    public void A_month_is_laid_out_from_the_weekday_of_its_first_day_in_as_many_weeks_as_it_spans(int taps, string month, int start, int days, int weeks)
    {
        var view = OpenCalendar();
        for (int i = 0; i < Math.Abs(taps); i++) Tap(taps > 0 ? "DailyQuestView/Content/BtnNextMonth" : "DailyQuestView/Content/BtnPreMonth");

        Assert.Equal(month, Title);
        Assert.Equal((start, days, weeks), (view.currentStartIndex, view.currentDayCount, view.weekCount));
        var expected = Enumerable.Range(0, 42).Select(i => i >= start && i < start + days ? i - start + 1 : 0);
        Assert.Equal(expected, Numbers(view));
        // The weeks the month does not reach are not shown at all.
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i < weeks * 7), view.dayItems.Select(d => d.cell.activeSelf));
    }

    [Fact]
    public void Going_back_from_January_shows_December_of_the_previous_year_and_forward_again_January()
    {
        m_clock.Set(new DateTime(2027, 1, 4) - new DateTime(2025, 3, 14));
        UserInfo.Instance.SetDailyDone(2026, 12, 31);
        var view = OpenCalendar();
        // January 2027 begins on a Friday and spans six weeks: the 31st is shown.
        Assert.Equal(("January 2027", 2027, 1, 5, 6), (Title, view.currentYear, view.currentMonth, view.currentStartIndex, view.weekCount));
        Assert.Equal(31, Numbers(view)[35]);

        Tap("DailyQuestView/Content/BtnPreMonth");

        // 1 December 2026 was a Tuesday; every day of it lies before today, and the 31st was won.
        Assert.Equal(("December 2026", 2026, 12, 2), (Title, view.currentYear, view.currentMonth, view.currentStartIndex));
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i >= 2 && i < 33), Shown(view, d => d.goNormal));
        Assert.All(view.dayItems, d => Assert.False(d.goToday!.activeSelf));
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i == 32), Shown(view, d => d.goGold));
        Assert.Equal("Gold this month: 1", GoldCaption);
        Tap("DailyQuestView/Content/BtnNextMonth");
        Assert.Equal(("January 2027", 2027, 1), (Title, view.currentYear, view.currentMonth));
        Assert.Equal("Gold this month: 0", GoldCaption);
    }

    [Fact]
    public void Stepping_back_through_the_last_twelve_months_shows_every_won_day_gold_and_no_other()
    {
        var today = new DateTime(2027, 1, 4);
        m_clock.Set(today - new DateTime(2025, 3, 14));
        // Won days spread over the year: the first and the last day of each month and a few between.
        var won = new HashSet<DateTime>();
        for (int m = 0; m <= 12; m++)
        {
            var first = new DateTime(2027, 1, 1).AddMonths(-m);
            foreach (var day in new[] { first, first.AddDays(9 + m), first.AddMonths(1).AddDays(-1) })
                if (day <= today && won.Add(day)) UserInfo.Instance.SetDailyDone(day.Year, day.Month, day.Day);
        }
        var view = OpenCalendar();

        for (int step = 0; step <= 12; step++)
        {
            var month = new DateTime(2027, 1, 1).AddMonths(-step);
            Assert.Equal(month.ToString("MMMM yyyy", CultureInfo.InvariantCulture), Title);
            var gold = view.dayItems.Where(d => d.goGold!.activeSelf).Select(d => d.date!.Value).ToHashSet();
            var expected = won.Where(d => d.Year == month.Year && d.Month == month.Month).ToHashSet();
            Assert.Equal(expected, gold);
            Assert.Equal(expected.Count, view.goldCount);
            Assert.Equal("Gold this month: " + expected.Count, GoldCaption);
            Tap("DailyQuestView/Content/BtnPreMonth");
        }
    }

    [Fact]
    public void The_arrow_keys_step_the_months_while_the_calendar_is_on_top_and_Enter_plays_todays_deal()
    {
        var view = OpenCalendar();
        host.PressKey(Platform.Input.Key.Left);
        host.Step();
        Assert.Equal("February 2025", Title);
        host.PressKey(Platform.Input.Key.Right);
        host.Step();
        host.PressKey(Platform.Input.Key.Right);
        host.Step();
        Assert.Equal("April 2025", Title);

        // Past Deals over the calendar takes the keys away from it.
        Tap("DailyQuestView/Content/BtnList");
        Settle();
        host.PressKey(Platform.Input.Key.Left);
        host.Step();
        Assert.Equal("April 2025", Title);
        Tap("DailyListView/BtnClose");
        Settle();

        host.PressKey(Platform.Input.Key.Enter);
        Settle();
        Assert.False(ui.IsViewActive("DailyQuestView"));
        Assert.Equal(4, view.currentMonth);
    }

    [Fact]
    public void Laying_out_before_a_month_is_chosen_is_refused_with_a_clear_error()
    {
        StartGame();
        ui.LoadView("DailyQuestView");
        var view = ui.GetView<DailyQuestView>("DailyQuestView")!;
        Assert.Equal(0, view.currentMonth);

        var error = Assert.Throws<InvalidOperationException>(() => view.UpdateDate());
        Assert.Contains("month 0", error.Message);
    }

    [Fact]
    public void Today_the_past_days_and_the_days_to_come_each_have_their_marker_and_colour()
    {
        var view = OpenCalendar();
        // 1 March 2025 is a Saturday: the 14th is cell 19.
        const int today = 19;
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i >= 6 && i < today), Shown(view, d => d.goNormal));
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i == today), Shown(view, d => d.goToday));
        Assert.Equal(Color.white, view.dayItems[today].textDay!.color);
        Assert.Equal(Color.black, view.dayItems[today - 1].textDay!.color);
        var future = view.dayItems[today + 1].textDay!.color;
        Assert.Equal((0.3422222f, 0.15555556f, 0f, 1f), (future.r, future.g, future.b, future.a));
    }

    [Theory]
    [InlineData(15, 0.5f)]
    [InlineData(31, 1f)]
    [InlineData(0, 0f)]
    public void Completed_days_show_gold_without_their_number_and_fill_the_bar_by_thirty(int completed, float fill)
    {
        // May 2025 starts on a Thursday (cell 4); the first days of the month are done.
        Prefs.SetString("2025_5", new string('1', completed) + new string('0', 31 - completed));
        var view = OpenCalendar();
        Tap("DailyQuestView/Content/BtnNextMonth");
        Tap("DailyQuestView/Content/BtnNextMonth");

        Assert.Equal(fill, Component<Image>("DailyQuestView/Content/Process/Value").fillAmount, 3);
        // 31 days from Thursday.
        var gold = Enumerable.Range(0, 42).Select(i => i >= 4 && i < 4 + completed).ToArray();
        Assert.Equal(gold, Shown(view, d => d.goGold));
        Assert.All(Enumerable.Range(0, 42).Where(i => gold[i]), i => Assert.False(view.dayItems[i].textDay!.sceneObject.activeSelf));
        Assert.Equal("Gold this month: " + completed, GoldCaption);
    }

    [Fact]
    public void Closing_hides_the_calendar_at_once_and_the_next_opening_starts_from_today()
    {
        var view = OpenCalendar();
        Tap("DailyQuestView/Content/BtnNextMonth");
        Tap("DailyQuestView/BtnClose");
        Assert.False(ui.IsViewActive("DailyQuestView"));

        Open<global::Solitaire.Menu.MenuView>("MenuView");
        Tap("MenuView/Content/BtnDaily");
        Assert.Equal(("March 2025", 3), (Title, view.currentMonth));
    }
}
