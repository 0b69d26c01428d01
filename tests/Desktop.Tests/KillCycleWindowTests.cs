using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game is killed with SIGKILL at random moments of real play in the window (while it starts, restores,
/// deals, while cards fly and while it saves): every start after a kill shows the saved table whole, the
/// store is never damaged, and no game is counted twice. Four lanes run side by side, each on its own data
/// folder and its own X server for all of its cycles. They keep several cores busy, so the test runs on its
/// own, after the window tests that measure the loop's timing.
/// </summary>
[Collection(nameof(KillCycleWindowTests))]
public sealed class KillCycleWindowTests
{
    const int Lanes = 4;
    const int CyclesPerLane = 13;

    [Fact]
    public async Task Killed_at_random_moments_of_play_the_game_always_comes_back_whole_and_counts_each_game_once()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(i => Task.Run(() =>
        {
            using var lane = new KillLane(i);
            return lane.Run(CyclesPerLane);
        })).ToArray();
        var moments = (await Task.WhenAll(lanes)).SelectMany(m => m).ToList();
        Assert.True(moments.Count >= 50, $"{moments.Count} cycles");
        // Every kind of moment was hit somewhere.
        foreach (var kind in Enum.GetValues<KillMoment>())
            Assert.Contains(kind, moments);
    }
}

[CollectionDefinition(nameof(KillCycleWindowTests), DisableParallelization = true)]
public sealed class KillCycleCollection { }

enum KillMoment
{
    /// <summary>While the program starts or restores its table (possibly while it saves the restored table).</summary>
    StartUp,
    /// <summary>Right after taps on the table: cards in flight, the save of the move under way.</summary>
    Flight,
    /// <summary>After a new game was asked for: the abandoned game counted, the deal running.</summary>
    Deal,
}

/// <summary>One data folder and one X server, killed again and again.</summary>
sealed class KillLane : IDisposable
{
    const string GameRoot = "Engine/Canvas/ViewRoot/GameView/GameRoot/";
    const string Menu = "Engine/Canvas/ViewRoot/GameView/Content/BottomMenu/";
    const string MenuView = "Engine/Canvas/ViewRoot/MenuView/Content/";
    const string Abandon = "Engine/Canvas/ViewRoot/AbandonView/Content/";

    readonly int m_lane;
    readonly VirtualDisplay m_display = new(800, 1000);
    readonly string m_data = Directory.CreateTempSubdirectory("solitaire-kill-").FullName;
    readonly Random m_random;
    StoreFile? m_last;

    public KillLane(int lane)
    {
        m_lane = lane;
        m_random = new Random(7919 * (lane + 1));
    }

    public List<KillMoment> Run(int cycles)
    {
        var moments = new List<KillMoment>();
        for (int cycle = 0; cycle < cycles; cycle++) moments.Add(Cycle(cycle));

        // The last kill too leaves a table that comes back whole, and the game then closes as usual.
        using var game = Start(cycles);
        var table = WaitForTable(game, whole: m_last!.hasGame);
        if (m_last.hasGame) CheckRestored(game, table);
        X11.RequestClose(m_display.Name, game.WindowId());
        Assert.Equal(0, game.WaitForExit(10));
        return moments;
    }

    GameProcess Start(int cycle) =>
        new(m_display.Name, ["--size", "540x960", "--seed", (m_lane * 1000 + cycle).ToString(), "--layout-dump", "layout.json"],
            dataDir: m_data, debug: false);

