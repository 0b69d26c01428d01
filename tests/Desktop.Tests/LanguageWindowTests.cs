/*
 * Starts the game under a given locale, opens the quit dialog with Escape and compares its words
 * with those expected for that language. Everything is observed through the layout dump, which the
 * game writes to its work folder and WaitForDump polls. The table must be up before the key is
 * sent, and the dialog's message must show before the other texts are read from that same dump.
 */
namespace Desktop.Tests;

/// <summary>The game in the real window speaks the system language: the quit dialog's words after LANG.</summary>
public sealed class LanguageWindowTests : IDisposable
{
    const string Quit = "Engine/Canvas/ViewRoot/QuitView/";

    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    /// <summary>Reads the layout dump until it satisfies the condition, within a bounded time.</summary>
    static List<Element> WaitForDump(GameProcess game, Func<List<Element>, bool> condition, string what, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // A game that has ended writes no more dumps, so waiting stops early and fails with
            // its transcript.
            if (game.HasExited) break;
            if (File.Exists(Path.Combine(game.WorkDir, "layout.json")))
            {
                // Read retries up to 50 times at 50 ms, so one call can last about 2.5 seconds and
                // overrun the deadline by that much.
                var dump = LayoutDump.Read(game, 50);
                if (condition(dump)) return dump;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"{what} not seen\n{game.Transcript}");
    }

    [Theory]
    [InlineData("en_US.UTF-8", "Quit Game", "Do you want to quit the game?", "Cancel", "Quit")]
    [InlineData("zh_CN.UTF-8", "退出游戏", "确定要退出游戏吗？", "取消", "确定")]
    public void The_quit_dialog_speaks_the_system_language(string lang, string title, string message, string cancel, string confirm)
    {
        // LC_ALL and LC_MESSAGES outrank LANG in the usual locale order, so they are passed as
        // null to let LANG decide.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--layout-dump", "layout.json", "--quit-after", "60"], env: env);
        m_games.Add(game);
        WaitForDump(game, d => d.Any(e => e.path.EndsWith("GameView/Content/Step/Label", StringComparison.Ordinal) && e.text != null), "the table");

        game.XDoTool("key", "--window", game.WindowId().ToString(), "Escape");
        var dump = WaitForDump(game, d => d.Any(e => e.path == Quit + "Content/Text" && e.text == message), "the quit dialog's message");

        // Element is a struct, so a missing path gives a default one with null text, and the
        // comparison below fails instead of this lookup throwing.
        string? TextAt(string path) => dump.FirstOrDefault(e => e.path == Quit + path).text;
        // BtnYes is expected to carry the cancel word and BtnNo the confirming one.
        Assert.Equal((title, cancel, confirm), (TextAt("ContentBg/TitleBar/Title"), TextAt("Content/BtnYes/Text"), TextAt("Content/BtnNo/Text")));
        Assert.False(game.HasExited, game.Transcript);
    }
}
