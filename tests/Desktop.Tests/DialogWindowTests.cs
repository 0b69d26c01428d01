using System.Diagnostics;
using System.Text.Json;
using static Desktop.Tests.DailyWindowTests;

namespace Desktop.Tests;

/// <summary>
/// A dialog in a wide window, played as a fast hand does: the settings dialog is drawn centred at the share of the
/// window's height it has in the portrait window, a tap near the drawn edge of a switch reaches the switch, and the
/// close button closes the dialog where it is drawn.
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

    /// <summary>The height of the settings panel in canvas units, as the shipped view has it.</summary>
    static double PanelUnits()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Solitaire.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the tests run inside the repository");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir!.FullName, "assets/Prefab/View/SettingView.json")));
        var panel = doc.RootElement.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == "ContentBg");
        return panel.GetProperty("rect").GetProperty("sizeDelta")[1].GetDouble();
    }

    [Fact]
    public void In_a_wide_window_the_settings_dialog_is_drawn_large_and_takes_taps_where_it_is_drawn()
    {
        var game = m_game = new GameProcess(m_display.Name, ["--size", "1280x720", "--seed", "5", "--layout-dump", "layout.json", "--quit-after", "60"]);

        TapUntil(game, Menu + "BtnArrow", d => d.Any(e => e.path == Menu + "BtnMenu" && e.y + e.h < 720));
        TapUntil(game, Menu + "BtnMenu", d => Has(d, Settings + "Content/ToggleHint"));
        var panel = WaitForStill(game, Settings + "ContentBg");
        // The panel's share of the portrait canvas's 1334 units, at 720 px (the canvas alone draws 1800 units there).
        double expected = PanelUnits() * 720 / 1334.0;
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
