namespace Desktop.Tests;

/// <summary>--deal N in the window: the same number deals the same table, whatever the seed, and the table shows it.</summary>
public sealed class DealNumberWindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    // Where every card lies once the deal is over: its pile and its place on the screen.
    List<string> DealtTable(int seed)
    {
        var game = new GameProcess(m_display.Name, ["--size", "540x960", "--seed", seed.ToString(), "--deal", "12345", "--layout-dump", "layout.json"]);
        m_games.Add(game);
        var dump = LayoutDump.WaitForRest(game);
        var number = dump.FirstOrDefault(e => e.path == LayoutDump.GameRoot + "RootInfo/DealNumber");
        Assert.Equal("Deal 12345", number.text);
        return dump.Where(LayoutDump.IsCard).Select(e => $"{e.path} {e.x:F0},{e.y:F0}").Order().ToList();
    }

    [Fact]
    public void The_same_deal_number_twice_gives_the_same_table()
    {
        var first = DealtTable(3);
        var second = DealtTable(77);
        Assert.Equal(52, first.Count);
        Assert.Equal(first, second);
    }
}
