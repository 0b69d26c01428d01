/*
 * Runs the built game on a virtual display and checks that it reaches its dealt table by both ways
 * of loading the game code. The theory picks the program: the default executable, or a temporary
 * copy whose settings file is switched to load from bytes. It then follows the log, waits for a
 * clean exit and judges the screenshot left in the work folder. Games and the copy are kept in
 * fields so that Dispose can clear them up even after a failed assertion.
 */
namespace Desktop.Tests;

/// <summary>The real game in the window, started the built-in way and from the game assembly's bytes.</summary>
public sealed class GameStartWindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();
    string? m_copy;

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
        // The copy goes last, after the games that may run from it; an IOException leaves the
        // folder behind and does not fail the test.
        if (m_copy != null) try { Directory.Delete(m_copy, true); } catch (IOException) { }
    }

    GameProcess Start(string? executable, params string[] args)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "3", .. args], executable: executable);
        m_games.Add(game);
        return game;
    }

    /// <summary>A copy of the built program whose settings ask for the start from "Dll/Game.bytes".</summary>
    string HotFixCopy()
    {
        string built = Path.GetDirectoryName(GameProcess.Executable())!;
        m_copy = Directory.CreateTempSubdirectory("solitaire-hotfix-").FullName;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as assets/Config in place under the copy.
            string target = Path.Combine(m_copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string settings = Path.Combine(m_copy, "assets", "Config", "AppSettings.json");
        string text = File.ReadAllText(settings);
        // Replace returns the text unchanged when nothing matches, so without this check the copy
        // could silently start the built-in way.
        Assert.Contains("\"isDLL\": false", text);
        File.WriteAllText(settings, text.Replace("\"isDLL\": false", "\"isDLL\": true"));
        string exe = Path.Combine(m_copy, Path.GetFileName(GameProcess.Executable()));
        if (!OperatingSystem.IsWindows() && !exe.EndsWith(".dll"))
            File.SetUnixFileMode(exe, File.GetUnixFileMode(GameProcess.Executable()));
        return exe;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameStartsToItsDealtTable(bool fromBytes)
    {
        // The screenshot is set for 3.5 and the quit for 4, so the picture is asked for before the
        // program ends.
        var game = Start(fromBytes ? HotFixCopy() : null, "--screenshot", "table.png", "--after", "3.5", "--quit-after", "4");
        game.WaitForLine(l => l.Contains("GameManager Start."), 10);
        game.WaitForLine(l => l.Contains("view GameView show"), 10);
        Assert.Equal(0, game.WaitForExit(15));

        // Checks both directions: the line must appear when starting from bytes and must be absent
        // otherwise.
        Assert.Equal(fromBytes, game.Lines.Any(l => l.Contains("hotfix assembly loaded: Game")));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]"));
        var png = Png.Read(Path.Combine(game.WorkDir, "table.png"));
        Assert.True(png.DistinctColours() > 200, "the dealt table should show many colours: " + png.DistinctColours());
    }
}
