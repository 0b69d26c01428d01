using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>What a game's data folder holds, read beside it (read-only) as the next start of the game would find it.</summary>
sealed record StoreFile(bool intact, Dictionary<string, string> keys)
{
    public static StoreFile Read(string dataDir)
    {
        var keys = new Dictionary<string, string>();
        // Killed before it had opened its store: nothing was kept yet.
        if (!File.Exists(Path.Combine(dataDir, "prefs.db"))) return new StoreFile(true, keys);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "prefs.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            if (!string.Equals(check.ExecuteScalar() as string, "ok", StringComparison.OrdinalIgnoreCase)) return new StoreFile(false, keys);
        }
        using (var table = db.CreateCommand())
        {
            // Killed between making the file and its table: an empty store, which the next start fills.
            table.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return new StoreFile(true, keys);
        }
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) keys[r.GetString(0)] = Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture)!;
        return new StoreFile(true, keys);
    }

    public string Get(string key, string absent = "") => keys.GetValueOrDefault(key, absent);

    public int Int(string key) => int.Parse(Get(key, "0"), CultureInfo.InvariantCulture);

    public bool hasGame => keys.ContainsKey("KEY_GAME_INFO");

    /// <summary>The pile of every card of the saved game ("Col3", "End0", "Waste", "Stock"), by card id.</summary>
    public SortedDictionary<string, string> Piles()
    {
        var piles = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Add(string key, Func<int, string> name)
        {
            var groups = Get(key).Split('-');
            for (int i = 0; i < groups.Length; i++)
                foreach (var value in groups[i].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    piles[(int.Parse(value, CultureInfo.InvariantCulture) % 1000).ToString(CultureInfo.InvariantCulture)] = name(i);
        }
        Add("KEY_END_CARDS", i => "End" + i);
        Add("KEY_TEMP_CARDS", i => i == 0 ? "Waste" : "Stock");
        Add("KEY_CONTENT_CARDS", i => "Col" + i);
        return piles;
    }
}
