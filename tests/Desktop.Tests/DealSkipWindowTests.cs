using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A click during the deal, through the real window: the rest of the deal lands at once, every card in its
/// dealt place, and the table plays.
/// </summary>
public sealed class DealSkipWindowTests : IDisposable
{
    const string GameRoot = "Engine/Canvas/ViewRoot/GameView/GameRoot/";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
    }

    static bool IsCard(Element e) => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _);

    static List<Element> WaitForDump(GameProcess game, Func<List<Element>, bool> done, string what, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(Path.Combine(game.WorkDir, "layout.json")))
            {
                var dump = LayoutDump.Read(game);
                if (done(dump)) return dump;
            }
            Thread.Sleep(30);
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen in {seconds} s; output:\n{game.Transcript}");
    }

    static bool Near(double a, double b) => Math.Abs(a - b) <= 1.0;

    [Fact]
    public void AClickDuringTheDealLeaves52CardsInTheirDealtPlacesAndAPlayableTable()
    {
        m_game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", "21", "--layout-dump", "layout.json", "--quit-after", "60"]);
        var game = m_game;
        // As soon as the table is up, while the deal is still showing its cards: a click on the felt.
        var early = WaitForDump(game, d => d.Any(e => e.path == GameRoot + "RootTemp/Stock"), "the table");
        string window = game.WindowId().ToString();
        game.XDoTool("mousemove", "--window", window, "270", "760", "click", "1");
        Assert.True(early.Count(IsCard) < 52, "the deal was over before the click could land");

        game.WaitForLine(l => l.Contains("deal skipped"), 10);
        var dump = WaitForDump(game, d => d.Count(IsCard) == 52, "every card shown after the click", 5);

        for (int c = 0; c < 7; c++)
        {
            var pile = dump.Single(e => e.path == GameRoot + "RootContent/Col" + c);
            var cards = dump.Where(e => IsCard(e) && e.path.StartsWith(GameRoot + $"RootContent/Col{c}/")).OrderBy(e => e.y).ToList();
            Assert.Equal(c + 1, cards.Count);
            Assert.True(Near(cards[0].x, pile.x) && Near(cards[0].y, pile.y), $"column {c} starts at {cards[0].x},{cards[0].y}, not on its pile {pile.x},{pile.y}");
            Assert.All(cards, e => Assert.True(Near(e.x, pile.x) && Near(e.w, pile.w)));
            for (int i = 1; i < cards.Count; i++) Assert.True(cards[i].y > cards[i - 1].y + 2, $"column {c} card {i} is not fanned below the one before");
        }
        var stock = dump.Single(e => e.path == GameRoot + "RootTemp/Stock");
        var stockCards = dump.Where(e => IsCard(e) && e.path.StartsWith(GameRoot + "RootTemp/Stock/")).ToList();
        Assert.Equal(24, stockCards.Count);
        Assert.All(stockCards, e => Assert.True(Near(e.x, stock.x) && Near(e.y, stock.y), $"stock card {e.name} off the stock"));
        // The click was spent on the deal: it moved no card.
        Assert.DoesNotContain(game.Lines, l => l.Contains("] move "));

        // The table takes a tap at once: the stock turns a card over.
        game.XDoTool("mousemove", "--window", window, stock.centre.x.ToString(), stock.centre.y.ToString(), "click", "1");
        WaitForDump(game, d => d.Any(e => IsCard(e) && e.path.StartsWith(GameRoot + "RootTemp/Waste/")), "a draw after the skipped deal", 5);
    }
}
