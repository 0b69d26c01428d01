using System.Diagnostics;
using System.Text.Json;
using static Desktop.Tests.DailyWindowTests;

namespace Desktop.Tests;

/// <summary>
/// A dialog in a wide window, played as a fast hand does: one click on the menu bar's settings button opens the
/// settings, drawn centred and large for the desktop, a tap near the drawn edge of a switch reaches the switch, and
/// the close button closes the dialog where it is drawn.
/// </summary>
public sealed class DialogWindowTests : IDisposable
{
    const string Views = "Engine/Canvas/ViewRoot/";
    const string Menu = Views + "GameView/Content/BottomMenu/";
    const string Settings = Views + "SettingView/";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
    }

    static void WaitUntil(GameProcess game, Func<List<Element>, bool> done, string what, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done(LayoutDump.Read(game)))
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"{what} not seen in {seconds} s; output:\n{game.Transcript}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// The height of the settings panel in units on a wide window: as the shipped view has it, less the height of
    /// the switch rows that move beside the others into a second column there.
    /// </summary>
    static double PanelUnits()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Solitaire.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the tests run inside the repository");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir!.FullName, "assets/Prefab/View/SettingView.json")));
        var children = doc.RootElement.GetProperty("children").EnumerateArray().ToList();
        var panel = children.First(c => c.GetProperty("name").GetString() == "ContentBg");
        var tops = children.First(c => c.GetProperty("name").GetString() == "Content").GetProperty("children").EnumerateArray()
            .Where(c => c.GetProperty("name").GetString()!.StartsWith("Toggle", StringComparison.Ordinal))
            .Select(c => c.GetProperty("rect").GetProperty("anchoredPosition")[1].GetDouble()).OrderByDescending(y => y).ToList();
        int left = (tops.Count + 1) / 2;
        return panel.GetProperty("rect").GetProperty("sizeDelta")[1].GetDouble() - (tops[left - 1] - tops[^1]);
    }

    [Fact]
    public void In_a_wide_window_one_click_on_the_bar_opens_the_settings_drawn_large_and_taking_taps_where_they_are_drawn()
    {
        var game = m_game = new GameProcess(m_display.Name, ["--size", "1280x720", "--seed", "5", "--layout-dump", "layout.json", "--quit-after", "60"]);

        // The bar stands at the right edge from the start, inside the window. A key skips the deal (a click then
        // would be spent on the deal), so the bar's button gets the very first click.
        var button = WaitForStill(game, Menu + "BtnMenu");
        Assert.True(button.x >= 640 && button.x + button.w <= 1280 && button.y >= 0 && button.y + button.h <= 720, $"the settings button at {button}");
        game.XDoTool("key", "--window", game.WindowId().ToString(), "space");
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 3 && !game.Lines.Any(l => l.Contains("deal skipped"))) Thread.Sleep(20);
        Tap(game, button.centre);
        WaitUntil(game, d => Has(d, Settings + "Content/ToggleHint"), "the settings after one click on the bar", 5);
        var panel = WaitForStill(game, Settings + "ContentBg");
        // Drawn for a window 1080 units high: the panel's units at 720 px are two thirds of a pixel each.
        double expected = PanelUnits() * 720 / 1080.0;
        Assert.InRange(panel.h, expected - 2, expected + 2);
        Assert.InRange(panel.x + panel.w / 2, 638, 642);
        Assert.InRange(panel.y + panel.h / 2, 358, 362);

        // Near the row's right end, beyond where the row would reach at the canvas scale alone.
        var row = WaitForStill(game, Settings + "Content/ToggleHint");
        Assert.True(Has(LayoutDump.Read(game), Settings + "Content/ToggleHint/On"), "Auto Hint starts on");
        Tap(game, ((int)(row.x + row.w * 0.95), row.centre.y));
        WaitUntil(game, d => Has(d, Settings + "Content/ToggleHint/Off"), "the Auto Hint switch turned off");

        Tap(game, WaitForStill(game, Settings + "BtnClose").centre);
        WaitUntil(game, d => !Has(d, Settings + "ContentBg"), "the settings dialog closed");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]") || l.StartsWith("[WARN"));
    }
}
