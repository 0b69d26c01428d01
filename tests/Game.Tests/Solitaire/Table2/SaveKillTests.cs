/*
 * Starts this test assembly again as a child process that saves numbered rounds into a database in
 * a temporary folder, and kills it after some rounds; a second test makes the database itself
 * refuse one write. Either way the store must then hold exactly what SaveRounds.Fill produces for
 * a single round. The child learns the path from GAME_SAVE_CHILD and prints a round's number only
 * after SaveGame has returned, so the last number read is the lowest round the store may hold.
 * Prefs and GameData.instance are shared by the whole process, so tests close the one and drop the
 * other before reading back.
 */
using System.Diagnostics;
using Game.Data;
using Game.Tests.TestSupport;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Storage;

namespace Game.Tests.Solitaire.Table2;

/// <summary>A process saving game after game is killed with SIGKILL; the store then holds one whole saved game.</summary>
public sealed class SaveKillTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps the theory's two
    /// rows from sharing a database.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "game-save-kill-" + Guid.NewGuid().ToString("N"));

    public SaveKillTests()
    {
        Directory.CreateDirectory(m_folder);
        FreshRecords.Drop<GameData>();
    }

    private string dbPath => Path.Combine(m_folder, Prefs.FileName);

    public void Dispose()
    {
        // Closed before the folder goes, since an open database file can block the deletion; a
        // folder that still cannot be removed does not fail the test.
        Prefs.Close();
        FreshRecords.Drop<GameData>();
        try { Directory.Delete(m_folder, true); }
        catch (IOException) { }
    }

    private Process StartChild()
    {
        Prefs.Close();
        string dll = typeof(SaveKillTests).Assembly.Location;
        // DOTNET_HOST_PATH wins if it names an existing file, then this process's own executable
        // if that is dotnet, and last a plain "dotnet" looked up on the PATH.
        string? dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        // The hook runs before the entry point and RunChild loops forever, so the child never
        // reaches the assembly's own Main.
        psi.Environment["DOTNET_STARTUP_HOOKS"] = dll;
        psi.Environment["GAME_SAVE_CHILD"] = dbPath;
        var p = Process.Start(psi)!;
        // The handler drops the text, but reading must go on: a full error pipe would block the
        // child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static int ReadRound(Process p)
    {
        // A null line means the child closed its output, usually by exiting; a wait of 60 seconds
        // without a line counts as a hang. Both end in the same exception.
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result == null)
        {
            p.Kill();
            throw new Xunit.Sdk.XunitException("the saving process did not report");
        }
        return int.Parse(line.Result);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void A_save_killed_at_any_moment_leaves_one_whole_saved_game(int roundsBeforeKill)
    {
        int reported = 0;
        using (var p = StartChild())
        {
            // Rounds count from 1, so with 3 the lines read are 1, 2, 3 and reported ends as 3.
            for (int i = 0; i < roundsBeforeKill; i++) reported = ReadRound(p);
            p.Kill(); // SIGKILL, most likely in the middle of the next save
            p.WaitForExit();
        }

        Prefs.Open(dbPath);
        var loaded = GameData.instance;
        Assert.True(loaded.HasGame());
        // Fill stores the round as the step, so the step tells which round to rebuild. The child
        // may have run ahead: after a reported 3, a stored 5 passes and a stored 2 fails.
        int round = loaded.step;
        Assert.True(round >= reported, $"round {reported} was saved but the store holds round {round}");

        // A separate object, so the loaded record is not overwritten. Round 7, for example,
        // expects mode 1, a waste of 1 card, a stock of 23 and 2 journal entries.
        var expected = new GameData();
        SaveRounds.Fill(expected, round);
        Assert.Equal((expected.score, expected.time, expected.gameMode), (loaded.score, loaded.time, loaded.gameMode));
        Assert.Equal(expected.shuffleCards, loaded.shuffleCards);
        Assert.Equal(expected.endCards, loaded.endCards);
        Assert.Equal(expected.tempCards, loaded.tempCards);
        Assert.Equal(expected.contentCards, loaded.contentCards);
        Assert.Equal(expected.moveInfos, loaded.moveInfos);
    }

    [Fact]
    public void A_save_the_file_refuses_half_way_leaves_the_previous_saved_game_whole()
    {
        Prefs.Open(dbPath);
        var data = GameData.instance;
        SaveRounds.Fill(data, 1);
        data.SaveGame();
        Prefs.Close();

        // The file now refuses one key of the ten, the eighth written; what went before it must not stay.
        using (var db = new SqliteConnection("Data Source=" + dbPath))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Both triggers are needed because a key may be written as an insert or as an update.
            // ABORT undoes only the failing statement, so keys written earlier in the save vanish
            // only if the whole save is rolled back.
            cmd.CommandText =
                "CREATE TRIGGER refuse_update BEFORE UPDATE ON prefs WHEN NEW.key = 'KEY_TEMP_CARDS' BEGIN SELECT RAISE(ABORT, 'refused'); END;" +
                "CREATE TRIGGER refuse_insert BEFORE INSERT ON prefs WHEN NEW.key = 'KEY_TEMP_CARDS' BEGIN SELECT RAISE(ABORT, 'refused'); END;";
            cmd.ExecuteNonQuery();
        }
        // Disposing a pooled connection keeps its file handle open; clearing the pools releases it
        // before Prefs opens the file.
        SqliteConnection.ClearAllPools();

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Prefs.Open(dbPath);
            SaveRounds.Fill(data, 2);
            data.SaveGame();
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.Contains(log.entries, e => e.level == LogLevel.Warning && e.message.Contains("refused"));

        Prefs.Close();
        Prefs.Open(dbPath);
        // The cached record still holds round 2 from the failed save; without the drop the asserts
        // would look at memory instead of the file.
        FreshRecords.Drop<GameData>();
        var loaded = GameData.instance;
        Assert.True(loaded.HasGame());
        var expected = new GameData();
        SaveRounds.Fill(expected, 1);
        Assert.Equal((1, expected.score, expected.time, expected.gameMode), (loaded.step, loaded.score, loaded.time, loaded.gameMode));
        Assert.Equal(expected.shuffleCards, loaded.shuffleCards);
        Assert.Equal(expected.contentCards, loaded.contentCards);
        Assert.Equal(expected.moveInfos, loaded.moveInfos);
    }
}
