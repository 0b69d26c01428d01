using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>
/// The game in progress survives the end of the program: played a little with the mouse, then closed (or
/// paused and killed), the next start on the same data folder shows the same table, and undo goes on.
/// </summary>
public sealed class SavedGameWindowTests : IDisposable
{
    const string GameRoot = "Engine/Canvas/ViewRoot/GameView/GameRoot/";
    const string Menu = "Engine/Canvas/ViewRoot/GameView/Content/BottomMenu/";

    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();
    readonly string m_data = Directory.CreateTempSubdirectory("solitaire-saved-").FullName;

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    GameProcess Start()
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "16", "--layout-dump", "layout.json", "--quit-after", "60"],
            dataDir: m_data);
        m_games.Add(game);
        return game;
    }

    static List<Element> ReadDump(GameProcess game) => LayoutDump.Read(game, 50);

    static bool IsCard(Element e) => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _);

    /// <summary>Each visible card's pile and place, by card id: what the player sees of the table.</summary>
    static SortedDictionary<string, string> Table(List<Element> dump) =>
        new(dump.Where(IsCard).ToDictionary(e => e.name, e => $"{e.path[GameRoot.Length..^(e.name.Length + 1)]} {e.x},{e.y}"));

    /// <summary>Waits until the dump shows all 52 cards and stays the same for a while (nothing moves any more).</summary>
    static List<Element> WaitForRest(GameProcess game, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        string last = "";
        var stableSince = TimeSpan.Zero;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(Path.Combine(game.WorkDir, "layout.json")))
            {
                var dump = ReadDump(game);
                string text = string.Join("\n", Table(dump));
                if (dump.Count(IsCard) == 52 && text == last)
                {
                    if (sw.Elapsed - stableSince > TimeSpan.FromSeconds(1.0)) return dump;
                }
                else
                {
                    last = text;
                    stableSince = sw.Elapsed;
                }
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the table did not come to rest; output:\n" + game.Transcript);
    }

    static void Click(GameProcess game, (int x, int y) at)
    {
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, at.x.ToString(), at.y.ToString());
        game.XDoTool("mousedown", "1");
        Thread.Sleep(80);
        game.XDoTool("mouseup", "1");
    }

    static Element Find(List<Element> dump, string path) => dump.Single(e => e.path == path);

    /// <summary>Three draws from the stock and, if a column shows an ace on top, that ace to its foundation (its column is returned).</summary>
    static (int moves, int aceColumn) PlayAFewMoves(GameProcess game)
    {
        var dump = WaitForRest(game);
        var stock = Find(dump, GameRoot + "RootTemp/Stock");
        for (int i = 0; i < 3; i++)
        {
            Click(game, stock.centre);
            Thread.Sleep(600);
        }
        int moves = 3, aceColumn = -1;
        dump = WaitForRest(game);
        for (int c = 0; c < 7; c++)
        {
            var top = dump.Where(e => IsCard(e) && e.path.StartsWith(GameRoot + $"RootContent/Col{c}/")).MaxBy(e => e.y);
            if (top.name == null || int.Parse(top.name) % 100 != 1) continue;
            Click(game, top.centre);
            game.WaitForLine(l => l.Contains($"move {top.name} 2 {c} 0 "), 5);
            moves++;
            aceColumn = c;
            break;
        }
        WaitForRest(game);
        return (moves, aceColumn);
    }

    static Dictionary<string, string> SavedKeys(string dataDir)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key LIKE 'KEY_%'";
        var keys = new Dictionary<string, string>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) keys[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        return keys;
    }

    static readonly string[] GameKeys =
    {
        "KEY_GAME_INFO", "KEY_STEP", "KEY_GAME_MODE", "KEY_SCORE", "KEY_SHUFFLE_CARDS",
        "KEY_END_CARDS", "KEY_TEMP_CARDS", "KEY_CONTENT_CARDS", "KEY_MOVE_INFO",
    };

    static Dictionary<string, string> Game(Dictionary<string, string> keys) => GameKeys.ToDictionary(k => k, k => keys.GetValueOrDefault(k, "(none)"));

    [Fact]
    public void A_game_closed_with_the_window_comes_back_whole_and_undo_goes_on_from_it()
    {
        var first = Start();
        var (moves, aceColumn) = PlayAFewMoves(first);
        // The fixed deal shows an ace on top of a column of hidden cards: 10 points and 5 for the uncovered card.
        Assert.Equal(4, moves);
        var table = Table(ReadDump(first));
        X11.RequestClose(m_display.Name, first.WindowId());
        Assert.Equal(0, first.WaitForExit(10));

        var saved = SavedKeys(m_data);
        Assert.Equal("Game", saved["KEY_GAME_INFO"]);
        Assert.Equal("4", saved["KEY_STEP"]);
        Assert.Equal(4, saved["KEY_MOVE_INFO"].Split('-').Length);
        Assert.Equal("15", saved["KEY_SCORE"]);

        var second = Start();
        var restored = WaitForRest(second);
        Assert.Equal(table, Table(restored));
        Assert.DoesNotContain(second.Lines, l => l.Contains("saved game discarded"));

        // Undo the ace's move: the menu slides up, then its undo button.
        Click(second, Find(restored, Menu + "BtnArrow").centre);
        Thread.Sleep(600);
        Click(second, Find(ReadDump(second), Menu + "BtnUndo").centre);
        second.WaitForLine(l => l.Contains("] move ") && l.EndsWith($" 0 0 2 {aceColumn}"), 5);
        WaitForRest(second);
        X11.RequestClose(m_display.Name, second.WindowId());
        Assert.Equal(0, second.WaitForExit(10));

        var after = SavedKeys(m_data);
        Assert.Equal("4", after["KEY_STEP"]);
        Assert.Equal(3, after["KEY_MOVE_INFO"].Split('-').Length);
        Assert.Equal(saved["KEY_MOVE_INFO"][..saved["KEY_MOVE_INFO"].LastIndexOf('-')], after["KEY_MOVE_INFO"]);
        Assert.Equal("---", after["KEY_END_CARDS"]);
        Assert.Equal("0", after["KEY_SCORE"]);
    }

    /// <summary>
    /// Bare Xvfb has no window manager to minimise the window, so the pause comes from a SIGTERM (which
    /// pauses, then quits); the process is killed with SIGKILL as soon as the pause is reported, before it
    /// can end on its own: either once the pause has been handled, or while the game is being saved.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_after_a_pause_comes_back_whole(bool whileSaving)
    {
        // A saved game from an earlier session, so a save cut short has something to fall back on.
        var earlier = Start();
        PlayAFewMoves(earlier);
        var before = Table(ReadDump(earlier));
        X11.RequestClose(m_display.Name, earlier.WindowId());
        Assert.Equal(0, earlier.WaitForExit(10));
        var savedBefore = Game(SavedKeys(m_data));

        var game = Start();
        Assert.Equal(before, Table(WaitForRest(game)));
        var stock = Find(ReadDump(game), GameRoot + "RootTemp/Stock");
        Click(game, stock.centre);
        var after = Table(WaitForRest(game));
        Assert.NotEqual(before, after);

        game.Signal("TERM");
        game.WaitForLine(l => l == (whileSaving ? "[INFO] application pause" : "[host] paused"), 5);
        game.Signal("KILL");
        game.WaitForExit(5);

        var saved = Game(SavedKeys(m_data));
        if (!whileSaving) Assert.NotEqual(savedBefore, saved);
        Assert.True(saved.SequenceEqual(savedBefore) || saved["KEY_STEP"] == "5", "the store holds a mixture:\n" + string.Join("\n", saved));

        var next = Start();
        var restored = Table(WaitForRest(next));
        Assert.Equal(saved.SequenceEqual(savedBefore) ? before : after, restored);
        Assert.DoesNotContain(next.Lines, l => l.Contains("saved game discarded"));
        X11.RequestClose(m_display.Name, next.WindowId());
        Assert.Equal(0, next.WaitForExit(10));
        Assert.Equal(saved, Game(SavedKeys(m_data)));
    }
}
