using Platform.App;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The key-value preference store: int, float and string entries in one SQLite file (WAL mode). Reads come
/// from an in-memory copy loaded at open. Every set is committed before it returns, so a killed process keeps
/// it; <see cref="Batch"/> groups several writes into one transaction, and <see cref="QueueBatch"/> hands one
/// to a background writer instead (the saved game after each move): at most one write is in flight, batches
/// queued meanwhile merge into one, and <see cref="Flush"/> waits until the file has them. Writes reach the
/// file in the order they were made, queued or not.
/// The store opens itself at "&lt;persistentDataPath&gt;/prefs.db" on first use; hosts and tests may call
/// <see cref="Open"/> with their own path first.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.db";

    // Lock order: s_fileLock before s_lock, never the other way round. s_lock guards the memory copy, the
    // queue and the batch state and is only held briefly; s_fileLock guards the file and is held while writing.
    private static readonly object s_lock = new();
    private static readonly object s_fileLock = new();
    private static readonly Dictionary<string, Entry> s_cache = new(StringComparer.Ordinal);

    private static PrefsFile? s_file;
    private static string? s_path;
    private static volatile bool s_open;
    private static ChangeSet? s_queued;

    // Batch state: depth of nested batches, the writes of the batch, and the memory values to put back
    // should it fail (null entry = the key was absent).
    private static int s_batchDepth;
    private static ChangeSet? s_batch;
    private static Dictionary<string, Entry?>? s_undo;

    private static StoreTrouble s_trouble = StoreTrouble.None;
    private static readonly HashSet<StoreTroubleCause> s_troublesRaised = new();

    /// <summary>The file in use, or null when closed or running on memory only.</summary>
    public static string? path
    {
        get { lock (s_fileLock) return s_file != null ? s_path : null; }
    }

    public static bool isOpen => s_open;

    /// <summary>The latest trouble of the open store (None while all is well).</summary>
    public static StoreTrouble trouble
    {
        get { lock (s_lock) return s_trouble; }
    }

    /// <summary>
    /// Raised, on the thread that met it, the first time the open store meets each cause of trouble: a write
    /// that failed, or a store that keeps its values in memory only. Handlers must not block.
    /// </summary>
    public static event Action<StoreTrouble>? troubled;

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, closing any store open before. A file that is not a store
    /// of ours (damaged, or of another shape) is renamed to "prefs.db.broken-N" with a warning and a fresh one is
    /// started. If no file can be used at all the store keeps its values in memory only (with an error logged).
    /// </summary>
    public static void Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ThrowInsideBatch("Open");
        lock (s_fileLock) OpenLocked(Path.GetFullPath(filePath));
    }

    /// <summary>Writes what is queued and closes the file. The next use opens the default store again.</summary>
    public static void Close()
    {
        ThrowInsideBatch("Close");
        lock (s_fileLock)
        {
            CloseLocked(null);
            s_open = false;
        }
    }

    public static void SetInt(string key, int value) => Write(key, new Entry(EntryKind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Write(key, new Entry(EntryKind.Float, 0, value, null));

    public static void SetString(string key, string value) => Write(key, new Entry(EntryKind.String, 0, 0, value ?? ""));

    /// <summary>
    /// The int stored under the key; the default when it is absent, and, with a warning naming the key, when it
    /// holds another kind of entry or a number outside int.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!TryGet(key, out Entry? e)) return defaultValue;
        if (e.kind != EntryKind.Int) return WrongKind(key, e, "an integer", defaultValue);
        if (e.i is >= int.MinValue and <= int.MaxValue) return (int)e.i;
        Log.Warning("prefs: \"{0}\" holds {1}, which is not a 32-bit number; the default is used", key, e.i);
        return defaultValue;
    }

    /// <summary>The float stored under the key; the default when it is absent, and, with a warning, when it holds another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out Entry? e)) return defaultValue;
        return e.kind == EntryKind.Float ? (float)e.f : WrongKind(key, e, "a number", defaultValue);
    }

    /// <summary>The text stored under the key; the default when it is absent, and, with a warning, when it holds another kind.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        if (!TryGet(key, out Entry? e)) return defaultValue;
        return e.kind == EntryKind.String ? e.s ?? "" : WrongKind(key, e, "a text", defaultValue);
    }

    /// <summary>True, with the value, when the key holds an int entry within int; silent otherwise (the caller reports).</summary>
    public static bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!TryGet(key, out Entry? e) || e.kind != EntryKind.Int || e.i is < int.MinValue or > int.MaxValue) return false;
        value = (int)e.i;
        return true;
    }

    /// <summary>True, with the value, when the key holds a float entry; silent otherwise (the caller reports).</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        value = 0;
        if (!TryGet(key, out Entry? e) || e.kind != EntryKind.Float) return false;
        value = (float)e.f;
        return true;
    }

    /// <summary>True, with the value, when the key holds a string entry; silent otherwise (the caller reports).</summary>
    public static bool TryGetString(string key, out string value)
    {
        value = "";
        if (!TryGet(key, out Entry? e) || e.kind != EntryKind.String) return false;
        value = e.s ?? "";
        return true;
    }

    /// <summary>What the key holds, for messages: "the integer 5", "the number 0.5", "the text \"abc\"", or "nothing".</summary>
    public static string Describe(string key)
    {
        if (!TryGet(key, out Entry? e)) return "nothing";
        return e.kind switch
        {
            EntryKind.Int => "the integer " + e.i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            EntryKind.Float => "the number " + e.f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "the text \"" + e.s + "\"",
        };
    }

    private static T WrongKind<T>(string key, Entry e, string wanted, T defaultValue)
    {
        Log.Warning("prefs: \"{0}\" holds {1}, not {2}; the default is used", key, Describe(key), wanted);
        return defaultValue;
    }

    public static bool HasKey(string key) => TryGet(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        lock (s_lock)
        {
            if (!s_cache.ContainsKey(key)) return;
        }
        Write(key, null);
    }

    public static void DeleteAll()
    {
        EnsureOpen();
        ChangeSet? single = null;
        lock (s_lock)
        {
            foreach (var kv in s_cache) Remember(kv.Key, kv.Value);
            s_cache.Clear();
            if (s_batchDepth > 0) s_batch!.ClearAll();
            else (single = new ChangeSet()).ClearAll();
        }
        if (single != null) Commit(single, null);
    }

    /// <summary>
    /// Writes what is queued and folds the write-ahead log into the main file, which makes the data safe
    /// against a power loss too. Cheap enough for a pause or quit. Inside a batch it does nothing.
    /// </summary>
    public static void Save()
    {
        if (InsideBatch()) return;
        lock (s_fileLock)
        {
            WriteQueuedLocked();
            try { s_file?.Checkpoint(); }
            catch (SqliteFileException e) { Log.Warning($"prefs: checkpoint failed: {e.Message}"); }
        }
    }

    /// <summary>Returns once everything queued is in the file (or has failed and been reported). Inside a batch it does nothing.</summary>
    public static void Flush()
    {
        if (InsideBatch()) return;
        lock (s_fileLock) WriteQueuedLocked();
    }

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: either all of its sets and deletes reach the file or
    /// none do. If the action throws, the store (file and memory) is left as it was and the exception rethrown;
    /// if the file refuses a write, the batch is rolled back with a warning. A batch inside a batch joins the
    /// outer one.
    /// </summary>
    public static void Batch(Action writes) => RunBatch(writes, queued: false);

    /// <summary>
    /// Like <see cref="Batch"/>, but the transaction is written by the background writer and this returns at
    /// once; reads see the new values straight away. A batch queued while an earlier one waits merges into it,
    /// the newer values winning. A failed write keeps the values in memory and is reported (warning and
    /// <see cref="troubled"/>).
    /// </summary>
    public static void QueueBatch(Action writes) => RunBatch(writes, queued: true);

    // ---- internals ----

    private static void EnsureOpen()
    {
        if (s_open) return;
        lock (s_fileLock)
        {
            if (!s_open) OpenLocked(Path.Combine(Application.persistentDataPath, FileName));
        }
    }

    private static bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        lock (s_lock) return s_cache.TryGetValue(key, out entry);
    }

    private static bool InsideBatch()
    {
        lock (s_lock) return s_batchDepth > 0;
    }

    // Checked before taking the file lock: the batch holds s_lock, which comes after it.
    private static void ThrowInsideBatch(string what)
    {
        if (InsideBatch()) throw new InvalidOperationException($"Prefs.{what} inside a batch");
    }

    private static void Write(string key, Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        ChangeSet single;
        lock (s_lock)
        {
            Remember(key, s_cache.GetValueOrDefault(key));
            if (entry is Entry e) s_cache[key] = e;
            else s_cache.Remove(key);
            if (s_batchDepth > 0)
            {
                s_batch!.Set(key, entry);
                return;
            }
            single = new ChangeSet();
            single.Set(key, entry);
        }
        Commit(single, null);
    }

    private static void Remember(string key, Entry? previous)
    {
        if (s_undo != null && !s_undo.ContainsKey(key)) s_undo[key] = previous;
    }

    private static void RunBatch(Action writes, bool queued)
    {
        ArgumentNullException.ThrowIfNull(writes);
        EnsureOpen();
        ChangeSet changes;
        Dictionary<string, Entry?> undo;
        lock (s_lock)
        {
            if (s_batchDepth > 0)
            {
                s_batchDepth++;
                try { writes(); }
                finally { s_batchDepth--; }
                return;
            }

            s_batchDepth = 1;
            s_batch = changes = new ChangeSet();
            s_undo = undo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            try
            {
                writes();
            }
            catch
            {
                PutBack(undo);
                throw;
            }
            finally
            {
                s_batchDepth = 0;
                s_batch = null;
                s_undo = null;
            }

            if (changes.isEmpty) return;
            if (queued)
            {
                if (s_queued == null) s_queued = changes;
                else s_queued.MergeFrom(changes);
            }
        }
        if (queued) PrefsWriter.Wake();
        else Commit(changes, undo);
    }

    private static void PutBack(Dictionary<string, Entry?> undo)
    {
        foreach (var kv in undo)
        {
            if (kv.Value is Entry e) s_cache[kv.Key] = e;
            else s_cache.Remove(kv.Key);
        }
    }

    /// <summary>
    /// Writes <paramref name="changes"/> now, after whatever is queued (so the file sees the writes in order).
    /// A refused batch is taken back from memory too (<paramref name="undo"/>); a refused single set lives on in memory.
    /// </summary>
    private static void Commit(ChangeSet changes, Dictionary<string, Entry?>? undo)
    {
        lock (s_fileLock)
        {
            WriteQueuedLocked();
            var error = ApplyLocked(changes);
            if (error == null) return;
            if (undo != null)
            {
                lock (s_lock) PutBack(undo);
            }
            Fail(undo != null ? "batch (not stored)" : "write", error, memoryOnly: false);
        }
    }

    /// <summary>The background writer's step: writes what is queued, if anything.</summary>
    internal static void WriteQueued()
    {
        lock (s_fileLock) WriteQueuedLocked();
    }

    private static void WriteQueuedLocked()
    {
        ChangeSet? queued;
        lock (s_lock)
        {
            queued = s_queued;
            s_queued = null;
        }
        if (queued == null) return;
        var error = ApplyLocked(queued);
        if (error != null) Fail("queued batch (kept in memory only)", error, memoryOnly: false);
    }

    /// <summary>Writes a change set; damage found now is mended at once. Returns a failure that is not damage.</summary>
    private static Exception? ApplyLocked(ChangeSet changes)
    {
        if (s_file == null) return null;
        try
        {
            s_file.Apply(changes);
            return null;
        }
        catch (SqliteFileException e) when (PrefsFile.IsDamage(e))
        {
            Mend(e.Message);
            return null;
        }
        catch (SqliteFileException e)
        {
            return e;
        }
    }

    /// <summary>
    /// Damage found only after opening (the file was broken meanwhile) gets the treatment of damage at open:
    /// the file goes aside and the values in memory are written to a fresh one.
    /// </summary>
    private static void Mend(string why)
    {
        try
        {
            s_file?.Dispose();
            s_file = null;
            MoveAside(why);
            var fresh = PrefsFile.Open(s_path!, null);
            List<KeyValuePair<string, Entry>> all;
            lock (s_lock) all = s_cache.ToList();
            fresh.WriteAll(all);
            s_file = fresh;
        }
        catch (Exception e)
        {
            s_file?.Dispose();
            s_file = null;
            Fail("the fresh store", e, memoryOnly: true);
        }
    }

    /// <summary>Writes what is queued, lets go of the file and forgets the values; the store's path becomes <paramref name="next"/>.</summary>
    private static void CloseLocked(string? next)
    {
        WriteQueuedLocked();
        s_file?.Dispose();
        s_file = null;
        lock (s_lock)
        {
            s_cache.Clear();
            s_queued = null;
            s_path = next;
            s_trouble = StoreTrouble.None;
            s_troublesRaised.Clear();
        }
    }

    private static void OpenLocked(string fullPath)
    {
        CloseLocked(fullPath);
        WarnIfEmpty(fullPath);

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            string? dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            try
            {
                s_file = PrefsFile.Open(fullPath, loaded);
            }
            catch (StoreDamagedException e)
            {
                MoveAside(e.Message);
                loaded.Clear();
                s_file = PrefsFile.Open(fullPath, loaded);
            }
        }
        catch (Exception e)
        {
            s_file?.Dispose();
            s_file = null;
            loaded.Clear();
            Fail("opening", e, memoryOnly: true);
        }

        lock (s_lock)
        {
            foreach (var kv in loaded) s_cache[kv.Key] = kv.Value;
        }
        s_open = true;
    }

    // An empty file is a store that lost everything (a fresh one is never left empty: opening writes its header).
    // A log beside it may still hold the data, which SQLite then takes back.
    private static void WarnIfEmpty(string fullPath)
    {
        try
        {
            var file = new FileInfo(fullPath);
            var log = new FileInfo(fullPath + "-wal");
            if (file.Exists && file.Length == 0 && (!log.Exists || log.Length == 0))
                Log.Warning($"prefs: {fullPath} is empty (0 bytes); every stored value starts from its default");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening reports what is wrong with the file.
        }
    }

    private static void MoveAside(string why)
    {
        string target = PrefsFile.MoveAside(s_path!);
        Log.Warning($"prefs: {s_path} is damaged or not a store of ours ({why}); moved to {target} and started afresh");
    }

    /// <summary>Logs a failure and records the trouble; the first of each cause is raised to <see cref="troubled"/>.</summary>
    private static void Fail(string what, Exception e, bool memoryOnly)
    {
        if (memoryOnly) Log.Error($"prefs: {s_path} can not be used, values are kept in memory only: {e.Message}");
        else Log.Warning($"prefs: {what} failed: {e.Message}");

        var trouble = new StoreTrouble(StoreTrouble.CauseOf(e), memoryOnly, e.Message);
        bool first;
        lock (s_lock)
        {
            s_trouble = trouble;
            first = s_troublesRaised.Add(trouble.cause);
        }
        if (!first) return;
        var handlers = troubled;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<StoreTrouble>)h)(trouble); }
            catch (Exception x) { Log.Error(x); }
        }
    }
}
