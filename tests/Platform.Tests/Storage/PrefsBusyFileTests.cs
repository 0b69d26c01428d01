using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>The file held by another program while the store writes.</summary>
public sealed class PrefsBusyFileTests : PrefsTestBase
{
    [Fact]
    public async Task A_write_waits_while_another_program_holds_the_file_and_then_goes_through()
    {
        Prefs.SetInt("score", 1);
        using var holding = new ManualResetEventSlim();
        var other = Task.Run(() =>
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
            db.Open();
            using var tx = db.BeginTransaction(deferred: false); // takes the write lock now
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ('other', 1, 7)";
            cmd.ExecuteNonQuery();
            holding.Set();
            // Far shorter than the store's wait for a busy file; a store that does not wait fails at once.
            Thread.Sleep(300);
            tx.Commit();
        });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));

        Prefs.SetInt("score", 2);
        await other;

        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.Equal(StoreTroubleCause.None, Prefs.trouble.cause);
        Reopen();
        Assert.Equal(2, Prefs.GetInt("score"));
        Assert.Equal(7, Prefs.GetInt("other"));
    }
}
