/*
 * Plays daily deals through the real menu, calendar and past-deals list, then checks separately
 * how the stored mark ties a date to a deck. In the played tests a date fixes the deal, and taps
 * must wait until the view transitions and the dealing are over. The mark tests need only a store
 * and a log: a mark is written, or a damaged one planted, and then read back against a deck. Cards
 * are numbers, suit times 100 plus rank, so 412 is rank 12 of suit 4.
 */
using System.Globalization;
using Game.Data;
using Game.Framework.UI;
using Game.Tests.Solitaire.Table2;
using Game.Tests.TestSupport;
using Platform.Storage;
using Platform.UI;
using Solitaire;
using Solitaire.DailyQuest;
using Solitaire.Game;

namespace Game.Tests.Features.Daily;

/// <summary>The daily deal played from the menu's calendar, on a clock that stands at Friday 14 March 2025.</summary>
public sealed class DailyDealTests : PlayTest
{
    private static readonly DateTime Friday = new(2025, 3, 14);

    /// <summary>
    /// Set counts from this 10:00 start, so an offset of one day gives Saturday at 10:00.
    /// </summary>
    private readonly TestClock m_clock = new(Friday.AddHours(10), runs: false);
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body changes the culture;
    /// Dispose puts this value back.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The tests compare month and weekday names such as "March 14" and "Fri 14 Mar 2025", which
    /// would otherwise vary with the machine's language.
    /// </summary>
    public DailyDealTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        m_clock.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each wait is a little longer than the default transition, so the next tap meets a view that
    /// has come to rest.
    /// </summary>
    private void OpenCalendar()
    {
        TapMenu("BtnNew");
        host.Run(UITween.DefaultDuration + 0.1);
        host.TapPath(ViewRoot + "MenuView/Content/BtnDaily");
        host.Run(UITween.DefaultDuration + 0.1);
        Assert.True(UIManager.instance.IsViewActive("DailyQuestView"));
    }

    /// <summary>Menu, "Daily", the calendar's play button; returns once today's deal is dealt.</summary>
    private List<int> PlayTodaysDeal()
    {
        OpenCalendar();
        host.TapPath(ViewRoot + "DailyQuestView/Content/BtnPlay");
        // The table may show today's deal already (a saved one came back): wait for the deal to be dealt anew.
        WaitFor(() => system.isDealing, "today's deal dealing");
        WaitFor(() => system.dailyDate == m_clock.Now.Date && !system.isDealing, "today's deal dealt");
        WaitIdle();
        Assert.False(UIManager.instance.IsViewActive("DailyQuestView"));
        // A copy, so that the deck can still be compared after further deals or a restart.
        return data.shuffleCards.ToList();
    }

    [Fact]
    public void Todays_deal_is_the_same_on_two_starts_of_one_date_in_the_chosen_draw_mode_and_another_the_next_day()
    {
        StartGame(seed: 1);
        var random = data.shuffleCards.ToList();
        var first = PlayTodaysDeal();

        Assert.NotEqual(random, first);
        // The deal of a date is the deal whose number is the date, the same from one version of the game to the next.
        Assert.Equal(20250314u, data.dealNumber);
        // Fixed cards pin the shuffle itself: a change in how a number becomes a deck fails here
        // even if two starts still agree.
        Assert.Equal(new[] { 409, 411, 101, 112, 307, 406 }, first.Take(6).ToArray());
        // Sorted, the deck must be 101 to 113, 201 to 213 and so on to 413: each of the 52 cards
        // once.
        Assert.Equal(Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(1, 13).Select(r => s * 100 + r)), first.Order());
        Assert.Equal(0, data.gameMode);
        Assert.Contains("Daily Deal: March 14", toasts);

        // A different seed shows that the date alone decides the deal.
        Restart(seed: 2);
        // The deal in progress was saved when it was dealt, so the next start brings it back.
        Assert.Equal(Friday, system.dailyDate);
        // Draw mode is switched between the two plays: the cards must stay the same while the deal
        // takes on the new mode.
        SettingData.instance.gameMode.value = 1;
        Assert.Equal(first, PlayTodaysDeal());
        Assert.Equal(1, data.gameMode);
        // Restarting the deal from the menu keeps it today's deal.
        TapMenu("BtnNew");
        host.Run(UITween.DefaultDuration + 0.1);
        host.TapPath(ViewRoot + "MenuView/Content/BtnRestart");
        WaitFor(() => system.isDealing, "the deal dealt again");
        WaitIdle();
        Assert.Equal(first, data.shuffleCards);
        Assert.Equal(Friday, system.dailyDate);

