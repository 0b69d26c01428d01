using System.Text.Json;

namespace Startup.HotUpdate;

/// <summary>A version manifest: the update server's base address and the content version ("1.2.0").</summary>
public sealed class Manifest
{
    public string packageUrl = "";
    public string version = "";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, AllowTrailingCommas = true };

    /// <summary>The manifest in <paramref name="text"/>, or null when it is no JSON object of strings.</summary>
    public static Manifest? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var manifest = JsonSerializer.Deserialize<Manifest>(text.TrimStart('\uFEFF'), s_json);
            if (manifest == null) return null;
            manifest.packageUrl ??= "";
            manifest.version ??= "";
            return manifest;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
