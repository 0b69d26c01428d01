using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The ends a desktop game meets besides its own quit: a hang-up, a vanished X server, a second copy on the same
/// data folder. Each keeps the last move, and the next start shows it.
/// </summary>
public sealed class AbruptEndWindowTests : IDisposable
{
    const string GameRoot = "Engine/Canvas/ViewRoot/GameView/GameRoot/";

    readonly List<IDisposable> m_owned = new();
    readonly string m_data = Directory.CreateTempSubdirectory("solitaire-end-").FullName;

    public void Dispose()
    {
        foreach (var o in Enumerable.Reverse(m_owned)) o.Dispose();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    VirtualDisplay Display()
    {
        var display = new VirtualDisplay();
        m_owned.Add(display);
        return display;
    }

    GameProcess Start(VirtualDisplay display)
    {
        var game = new GameProcess(display.Name, ["--size", "540x960", "--seed", "16", "--layout-dump", "layout.json"], dataDir: m_data);
        m_owned.Add(game);
        return game;
    }

    /// <summary>Polls the store until it holds what <paramref name="done"/> asks; null after <paramref name="seconds"/>.</summary>
    StoreFile? WaitForStore(Func<StoreFile, bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var store = StoreFile.Read(m_data);
            if (done(store)) return store;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>
    /// Deals, then draws one card from the stock; returns once that move is in the store, without a pause.
    /// The table takes input a little after the dealt game is saved, so the tap is repeated until it counts.
    /// </summary>
    StoreFile PlayAMove(GameProcess game)
    {
        if (WaitForStore(s => s.hasGame && s.Get("KEY_STEP") == "0", 10) == null)
            throw new Xunit.Sdk.XunitException("the dealt game was never saved; output:\n" + game.Transcript);
        var stock = LayoutDump.Read(game).Single(e => e.path == GameRoot + "RootTemp/Stock");
        for (int attempt = 0; attempt < 10; attempt++)
        {
            game.XDoTool("mousemove", "--window", game.WindowId().ToString(), stock.centre.x.ToString(), stock.centre.y.ToString(), "click", "1");
            var moved = WaitForStore(s => s.Int("KEY_STEP") >= 1, 1);
            if (moved != null) return moved;
        }
        throw new Xunit.Sdk.XunitException("the move was never saved; output:\n" + game.Transcript);
    }

    /// <summary>The next start shows every card on the pile the store has it on.</summary>
    void NextStartShows(StoreFile saved)
    {
        var game = Start(Display());
        var sw = Stopwatch.StartNew();
        var shown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        while (sw.Elapsed.TotalSeconds < 10 && shown.Count < 52)
        {
            Thread.Sleep(50);
            if (!File.Exists(Path.Combine(game.WorkDir, "layout.json"))) continue;
            shown.Clear();
            foreach (var e in LayoutDump.Read(game).Where(e => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _)))
            {
                string parent = e.path[..e.path.LastIndexOf('/')];
                shown[e.name] = parent[(parent.LastIndexOf('/') + 1)..];
            }
        }
        Assert.True(saved.Piles().SequenceEqual(shown), "the next start shows another table; output:\n" + game.Transcript);
        Assert.Contains(saved.Piles(), p => p.Value == "Waste");
    }

    [Fact]
    public void A_hang_up_ends_the_game_as_a_terminate_does_and_the_next_start_shows_the_last_move()
    {
        var game = Start(Display());
        var moved = PlayAMove(game);

        game.Signal("HUP");
        Assert.Equal(0, game.WaitForExit(5));
        Assert.Contains("[host] closing (SIGHUP): pause, then quit", game.Lines);

        var saved = StoreFile.Read(m_data);
        Assert.Equal(moved.Piles(), saved.Piles());
        NextStartShows(saved);
    }

    [Fact]
    public void A_killed_X_server_saves_the_game_before_the_process_ends_non_zero_and_the_next_start_shows_the_last_move()
    {
        var display = Display();
        var game = Start(display);
        var moved = PlayAMove(game);
        // The clock runs on past the move's save; the save on the way out keeps the later time.
        Thread.Sleep(1500);

        display.Dispose();
        Assert.Equal(1, game.WaitForExit(8));
        Assert.Contains("[host] the X connection was lost: saving the game before leaving", game.Lines);
        Assert.Contains("[host] leaving after the lost X connection (saved)", game.Lines);

        var saved = StoreFile.Read(m_data);
        Assert.Equal(moved.Piles(), saved.Piles());
        Assert.True(long.Parse(saved.Get("KEY_TIME")) > long.Parse(moved.Get("KEY_TIME")), "the clock of the last moment was not saved");
        NextStartShows(saved);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3_and_a_killed_first_copy_leaves_the_folder_free()
    {
        var display = Display();
        var first = Start(display);
        first.WaitForLine(l => l == "[host] running scene Main", 10);

        var second = Start(display);
        Assert.Equal(3, second.WaitForExit(5));
        Assert.Contains(second.Errors, l => l.Contains("already running with this data folder"));
        Assert.DoesNotContain(second.Lines, l => l.StartsWith("[host] window created"));

        first.Signal("KILL");
        first.WaitForExit(5);
        var third = Start(display);
        third.WaitForLine(l => l == "[host] running scene Main", 10);
        X11.RequestClose(display.Name, third.WindowId());
        Assert.Equal(0, third.WaitForExit(10));
    }
}