        // Moves the clock past midnight while the game is running, so the date has to be read
        // afresh when the deal is asked for.
        m_clock.Set(TimeSpan.FromDays(1));
        var next = PlayTodaysDeal();
        Assert.NotEqual(first, next);
        Assert.Equal(Friday.AddDays(1), system.dailyDate);
    }

    [Fact]
    public void A_won_daily_deal_marks_its_day_also_after_a_restart_and_counts_like_any_game()
    {
        StartGame();
        var deck = PlayTodaysDeal();
        TapStock();
        WaitIdle();
        // Saved after a move, so the restart resumes a game in progress that must still know its
        // date.
        system.SaveGame();

        Restart();
        Assert.Equal(deck, data.shuffleCards);
        Assert.Equal(Friday, system.dailyDate);
        // Sets up the table so that the single drag below wins the game.
        WinTests.ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isWin, 5, "the win");

        var march = UserInfo.Instance.GetDailyQuestData(2025, 3);
        // One flag for each day of March, with day 14 set and the others 0.
        Assert.Equal(Enumerable.Range(1, 31).Select(d => d == 14 ? 1 : 0), march);
        Assert.Equal((1, 1), (UserData.instance.gameCount.value, UserData.instance.winCount.value));

        // The calendar shows the day in gold: 1 March 2025 is a Saturday, so the 14th is cell 19.
        WaitFor(() => UIManager.instance.IsViewActive("WinView"), "the win dialog");
        host.Run(UITween.DefaultDuration + 0.1);
        host.TapPath(ViewRoot + "WinView/Content/BtnOk");
        WaitFor(() => !system.isWin && !system.isDealing, "the next deal");
        WaitIdle();
        // The deal that follows a win is an ordinary one and carries no date.
        Assert.Null(system.dailyDate);
        OpenCalendar();
        var calendar = UIManager.instance.GetView<DailyQuestView>("DailyQuestView")!;
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i == 19), calendar.dayItems.Select(d => d.goGold!.activeSelf));
        // The bar counts against 30 although March has 31 days; four decimals tell 0.0333 from
        // 0.0323.
        Assert.Equal(1 / 30f, Platform.Testing.TestHost.Find(ViewRoot + "DailyQuestView/Content/Process/Value").GetComponent<Image>()!.fillAmount, 4);
    }

    /// <summary>
    /// A day d sits in cell 6 + d - 1, so the 3rd is cell 8 and the 14th cell 19. Day 0 marks a
    /// cell that must not react.
    /// </summary>
    [Theory]
    // Cells of March 2025 (the 1st is cell 6): a past day, today, a day to come, a cell before the 1st.
    [InlineData(8, 3)]
    [InlineData(19, 14)]
    [InlineData(20, 0)]
    [InlineData(2, 0)]
    public void Tapping_today_or_a_past_day_on_the_calendar_deals_that_days_deal_and_other_cells_do_nothing(int cell, int day)
    {
        StartGame();
        var before = data.shuffleCards.ToList();
        OpenCalendar();
        var calendar = UIManager.instance.GetView<DailyQuestView>("DailyQuestView")!;
        string name = calendar.dayItems[cell].cell.name;

        host.TapPath(ViewRoot + "DailyQuestView/Content/Days/" + name);

        if (day == 0)
        {
            // Gives a deal started by mistake a second to show itself before the checks.
            host.Run(1);
            Assert.True(UIManager.instance.IsViewActive("DailyQuestView"));
            Assert.Equal(before, data.shuffleCards);
            return;
        }
        var date = new DateTime(2025, 3, day);
        WaitFor(() => system.dailyDate == date && !system.isDealing, "the day's deal");
        Assert.False(UIManager.instance.IsViewActive("DailyQuestView"));
        // The very deal Past Deals deals for that date.
        Assert.Equal(global::Solitaire.Solver.DealNumber.Deck(DailyDeal.Number(date)), data.shuffleCards);
    }

    [Fact]
    public void The_past_deals_show_a_year_of_days_on_a_dozen_rows_and_deal_the_day_chosen()
    {
        // Nine zeros, a 1 and 21 zeros make 31 flags, with only 10 March won.
        Prefs.SetString("2025_3", "0000000001" + new string('0', 21));
        StartGame();
        OpenCalendar();
        host.TapPath(ViewRoot + "DailyQuestView/Content/BtnList");
        host.Run(UITween.DefaultDuration + 0.1);
        var view = UIManager.instance.GetView<DailyListView>("DailyListView")!;
        var list = view.list;

        Assert.Equal(365, view.entries.Count);
        // Only enough row objects to fill the view exist for the 365 entries, so they are reused
        // while scrolling.
        Assert.InRange(list.items.Count, 6, 12);
        var rows = list.items.Where(r => r.sceneObject.activeSelf).OrderBy(r => r.index).ToList();
        Assert.Equal(("Fri 14 Mar 2025", "Today"), (rows[0].dateText, rows[0].stateText));
        // Row 0 is today and each row goes one day back, so row 4 is the 10th.
        Assert.Equal(("Mon 10 Mar 2025", "Solved"), (rows[4].dateText, rows[4].stateText));

        // A few sweeps up the list, then the play button of the row in the middle of the view.
        var viewport = list.viewport.worldRect;
        for (int i = 0; i < 6; i++)
            host.Drag(new(viewport.center.X, viewport.yMin + 20), new(viewport.center.X, viewport.yMax - 20), steps: 6);
        // Lets the scrolling come to rest, so the chosen row does not move away before it is
        // tapped.
        host.Run(3);
        var chosen = list.items.Where(r => r.sceneObject.activeSelf)
            .OrderBy(r => MathF.Abs(r.transform.worldRect.center.Y - viewport.center.Y)).First();
        Assert.True(chosen.index > 30, "the list scrolled down by a month or more");
        // A reused row must show the entry of its present index, not the one it held before.
        Assert.Equal(view.entries[chosen.index], chosen.entry);
        // The content holds the rows and one other child; a higher count would mean that scrolling
        // had added rows.
        Assert.Equal(list.items.Count + 1, list.content.childCount);

        host.TapPath(ViewRoot + "DailyListView/Content/Scroll View/Viewport/Content/" + chosen.sceneObject.name + "/BtnPlay");
        // The index is also the number of days before today.
        WaitFor(() => system.dailyDate == Friday.AddDays(-chosen.index) && !system.isDealing, "the chosen day's deal");
        Assert.False(UIManager.instance.IsViewActive("DailyListView") || UIManager.instance.IsViewActive("DailyQuestView"));
    }
}

