using Platform.Core;
using SQLitePCL;

namespace Platform.Storage;

/// <summary>How a preference entry is stored: its kind and one of the three values.</summary>
internal enum EntryKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

internal sealed record Entry(EntryKind kind, long i, double f, string? s);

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

    // Another process writing the file makes ours wait this long before the write counts as failed.
    private static readonly TimeSpan s_busyTimeout = TimeSpan.FromSeconds(5);

    private readonly SqliteFile m_db;

    private PrefsFile(SqliteFile db) => m_db = db;

    /// <summary>
    /// Opens the store at <paramref name="path"/> and reads its entries into <paramref name="into"/> (when given).
    /// Throws <see cref="StoreDamagedException"/> when the file is not a store of ours; other errors propagate.
    /// </summary>
    public static PrefsFile Open(string path, Dictionary<string, Entry>? into)
    {
        SqliteFile? db = null;
        try
        {
            db = SqliteFile.Open(path, s_busyTimeout);
            string check = db.Scalar("PRAGMA quick_check") ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new StoreDamagedException($"database disk image is malformed ({check})");
            CheckShape(db);
            db.Scalar("PRAGMA journal_mode=WAL");
            db.Scalar("PRAGMA synchronous=NORMAL");
            db.Execute(Schema);
            if (into != null) ReadAll(db, into);
            return new PrefsFile(db);
        }
        catch (SqliteFileException e) when (IsDamage(e))
        {
            db?.Dispose();
            throw new StoreDamagedException(e.Message);
        }
        catch
        {
            db?.Dispose();
            throw;
        }
    }

    public static bool IsDamage(SqliteFileException e) => e.primaryCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    /// <summary>Writes the set as one transaction; on failure nothing of it is in the file and the error propagates.</summary>
    public void Apply(ChangeSet changes)
    {
        // Immediate: the write lock is taken (or waited for) at the start, not half-way through the set.
        m_db.Execute("BEGIN IMMEDIATE");
        bool committed = false;
        try
        {
            Write(changes);
            m_db.Execute("COMMIT");
            committed = true;
        }
        finally
        {
            // Some errors end the transaction by themselves (SQLite rolls back); otherwise it is still open.
            if (!committed && !m_db.autocommit) RollBack();
        }
    }

    private void Write(ChangeSet changes)
    {
        if (changes.clearAll) m_db.Execute("DELETE FROM prefs");
        SqliteFile.Statement? upsert = null, delete = null;
        try
        {
            foreach (var (key, entry) in changes.writes)
            {
                SqliteFile.Statement stmt;
                if (entry is Entry e)
                {
                    stmt = upsert ??= m_db.Prepare(Upsert);
                    Bind(stmt, key, e);
                }
                else
                {
                    stmt = delete ??= m_db.Prepare("DELETE FROM prefs WHERE key = $key");
                    stmt.Bind("$key", key);
                }
                while (stmt.Step())
                {
                }
                stmt.Reset();
            }
        }
        finally
        {
            upsert?.Dispose();
            delete?.Dispose();
        }
    }

    // Runs while an error is on its way to the caller: a failed rollback is logged, not thrown over it.
    private void RollBack()
    {
        try { m_db.Execute("ROLLBACK"); }
        catch (SqliteFileException e) { Log.Warning($"prefs: rolling back failed: {e.Message}"); }
    }

    /// <summary>Writes every entry (a fresh file taking over the values of a damaged one).</summary>
    public void WriteAll(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        var changes = new ChangeSet();
        foreach (var kv in entries) changes.Set(kv.Key, kv.Value);
        Apply(changes);
    }

    /// <summary>Folds the write-ahead log into the main file, which makes the data safe against a power loss too.</summary>
    public void Checkpoint() => m_db.Scalar("PRAGMA wal_checkpoint(PASSIVE)");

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

    private static void Bind(SqliteFile.Statement stmt, string key, Entry entry)
    {
        stmt.Bind("$key", key);
        stmt.Bind("$kind", (long)entry.kind);
        switch (entry.kind)
        {
            case EntryKind.Int:
                stmt.Bind("$value", entry.i);
                break;
            // SQLite turns NaN into NULL; store it as text so it reads back as NaN.
            case EntryKind.Float when double.IsNaN(entry.f):
                stmt.Bind("$value", "NaN");
                break;
            case EntryKind.Float:
                stmt.Bind("$value", entry.f);
                break;
            default:
                stmt.Bind("$value", entry.s ?? "");
                break;
        }
    }

    /// <summary>
    /// A file of another program, or of another layout, is not ours to write into: a table "prefs" must have
    /// exactly the columns key, kind and value, and a file with tables must have that one.
    /// </summary>
    private static void CheckShape(SqliteFile db)
    {
        var tables = Column(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'");
        if (tables.Count == 0) return;
        if (!tables.Contains("prefs")) throw new StoreDamagedException("the file holds other tables (" + string.Join(", ", tables) + ") and no preferences");

        var columns = Column(db, "SELECT name FROM pragma_table_info('prefs')");
        if (!columns.SequenceEqual(s_columns, StringComparer.OrdinalIgnoreCase))
            throw new StoreDamagedException("its table of preferences has the columns (" + string.Join(", ", columns) + ")");
    }

    private static List<string> Column(SqliteFile db, string sql)
    {
        var values = new List<string>();
        using var stmt = db.Prepare(sql);
        while (stmt.Step()) values.Add(stmt.Text(0));
        return values;
    }

    private static void ReadAll(SqliteFile db, Dictionary<string, Entry> into)
    {
        using var stmt = db.Prepare("SELECT key, kind, value FROM prefs");
        while (stmt.Step())
        {
            string key = stmt.Text(0);
            long kind = stmt.Int64(1);
            int type = stmt.Type(2);
            // Each kind only in the form the store writes it: an integer, a real (or an integer, or the text NaN),
            // a text. A blob, or a value of another form, is not ours.
            switch ((EntryKind)kind)
            {
                case EntryKind.Int when type == raw.SQLITE_INTEGER:
                    into[key] = new Entry(EntryKind.Int, stmt.Int64(2), 0, null);
                    break;
                case EntryKind.Float when type is raw.SQLITE_FLOAT or raw.SQLITE_INTEGER:
                    into[key] = new Entry(EntryKind.Float, 0, stmt.Double(2), null);
                    break;
                case EntryKind.Float when type == raw.SQLITE_TEXT && stmt.Text(2) == "NaN":
                    into[key] = new Entry(EntryKind.Float, 0, double.NaN, null);
                    break;
                case EntryKind.String when type is raw.SQLITE_NULL or raw.SQLITE_TEXT:
                    into[key] = new Entry(EntryKind.String, 0, 0, type == raw.SQLITE_NULL ? "" : stmt.Text(2));
                    break;
                default:
                    Log.Warning($"prefs: entry \"{key}\" has an unknown form and is ignored");
                    break;
            }
        }
    }
}
