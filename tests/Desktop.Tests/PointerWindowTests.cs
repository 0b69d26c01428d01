namespace Desktop.Tests;

/// <summary>
/// Every press, move and release the X server reports reaches the game in order with its own position,
/// however many come between two frames: driven as a fast hand does (no pause between a press and the
/// first move, taps 40 ms apart).
/// </summary>
public sealed class PointerWindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    GameProcess Start()
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "16", "--layout-dump", "layout.json", "--quit-after", "40"],
            env: new Dictionary<string, string?> { ["SOLITAIRE_LOOP_TRACE"] = "loop.txt" });
        m_games.Add(game);
        return game;
    }

    [Fact]
    public void AFlickDragsThePressedCard()
    {
        var game = Start();
        var dump = LayoutDump.WaitForRest(game);
        var card = dump.Where(e => LayoutDump.IsCard(e) && e.path.StartsWith(LayoutDump.GameRoot + "RootContent/Col6/")).MaxBy(e => e.y)!;
        string window = game.WindowId().ToString();
        var (x, y) = (card.centre.x, (int)(card.y + card.h * 0.75));
        game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(200);
        game.XDoTool("mousedown", "1", "mousemove", "--window", window, x.ToString(), (y + 40).ToString(), "mouseup", "1");
        game.WaitForLine(l => l == "[INFO] drag begin");
        game.WaitForLine(l => l == "[INFO] drag end");
    }

    [Fact]
    public void ABurstOfTapsOnTheStockReachesTheGameWholeAndEachTapOnTheStockTurnsOneCard()
    {
        var game = Start();
        var stock = LayoutDump.WaitForRest(game).Single(e => e.path == LayoutDump.GameRoot + "RootTemp/Stock");
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, stock.centre.x.ToString(), stock.centre.y.ToString());
        Thread.Sleep(200);
        int before = game.Lines.Count(l => l.StartsWith("[INFO] tap ") && l.EndsWith(": moved"));
        game.XDoTool("click", "--repeat", "24", "--delay", "40", "1");
        Thread.Sleep(2500);
        int waste = LayoutDump.Waste(LayoutDump.Read(game));
        int cardClicks = game.Lines.Count(l => l.StartsWith("[INFO] tap ") && l.EndsWith(": moved")) - before;
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(10));
        var input = File.ReadAllLines(Path.Combine(game.WorkDir, "loop.txt")).SelectMany(l => l.Split(' ')[2]["in:".Length..].Split(',')).ToList();

        // Every press and release reached the game...
        Assert.Equal((24, 24), (input.Count(i => i == "press"), input.Count(i => i == "release")));
        // ...and each turned a card: a tap that lands on the card still turning over from the stock goes
        // through it to the stock.
        Assert.Equal(cardClicks, waste);
        Assert.Equal(24, waste);
    }
}
