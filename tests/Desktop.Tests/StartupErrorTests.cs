/*
 * Runs the game as a separate process under conditions it must refuse, then checks its exit status
 * and what it printed. A bad option ends with status 2, an unusable data folder or display with 1,
 * and a request for help with 0.
 */
namespace Desktop.Tests;

/// <summary>Wrong start-up conditions end with one clear sentence and a status, never a stack trace.</summary>
public sealed class StartupErrorTests
{
    /// <summary>
    /// Looks for stack frames, which start with "at " after their indent, and for exception names
    /// anywhere in a line.
    /// </summary>
    static void NoStackTrace(GameProcess game)
    {
        Assert.DoesNotContain(game.Errors, l => l.TrimStart().StartsWith("at ") || l.Contains("Exception"));
    }

    /// <summary>
    /// Each row pairs the arguments with a fragment of the expected error. 50x50 has the right form
    /// and is still refused, while 540 lacks a height.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--seed", "twelve"], "--seed wants a whole number" },
        { ["--size", "50x50"], "--size wants WIDTHxHEIGHT" },
        { ["--size", "540"], "--size wants WIDTHxHEIGHT" },
        { ["--quit-after", "-1"], "--quit-after wants a number of seconds" },
        { ["--after", "2"], "--after only goes with --screenshot" },
        { ["--screenshot", "shot.jpg"], "must end in .png" },
        { ["--layout-dump"], "--layout-dump needs a value" },
        { ["--fullscreen"], "unknown option --fullscreen" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void BadOptionExitsWithStatus2(string[] args, string message)
    {
        // No display is started here, so the refusal must not depend on one; failing to reach a
        // display would give status 1.
        using var game = new GameProcess(":0", args);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains(game.Errors, l => l.Contains(message));
        NoStackTrace(game);
    }

    [Fact]
    public void UnwritableDataFolderIsOneClearError()
    {
        // The process id keeps test runs going on at the same time from sharing the file.
        string file = Path.Combine(Path.GetTempPath(), $"solitaire-not-a-folder-{Environment.ProcessId}");
        File.WriteAllText(file, "");
        try
        {
            // A folder below a file can not exist, whoever runs the test (root ignores permissions).
            using var game = new GameProcess(":0", [], dataDir: Path.Combine(file, "data"));
            Assert.Equal(1, game.WaitForExit());
            // Single fails on no line as well as on two, so a stack trace after the message would
            // be caught too.
            var line = Assert.Single(game.Errors);
            Assert.Contains("can not keep its data", line);
            Assert.Contains("is a file, not a folder", line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(null, "needs a graphical display")]
    [InlineData(":4077", "could not reach the display \":4077\"")]
    public void NoDisplaySaysHowToRunIt(string? display, string message)
    {
        using var game = new GameProcess(display, []);
        Assert.Equal(1, game.WaitForExit());
        var line = Assert.Single(game.Errors);
        Assert.Contains(message, line);
        Assert.Contains("xvfb-run ./run.sh", line);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        // Help has to work without a display, and its text is read from Lines, not Errors.
        using var game = new GameProcess(null, ["--help"]);
        Assert.Equal(0, game.WaitForExit());
        string text = string.Join('\n', game.Lines);
        foreach (var option in new[] { "--data-dir", "--seed", "--screenshot", "--after", "--quit-after", "--size", "--layout-dump" })
            Assert.Contains(option, text);
    }
}
