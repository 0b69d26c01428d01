using Microsoft.Data.Sqlite;
using Platform.App;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The key-value preference store: int, float and string entries in one SQLite file (WAL mode).
/// Every set is committed before it returns, so a killed process keeps it; <see cref="Batch"/> groups
/// several writes into one transaction. Reads come from an in-memory copy loaded at open.
/// The store opens itself at "&lt;persistentDataPath&gt;/prefs.db" on first use; hosts and tests may
/// call <see cref="Open"/> with their own path first.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.db";

    private enum Kind
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    private readonly record struct Entry(Kind kind, long i, double f, string? s);

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Entry> s_cache = new(StringComparer.Ordinal);

    private static SqliteConnection? s_db;
    private static string? s_path;
    private static bool s_open;

    // Batch state: depth of nested Batch calls, the open transaction, and the cache values to put
    // back should the batch fail (null entry = the key was absent).
    private static int s_batchDepth;
    private static SqliteTransaction? s_tx;
    private static Dictionary<string, Entry?>? s_undo;
    private static SqliteException? s_batchError;

    /// <summary>The file in use, or null when closed or running on memory only.</summary>
    public static string? path
    {
        get { lock (s_lock) return s_db != null ? s_path : null; }
    }

    public static bool isOpen
    {
        get { lock (s_lock) return s_open; }
    }

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, closing any store open before. A file that is not
    /// a readable database is renamed to "prefs.db.broken-N" with a warning and a fresh one is started.
    /// If no file can be used at all the store keeps its values in memory only (with an error logged).
    /// </summary>
    public static void Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        lock (s_lock)
        {
            CloseLocked();
            s_path = Path.GetFullPath(filePath);
            s_open = true;
            try
            {
                string? dir = Path.GetDirectoryName(s_path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!TryOpenFile(out SqliteException? damage))
                {
                    MoveAside(damage);
                    if (!TryOpenFile(out damage))
                        throw (Exception?)damage ?? new InvalidOperationException("fresh store can not be opened");
                }
            }
            catch (Exception e)
            {
                DropConnection();
                Log.Error($"prefs: {s_path} can not be used, values are kept in memory only: {e.Message}");
            }
        }
    }

    /// <summary>Closes the file. The next use opens the default store again.</summary>
    public static void Close()
    {
        lock (s_lock) CloseLocked();
    }

    public static void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Write(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>The int stored under the key; the default when it is absent or holds another type.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock)
        {
            return TryGet(key, out Entry e) && e.kind == Kind.Int ? (int)e.i : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock)
        {
            return TryGet(key, out Entry e) && e.kind == Kind.Float ? (float)e.f : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock)
        {
            return TryGet(key, out Entry e) && e.kind == Kind.String ? e.s ?? "" : defaultValue;
        }
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return TryGet(key, out _);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureOpen();
            if (!s_cache.TryGetValue(key, out Entry old)) return;
            Remember(key, old);
            s_cache.Remove(key);
            Execute("DELETE FROM prefs WHERE key = $key", cmd => cmd.Parameters.AddWithValue("$key", key));
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            EnsureOpen();
            foreach (var kv in s_cache) Remember(kv.Key, kv.Value);
            s_cache.Clear();
            Execute("DELETE FROM prefs", null);
        }
    }

    /// <summary>
    /// Every set is already committed; this also folds the write-ahead log into the main file, which
    /// makes the data safe against a power loss too. Cheap enough for a pause or quit.
    /// </summary>
    public static void Save()
    {
        lock (s_lock)
        {
            if (s_db == null || s_batchDepth > 0) return;
            Execute("PRAGMA wal_checkpoint(PASSIVE)", null);
        }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: either all of its sets and deletes reach the
    /// file or none do. If the action throws, the store (file and memory) is rolled back and the exception
    /// rethrown; if the file refuses a write, the batch is rolled back with a warning. A batch inside a
    /// batch joins the outer one.
    /// </summary>
    public static void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (s_lock)
        {
            EnsureOpen();
            if (s_batchDepth > 0)
            {
                s_batchDepth++;
                try { writes(); }
                finally { s_batchDepth--; }
                return;
            }

            s_batchDepth = 1;
            s_batchError = null;
            s_undo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            try
            {
                if (s_db != null)
                {
                    try { s_tx = s_db.BeginTransaction(deferred: false); }
                    catch (SqliteException e) { s_batchError = e; }
                }

                writes();

                if (s_tx != null && s_batchError == null)
                {
                    try { s_tx.Commit(); }
                    catch (SqliteException e) { s_batchError = e; }
                }
            }
            catch
            {
                RollbackBatch();
                throw;
            }
            finally
            {
                EndBatch();
            }
        }
    }

    // ---- internals (all under s_lock) ----

    private static void EnsureOpen()
    {
        if (s_open) return;
        Open(Path.Combine(Application.persistentDataPath, FileName));
    }

    private static bool TryGet(string key, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        return s_cache.TryGetValue(key, out entry);
    }

    private static void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureOpen();
            Remember(key, s_cache.TryGetValue(key, out Entry old) ? old : null);
            s_cache[key] = entry;
            Execute("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                    "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                cmd =>
                {
                    cmd.Parameters.AddWithValue("$key", key);
                    cmd.Parameters.AddWithValue("$kind", (int)entry.kind);
                    object value = entry.kind switch
                    {
                        Kind.Int => entry.i,
                        // SQLite turns NaN into NULL; store it as text so it reads back as NaN.
                        Kind.Float => double.IsNaN(entry.f) ? "NaN" : entry.f,
                        _ => entry.s ?? "",
                    };
                    cmd.Parameters.AddWithValue("$value", value);
                });
        }
    }

    private static void Remember(string key, Entry? previous)
    {
        if (s_undo != null && !s_undo.ContainsKey(key)) s_undo[key] = previous;
    }

    private static void RollbackCache()
    {
        if (s_undo == null) return;
        foreach (var kv in s_undo)
        {
            if (kv.Value is Entry e) s_cache[kv.Key] = e;
            else s_cache.Remove(kv.Key);
        }
        s_undo = null;
    }

    private static void Execute(string sql, Action<SqliteCommand>? bind)
    {
        if (s_db == null || s_batchError != null) return;
        try
        {
            using var cmd = s_db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = s_tx;
            bind?.Invoke(cmd);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Inside a batch the first failure dooms the whole batch; it is handled when the batch ends.
            if (s_batchDepth > 0) s_batchError = e;
            else Fail("write", e);
        }
    }

    private static void RollbackBatch()
    {
        try { s_tx?.Rollback(); }
        catch (SqliteException e) { Log.Warning($"prefs: batch rollback failed: {e.Message}"); }
        s_tx?.Dispose();
        s_tx = null;
        RollbackCache();
    }

    private static void EndBatch()
    {
        SqliteException? error = s_batchError;
        if (error != null) RollbackBatch();
        s_tx?.Dispose();
        s_tx = null;
        s_undo = null;
        s_batchError = null;
        s_batchDepth = 0;
        if (error != null) Fail("batch (not stored)", error);
    }

    /// <summary>
    /// A write failed. Damage found only now (the file was broken after it was opened) gets the same
    /// treatment as at open: the file goes aside and the values in memory are written to a fresh one.
    /// Other failures (disk full, read-only) are logged and the value lives on in memory.
    /// </summary>
    private static void Fail(string what, SqliteException e)
    {
        if (!IsDamage(e))
        {
            Log.Warning($"prefs: {what} failed: {e.Message}");
            return;
        }

        try
        {
            MoveAside(e);
            if (!TryOpenFile(out SqliteException? again, loadCache: false))
                throw (Exception?)again ?? new InvalidOperationException("fresh store can not be opened");
            WriteAll();
        }
        catch (Exception e2)
        {
            DropConnection();
            Log.Error($"prefs: {s_path} can not be used, values are kept in memory only: {e2.Message}");
        }
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;

    /// <summary>
    /// Opens s_path, checks it and loads the cache. Returns false with the error when the file is damaged;
    /// other errors propagate.
    /// </summary>
    private static bool TryOpenFile(out SqliteException? damage, bool loadCache = true)
    {
        damage = null;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = s_path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Close really releases the file (tests reopen, damaged files get renamed).
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();

        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            // Check before anything writes to the file, so a damaged file is moved aside as it was found.
            string check = Pragma(db, "PRAGMA quick_check") ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"database disk image is malformed ({check})", SQLitePCL.raw.SQLITE_CORRUPT);
            Pragma(db, "PRAGMA journal_mode=WAL");
            Pragma(db, "PRAGMA synchronous=NORMAL");
            Pragma(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");

            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            if (loadCache) ReadAll(db, loaded);

            s_db = db;
            if (loadCache)
            {
                s_cache.Clear();
                foreach (var kv in loaded) s_cache[kv.Key] = kv.Value;
            }
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            db.Dispose();
            damage = e;
            return false;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static string? Pragma(SqliteConnection db, string sql)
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
            switch ((Kind)kind)
            {
                case Kind.Int when !isNull && r.GetFieldType(2) == typeof(long):
                    into[key] = new Entry(Kind.Int, r.GetInt64(2), 0, null);
                    break;
                case Kind.Float when !isNull:
                    into[key] = new Entry(Kind.Float, 0, r.GetFieldType(2) == typeof(string) ? double.NaN : r.GetDouble(2), null);
                    break;
                case Kind.String:
                    into[key] = new Entry(Kind.String, 0, 0, isNull ? "" : r.GetString(2));
                    break;
                default:
                    Log.Warning($"prefs: entry \"{key}\" has an unknown form and is ignored");
                    break;
            }
        }
    }

    private static void WriteAll()
    {
        if (s_db == null) return;
        using var tx = s_db.BeginTransaction();
        foreach (var kv in s_cache)
        {
            using var cmd = s_db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            cmd.Parameters.AddWithValue("$key", kv.Key);
            cmd.Parameters.AddWithValue("$kind", (int)kv.Value.kind);
            cmd.Parameters.AddWithValue("$value", kv.Value.kind switch
            {
                Kind.Int => kv.Value.i,
                Kind.Float => double.IsNaN(kv.Value.f) ? "NaN" : kv.Value.f,
                _ => (object)(kv.Value.s ?? ""),
            });
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Renames the damaged file (and its log files) to the first free "prefs.db.broken-N".</summary>
    private static void MoveAside(SqliteException? why)
    {
        DropConnection();
        string file = s_path!;
        int n = 1;
        while (File.Exists($"{file}.broken-{n}")) n++;
        string target = $"{file}.broken-{n}";
        if (File.Exists(file)) File.Move(file, target);
        // The log belongs to the damaged file; the shared-memory index is rebuilt by SQLite.
        if (File.Exists(file + "-wal")) File.Move(file + "-wal", target + "-wal");
        if (File.Exists(file + "-shm")) File.Delete(file + "-shm");
        Log.Warning($"prefs: {file} is damaged ({why?.Message}); moved to {target} and started afresh");
    }

    private static void DropConnection()
    {
        s_tx = null;
        s_db?.Dispose();
        s_db = null;
    }

    private static void CloseLocked()
    {
        if (s_batchDepth > 0) throw new InvalidOperationException("Prefs.Close inside a batch");
        DropConnection();
        s_cache.Clear();
        s_open = false;
        s_path = null;
    }
}
