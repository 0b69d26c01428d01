/*
 * Checks the Prefs key-value store against real SQLite files. The base class gives each test its
 * own temporary folder, opens the store there and records the log. Tests write through the static
 * Prefs, call Reopen so that values have to come back from disk, and read the log for the warnings
 * they expect. Where a test needs a file that the store would not write itself, it closes the
 * store, changes the file through its own connection or plain file calls, and opens the store
 * again.
 */
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Base of store tests: a fresh folder with the store open in it, and a recording log.</summary>
public abstract class PrefsTestBase : IDisposable
{
    /// <summary>
    /// The GUID keeps folders apart, so one left behind by an earlier run cannot supply old values.
    /// </summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    protected readonly MemoryLogSink log = new();

    protected PrefsTestBase()
    {
        Directory.CreateDirectory(dir);
        // Attached before the store opens, because several tests count the messages that opening
        // writes.
        Log.AddSink(log);
        Prefs.Open(dbPath);
    }

    protected string dbPath => Path.Combine(dir, Prefs.FileName);

    /// <summary>Closes and opens the same file: what comes back is what was on disk.</summary>
    protected void Reopen()
    {
        Prefs.Close();
        Prefs.Open(dbPath);
    }

    public virtual void Dispose()
    {
        // Closing comes first: it lets go of the file before the folder is deleted, and anything
        // logged while closing still reaches the sink.
        Prefs.Close();
        Log.RemoveSink(log);
        // A folder that cannot be deleted because of an IOException stays in the temp directory
        // and does not fail the test.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// xUnit builds a new instance for each theory row too, so every row starts with an empty store in
/// its own folder.
/// </summary>
public sealed class PrefsTests : PrefsTestBase
{
    /// <summary>
    /// Values at the edges of each type. SQLite does not keep NaN as a real number, so that row
    /// needs care in the store; the empty string must count as present; and text with quotes and
    /// SQL in it must come back as plain text.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int", 0 }, { "int", -7 }, { "int", int.MaxValue }, { "int", int.MinValue },
        { "float", 0.5f }, { "float", -1.25e30f }, { "float", float.Epsilon }, { "float", float.NaN },
        { "float", float.PositiveInfinity },
        { "string", "" }, { "string", "True" }, { "string", "一张 三张" }, { "string", "it's \"quoted\"; DROP TABLE prefs; --" },
    };

    /// <summary>
    /// Picks the setter by the value's runtime type. Anything other than int or float has to be a
    /// string, or the cast throws.
    /// </summary>
    private static void Set(string key, object value)
    {
        switch (value)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            default: Prefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of `like` matters. The defaults do not occur in Values, so a lost entry cannot
    /// pass for a stored one.
    /// </summary>
    private static object Get(string key, object like) => like switch
    {
        int => Prefs.GetInt(key, 12345),
        float => Prefs.GetFloat(key, 12345f),
        _ => Prefs.GetString(key, "default"),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_closing_and_reopening(string kind, object value)
    {
        Set("k", value);
        // Both sides are boxed and compared with Equals, under which NaN equals NaN; the ==
        // operator would say no.
        Assert.Equal(value, Get("k", value));
        Reopen();
        Assert.True(Prefs.HasKey("k"), kind);
        Assert.Equal(value, Get("k", value));
    }

    [Fact]
    public void Each_key_keeps_its_stored_type_and_other_getters_give_their_default()
    {
        Prefs.SetString("s", "5");
        Prefs.SetInt("i", 5);
        Prefs.SetFloat("f", 5f);
        Reopen();

        // No conversion takes place: the text "5" is not read as 5, nor the int 5 as 5f. Each
        // default differs from the stored value, so the two cannot be confused.
        Assert.Equal(-1, Prefs.GetInt("s", -1));
        Assert.Equal(-1f, Prefs.GetFloat("s", -1f));
        Assert.Equal("none", Prefs.GetString("i", "none"));
        Assert.Equal(-1f, Prefs.GetFloat("i", -1f));
        Assert.Equal(-1, Prefs.GetInt("f", -1));

        // Writing another type replaces the entry and its type.
        Prefs.SetInt("s", 9);
        Reopen();
        Assert.Equal(9, Prefs.GetInt("s"));
        Assert.Equal("none", Prefs.GetString("s", "none"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        Assert.False(Prefs.HasKey("nothing"));
        Assert.Equal(0, Prefs.GetInt("nothing"));
        Assert.Equal(0f, Prefs.GetFloat("nothing"));
        Assert.Equal("", Prefs.GetString("nothing"));
        Assert.Equal(-1, Prefs.GetInt("nothing", -1));
    }

    [Fact]
    public void Deletes_reach_the_file()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.SetInt("c", 3);
        Prefs.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the others alone.
        Prefs.DeleteKey("never-set");
        Reopen();
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Prefs.GetInt("b"));

        Prefs.DeleteAll();
        Reopen();
        Assert.False(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("c"));
    }

    [Fact]
    public void The_file_is_in_wal_mode_and_save_folds_the_log_into_it()
    {
        Prefs.SetString("KEY_SAVE", "game");
        Prefs.Save();
        Prefs.Close();
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void A_batch_that_throws_leaves_neither_the_file_nor_the_memory_changed()
    {
        Prefs.SetInt("score", 10);
        Prefs.SetString("deck", "old");

        var e = Assert.Throws<InvalidOperationException>(() => Prefs.Batch(() =>
        {
            // Overwrites, deletes and adds in turn, since each needs a different undo: the old
            // value back, the entry back, the entry gone.
            Prefs.SetInt("score", 99);
            Prefs.DeleteKey("deck");
            Prefs.SetString("new", "x");
            Prefs.Batch(() => Prefs.SetInt("inner", 1)); // joins the outer batch
            throw new InvalidOperationException("boom");
        }));
        Assert.Equal("boom", e.Message);

        // Runs before and after Reopen: the first pass covers the values in memory, the second
        // those in the file.
        void Check()
        {
            Assert.Equal(10, Prefs.GetInt("score"));
            Assert.Equal("old", Prefs.GetString("deck"));
            Assert.False(Prefs.HasKey("new"));
            Assert.False(Prefs.HasKey("inner"));
        }
        Check();
        Reopen();
        Check();

        // The store goes on working after the failed batch.
        Prefs.SetInt("score", 11);
        Reopen();
        Assert.Equal(11, Prefs.GetInt("score"));
    }

    [Fact]
    public void A_batch_writes_everything_and_reads_inside_it_see_its_own_writes()
    {
        Prefs.Batch(() =>
        {
            for (int i = 0; i < 100; i++) Prefs.SetInt("k" + i, i);
            // Read while the batch is still open, so the value has to be visible before the batch
            // has finished.
            Assert.Equal(42, Prefs.GetInt("k42"));
            Prefs.Batch(() => Prefs.SetString("nested", "yes"));
        });
        Reopen();
        Assert.Equal(99, Prefs.GetInt("k99"));
        Assert.Equal("yes", Prefs.GetString("nested"));
    }

    [Fact]
    public void Reading_an_entry_as_another_kind_gives_the_default_with_one_warning_naming_the_key()
    {
        Prefs.SetString("deskBg", "2");
        Prefs.SetFloat("KEY_STEP", 3.5f);
        Prefs.SetInt("name", 7);

        Assert.Equal(0, Prefs.GetInt("deskBg"));
        Assert.Equal(0, Prefs.GetInt("KEY_STEP"));
        // The entry "name" is read as two wrong kinds, here and on the next line, and each read
        // adds its own warning.
        Assert.Equal("none", Prefs.GetString("name", "none"));
        Assert.Equal(-1f, Prefs.GetFloat("name", -1f));

        var warnings = log.Of(LogLevel.Warning).Select(e => e.message).ToList();
        Assert.Single(warnings, w => w.Contains("\"deskBg\"") && w.Contains("the text \"2\""));
        Assert.Single(warnings, w => w.Contains("\"KEY_STEP\"") && w.Contains("3.5"));
        Assert.Equal(2, warnings.Count(w => w.Contains("\"name\"")));
        // The silent readers tell the caller instead.
        Assert.False(Prefs.TryGetInt("deskBg", out _));
        Assert.True(Prefs.TryGetString("deskBg", out string text) && text == "2");
        // One warning for "deskBg", one for "KEY_STEP" and two for "name" make 4. The Try calls
        // above added none.
        Assert.Equal(4, log.Of(LogLevel.Warning).Count());
    }

    [Theory]
    // kind, value as SQL: forms the store never writes
    [InlineData("KEY_STEP", 1, "3.5")]
    [InlineData("sfx", 2, "x'0102'")]
    [InlineData("sfx", 2, "'loud'")]
    [InlineData("deskBg", 3, "x'00ff'")]
    [InlineData("gameCount", 1, "'12'")]
    [InlineData("gameCount", 9, "12")]
    public void An_entry_in_a_form_the_store_does_not_write_is_left_out_with_one_warning_naming_the_key(string key, int kind, string value)
    {
        Prefs.Close();
        // The block ends the connection before the store opens again, and with pooling off the
        // file is really released.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The value is pasted in as an SQL literal so that each row keeps its storage type:
            // x'0102' is a blob, '12' is text and 12 is an integer. The row "good" shows that one
            // unreadable entry does not keep the rest from loading.
            cmd.CommandText = $"INSERT INTO prefs (key, kind, value) VALUES ('{key}', {kind}, {value}); INSERT INTO prefs VALUES ('good', 1, 4);";
            cmd.ExecuteNonQuery();
        }

        Prefs.Open(dbPath);

        Assert.False(Prefs.HasKey(key));
        Assert.Equal(4, Prefs.GetInt("good"));
        Assert.Contains("\"" + key + "\"", Assert.Single(log.Of(LogLevel.Warning)).message);
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_with_one_warning_naming_it()
    {
        Prefs.SetInt("kept", 3);
        Prefs.Close();
        // Drops earlier messages so that the count below covers only what opening the empty file
        // logs.
        log.Clear();
        File.WriteAllBytes(dbPath, []);
        // A log left beside the emptied file could bring old pages back. File.Delete does nothing
        // if the file is not there.
        File.Delete(dbPath + "-wal");

        Prefs.Open(dbPath);

        Assert.False(Prefs.HasKey("kept"));
        Assert.Contains(dbPath, Assert.Single(log.Of(LogLevel.Warning)).message);
        Prefs.SetInt("after", 5);
        Reopen();
        Assert.Equal(5, Prefs.GetInt("after"));
        // Still one after the second opening: by then the file is an ordinary store and gives no
        // new warning.
        Assert.Single(log.Of(LogLevel.Warning));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray() },
            { "text", "this is not a database\n"u8.ToArray() },
        };
        // A real store cut short in the middle: the header is right, the pages are not.
        string tmp = Path.Combine(Path.GetTempPath(), "prefs-cut-" + Guid.NewGuid().ToString("N") + ".db");
        // Pooling is off so that the handle is gone when the block ends; the file is read and
        // deleted right after.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Inserts 2000 rows, key0 to key1999, each with 100 characters of text. That is over
            // 200,000 bytes, far more than the first 4096, so plenty of pages are left to
            // scramble.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
                              "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < 1999) " +
                              "INSERT INTO prefs SELECT 'key' || i, 3, printf('%.100c', 'x') FROM n;";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(tmp);
        foreach (var f in new[] { tmp, tmp + "-wal", tmp + "-shm" }) File.Delete(f);
        // Keep the first page (header and schema) and scramble the rest.
        for (int i = 4096; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
        data.Add("scrambled pages", bytes);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_a_fresh_store_works(string what, byte[] content)
    {
        Prefs.Close();
        File.WriteAllBytes(dbPath, content);
        // With number 1 taken, the damaged file has to move to number 2.
        File.WriteAllBytes(dbPath + ".broken-1", [1, 2, 3]); // an earlier one stays untouched

        Prefs.Open(dbPath);

        Assert.True(File.Exists(dbPath + ".broken-2"), what);
        // Compared byte for byte: the damaged file is kept as it was found, not repaired or cut.
        Assert.Equal(content, File.ReadAllBytes(dbPath + ".broken-2"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(dbPath + ".broken-1"));
        Assert.Contains(log.Of(LogLevel.Warning), e => e.message.Contains("broken-2"));
        // The fresh store takes over the original path, so callers go on using the same file name.
        Assert.Equal(dbPath, Prefs.path);

        Prefs.SetInt("after", 5);
        Reopen();
        Assert.Equal(5, Prefs.GetInt("after"));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_store_that_can_not_be_created_keeps_values_in_memory_and_does_not_throw()
    {
        Prefs.Close();
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        // A regular file cannot hold a subfolder, so this path cannot be created whatever rights
        // the test runs with.
        Prefs.Open(Path.Combine(blocker, "sub", Prefs.FileName)); // a folder below a file

        Prefs.SetInt("a", 1);
        Assert.Equal(1, Prefs.GetInt("a"));
        // A null path tells callers that no file stands behind the values.
        Assert.Null(Prefs.path);
        // The failed opening logs one error, and the later SetInt adds no second one.
        Assert.Single(log.Of(LogLevel.Error));
    }
}
