using Game.Data;
using Game.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Game.Tests.Solitaire.Table2;

/// <summary>A disk that fills up while the game runs: the player is told once, and the last save that fitted stays whole.</summary>
public sealed class FullDiskTests : PlayTest
{
    private SmallDisk? m_disk;

    public override void Dispose()
    {
        base.Dispose();
        m_disk?.Dispose();
    }

    private static string SavedGame(string file)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key LIKE 'KEY_%' AND key <> 'KEY_TIME' ORDER BY key";
        var lines = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) lines.Add(r.GetString(0) + "=" + Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture));
        return string.Join("\n", lines);
    }

    /// <summary>Folds the log into the file and empties it, so the next write needs new room on the disk.</summary>
    private static void EmptyTheLog(string file)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        cmd.ExecuteNonQuery();
    }

    [NeedsRootFact]
    public void A_full_disk_gives_one_toast_and_leaves_the_last_save_that_fitted_whole()
    {
        m_disk = new SmallDisk(kilobytes: 1024);
        string file = Path.Combine(m_disk.path, Prefs.FileName);
        Prefs.Open(file);
        StartGame(seed: 31);
        TapStock();
        WaitIdle();
        Prefs.Flush();
        string before = SavedGame(file);
        Assert.Contains("KEY_STEP=1", before);

        EmptyTheLog(file);
        m_disk.Fill();
        TapStock();
        WaitIdle();
        WaitFor(() => toasts.Contains(StorageNotice.DiskFullText), "the toast");
        TapStock();
        WaitIdle();
        host.Run(1.0);

        Assert.Single(toasts, t => t == StorageNotice.DiskFullText);
        Assert.Equal(StoreTroubleCause.DiskFull, Prefs.trouble.cause);
        Assert.Equal(before, SavedGame(file));

        // With room again, the next start finds the last save that fitted.
        m_disk.Free();
        Prefs.Close();
        Prefs.Open(file);
        FreshRecords.Drop<GameData>();
        Assert.Equal(1, GameData.instance.step);
    }
}
