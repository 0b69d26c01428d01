using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// The daily deal in the window, played as a fast hand does: the menu's "Daily" button opens the calendar, its
/// play button deals today's deal; the past deals list scrolls under a quick drag and deals the day tapped.
/// </summary>
public sealed class DailyWindowTests : IDisposable
{
    const string Views = "Engine/Canvas/ViewRoot/";
    const string Menu = Views + "GameView/Content/BottomMenu/";
    const string Rows = Views + "DailyListView/Content/Scroll View/Viewport/Content/";
    const string DailyLine = "[INFO] daily deal of ";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
    }

    /// <summary>Polls the layout dump until an element at <paramref name="path"/> is there and has not moved for a few polls.</summary>
    internal static Element WaitForStill(GameProcess game, string path, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        Element? last = null;
        int still = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var found = LayoutDump.Read(game).Where(e => e.path == path).Select(e => (Element?)e).FirstOrDefault();
            still = found != null && found == last ? still + 1 : 0;
            if (still >= 3) return found!.Value;
            last = found;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"{path} did not come to rest in {seconds} s; output:\n{game.Transcript}");
    }

    /// <summary>A tap: press and release with nothing between them.</summary>
    internal static void Tap(GameProcess game, (int x, int y) at)
    {
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, at.x.ToString(), at.y.ToString());
        game.XDoTool("mousedown", "1");
        game.XDoTool("mouseup", "1");
    }

    static DateTime DailyDate(string line) =>
        DateTime.ParseExact(line[DailyLine.Length..].Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Taps the element at <paramref name="path"/> until <paramref name="done"/> holds for the dump: the table
    /// takes no touches while it deals, so a tap then is simply made again.
    /// </summary>
    internal static void TapUntil(GameProcess game, string path, Func<List<Element>, bool> done, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (done(LayoutDump.Read(game))) return;
            Tap(game, WaitForStill(game, path).centre);
            for (int i = 0; i < 10; i++)
            {
                if (done(LayoutDump.Read(game))) return;
                Thread.Sleep(100);
            }
        }
        throw new Xunit.Sdk.XunitException($"tapping {path} did not lead on in {seconds} s; output:\n{game.Transcript}");
    }

    internal static bool Has(List<Element> dump, string path) => dump.Any(e => e.path == path);

    /// <summary>The play button of the row wholly in the middle of the view once the list has come to rest, and that row's date.</summary>
    static (Element row, DateTime date) RowAtRest(GameProcess game, Element viewport)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 10)
        {
            var first = LayoutDump.Read(game).Where(e => e.path.StartsWith(Rows)).ToList();
            Thread.Sleep(300);
            var second = LayoutDump.Read(game).Where(e => e.path.StartsWith(Rows)).ToList();
            if (!first.SequenceEqual(second)) continue;
            var play = second.Where(e => e.name == "BtnPlay" && e.y > viewport.y && e.y + e.h < viewport.y + viewport.h)
                .OrderBy(e => Math.Abs(e.y + e.h / 2 - (viewport.y + viewport.h / 2))).Select(e => (Element?)e).FirstOrDefault();
            if (play == null) continue;
            string item = play.Value.path[..play.Value.path.LastIndexOf('/')];
            string? date = second.FirstOrDefault(e => e.path == item + "/TextDate").text;
            if (date != null) return (play.Value, DateTime.ParseExact(date, "ddd d MMM yyyy", CultureInfo.InvariantCulture));
        }
        throw new Xunit.Sdk.XunitException("no row at rest in the list; output:\n" + game.Transcript);
    }

    static void OpenCalendar(GameProcess game)
    {
        // The bottom menu slides up from below the window's lower edge (once a deal has slid it away).
        WaitForStill(game, Menu + "BtnArrow");
        TapUntil(game, Menu + "BtnArrow", d => d.Any(e => e.path == Menu + "BtnNew" && e.y + e.h < 960));
        TapUntil(game, Menu + "BtnNew", d => Has(d, Views + "MenuView/Content/BtnDaily"));
        TapUntil(game, Views + "MenuView/Content/BtnDaily", d => Has(d, Views + "DailyQuestView/Content/BtnPlay"));
    }

    [Fact]
    public void The_calendar_deals_todays_deal_and_the_past_deals_list_scrolls_and_deals_the_day_tapped()
    {
        // English, whatever the machine's locale: the rows' dates are read back.
        var english = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var game = m_game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "5", "--layout-dump", "layout.json", "--quit-after", "90"],
            env: english);

        OpenCalendar(game);
        var before = DateTime.Now.Date;
        Tap(game, WaitForStill(game, Views + "DailyQuestView/Content/BtnPlay").centre);
        var today = DailyDate(game.WaitForLine(l => l.StartsWith(DailyLine), 10));
        Assert.InRange(today, before, DateTime.Now.Date);

        OpenCalendar(game);
        Tap(game, WaitForStill(game, Views + "DailyQuestView/Content/BtnList").centre);
        var viewport = WaitForStill(game, Views + "DailyListView/Content/Scroll View/Viewport");

        // Quick sweeps upwards (the press followed at once by the moves) until the row at rest in the middle of
        // the view is past the first week: how far one sweep flings the list depends on the machine's load.
        string window = game.WindowId().ToString();
        Element? row = null;
        DateTime shown = today;
        for (int sweep = 0; sweep < 8 && shown >= today.AddDays(-8); sweep++)
        {
            int x = viewport.centre.x, bottom = (int)(viewport.y + viewport.h - 20), top = (int)viewport.y + 20;
            game.XDoTool("mousemove", "--window", window, x.ToString(), bottom.ToString());
            game.XDoTool("mousedown", "1");
            for (int i = 1; i <= 6; i++) game.XDoTool("mousemove", "--window", window, x.ToString(), (bottom - (bottom - top) * i / 6).ToString());
            game.XDoTool("mouseup", "1");
            (row, shown) = RowAtRest(game, viewport);
        }
        Assert.True(shown < today.AddDays(-8), $"the list still shows {shown:yyyy-MM-dd} in its middle; output:\n{game.Transcript}");
        Tap(game, row!.Value.centre);

        var played = DailyDate(game.WaitForLine(l => l.StartsWith(DailyLine) && DailyDate(l) != today, 10));
        Assert.Equal(shown, played);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]") || l.StartsWith("[WARN"));
    }

    [Fact]
    public void The_calendar_steps_back_a_month_and_a_tap_on_its_first_day_deals_that_days_deal()
    {
        var english = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var game = m_game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "5", "--layout-dump", "layout.json", "--quit-after", "60"],
            env: english);
        var first = new DateTime(DateTime.Now.Year, DateTime.Now.Month, 1).AddMonths(-1);
        string title = first.ToString("MMMM yyyy", CultureInfo.InvariantCulture);

        OpenCalendar(game);
        TapUntil(game, Views + "DailyQuestView/Content/BtnPreMonth",
            d => d.Any(e => e.path == Views + "DailyQuestView/Content/Text" && e.text == title));
        // The cell whose number reads 1 once the calendar is still.
        WaitForStill(game, Views + "DailyQuestView/Content/BtnPlay");
        var day = LayoutDump.Read(game).First(e => e.path.StartsWith(Views + "DailyQuestView/Content/Days/") && e.name == "Text" && e.text == "1");
        Tap(game, day.centre);

        var played = DailyDate(game.WaitForLine(l => l.StartsWith(DailyLine), 10));
        Assert.Equal(first, played);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]") || l.StartsWith("[WARN"));
    }
}
