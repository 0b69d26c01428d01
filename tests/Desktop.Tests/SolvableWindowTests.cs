using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>
/// "Show if the deal can still be won" in the window: on a late table that can still be won, a fast drag buries
/// the last way out, the label says so, and B brings the winnable table back.
/// </summary>
public sealed class SolvableWindowTests : IDisposable
{
    const string Info = LayoutDump.GameRoot + "RootInfo/";

    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();
    readonly string m_data = Directory.CreateTempSubdirectory("solitaire-solvable-").FullName;

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    GameProcess Start(params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "5", "--layout-dump", "layout.json", .. args], dataDir: m_data);
        m_games.Add(game);
        return game;
    }

    // A late table of deal 60 in draw one (face-up column cards as id + 1000): 10♣ onto J♥ in column 4 loses it.
    static void StoreLateTable(string dataDir)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "prefs.db")};Pooling=False");
        db.Open();
        void Set(string key, string value)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, 3, $v)";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
        Set("showWinnable", "True");
        Set("autoCollect", "False");
        Set("KEY_END_CARDS", "101,102,103,104,105,106-201,202,203-301,302,303,304,305,306,307,308,309,310,311-401,402");
        Set("KEY_TEMP_CARDS", "208,112-408,409,108,412,405,209,113");
        Set("KEY_CONTENT_CARDS", "1312,1411-1107,1206-1211-406,1410-110,207,204,404,1212,1111-403,413,1210-205,213,109,313,1407");
        Set("KEY_MOVE_INFO", "");
        using var drop = db.CreateCommand();
        drop.CommandText = "DELETE FROM prefs WHERE key = 'KEY_DEAL_NUMBER'";
        drop.ExecuteNonQuery();
    }

    static string? Label(List<Element> dump) => dump.FirstOrDefault(e => e.path == Info + "Solvable/Text").text;

    static Element Card(List<Element> dump, string id) => dump.Single(e => LayoutDump.IsCard(e) && e.name == id);

    [Fact]
    public void A_player_who_buries_the_last_way_out_is_told_and_B_brings_the_winnable_table_back()
    {
        // A first run makes the store; the late table is then written into it as a saved game.
        Assert.Equal(0, Start("--quit-after", "2").WaitForExit(20));
        StoreLateTable(m_data);

        var game = Start();
        var dump = LayoutDump.WaitFor(game, d => Label(d) == "Can still be won", "the winnable label", 30);
        string before = Card(dump, "410").path;
        Assert.EndsWith("RootContent/Col3/410", before);

        string window = game.WindowId().ToString();
        var from = Card(dump, "410");
        var to = Card(dump, "111");
        game.XDoTool("mousemove", "--window", window, from.centre.x.ToString(), ((int)(from.y + 12)).ToString());
        game.XDoTool("mousedown", "1", "mousemove", "--window", window, ((from.centre.x + to.centre.x) / 2).ToString(), ((from.centre.y + to.centre.y) / 2).ToString(),
            "mousemove", "--window", window, to.centre.x.ToString(), to.centre.y.ToString(), "mouseup", "1");
        // (The answer may come while the card still flies: the table's data changed first.)
        dump = LayoutDump.WaitFor(game, d => Label(d) == "Cannot be won from here" && Card(d, "410").path.EndsWith("RootContent/Col4/410"),
            "the lost label over the landed card", 30);
        Assert.Contains(dump, e => e.path == Info + "Solvable/BtnBack/Text" && e.text == "Back (B)");

        game.XDoTool("key", "--window", window, "b");
        dump = LayoutDump.WaitFor(game, d => Label(d) == "Can still be won" && Card(d, "410").path == before, "the winnable table back", 30);
        Assert.DoesNotContain(dump, e => e.path == Info + "Solvable/BtnBack");
    }
}
