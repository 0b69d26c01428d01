using System.Text.Json;

namespace Desktop.Tests;

/// <summary>One entry of the game's --layout-dump: an element's rectangle in window pixels.</summary>
record struct Element(string path, string name, double x, double y, double w, double h, string? text = null)
{
    public (int x, int y) centre => ((int)(x + w / 2), (int)(y + h / 2));
}

static class LayoutDump
{
    public const string GameRoot = "Engine/Canvas/ViewRoot/GameView/GameRoot/";

    public static bool IsCard(Element e) => e.path.StartsWith(GameRoot) && e.name.Length == 3 && int.TryParse(e.name, out _);

    public static int Waste(List<Element> dump) => dump.Count(e => IsCard(e) && e.path.StartsWith(GameRoot + "RootTemp/Waste/"));

    /// <summary>Polls the layout dump until <paramref name="done"/> holds for it, and returns that dump.</summary>
    public static List<Element> WaitFor(GameProcess game, Func<List<Element>, bool> done, string what, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var dump = Read(game);
            if (done(dump)) return dump;
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen in {seconds} s; output:\n{game.Transcript}");
    }

    /// <summary>Waits until all 52 cards are dealt and stay where they are for a second.</summary>
    public static List<Element> WaitForRest(GameProcess game, double seconds = 20)
    {
        string last = "";
        var still = System.Diagnostics.Stopwatch.StartNew();
        return WaitFor(game, d =>
        {
            string cards = string.Join("\n", d.Where(IsCard).Select(e => $"{e.path} {e.x},{e.y}"));
            if (cards != last || d.Count(IsCard) != 52)
            {
                last = cards;
                still.Restart();
            }
            return still.Elapsed.TotalSeconds > 1;
        }, "the deal", seconds);
    }

    /// <summary>Reads "layout.json" in the game's work folder, retrying while the game is replacing it.</summary>
    public static List<Element> Read(GameProcess game, int attempts = 100)
    {
        string file = Path.Combine(game.WorkDir, "layout.json");
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                return doc.RootElement.EnumerateArray().Select(e => new Element(e.GetProperty("path").GetString()!, e.GetProperty("name").GetString()!,
                    e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble(),
                    e.TryGetProperty("text", out var text) ? text.GetString() : null)).ToList();
            }
            catch (Exception e) when ((e is IOException or JsonException) && attempt < attempts)
            {
                Thread.Sleep(50);
            }
        }
    }
}
