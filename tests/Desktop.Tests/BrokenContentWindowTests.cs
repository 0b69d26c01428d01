/*
 * Runs the real program on a virtual display from a copy of its files with one content file
 * spoiled, then checks the error line, the page on screen and the exit status. Each test prepares
 * the copy first, starts the game on it, and gives every wait a time limit, so a hang becomes a
 * failure. Copies and games go into one list as they are made, and Dispose walks it backwards.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Damaged essential content fails loudly and quickly: the window shows one sentence naming the file and the
/// cause, the log has it (warnings and errors need no debug switch), and the program ends with a non-zero status.
/// </summary>
public sealed class BrokenContentWindowTests : IDisposable
{
    const int StartFailedExitCode = 4;

    readonly VirtualDisplay m_display = new();
    readonly List<IDisposable> m_owned = new();

    public void Dispose()
    {
        // Newest first, so a game is ended before the copy it runs from is disposed; the display
        // they draw on goes last.
        foreach (var o in Enumerable.Reverse(m_owned)) o.Dispose();
        m_display.Dispose();
    }

    GameProcess Start(ProgramCopy copy, params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", .. args], executable: copy.Executable, debug: false);
        m_owned.Add(game);
        return game;
    }

    ProgramCopy Damaged(string file)
    {
        var copy = new ProgramCopy();
        m_owned.Add(copy);
        copy.Truncate(file);
        // Only this case also turns on the copy's isDLL switch; the other damaged files are tested
        // with the switches as they come.
        if (file == "Dll/Game.bytes") copy.SetSwitch("isDLL", true);
        return copy;
    }

    static void WaitForFile(string path, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"{path} did not appear in {seconds} s");
            Thread.Sleep(50);
        }
    }

    /// <summary>The failure page: its dark colour all round, light text across the middle.</summary>
    static void AssertSentenceShown(Png png)
    {
        var corner = png[5, 5];
        Assert.Equal((28, 30, 34), (corner.r, corner.g, corner.b));
        int light = 0;
        // Only the middle third counts: rows 320 to 639 of a 960 high picture. Red alone tells
        // text from ground, as the ground's red is 28.
        for (int y = png.Height / 3; y < png.Height * 2 / 3; y++)
            for (int x = 0; x < png.Width; x++)
                if (png[x, y].r > 180) light++;
        Assert.True(light > 500, $"the sentence should show as light text in the middle; {light} light pixels");
    }

    [Theory]
    [InlineData("Prefab/View/GameView.json")]
    [InlineData("Main.scene.json")]
    [InlineData("Dll/Game.bytes")]
    public void A_damaged_essential_file_is_named_on_screen_and_closing_the_window_exits_non_zero(string file)
    {
        // No --quit-after here: the window stays up until the test closes it, so the status
        // checked is that of a close by hand.
        var game = Start(Damaged(file), "--screenshot", "shot.png", "--after", "2.5");
        string line = game.WaitForLine(l => l.StartsWith("[ERROR] Solitaire cannot start: " + file + " could not be loaded ("), 5);
        Assert.EndsWith(").", line);

        WaitForFile(Path.Combine(game.WorkDir, "shot.png"), 10);
        AssertSentenceShown(Png.Read(Path.Combine(game.WorkDir, "shot.png")));

        X11.RequestClose(m_display.Name, game.WindowId());
        Assert.Equal(StartFailedExitCode, game.WaitForExit(5));
    }

    [Fact]
    public void A_start_that_failed_ends_non_zero_at_quit_after_too()
    {
        var game = Start(Damaged("Prefab/View/GameView.json"), "--quit-after", "1.5");
        Assert.Equal(StartFailedExitCode, game.WaitForExit(6));
        Assert.Contains(game.Lines, l => l.StartsWith("[ERROR] Solitaire cannot start: Prefab/View/GameView.json"));
        // Without the debug switch the information lines stop once the settings are read; the error is there.
        Assert.DoesNotContain("[INFO] GameManager Start.", game.Lines);
    }

    /// <summary>
    /// Both texts are valid JSON, so the failure has to come from the shape: a number for the
    /// entries, or a null among them.
    /// </summary>
    [Theory]
    [InlineData("catalog.json", """{"entries":7}""")]
    [InlineData("catalog.d/game.json", """{"entries":[null]}""")]
    public void A_content_catalog_of_the_wrong_shape_is_named_on_screen_and_exits_non_zero(string file, string text)
    {
        var copy = new ProgramCopy();
        m_owned.Add(copy);
        copy.Write(file, text);
        // The picture is due at 2 s and the quit at 3 s, so it is read after the exit without a
        // wait of its own.
        var game = Start(copy, "--screenshot", "shot.png", "--after", "2", "--quit-after", "3");
        game.WaitForLine(l => l.StartsWith("[ERROR] Solitaire cannot start: " + file + " could not be loaded ("), 5);
        Assert.Equal(StartFailedExitCode, game.WaitForExit(8));
        AssertSentenceShown(Png.Read(Path.Combine(game.WorkDir, "shot.png")));
    }
}
