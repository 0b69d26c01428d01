/*
 * Drives the game's real window with mouse and key input, then judges the outcome by two
 * witnesses: the layout dump shows where cards and views are, and the log shows what the game says
 * it did. Each test starts one game, waits for the dump to reach the state it needs, sends input
 * and polls until the expected state appears or the time runs out. Element positions come from the
 * dump in window pixels, so they serve directly as click targets. xUnit creates a new instance of
 * the class for each test, so no test shares a display or a game with another.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// No press is lost, through the real window and a fast hand: clicks during the automatic hint and across
/// the end of the deal each act, the hint shows once per pause, Escape closes the bottom menu, New Game asks
/// before it throws a game away, and redo brings back what undo took.
/// </summary>
public sealed class PressWindowTests : IDisposable
{
    const string GameRoot = LayoutDump.GameRoot;
    const string ViewRoot = "Engine/Canvas/ViewRoot/";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        // The game goes before the display its window is on; it is null if the test failed before
        // starting one.
        m_game?.Dispose();
        m_display.Dispose();
    }

    /// <summary>
    /// Call this once per test: only the last game started is kept for Dispose. The fixed seed
    /// gives the same deal on each run.
    /// </summary>
    GameProcess Start(string size = "540x960", int seed = 21)
    {
        m_game = new GameProcess(m_display.Name, ["--size", size, "--seed", seed.ToString(), "--layout-dump", "layout.json", "--quit-after", "120"]);
        return m_game;
    }

    static Element Stock(List<Element> dump) => dump.Single(e => e.path == GameRoot + "RootTemp/Stock");

    /// <summary>
    /// Counts over the whole log so far, so a test that wants only new lines must take a count
    /// beforehand and compare with it.
    /// </summary>
    static int Count(GameProcess game, string text) => game.Lines.Count(l => l.Contains(text));

    // The cards' places: which pile holds each and where it lies.
    static string Table(List<Element> dump) =>
        string.Join("\n", dump.Where(LayoutDump.IsCard).Select(e => $"{e.path} {e.x:F0},{e.y:F0}").Order());

    void Click(GameProcess game, (int x, int y) at) =>
        game.XDoTool("mousemove", "--window", game.WindowId().ToString(), at.x.ToString(), at.y.ToString(), "click", "1");

    void Key(GameProcess game, string key) => game.XDoTool("key", "--window", game.WindowId().ToString(), key);

    [Fact]
    public void A_click_at_any_moment_of_the_automatic_hint_turns_a_stock_card_and_the_hint_shows_once_per_pause()
    {
        var game = Start();
        var dump = LayoutDump.WaitForRest(game);
        var stock = Stock(dump).centre;
        game.XDoTool("mousemove", "--window", game.WindowId().ToString(), "10", "10");

        // The card is still waiting to leave, on its way, at its destination.
        int[] moments = [60, 350, 700];
        for (int i = 0; i < moments.Length; i++)
        {
            // Counted before the wait, so that only a hint logged from here on ends it, not one
            // from an earlier round.
            int hints = Count(game, "] auto hint");
            game.WaitForLine(_ => Count(game, "] auto hint") > hints, 12);
            Thread.Sleep(moments[i]);
            Click(game, stock);
            // The waste grows by one card a round: 1, 2, then 3. A click that merely ended the
            // hint would leave it at i and run into the timeout.
            LayoutDump.WaitFor(game, d => LayoutDump.Waste(d) == i + 1, $"a stock card turned by the click {moments[i]} ms into the hint", 5);
            Assert.Equal(i + 1, Count(game, "hint ended by input"));
        }

        // Left alone, the table shows one hint more and then rests.
        int before = Count(game, "] auto hint");
        game.WaitForLine(_ => Count(game, "] auto hint") > before, 12);
        // As long as the wait above allows for a hint to come, so a second one would have had time
        // to show.
        Thread.Sleep(12_000);
        Assert.Equal(before + 1, Count(game, "] auto hint"));
    }

    [Fact]
    public void Clicks_fifty_milliseconds_apart_across_the_end_of_the_deal_each_turn_a_card()
    {
        var game = Start();
        // Waits only for the stock to appear, not for the cards to rest, so the clicks can begin
        // while the deal is still running.
        LayoutDump.WaitFor(game, d => d.Any(e => e.path == GameRoot + "RootTemp/Stock"), "the table");
        var stock = Stock(LayoutDump.Read(game)).centre;
        const int clicks = 20;
        game.XDoTool("mousemove", "--window", game.WindowId().ToString(), stock.x.ToString(), stock.y.ToString(),
            "click", "--repeat", clicks.ToString(), "--delay", "50", "1");

        var dump = LayoutDump.WaitFor(game, d => LayoutDump.Waste(d) == clicks, $"{clicks} cards on the waste", 10);
        // WaitFor returns at the first dump with 20 cards; reading again later catches a card
        // turned in excess.
        Thread.Sleep(600);
        Assert.Equal(clicks, LayoutDump.Waste(LayoutDump.Read(game)));
        // Every press the table took is in the log, each with what it did.
        Assert.Equal(clicks, Count(game, ": moved"));
        Assert.Equal(clicks, Count(game, "] press "));
    }

    [Fact]
    public void Escape_with_the_bottom_menu_open_closes_it_and_asks_nothing()
    {
        var game = Start();
        var dump = LayoutDump.WaitForRest(game);
        var menu = dump.Single(e => e.path == ViewRoot + "GameView/Content/BottomMenu");
        var arrow = dump.Single(e => e.path == ViewRoot + "GameView/Content/BottomMenu/BtnArrow");
        Click(game, arrow.centre);
        // y grows downwards, so the open menu lies more than 20 pixels above its resting place.
        LayoutDump.WaitFor(game, d => d.Single(e => e.path == menu.path).y < menu.y - 20, "the bottom menu shown");

        Key(game, "Escape");
        LayoutDump.WaitFor(game, d => Math.Abs(d.Single(e => e.path == menu.path).y - menu.y) < 1, "the bottom menu hidden", 5);
        Thread.Sleep(600);
        Assert.DoesNotContain(LayoutDump.Read(game), e => e.path.StartsWith(ViewRoot + "QuitView/"));
    }

    [Fact]
    public void New_game_after_a_move_asks_and_keeping_leaves_the_table_as_it_was()
    {
        var game = Start("1280x720");
        var dump = LayoutDump.WaitForRest(game);
        Click(game, Stock(dump).centre);
        LayoutDump.WaitFor(game, d => LayoutDump.Waste(d) == 1, "a draw");
        // The waste can already count a card that is still moving, so the table is recorded only
        // at rest.
        var table = Table(LayoutDump.WaitForRest(game));

        Key(game, "ctrl+n");
        var asked = LayoutDump.WaitFor(game, d => d.Any(e => e.path == ViewRoot + "AbandonView/Content/BtnKeep"), "the question", 5);
        Assert.Contains(asked, e => e.text == "Abandon this game? It counts as a loss.");
        Assert.Equal(table, Table(asked));
        Thread.Sleep(600);

        Click(game, LayoutDump.Read(game).Single(e => e.path == ViewRoot + "AbandonView/Content/BtnKeep").centre);
        var after = LayoutDump.WaitFor(game, d => !d.Any(e => e.path.StartsWith(ViewRoot + "AbandonView/")), "the question gone", 5);
        Assert.Equal(table, Table(after));
        // The log is read as it comes: its line may follow the picture by a moment.
        game.WaitForLine(l => l.Contains("AbandonView: kept"), 5);
    }

    [Fact]
    public void Redo_after_undo_brings_the_table_back_card_for_card()
    {
        var game = Start();
        var dump = LayoutDump.WaitForRest(game);
        var dealt = Table(dump);
        var stock = Stock(dump).centre;
        for (int i = 1; i <= 3; i++)
        {
            Click(game, stock);
            LayoutDump.WaitFor(game, d => LayoutDump.Waste(d) == i, "a draw");
            Thread.Sleep(450);
        }
        var played = Table(LayoutDump.WaitForRest(game));

        for (int i = 0; i < 3; i++) Key(game, "ctrl+z");
        Assert.Equal(dealt, Table(LayoutDump.WaitFor(game, d => Table(d) == dealt, "the deal after three undos", 10)));
        Key(game, "ctrl+shift+z");
        Key(game, "ctrl+y");
        Key(game, "ctrl+shift+z");
        LayoutDump.WaitFor(game, d => Table(d) == played, "the table after three redos", 10);
        // Three redo lines for three keys show that both shortcuts, ctrl+shift+z and ctrl+y, took
        // effect.
        Assert.Equal(3, Count(game, "] redo "));
    }
}
