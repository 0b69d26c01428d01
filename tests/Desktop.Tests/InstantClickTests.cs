using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the window together (a touchpad's tap-to-click; xdotool's
/// click sends both at once) count like any other, and nothing is counted twice: on the built-in check
/// scene's button, which logs each click, and on the real game's stock.
/// </summary>
public sealed class InstantClickTests : IDisposable
{
    const string Clicked = "[INFO] clicked Canvas/Button";
    const string GameRoot = LayoutDump.GameRoot;

    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    GameProcess Start(params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--layout-dump", "layout.json", .. args]);
        m_games.Add(game);
        return game;
    }

    static List<Element> ReadDump(GameProcess game) => LayoutDump.Read(game);

    static List<Element> WaitForDump(GameProcess game, Func<List<Element>, bool> done, string what, double seconds = 20) =>
        LayoutDump.WaitFor(game, done, what, seconds);

    static int Count(GameProcess game) => game.Lines.Count(l => l == Clicked);

    /// <summary>Waits for <paramref name="expected"/> clicks, then a while longer to see that no more come.</summary>
    static void ExpectClicks(GameProcess game, int expected, string what)
    {
        var sw = Stopwatch.StartNew();
        while (Count(game) < expected && sw.Elapsed.TotalSeconds < 5) Thread.Sleep(20);
        Thread.Sleep(500);
        Assert.True(Count(game) == expected, $"{what}: {Count(game)} clicks, expected {expected}; output:\n{game.Transcript}");
    }

    /// <summary>Before each: the pointer rests on the button. The last one ends elsewhere.</summary>
    public static TheoryData<string, string[], int> Clicks => new()
    {
        { "instant click", ["click", "1"], 1 },
        { "two instant clicks apart", ["click", "--repeat", "2", "--delay", "250", "1"], 2 },
        { "slow click", ["mousedown", "1", "sleep", "0.1", "mouseup", "1"], 1 },
        { "press dragged off the button", ["mousedown", "1", "sleep", "0.1", "mousemove_relative", "0", "200", "sleep", "0.1", "mouseup", "1"], 0 },
        { "instant click outside the window", ["mousemove", "5", "5", "sleep", "0.2", "click", "1"], 0 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void ClicksOnTheButtonCountOnceEach(string what, string[] xdotool, int expected)
    {
        var game = Start("--builtin-scene", "--quit-after", "20");
        var button = WaitForDump(game, d => d.Any(e => e.path == "Canvas/Button"), "the button's layout").Single(e => e.path == "Canvas/Button");
        string window = game.WindowId().ToString();
        var (x, y) = button.centre;
        game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(200);

        game.XDoTool(xdotool);
        ExpectClicks(game, expected, what);

        // The window still takes an instant click on the button, once.
        game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString(), "sleep", "0.2", "click", "1");
        ExpectClicks(game, expected + 1, what + ", then an instant click");
    }

    static int Waste(List<Element> dump) => LayoutDump.Waste(dump);

    static List<Element> WaitForRest(GameProcess game) => LayoutDump.WaitForRest(game);

    [Fact]
    public void InstantAndSlowClicksOnTheStockEachDrawOneCard()
    {
        var game = Start("--seed", "16", "--quit-after", "60");
        var stock = WaitForRest(game).Single(e => e.path == GameRoot + "RootTemp/Stock");
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, stock.centre.x.ToString(), stock.centre.y.ToString());
        Thread.Sleep(200);

        string[][] clicks = [["click", "1"], ["mousedown", "1", "sleep", "0.1", "mouseup", "1"], ["click", "1"]];
        for (int i = 0; i < clicks.Length; i++)
        {
            game.XDoTool(clicks[i]);
            WaitForDump(game, d => Waste(d) > i, $"draw {i + 1} ({string.Join(' ', clicks[i])})", 5);
            Thread.Sleep(700);
            Assert.Equal(i + 1, Waste(ReadDump(game)));
        }
    }
}
