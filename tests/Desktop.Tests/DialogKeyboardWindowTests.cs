using static Desktop.Tests.DailyWindowTests;

namespace Desktop.Tests;

/// <summary>
/// The quit dialog through the real window, with the keyboard alone: Escape on the bare table opens it on
/// keeping the game, Enter keeps it (and turns no card), Tab and Enter quit.
/// </summary>
public sealed class DialogKeyboardWindowTests : IDisposable
{
    const string Quit = "Engine/Canvas/ViewRoot/QuitView/";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
    }

    static bool Open(List<Element> dump) => dump.Any(e => e.path == Quit + "Content/BtnYes");

    [Fact]
    public void The_quit_dialog_is_driven_by_Tab_and_Enter()
    {
        var game = m_game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "5", "--layout-dump", "layout.json", "--quit-after", "60"]);
        LayoutDump.WaitForRest(game);
        string window = game.WindowId().ToString();

        game.XDoTool("key", "--window", window, "Escape");
        WaitForStill(game, Quit + "Content/BtnYes");
        game.XDoTool("key", "--window", window, "Return");
        var dump = LayoutDump.WaitFor(game, d => !Open(d), "the quit dialog closed by Enter on its first button");
        Assert.False(game.HasExited, "Enter on the dialog's first button quit the game");
        Assert.Equal(0, LayoutDump.Waste(dump));

        game.XDoTool("key", "--window", window, "Escape");
        WaitForStill(game, Quit + "Content/BtnYes");
        game.XDoTool("key", "--delay", "40", "--window", window, "Tab", "Return");
        Assert.Equal(0, game.WaitForExit(10));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]"));
        Assert.Equal(0, LayoutDump.Waste(LayoutDump.Read(game)));
    }
}
