using System.Diagnostics;
using Microsoft.Data.Sqlite;
using static Desktop.Tests.DailyWindowTests;

namespace Desktop.Tests;

/// <summary>
/// The win through the real window, from a saved game one card short of it: the last card home sends the cards
/// bouncing across the table, and a click brings the win dialog at once, with the time, over the whole won table.
/// </summary>
public sealed class WinWindowTests : IDisposable
{
    const string Views = "Engine/Canvas/ViewRoot/";
    const string GameRoot = Views + "GameView/GameRoot/";

    readonly VirtualDisplay m_display = new();
    readonly string m_data = Directory.CreateTempSubdirectory("solitaire-win-").FullName;
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    static bool IsCard(Element e) => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _);

    /// <summary>
    /// A saved game with every card on the foundations but the king of spades, face up alone on the first column
    /// (stored as its id + 1000); 10 steps, 100 points, 2 minutes 5 seconds played.
    /// </summary>
    static void WriteOneCardFromAWin(string dataDir)
    {
        static string Run(int suit, int top) => string.Join(",", Enumerable.Range(1, top).Select(r => suit * 100 + r));
        var entries = new (string key, int kind, object value)[]
        {
            ("KEY_GAME_INFO", 3, "Game"), ("KEY_STEP", 1, 10), ("KEY_TIME", 3, (125L * 10_000_000L).ToString()),
            ("KEY_GAME_MODE", 1, 0), ("KEY_SCORE", 1, 100),
            ("KEY_SHUFFLE_CARDS", 3, string.Join(",", Enumerable.Range(1, 4).Select(s => Run(s, 13)))),
            ("KEY_END_CARDS", 3, string.Join("-", Run(1, 13), Run(2, 13), Run(3, 13), Run(4, 12))),
            ("KEY_TEMP_CARDS", 3, "-"), ("KEY_CONTENT_CARDS", 3, "1413------"), ("KEY_MOVE_INFO", 3, ""),
        };
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "prefs.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        db.Open();
        using (var create = db.CreateCommand())
        {
            create.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";
            create.ExecuteNonQuery();
        }
        foreach (var (key, kind, value) in entries)
        {
            using var insert = db.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$kind", kind);
            insert.Parameters.AddWithValue("$value", value);
            insert.ExecuteNonQuery();
        }
    }

    static List<Element> WaitForDump(GameProcess game, Func<List<Element>, bool> done, string what, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var dump = LayoutDump.Read(game);
            if (done(dump)) return dump;
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"{what} not seen in {seconds} s; output:\n{game.Transcript}");
    }

    static List<Element> Flying(List<Element> dump) => dump.Where(e => IsCard(e) && e.path.StartsWith(GameRoot + "RootMove/")).ToList();

    [Fact]
    public void The_last_card_home_sends_the_cards_bouncing_and_a_click_brings_the_win_dialog_at_once()
    {
        WriteOneCardFromAWin(m_data);
        var game = m_game = new GameProcess(m_display.Name, ["--size", "1280x720", "--seed", "3", "--layout-dump", "layout.json", "--quit-after", "60"],
            dataDir: m_data);

        var king = WaitForStill(game, GameRoot + "RootContent/Col0/413");
        Tap(game, king.centre);

        // The cards leave the foundations one after another and move from one picture to the next.
        var first = WaitForDump(game, d => Flying(d).Count >= 3, "cards leaving the foundations", 5);
        var second = WaitForDump(game, d => Flying(d).Any(e => first.Any(f => f.name == e.name && (f.x, f.y) != (e.x, e.y))),
            "a card of the cascade moving", 2);
        Assert.False(Has(second, Views + "WinView/ContentBg"), "the dialog waits for the cascade");

        // A click on the felt, long before the cascade would end: the dialog comes at once.
        var sw = Stopwatch.StartNew();
        Tap(game, (30, 690));
        var shown = WaitForDump(game, d => Has(d, Views + "WinView/Content/TextTime"), "the win dialog after the click", 3);
        Assert.True(sw.Elapsed.TotalSeconds < 1.5, $"the dialog took {sw.Elapsed.TotalSeconds:0.00} s after the click");
        Assert.Empty(Flying(shown));
        Assert.Equal(52, shown.Count(e => IsCard(e) && e.path.StartsWith(GameRoot + "RootEnd/End")));
        Assert.StartsWith("00:02:0", shown.First(e => e.path == Views + "WinView/Content/TextTime").text);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]") || l.StartsWith("[WARN"));
    }
}
