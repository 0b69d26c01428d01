using System.Net;
using System.Text.Json;
using Platform.Assets;
using Platform.Core;

namespace Net.Socket;

/// <summary>
/// The socket layers' settings asset ("Config/SocketSettings"): where the client connects and the server listens
/// by default, and the limits that keep a peer from exhausting memory or connections. Field names are the JSON
/// keys; a key that is missing or holds a bad value keeps its default with one warning naming it.
/// </summary>
public sealed class SocketSettings
{
    public const string AssetPath = "Config/SocketSettings";

    private static readonly object s_lock = new();
    private static SocketSettings? s_current;

    /// <summary>The game server the client handler's parameterless constructor connects to.</summary>
    public string gameServerAddress = "127.0.0.1";

    public int gameServerPort = 10007;

    /// <summary>The port of every other default endpoint (on this host's first IPv4 address).</summary>
    public int localPort = 2000;

    /// <summary>The bound of <see cref="maxFrameSize"/>: no setting lets a peer announce more.</summary>
    public const int MaxFrameSizeLimit = 16 << 20;

    /// <summary>
    /// The largest payload a received length header may announce (at most <see cref="MaxFrameSizeLimit"/>); a
    /// larger one closes the connection.
    /// </summary>
    public int maxFrameSize = 1 << 20;

    /// <summary>A server connection that completes no frame for this many seconds is closed, so silent peers free their places.</summary>
    public double frameTimeoutSeconds = 60;

    /// <summary>The most connections a server keeps open; the ones beyond are closed at once.</summary>
    public int maxConnections = 64;

    static SocketSettings()
    {
        // A fresh world may come with other content: read the asset again on next use.
        PlatformRuntime.Resetting += () => { lock (s_lock) s_current = null; };
    }

    /// <summary>The settings in force: the asset, read on first use, unless a host or test has set others.</summary>
    public static SocketSettings current
    {
        get { lock (s_lock) return s_current ??= Load(); }
        set { lock (s_lock) s_current = value; }
    }

    /// <summary>Reads settings from JSON text; every key is checked on its own.</summary>
    public static SocketSettings Parse(ReadOnlySpan<byte> json)
    {
        var settings = new SocketSettings();
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning("socket settings {0} can not be read ({1}); defaults used", AssetPath, e.Message);
            return settings;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("socket settings {0} hold no object; defaults used", AssetPath);
            return settings;
        }

        settings.gameServerAddress = ReadAddress(root, nameof(gameServerAddress), settings.gameServerAddress);
        settings.gameServerPort = ReadInt(root, nameof(gameServerPort), settings.gameServerPort, 1, IPEndPoint.MaxPort);
        settings.localPort = ReadInt(root, nameof(localPort), settings.localPort, 1, IPEndPoint.MaxPort);
        settings.maxFrameSize = ReadInt(root, nameof(maxFrameSize), settings.maxFrameSize, 1, MaxFrameSizeLimit);
        settings.maxConnections = ReadInt(root, nameof(maxConnections), settings.maxConnections, 1, int.MaxValue);
        settings.frameTimeoutSeconds = ReadSeconds(root, nameof(frameTimeoutSeconds), settings.frameTimeoutSeconds);
        return settings;
    }

    private static SocketSettings Load()
    {
        if (!Assets.Exists(AssetPath))
        {
            Log.Warning("socket settings {0} are missing; defaults used", AssetPath);
            return new SocketSettings();
        }
        var bytes = Assets.Load<byte[]>(AssetPath);
        if (bytes == null) return new SocketSettings();
        Assets.Release(bytes);
        return Parse(bytes);
    }

    private static int ReadInt(JsonElement root, string key, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max) return n;
        Log.Warning("socket setting {0}: {1} is not a whole number from {2} to {3}; {4} used", key, value.GetRawText(), min, max, fallback);
        return fallback;
    }

    private static double ReadSeconds(JsonElement root, string key, double fallback)
    {
        const double most = 24 * 60 * 60;
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double s) && s > 0 && s <= most) return s;
        Log.Warning("socket setting {0}: {1} is not a number of seconds above 0 and at most {2}; {3} used", key, value.GetRawText(), most, fallback);
        return fallback;
    }

    private static string ReadAddress(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (!string.IsNullOrEmpty(text) && Uri.CheckHostName(text) is UriHostNameType.IPv4 or UriHostNameType.Dns) return text;
        Log.Warning("socket setting {0}: {1} is not an IPv4 address or host name; {2} used", key, value.GetRawText(), fallback);
        return fallback;
    }
}
