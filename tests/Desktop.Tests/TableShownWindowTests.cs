using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The first frame of the table: the host says when it was shown, and a screenshot of that frame is the table.</summary>
public sealed partial class TableShownWindowTests : IDisposable
{
    readonly VirtualDisplay m_display = new();
    readonly List<GameProcess> m_games = new();

    public void Dispose()
    {
        foreach (var g in m_games) g.Dispose();
        m_display.Dispose();
    }

    [GeneratedRegex(@"^\[host\] table shown at \d+ ms \(clock \d+\.\d{3}\)$")]
    private static partial Regex TableShownLine();

    [Theory]
    [InlineData("1280x720")]
    [InlineData("540x960")]
    public void TheTableShownLineComesOnceAndItsFrameIsTheTable(string size)
    {
        // With no --after the screenshot is of the first frame that shows the game, the one the line is logged for.
        var game = new GameProcess(m_display.Name, ["--size", size, "--seed", "5", "--screenshot", "table.png", "--quit-after", "2"]);
        m_games.Add(game);
        Assert.Equal(0, game.WaitForExit(15));

        var shown = game.Lines.Where(l => l.StartsWith("[host] table shown")).ToList();
        Assert.Single(shown);
        Assert.Matches(TableShownLine(), shown[0]);
        int shot = Array.FindIndex(game.Lines, l => l.StartsWith("[host] screenshot "));
        Assert.True(shot >= 0 && shot < Array.IndexOf(game.Lines, shown[0]), "the screenshot is taken in the frame the line is logged for");
        int running = Array.FindIndex(game.Lines, l => l == "[host] running scene Main");
        Assert.True(running >= 0 && running < shot, "the table is shown once the scene runs");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ERROR]"));

        var png = Png.Read(Path.Combine(game.WorkDir, "table.png"));
        // The background, the piles and the bar: a frame of one colour (the launch colour, a blank window) has a few.
        Assert.True(png.DistinctColours() > 100, "the table should show many colours: " + png.DistinctColours());
        // The launch picture's colour (and the picture itself, which is mostly that colour) is not what the frame shows.
        int launch = 0, all = 0;
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4, all++)
            {
                var (r, g, b, _) = png[x, y];
                if ((r, g, b) == (18, 74, 44)) launch++;
            }
        Assert.True(launch < all / 20, $"{launch} of {all} sampled pixels have the launch colour");
    }
}
