namespace Desktop.Tests;

/// <summary>
/// The table played with the keyboard alone in the real window: the arrows bring the cursor, Enter picks a
/// card up and puts it down on another column, Escape puts a held card back without asking to quit. Keys come
/// as a fast hand types them, 40 ms apart; the pointer is never used.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    const string Columns = LayoutDump.GameRoot + "RootContent/Col";

    readonly VirtualDisplay m_display = new();
    GameProcess? m_game;

    public void Dispose()
    {
        m_game?.Dispose();
        m_display.Dispose();
    }

    static int Column(Element card) => card.path[Columns.Length] - '0';

    static int Rank(Element card) => int.Parse(card.name) % 100;

    static bool Red(Element card) => int.Parse(card.name) / 100 % 2 == 1;

    /// <summary>The top card of each column, found from where the cards lie (the lowest one on screen).</summary>
    static Element[] Tops(List<Element> dump) => Enumerable.Range(0, 7)
        .Select(c => dump.Where(e => LayoutDump.IsCard(e) && e.path.StartsWith(Columns + c + "/")).MaxBy(e => e.y))
        .ToArray();

    void Keys(params string[] keys) =>
        m_game!.XDoTool(new[] { "key", "--window", m_game.WindowId().ToString(), "--delay", "40" }.Concat(keys).ToArray());

    static string[] Repeat(string key, int times) => Enumerable.Repeat(key, times).ToArray();

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void Arrows_enter_and_escape_move_a_card_from_one_column_to_another_and_put_one_back(string size)
    {
        // Seed 4 deals the red three of column 1, which fits on the black four of column 0.
        m_game = new GameProcess(m_display.Name, ["--size", size, "--seed", "4", "--layout-dump", "layout.json", "--quit-after", "60"]);
        var dump = LayoutDump.WaitForRest(m_game);
        var tops = Tops(dump);
        var move = (from a in tops from b in tops
                    where Rank(b) == Rank(a) + 1 && Red(a) != Red(b)
                    select (card: a, onto: b)).FirstOrDefault();
        Assert.True(move.card.name != null, "the deal has a column-to-column move: " + string.Join(" ", tops.Select(t => t.name)));
        int from = Column(move.card), to = Column(move.onto);
        Assert.DoesNotContain(dump, e => e.path == LayoutDump.GameRoot + "Cursor");

        // The first arrow shows the cursor on the first column; then to the card, Enter, to the other column, Enter.
        Keys(["Right"]);
        LayoutDump.WaitFor(m_game, d => d.Any(e => e.path == LayoutDump.GameRoot + "Cursor"), "the cursor");
        Keys([.. Repeat("Right", from), "Return", .. Repeat(to > from ? "Right" : "Left", Math.Abs(to - from)), "Return"]);
        dump = LayoutDump.WaitFor(m_game, d => d.Any(e => e.name == move.card.name && e.path.StartsWith(Columns + to + "/")), "the card on its new column");
        // The log is read as it comes: its line may follow the picture by a moment.
        m_game.WaitForLine(l => l.StartsWith("[INFO] move " + move.card.name + " 2 " + from + " 2 " + to), 5);
        var landed = dump.Single(e => e.name == move.card.name);
        var onto = dump.Single(e => e.name == move.onto.name);
        LayoutDump.WaitFor(m_game, d => d.Single(e => e.name == move.card.name).y > onto.y, "the card landing below the one it lies on");
        // The outline stands around the moved card, where the cursor is now.
        var cursor = LayoutDump.WaitFor(m_game, d => CursorAround(d, move.card.name), "the outline around the moved card").Single(e => e.path == LayoutDump.GameRoot + "Cursor");
        Assert.True(cursor.w > landed.w && cursor.h > landed.h);

        // The moved card again: picked up, taken along, and put back with Escape; no quit dialog.
        Keys(["Return", "Left", "Escape"]);
        Thread.Sleep(600);
        dump = LayoutDump.Read(m_game);
        Assert.True(dump.Single(e => e.name == move.card.name).path.StartsWith(Columns + to + "/"), dump.Single(e => e.name == move.card.name).path + "\n" + m_game.Transcript);
        Assert.DoesNotContain(dump, e => e.path.Contains("/QuitView/"));
        // Now Escape is the back key again: the quit dialog.
        Keys(["Escape"]);
        LayoutDump.WaitFor(m_game, d => d.Any(e => e.path.EndsWith("/QuitView/Content")), "the quit dialog");
    }

    static bool CursorAround(List<Element> dump, string card)
    {
        var c = dump.SingleOrDefault(e => e.path == LayoutDump.GameRoot + "Cursor");
        var k = dump.Single(e => e.name == card);
        return c.path != null && c.x < k.x && c.y < k.y && c.x + c.w > k.x + k.w && c.y + c.h > k.y + k.h;
    }
}
