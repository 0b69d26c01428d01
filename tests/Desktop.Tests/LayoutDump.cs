using System.Text.Json;

namespace Desktop.Tests;

/// <summary>One entry of the game's --layout-dump: an element's rectangle in window pixels.</summary>
record struct Element(string path, string name, double x, double y, double w, double h, string? text = null)
{
    public (int x, int y) centre => ((int)(x + w / 2), (int)(y + h / 2));
}

static class LayoutDump
{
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
