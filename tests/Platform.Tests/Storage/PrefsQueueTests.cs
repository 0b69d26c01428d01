/*
 * Drives the static Prefs store on a real SQLite file and looks at it from two sides: through the
 * getters, which can answer from memory, and through a separate connection that reads the file.
 * Flush is the point after which queued values must be in the file, and Reopen makes the getters
 * start from the file again. The later tests close the store, prepare a file that refuses writes,
 * has another shape, is damaged or holds too large a number, and then check the values, warnings
 * and trouble after opening it.
 */
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// Queued batches: written by the background writer, read back at once from memory, merged while they wait,
/// and in the file in the order they were made together with the sets and batches written at once.
/// </summary>
public sealed class PrefsQueueTests : PrefsTestBase
{
    /// <summary>Runs SQL on the closed store's file, as another program (or a hand) would.</summary>
    private void ExecuteOnTheFile(string sql)
    {
        // Without pooling the connection lets go of the file when disposed; a pooled one could
        // still hold it when the store opens or moves it.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The value of a key in the file, read beside the store as the next process would.</summary>
    private string? InFile(string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        // The column can hold numbers or text, so both are turned into text and the number 3
        // compares as "3".
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_queued_batch_is_read_back_at_once_and_in_the_file_after_a_flush()
    {
        Prefs.QueueBatch(() =>
        {
            Prefs.SetInt("step", 3);
            Prefs.SetString("deck", "101,102");
        });
        // Read without a flush, so the answer must be right whether or not the background writer
        // has got to the file.
        Assert.Equal(3, Prefs.GetInt("step"));
        Assert.Equal("101,102", Prefs.GetString("deck"));

        Prefs.Flush();
        Assert.Equal("3", InFile("step"));
        Assert.Equal("101,102", InFile("deck"));
    }

    [Fact]
    public void Batches_queued_faster_than_the_disk_takes_them_end_with_the_newest_values()
    {
        for (int round = 1; round <= 500; round++)
        {
            // Closures share the variable of a for loop, so each round captures a copy of its own.
            int r = round;
            Prefs.QueueBatch(() =>
            {
                Prefs.SetInt("round", r);
                // A key of the first rounds only: merged batches still write it.
                if (r <= 2) Prefs.SetInt("early", r);
            });
        }
        Prefs.Flush();
        Assert.Equal("500", InFile("round"));
        // Only rounds 1 and 2 set this key. Merging must join the keys of waiting batches; keeping
        // just the newest batch would lose it.
        Assert.Equal("2", InFile("early"));
    }

    [Fact]
    public void Writes_made_at_once_reach_the_file_after_the_batches_queued_before_them()
    {
        Prefs.QueueBatch(() => Prefs.SetString("KEY_GAME_INFO", "Game"));
        // If this delete overtook the queued set, the set would bring the key back into the file.
        Prefs.DeleteKey("KEY_GAME_INFO");
        Prefs.QueueBatch(() => Prefs.SetInt("score", 5));
        // The same rule for a batch: 6 must be written after the queued 5.
        Prefs.Batch(() => Prefs.SetInt("score", 6));

        Reopen();
        Assert.False(Prefs.HasKey("KEY_GAME_INFO"));
        Assert.Equal(6, Prefs.GetInt("score"));
    }

    [Fact]
    public void A_queued_batch_that_throws_leaves_nothing_queued_and_nothing_in_memory()
    {
        Prefs.SetInt("score", 1);
        // The exception comes out of QueueBatch itself, and the 2 already set is taken back in
        // memory. The reopen below shows that it was not queued for the file either.
        Assert.Throws<InvalidOperationException>(() => Prefs.QueueBatch(() =>
        {
            Prefs.SetInt("score", 2);
            throw new InvalidOperationException("boom");
        }));
        Assert.Equal(1, Prefs.GetInt("score"));
        Reopen();
        Assert.Equal(1, Prefs.GetInt("score"));
    }

    [Fact]
    public void A_queued_batch_the_file_refuses_keeps_its_values_in_memory_and_is_reported_once()
    {
        // The trigger fires on updates only, so the row has to exist before the queued writes
        // reach it.
        Prefs.SetString("KEY_TEMP_CARDS", "old");
        Prefs.Close();
        ExecuteOnTheFile("CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        Prefs.Open(dbPath);
        var raised = new List<StoreTrouble>();
        Prefs.troubled += raised.Add;
        try
        {
            Prefs.QueueBatch(() => Prefs.SetString("KEY_TEMP_CARDS", "new"));
            Prefs.Flush();
            Prefs.QueueBatch(() => Prefs.SetString("KEY_TEMP_CARDS", "newer"));
            Prefs.Flush();
        }
        finally
        {
            // Delegates with the same target and method are equal, so this removes the handler
            // added above. The event is static and would otherwise keep it after the test.
            Prefs.troubled -= raised.Add;
        }

        Assert.Equal("newer", Prefs.GetString("KEY_TEMP_CARDS"));
        Assert.Equal("old", InFile("KEY_TEMP_CARDS"));
        var trouble = Assert.Single(raised);
        // A refused write does not turn the store into a memory-only one: the file stays in use,
        // though the newest value is only in memory.
        Assert.Equal((StoreTroubleCause.Unusable, false), (trouble.cause, trouble.memoryOnly));
        Assert.Equal(trouble, Prefs.trouble);
        // Each of the two refused batches is logged, while the event above was raised only for the
        // first.
        Assert.Equal(2, log.Of(LogLevel.Warning).Count(e => e.message.Contains("refused")));
    }

    public static TheoryData<string, string> OtherShapes => new()
    {
        { "a table of preferences with other columns", "CREATE TABLE prefs (name TEXT, data BLOB)" },
        { "another program's tables", "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT)" },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_store_of_another_shape_is_moved_aside_and_a_fresh_one_works(string what, string schema)
    {
        Prefs.Close();
        // The -wal and -shm files are SQLite's side files and belong to the old database, so they
        // go with it. File.Delete does nothing for a file that is missing.
        foreach (var f in new[] { dbPath, dbPath + "-wal", dbPath + "-shm" }) File.Delete(f);
        ExecuteOnTheFile(schema);

        Prefs.Open(dbPath);

        Assert.True(File.Exists(dbPath + ".broken-1"), what);
        Assert.Contains(log.Of(LogLevel.Warning), e => e.message.Contains("broken-1"));
        Prefs.SetInt("after", 5);
        Reopen();
        Assert.Equal(5, Prefs.GetInt("after"));
        // The fresh store takes over the original path; the moved file is the one with the new
        // name.
        Assert.Equal(dbPath, Prefs.path);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void Moving_a_damaged_store_aside_takes_the_first_name_that_nothing_has()
    {
        Prefs.Close();
        File.WriteAllText(dbPath, "this is not a database\n");
        // A name counts as taken whatever holds it: broken-1 is a directory and broken-2 has only
        // a side file, so the damaged store becomes broken-3.
        Directory.CreateDirectory(dbPath + ".broken-1");
        File.WriteAllBytes(dbPath + ".broken-2-wal", [7]);

        Prefs.Open(dbPath);

        Assert.Equal("this is not a database\n", File.ReadAllText(dbPath + ".broken-3"));
        Assert.True(Directory.Exists(dbPath + ".broken-1"));
        Assert.Equal([7], File.ReadAllBytes(dbPath + ".broken-2-wal"));
        Prefs.SetInt("after", 1);
        Reopen();
        Assert.Equal(1, Prefs.GetInt("after"));
    }

    [Fact]
    public void A_store_that_can_not_be_created_is_reported_as_trouble_on_memory_only()
    {
        Prefs.Close();
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        // The path leads through a regular file, so its directory can't be created.
        Prefs.Open(Path.Combine(blocker, "sub", Prefs.FileName));

        Assert.True(Prefs.trouble.memoryOnly);
        Assert.NotEqual(StoreTroubleCause.None, Prefs.trouble.cause);
    }

    [Fact]
    public void A_whole_number_outside_32_bits_reads_as_the_default_with_a_warning()
    {
        Prefs.Close();
        // 4294967296 is 2^32, which fits SQLite's 64-bit integers but not an int. Cut to 32 bits
        // it would read as 0, so the default of -1 below tells a refusal from a truncation.
        ExecuteOnTheFile("INSERT INTO prefs (key, kind, value) VALUES ('gameCount', 1, 4294967296)");
        Prefs.Open(dbPath);

        Assert.Equal(-1, Prefs.GetInt("gameCount", -1));
        Assert.Contains(log.Of(LogLevel.Warning), e => e.message.Contains("\"gameCount\""));
    }
}
