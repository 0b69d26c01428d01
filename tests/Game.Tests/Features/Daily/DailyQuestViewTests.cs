using System.Globalization;
using Game.Tests.TestSupport;
using Platform;
using Platform.Storage;
using Platform.UI;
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

    /// <summary>The day numbers of the 35 cells as shown, 0 for a cell without one.</summary>
    private static int[] Numbers(DailyQuestView view) => view.dayItems
        .Select(d => d.textDay!.sceneObject.activeSelf ? int.Parse(d.textDay.text) : 0).ToArray();

    private static bool[] Shown(DailyQuestView view, Func<DayItem, Platform.Scene.SceneObject?> marker) =>
        view.dayItems.Select(d => marker(d)!.activeSelf).ToArray();

    [Theory]
    // Taps on the next-month arrow from March, the month, its first cell, the days shown
    [InlineData(3, "June", 0, 30)]          // starts on a Sunday: cells 0 to 29
    [InlineData(-1, "February", 6, 28)]     // starts on a Saturday: begins at cell 6
    [InlineData(0, "March", 6, 29)]         // a Saturday and 31 days: 30 and 31 do not fit
    [InlineData(5, "August", 5, 30)]        // a Friday and 31 days: the 31st does not fit
    public void A_month_is_laid_out_from_the_weekday_of_its_first_day(int taps, string month, int start, int days)
    {
        var view = OpenCalendar();
        for (int i = 0; i < Math.Abs(taps); i++) Tap(taps > 0 ? "DailyQuestView/Content/BtnNextMonth" : "DailyQuestView/Content/BtnPreMonth");

        Assert.Equal(month, Title);
        Assert.Equal((start, days), (view.currentStartIndex, view.currentDayCount));
        var expected = Enumerable.Range(0, 35).Select(i => i >= start && i < start + days ? i - start + 1 : 0);
        Assert.Equal(expected, Numbers(view));
    }

    [Fact]
    public void Going_back_from_January_shows_December_of_the_same_year()
    {
        m_clock.Set(new DateTime(2025, 1, 20) - new DateTime(2025, 3, 14));
        var view = OpenCalendar();
        Assert.Equal(("January", 1), (Title, view.currentMonth));

        Tap("DailyQuestView/Content/BtnPreMonth");

        // December 2025 begins on a Monday; December 2024 began on a Sunday.
        Assert.Equal(("December", 12, 1), (Title, view.currentMonth, view.currentStartIndex));
        Assert.All(view.dayItems, d => Assert.False(d.goNormal!.activeSelf || d.goToday!.activeSelf));
        Tap("DailyQuestView/Content/BtnNextMonth");
        Assert.Equal(("January", 1), (Title, view.currentMonth));
    }

    [Fact]
    public void Today_the_past_days_and_the_days_to_come_each_have_their_marker_and_colour()
    {
        var view = OpenCalendar();
        // 1 March 2025 is a Saturday: the 14th is cell 19.
        const int today = 19;
        Assert.Equal(Enumerable.Range(0, 35).Select(i => i >= 6 && i < today), Shown(view, d => d.goNormal));
        Assert.Equal(Enumerable.Range(0, 35).Select(i => i == today), Shown(view, d => d.goToday));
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
        // 31 days from Thursday: 31 cells from cell 4 fit.
        var gold = Enumerable.Range(0, 35).Select(i => i >= 4 && i < 4 + completed).ToArray();
        Assert.Equal(gold, Shown(view, d => d.goGold));
        Assert.All(Enumerable.Range(0, 35).Where(i => gold[i]), i => Assert.False(view.dayItems[i].textDay!.sceneObject.activeSelf));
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
        Assert.Equal(("March", 3), (Title, view.currentMonth));
    }
}