/// <summary>The stored mark of the daily deal in play, read from a store alone.</summary>
public sealed class DailyMarkTests : IDisposable
{
    private readonly Platform.Testing.TestHost m_host = Platform.Testing.TestHost.Start();
    private readonly Platform.Core.MemoryLogSink m_log = new();

    public DailyMarkTests() => Platform.Core.Log.AddSink(m_log);

    public void Dispose()
    {
        Platform.Core.Log.RemoveSink(m_log);
        m_host.Dispose();
    }

    /// <summary>
    /// The 52 cards in ascending order, 101 to 413. The list is shared by all tests here, so none
    /// may change it.
    /// </summary>
    private static readonly List<int> Deck = Enumerable.Range(1, 4).SelectMany(s => Enumerable.Range(1, 13).Select(r => s * 100 + r)).ToList();

    [Fact]
    public void A_mark_names_its_date_for_its_own_deck_only()
    {
        DailyDeal.Begin(new DateTime(2025, 3, 14), Deck);

        Assert.True(DailyDeal.TryGetDate(Deck, out var date));
        Assert.Equal(new DateTime(2025, 3, 14), date);
        // The same cards in another order are another deck. AsEnumerable picks the LINQ Reverse;
        // the list's own would reverse the shared deck in place and return nothing.
        var other = Deck.AsEnumerable().Reverse().ToList();
        Assert.False(DailyDeal.TryGetDate(other, out _));
        // A valid mark survives being asked about a different deck; only a damaged one is removed.
        Assert.True(Prefs.HasKey(DailyDeal.KEY_DAILY_GAME));
        Assert.DoesNotContain(m_log.entries, e => e.level == Platform.Core.LogLevel.Warning);
    }

    /// <summary>
    /// Each entry breaks one rule: no date, no deck, month 13, another date format, 51 cards, 102
    /// twice in place of 101, rank 14, a trailing comma. The last one is a signal to the test to
    /// store an integer.
    /// </summary>
    public static TheoryData<string> Damaged() => new()
    {
        "Game",
        "2025-03-14",
        "2025-13-01|" + string.Join(",", Deck),
        "14/03/2025|" + string.Join(",", Deck),
        "2025-03-14|" + string.Join(",", Deck.Skip(1)),
        "2025-03-14|" + string.Join(",", Deck.Skip(1).Append(102)),
        "2025-03-14|" + string.Join(",", Deck.Skip(1).Append(114)),
        "2025-03-14|" + string.Join(",", Deck) + ",",
        // stored as an integer entry
        "20250314",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_mark_that_is_not_a_date_and_a_deck_of_52_distinct_cards_is_dropped_with_a_warning(string stored)
    {
        if (stored == "20250314") Prefs.SetInt(DailyDeal.KEY_DAILY_GAME, 20250314);
        else Prefs.SetString(DailyDeal.KEY_DAILY_GAME, stored);

        Assert.False(DailyDeal.TryGetDate(Deck, out _));

        // Exactly one warning, and it names the key.
        Assert.Contains(DailyDeal.KEY_DAILY_GAME, Assert.Single(m_log.entries, e => e.level == Platform.Core.LogLevel.Warning).message);
        // With the entry gone, later reads do not meet the same damage again.
        Assert.False(Prefs.HasKey(DailyDeal.KEY_DAILY_GAME));
    }
}
