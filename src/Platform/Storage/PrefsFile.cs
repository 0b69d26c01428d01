using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Storage;

/// <summary>How a preference entry is stored: its kind and one of the three values.</summary>
internal enum EntryKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

internal readonly record struct Entry(EntryKind kind, long i, double f, string? s);

/// <summary>
/// Writes to the store in the order they were made, as one unit: the newest write of each key (null: the key
/// is deleted), after an optional wipe of every key. Merging a later set keeps the outcome of applying both.
/// </summary>
internal sealed class ChangeSet
{
    public bool clearAll;
    public readonly Dictionary<string, Entry?> writes = new(StringComparer.Ordinal);

    public bool isEmpty => !clearAll && writes.Count == 0;

    public void Set(string key, Entry? entry) => writes[key] = entry;

    public void ClearAll()
    {
        clearAll = true;
        writes.Clear();
    }

    public void MergeFrom(ChangeSet later)
    {
        if (later.clearAll) ClearAll();
        foreach (var kv in later.writes) writes[kv.Key] = kv.Value;
    }
}

/// <summary>A file that is not a usable store of ours (damaged, or of another shape); it is moved aside.</summary>
internal sealed class StoreDamagedException(string message) : Exception(message);

/// <summary>
/// The SQLite file of the store: one table of (key, kind, value) in WAL mode. Opening checks the file before
/// anything writes to it; every change set is one transaction, so a killed process leaves it whole.
/// </summary>
internal sealed class PrefsFile : IDisposable
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private static readonly string[] s_columns = { "key", "kind", "value" };

    private readonly SqliteConnection m_db;

    private PrefsFile(SqliteConnection db) => m_db = db;

    /// <summary>
    /// Opens the store at <paramref name="path"/> and reads its entries into <paramref name="into"/> (when given).
    /// Throws <see cref="StoreDamagedException"/> when the file is not a store of ours; other errors propagate.
    /// </summary>
    public static PrefsFile Open(string path, Dictionary<string, Entry>? into)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Close really releases the file (tests reopen, damaged files get renamed).
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();

        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            string check = Scalar(db, "PRAGMA quick_check") ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new StoreDamagedException($"database disk image is malformed ({check})");
            CheckShape(db);
            Scalar(db, "PRAGMA journal_mode=WAL");
            Scalar(db, "PRAGMA synchronous=NORMAL");
            Scalar(db, Schema);
            if (into != null) ReadAll(db, into);
            return new PrefsFile(db);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            db.Dispose();
            throw new StoreDamagedException(e.Message);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;

    /// <summary>Writes the set as one transaction; on failure nothing of it is in the file and the error propagates.</summary>
    public void Apply(ChangeSet changes)
    {
        using var tx = m_db.BeginTransaction(deferred: false);
        if (changes.clearAll) Execute(tx, "DELETE FROM prefs", null);
        foreach (var (key, entry) in changes.writes)
        {
            if (entry is Entry e) Execute(tx, Upsert, cmd => Bind(cmd, key, e));
            else Execute(tx, "DELETE FROM prefs WHERE key = $key", cmd => cmd.Parameters.AddWithValue("$key", key));
        }
        tx.Commit();
    }

    /// <summary>Writes every entry (a fresh file taking over the values of a damaged one).</summary>
    public void WriteAll(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        var changes = new ChangeSet();
        foreach (var kv in entries) changes.Set(kv.Key, kv.Value);
        Apply(changes);
    }

    /// <summary>Folds the write-ahead log into the main file, which makes the data safe against a power loss too.</summary>
    public void Checkpoint() => Scalar(m_db, "PRAGMA wal_checkpoint(PASSIVE)");

    public void Dispose() => m_db.Dispose();

    /// <summary>
    /// Renames the file (and its log) to the first "prefs.db.broken-N" under which nothing exists yet, file or
    /// folder; the shared-memory index is rebuilt by SQLite. Returns the new name.
    /// </summary>
    public static string MoveAside(string file)
    {
        int n = 1;
        while (Path.Exists($"{file}.broken-{n}") || Path.Exists($"{file}.broken-{n}-wal")) n++;
        string target = $"{file}.broken-{n}";
        if (File.Exists(file)) File.Move(file, target);
        if (File.Exists(file + "-wal")) File.Move(file + "-wal", target + "-wal");
        if (File.Exists(file + "-shm")) File.Delete(file + "-shm");
        return target;
    }

    private const string Upsert =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private void Execute(SqliteTransaction tx, string sql, Action<SqliteCommand>? bind)
    {
        using var cmd = m_db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        bind?.Invoke(cmd);
        cmd.ExecuteNonQuery();
    }

    private static void Bind(SqliteCommand cmd, string key, Entry entry)
    {
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$kind", (int)entry.kind);
        object value = entry.kind switch
        {
            EntryKind.Int => entry.i,
            // SQLite turns NaN into NULL; store it as text so it reads back as NaN.
            EntryKind.Float => double.IsNaN(entry.f) ? "NaN" : entry.f,
            _ => entry.s ?? "",
        };
        cmd.Parameters.AddWithValue("$value", value);
    }

    /// <summary>
    /// A file of another program, or of another layout, is not ours to write into: a table "prefs" must have
    /// exactly the columns key, kind and value, and a file with tables must have that one.
    /// </summary>
    private static void CheckShape(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return;
        if (!tables.Contains("prefs")) throw new StoreDamagedException("the file holds other tables (" + string.Join(", ", tables) + ") and no preferences");

        var columns = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SequenceEqual(s_columns, StringComparer.OrdinalIgnoreCase))
            throw new StoreDamagedException("its table of preferences has the columns (" + string.Join(", ", columns) + ")");
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }

    private static void ReadAll(SqliteConnection db, Dictionary<string, Entry> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            bool isNull = r.IsDBNull(2);
            var type = isNull ? null : r.GetFieldType(2);
            // Each kind only in the form the store writes it: an integer, a real (or an integer, or the text NaN),
            // a text. A blob, or a value of another form, is not ours.
            switch ((EntryKind)kind)
            {
                case EntryKind.Int when type == typeof(long):
                    into[key] = new Entry(EntryKind.Int, r.GetInt64(2), 0, null);
                    break;
                case EntryKind.Float when type == typeof(double) || type == typeof(long):
                    into[key] = new Entry(EntryKind.Float, 0, r.GetDouble(2), null);
                    break;
                case EntryKind.Float when type == typeof(string) && r.GetString(2) == "NaN":
                    into[key] = new Entry(EntryKind.Float, 0, double.NaN, null);
                    break;
                case EntryKind.String when isNull || type == typeof(string):
                    into[key] = new Entry(EntryKind.String, 0, 0, isNull ? "" : r.GetString(2));
                    break;
                default:
                    Log.Warning($"prefs: entry \"{key}\" has an unknown form and is ignored");
                    break;
            }
        }
    }
}