    KillMoment Cycle(int cycle)
    {
        using var game = Start(cycle);
        string where = $"lane {m_lane}, cycle {cycle}";
        int newGames = 0;
        var moment = (KillMoment)m_random.Next(3);
        if (moment == KillMoment.StartUp || m_last == null)
        {
            moment = KillMoment.StartUp;
            Thread.Sleep(m_random.Next(200, 1200));
        }
        else
        {
            // A restored table shows at once and is checked; a fresh deal is played (and killed) while it runs.
            var table = WaitForTable(game, whole: m_last.hasGame);
            if (m_last.hasGame) CheckRestored(game, table, where);
            ulong window = game.WindowId();
            int taps = m_random.Next(1, 5);
            for (int t = 0; t < taps; t++)
            {
                Tap(game, window, PickTarget(LayoutDump.Read(game)));
                Thread.Sleep(40);
            }
            if (moment == KillMoment.Deal && NewGame(game, window)) newGames++;
            Thread.Sleep(m_random.Next(0, moment == KillMoment.Deal ? 1000 : 300));
        }

        game.Signal("KILL");
        game.WaitForExit(5);
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]") || l.Contains("saved game discarded") || l.Contains("is damaged"));
        Check(StoreFile.Read(m_data), newGames, where);
        return moment;
    }

    /// <summary>The store after a kill: whole, and each game counted at most once.</summary>
    void Check(StoreFile now, int newGames, string where)
    {
        Assert.True(now.intact, where + ": the store is damaged");
        Assert.Empty(Directory.GetFileSystemEntries(m_data, "prefs.db.broken*"));
        if (now.hasGame) Assert.Equal(52, now.Piles().Count);
        if (m_last != null)
        {
            int counted = now.Int("gameCount") - m_last.Int("gameCount");
            Assert.InRange(counted, 0, newGames);
            // A game counted in this cycle was the one the cycle began with: it must not be saved any more.
            if (counted > 0 && m_last.hasGame && now.hasGame)
                Assert.False(now.Get("KEY_SHUFFLE_CARDS") == m_last.Get("KEY_SHUFFLE_CARDS"), where + ": the game counted is still saved");
        }
        Assert.True(now.Int("winCount") <= now.Int("gameCount"));
        m_last = now;
    }

    /// <summary>The restored table shows every card on the pile the store has it on.</summary>
    void CheckRestored(GameProcess game, List<Element> table, string where = "the last start")
    {
        var shown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var card in table.Where(IsCard))
        {
            string parent = card.path[..card.path.LastIndexOf('/')];
            shown[card.name] = parent[(parent.LastIndexOf('/') + 1)..];
        }
        Assert.True(m_last!.Piles().SequenceEqual(shown), $"{where}: the restored table differs from the saved one; output:\n{game.Transcript}");
    }

    static bool IsCard(Element e) => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _);

    /// <summary>
    /// The first layout that shows the table with its cards, all 52 when <paramref name="whole"/> (bounded, so
    /// a hang fails the test).
    /// </summary>
    static List<Element> WaitForTable(GameProcess game, bool whole)
    {
        var sw = Stopwatch.StartNew();
        string file = Path.Combine(game.WorkDir, "layout.json");
        while (sw.Elapsed.TotalSeconds < 15)
        {
            if (File.Exists(file))
            {
                var dump = LayoutDump.Read(game);
                int cards = dump.Count(IsCard);
                if (cards == 52 || !whole && cards > 0) return dump;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException("the table did not show; output:\n" + game.Transcript);
    }

    /// <summary>The stock, the top card of a column or the waste's top card: what a player taps.</summary>
    (int x, int y) PickTarget(List<Element> dump)
    {
        var cards = dump.Where(IsCard).ToList();
        int pick = m_random.Next(10);
        if (pick < 4) return dump.Single(e => e.path == GameRoot + "RootTemp/Stock").centre;
        string pile = pick < 9 ? $"RootContent/Col{m_random.Next(7)}/" : "RootTemp/Waste/";
        var top = cards.Where(e => e.path.StartsWith(GameRoot + pile)).OrderBy(e => e.y).LastOrDefault();
        if (top.name == null) return dump.Single(e => e.path == GameRoot + "RootTemp/Stock").centre;
        // The visible strip of a card lies at its top; the top card shows whole.
        return ((int)(top.x + top.w / 2), (int)(top.y + Math.Min(top.h / 2, 20)));
    }

    static void Tap(GameProcess game, ulong window, (int x, int y) at) =>
        game.XDoTool("mousemove", "--window", window.ToString(), at.x.ToString(), at.y.ToString(), "click", "1");

    /// <summary>The bottom menu, its new-game button, the menu dialog's new-game button; false when the dialog did not come.</summary>
    static bool NewGame(GameProcess game, ulong window)
    {
        Tap(game, window, Find(LayoutDump.Read(game), Menu + "BtnArrow")!.Value.centre);
        Thread.Sleep(450);
        Tap(game, window, Find(LayoutDump.Read(game), Menu + "BtnNew")!.Value.centre);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2)
        {
            Thread.Sleep(50);
            var button = Find(LayoutDump.Read(game), MenuView + "BtnNew");
            // Dropped in from the top: in place once it stops moving past the middle.
            if (button is { } b && b.y > 300)
            {
                Thread.Sleep(150);
                Tap(game, window, Find(LayoutDump.Read(game), MenuView + "BtnNew")!.Value.centre);
                AbandonIfAsked(game, window);
                return true;
            }
        }
        return false;
    }

    /// <summary>A game with a move asks before it is abandoned: the answer is "Abandon", once the question has dropped in.</summary>
    static void AbandonIfAsked(GameProcess game, ulong window)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.5)
        {
            Thread.Sleep(50);
            if (Find(LayoutDump.Read(game), Abandon + "BtnGo") is { } go && go.y > 300)
            {
                Thread.Sleep(150);
                Tap(game, window, Find(LayoutDump.Read(game), Abandon + "BtnGo")!.Value.centre);
                return;
            }
        }
    }

    static Element? Find(List<Element> dump, string path)
    {
        foreach (var e in dump)
            if (e.path == path) return e;
        return null;
    }

    public void Dispose()
    {
        m_display.Dispose();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }
}
