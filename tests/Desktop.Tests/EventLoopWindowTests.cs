namespace Desktop.Tests;

/// <summary>
/// The loop sleeps until input or the game's next deadline, and answers input in the wake-up it
/// arrives in: read from the loop's trace (one line per turn: why it woke, what input it took, what
/// box it drew again).
/// </summary>
public sealed class EventLoopWindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    GameProcess Start(params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--layout-dump", "layout.json", "--quit-after", "30", .. args],
            env: new Dictionary<string, string?> { ["SOLITAIRE_LOOP_TRACE"] = "loop.txt" });
        m_games.Add(game);
        return game;
    }

    record Turn(double ms, string woke, string input, int[]? drawn, int wakes);

    /// <summary>Waits until the loop's trace has had no new turn for <paramref name="seconds"/> (the trace is written as it goes).</summary>
    static void WaitForQuietLoop(GameProcess game, double seconds, double timeout = 20)
    {
        string file = Path.Combine(game.WorkDir, "loop.txt");
        var total = System.Diagnostics.Stopwatch.StartNew();
        var still = System.Diagnostics.Stopwatch.StartNew();
        long last = -1;
        while (still.Elapsed.TotalSeconds < seconds)
        {
            Assert.True(total.Elapsed.TotalSeconds < timeout, $"the loop did not come to rest within {timeout} s");
            long length = File.Exists(file) ? new FileInfo(file).Length : -1;
            if (length != last)
            {
                last = length;
                still.Restart();
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Ends the game (which writes its trace) and reads the trace.</summary>
    static List<Turn> Stop(GameProcess game)
    {
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(10));
        return File.ReadAllLines(Path.Combine(game.WorkDir, "loop.txt")).Select(l =>
        {
            var f = l.Split(' ');
            string drawn = f[3]["drawn:".Length..];
            return new Turn(double.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), f[1], f[2]["in:".Length..],
                drawn == "-" ? null : drawn.Split(',').Select(int.Parse).ToArray(), int.Parse(f[4]["wakes:".Length..]));
        }).ToList();
    }

    static bool Inside(int[] box, Element e, int slack = 2) =>
        box[0] >= e.x - slack && box[1] >= e.y - slack && box[2] <= e.x + e.w + slack && box[3] <= e.y + e.h + slack;

    [Fact]
    public void AClickIsDrawnInTheWakeUpItArrivesInAndTheLoopSleepsWhileNothingIsDue()
    {
        var game = Start("--builtin-scene");
        var button = LayoutDump.WaitFor(game, d => d.Any(e => e.path == "Canvas/Button"), "the button").Single(e => e.path == "Canvas/Button");
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, button.centre.x.ToString(), button.centre.y.ToString());
        // Start-up frames (the splash fading, fonts arriving) can run long on a loaded machine: click once the loop rests.
        WaitForQuietLoop(game, 1.5);
        game.XDoTool("click", "1");
        game.WaitForLine(l => l == "[INFO] clicked Canvas/Button");
        Thread.Sleep(300);
        var turns = Stop(game);

        int click = turns.FindIndex(t => t.input.Contains("release"));
        Assert.True(click >= 0, "no turn took the release");
        var answer = turns[click];
        // Woken by the release, or it came while the press's frame was being drawn and the loop went on without
        // sleeping; never taken a tick later.
        Assert.Contains(answer.woke, new[] { "socket", "none" });
        Assert.True(answer.drawn != null && Inside(answer.drawn, button), $"the click's turn drew {string.Join(",", answer.drawn ?? [])}");
        // Resting on the still scene before the click, the loop turned only for input.
        double restFrom = answer.ms - 1000;
        Assert.DoesNotContain(turns.Take(click), t => t.ms > restFrom && t.input == "-");
    }

    [Fact]
    public void ADragIsDrawnFrameByFrameAndTheLoopSleepsBetweenItsMoves()
    {
        var game = Start("--seed", "3");
        var dump = LayoutDump.WaitForRest(game);
        var card = dump.Where(e => LayoutDump.IsCard(e) && e.path.StartsWith(LayoutDump.GameRoot + "RootContent/Col6/")).MaxBy(e => e.y)!;
        string window = game.WindowId().ToString();
        int x = (int)card.centre.x, y = (int)card.centre.y;
        game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
        var drag = new List<string> { "mousedown", "1" };
        const int moves = 40;
        for (int i = 1; i <= moves; i++) drag.AddRange(["mousemove", "--window", window, x.ToString(), (y + i * 4).ToString(), "sleep", "0.02"]);
        drag.AddRange(["mouseup", "1"]);
        game.XDoTool([.. drag]);
        game.WaitForLine(l => l.Contains("drag end"));
        var turns = Stop(game);

        int first = turns.FindIndex(t => t.input.Contains("press")), last = turns.FindLastIndex(t => t.input.Contains("release"));
        Assert.True(first >= 0 && last > first, "the trace holds no press and release");
        var during = turns.Skip(first).Take(last - first + 1).ToList();
        Assert.Contains(during, t => t.input.Contains("move") && t.drawn != null);
        // Each move may wake the wait once before the frame that takes it; a wait that spins wakes thousands of times.
        int wakes = during.Sum(t => t.wakes);
        Assert.True(wakes <= 3 * (moves + during.Count), $"{wakes} wake-ups for {moves} moves in {during.Count} turns");
    }

    [Fact]
    public void TheTableAtRestDrawsOnlyTheClockOnceASecond()
    {
        var game = Start("--seed", "3");
        var clock = LayoutDump.WaitForRest(game).Single(e => e.path == "Engine/Canvas/ViewRoot/GameView/Content/Time/Value");
        Thread.Sleep(4200);
        var turns = Stop(game);

        double end = turns[^1].ms;
        var rest = turns.Where(t => t.ms > end - 4000 && t.ms < end - 50).ToList();
        Assert.InRange(rest.Count, 3, 6);
        Assert.All(rest, t => Assert.True(t.drawn != null && Inside(t.drawn, clock),
            $"at {t.ms} ms the table drew {string.Join(",", t.drawn ?? [])}, the clock is at {clock}"));
        var gaps = rest.Zip(rest.Skip(1), (a, b) => b.ms - a.ms).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 900, 1100));
    }
}
