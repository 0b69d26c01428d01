namespace Desktop.Tests;

/// <summary>
/// After the window is resized in one direction, what it shows is what a game started at that size
/// shows (same seed, same dealt table), and a click lands on what is drawn there.
/// </summary>
public sealed class ResizeWindowTests : IDisposable
{
    // One display for the window that is resized and one for the window opened at the final size, so
    // the two run side by side and neither covers the other.
    readonly VirtualDisplay m_display = new(2000, 1200), m_freshDisplay = new(2000, 1200);
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
        m_freshDisplay.Dispose();
    }

    GameProcess Start(VirtualDisplay display, int width, int height)
    {
        var game = new GameProcess(display.Name, ["--size", $"{width}x{height}", "--seed", "16", "--layout-dump", "layout.json", "--quit-after", "40"]);
        m_games.Add(game);
        return game;
    }

    static string Size(int w, int h) => $"{w}x{h}";

    /// <summary>Captures the window once its picture has stayed the same for a moment (the clock aside, it rests).</summary>
    static Picture Settled(GameProcess game, ulong window, int width, int height)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Picture? last = null;
        while (sw.Elapsed.TotalSeconds < 10)
        {
            var shot = X11.Capture(game.Display!, window);
            if (last != null && (shot.Width, shot.Height) == (width, height) && shot.DifferenceTo(last) < 0.002) return shot;
            last = shot;
            Thread.Sleep(300);
        }
        throw new Xunit.Sdk.XunitException($"the window did not settle at {width}x{height}; output:\n{game.Transcript}");
    }

    [Theory]
    [InlineData(518, 921, 518, 700)]
    [InlineData(800, 900, 800, 600)]
    [InlineData(1280, 1000, 1280, 720)]
    [InlineData(600, 700, 600, 900)]
    public void AResizedWindowShowsWhatOneOpenedAtThatSizeShowsAndTakesClicksThere(int w0, int h0, int w1, int h1)
    {
        var fresh = Start(m_freshDisplay, w1, h1);
        var game = Start(m_display, w0, h0);
        LayoutDump.WaitForRest(fresh);
        var expected = Settled(fresh, fresh.WindowId(), w1, h1);

        LayoutDump.WaitForRest(game);
        ulong window = game.WindowId();
        game.XDoTool("windowsize", window.ToString(), w1.ToString(), h1.ToString());
        var dump = LayoutDump.WaitFor(game, d => d.Any(e => e.path == "Engine/Canvas" && (int)e.w == w1 && (int)e.h == h1), "the resized layout");
        var shown = Settled(game, window, w1, h1);

        double difference = shown.DifferenceTo(expected);
        if (difference > 0.01)
        {
            string name = $"resize-{Size(w0, h0)}-to-{Size(w1, h1)}";
            shown.SavePng(Path.Combine(Path.GetTempPath(), name + "-shown.png"));
            expected.SavePng(Path.Combine(Path.GetTempPath(), name + "-fresh.png"));
        }
        // The clock's digits may differ; the rest must be the same picture.
        Assert.True(difference < 0.01, $"{difference:P1} of the pixels differ from a window opened at {w1}x{h1}");

        var stock = LayoutDump.WaitForRest(game).Single(e => e.path == LayoutDump.GameRoot + "RootTemp/Stock");
        game.XDoTool("mousemove", "--window", window.ToString(), stock.centre.x.ToString(), stock.centre.y.ToString(), "click", "1");
        LayoutDump.WaitFor(game, d => LayoutDump.Waste(d) == 1, "a card turned by a click on the stock", 5);
    }
}
