using System.Text.Json;
using Platform.Core;

namespace Platform.Assets;

/// <summary>What a catalog entry holds, decided by its file name.</summary>
public enum AssetType
{
    Bytes,
    Text,
    Sprite,
    Audio,
    Font,
    Prefab,
    Scene,
    Settings,
}

/// <summary>One file of the content: its address, path under the assets folder, type, size and SHA-256 (hex).</summary>
public sealed record AssetEntry(string address, string file, AssetType type, long size, string hash);

/// <summary>A content file that is broken in a way the game can not start from: the file (under the assets folder) and why.</summary>
public sealed record AssetFault(string file, string cause);

/// <summary>
/// The index of the content folder. Normally read from the "catalog.json" that the build writes next to the
/// copied assets; a folder without one (a test's fixtures) is indexed by listing its files.
/// </summary>
public sealed class AssetCatalog
{
    public const string FileName = "catalog.json";

    private readonly Dictionary<string, AssetEntry> m_byAddress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetEntry> m_byFile = new(StringComparer.Ordinal);
    private readonly List<AssetEntry> m_entries = new();
    // Entries of a downloaded update, whose files lie in the update's folder rather than under the root.
    private readonly HashSet<AssetEntry> m_downloaded = new(ReferenceEqualityComparer.Instance);
    private readonly string? m_downloadRoot;

    public AssetCatalog(string root, IEnumerable<AssetEntry> entries)
    {
        this.root = root;
        foreach (var e in entries)
        {
            if (m_byAddress.TryGetValue(e.address, out var other))
            {
                Log.Warning($"asset address \"{e.address}\" is used by both \"{other.file}\" and \"{e.file}\"; the first is kept");
                continue;
            }
            m_byAddress[e.address] = e;
            m_byFile[e.file] = e;
            m_entries.Add(e);
        }
    }

    /// <summary>
    /// A catalog in which the <paramref name="downloaded"/> entries (among <paramref name="entries"/>) have their
    /// files under <paramref name="downloadRoot"/> instead of <paramref name="root"/>.
    /// </summary>
    public AssetCatalog(string root, IEnumerable<AssetEntry> entries, string downloadRoot, IEnumerable<AssetEntry> downloaded)
        : this(root, entries)
    {
        m_downloadRoot = downloadRoot;
        foreach (var e in downloaded)
            if (m_byAddress.TryGetValue(e.address, out var kept) && ReferenceEquals(kept, e)) m_downloaded.Add(e);
    }

    /// <summary>The folder the entries' files are relative to (the downloaded ones excepted).</summary>
    public string root { get; }

    /// <summary>Whether the entry's file came with a content update (and so is checked against its digest when read).</summary>
    public bool IsDownloaded(AssetEntry entry) => m_downloaded.Contains(entry);

    /// <summary>The entry of exactly this address (no lookup by file path).</summary>
    public AssetEntry? FindAddress(string address) => m_byAddress.TryGetValue(address, out var e) ? e : null;

    public IReadOnlyList<AssetEntry> entries => m_entries;

    /// <summary>
    /// Looks an address up: the address proper ("Config/AppSettings"), or the file path under the root
    /// ("Dll/Game.bytes"), since some content is named with its extension.
    /// </summary>
    public AssetEntry? Find(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        string a = address.Replace('\\', '/').TrimStart('/');
        if (m_byAddress.TryGetValue(a, out var e)) return e;
        return m_byFile.TryGetValue(a, out e) ? e : null;
    }

    public string PathOf(AssetEntry entry) => Path.Combine(IsDownloaded(entry) ? m_downloadRoot! : root, entry.file);

    /// <summary>
    /// A catalog file that parses but is not a catalog: the content was made wrongly, so the start fails on it
    /// (a torn, unparsable file is read by listing the folder instead). Null while every catalog file was fine.
    /// </summary>
    public AssetFault? fault { get; private set; }

    /// <summary>Opens the catalog of a folder: its catalog.json when present and readable, else a listing.</summary>
    public static AssetCatalog Open(string root)
    {
        root = Path.GetFullPath(root);
        string file = Path.Combine(root, FileName);
        if (File.Exists(file))
        {
            AssetFault? fault = null;
            try
            {
                var main = Read(root, File.ReadAllBytes(file));
                var catalog = new AssetCatalog(root, main.entries.Concat(ReadFragments(root, ref fault)));
                catalog.fault = fault;
                return catalog;
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"asset catalog {file} is not a catalog ({e.Message})");
                var listed = Scan(root);
                listed.fault = new AssetFault(FileName, e.Message);
                return listed;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"asset catalog {file} can not be read ({e.Message}); listing the folder instead");
            }
        }
        return Scan(root);
    }

    /// <summary>Folder of catalog fragments written by other builds (the game assembly packed as bytes).</summary>
    public const string FragmentFolder = "catalog.d";

    private static IEnumerable<AssetEntry> ReadFragments(string root, ref AssetFault? fault)
    {
        string dir = Path.Combine(root, FragmentFolder);
        if (!Directory.Exists(dir)) return Array.Empty<AssetEntry>();
        var list = new List<AssetEntry>();
        foreach (string fragment in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                list.AddRange(Read(root, File.ReadAllBytes(fragment)).entries);
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"asset catalog fragment {fragment} is not a catalog ({e.Message})");
                fault ??= new AssetFault(FragmentFolder + "/" + Path.GetFileName(fragment), e.Message);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"asset catalog fragment {fragment} can not be read ({e.Message}); skipped");
            }
        }
        return list;
    }

    /// <summary>
    /// Reads a catalog file. Throws <see cref="JsonException"/> for bytes that are no JSON and
    /// <see cref="InvalidDataException"/> for JSON of any other shape than an object with an entry list.
    /// </summary>
    public static AssetCatalog Read(string root, byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the file holds {Kind(doc.RootElement)} instead of an object");
        if (!doc.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it has no list of entries");
        var list = new List<AssetEntry>();
        int index = 0;
        foreach (var el in entries.EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"entry {index} is {Kind(el)} instead of an object");
            string address = RequiredText(el, "address", index);
            string path = RequiredText(el, "file", index);
            string? typeName = OptionalText(el, "type", index);
            if (typeName == null || !Enum.TryParse(typeName, ignoreCase: true, out AssetType type)) type = Classify(path).type;
            long size = 0;
            if (el.TryGetProperty("size", out var s) && s.ValueKind != JsonValueKind.Null &&
                (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out size) || size < 0))
                throw new InvalidDataException($"entry {index} has a size that is no count of bytes");
            string hash = OptionalText(el, "hash", index) ?? "";
            list.Add(new AssetEntry(address, path, type, size, hash));
            index++;
        }
        return new AssetCatalog(root, list);
    }

    private static string RequiredText(JsonElement entry, string name, int index) =>
        OptionalText(entry, name, index) is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"entry {index} has no {name}");

    private static string? OptionalText(JsonElement entry, string name, int index)
    {
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new InvalidDataException($"entry {index} has {Kind(value)} as its {name}");
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    /// <summary>Indexes every file under <paramref name="root"/> (no hashes: they are only needed for updates).</summary>
    public static AssetCatalog Scan(string root)
    {
        root = Path.GetFullPath(root);
        var list = new List<AssetEntry>();
        if (Directory.Exists(root))
        {
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(f => f != FileName && !f.StartsWith(FragmentFolder + "/", StringComparison.Ordinal) &&
                            !f.Split('/').Any(part => part.StartsWith('.')))
                .OrderBy(f => f, StringComparer.Ordinal);
            foreach (string rel in files)
            {
                var (address, type) = Classify(rel);
                list.Add(new AssetEntry(address, rel, type, new FileInfo(Path.Combine(root, rel)).Length, ""));
            }
        }
        return new AssetCatalog(root, list);
    }

    /// <summary>
    /// The address and type of a file under the assets folder. Same rules as the build step
    /// (src/Platform/Build/Platform.Assets.targets): the address is the path without its extension
    /// (".prefab.json" and ".scene.json" count as one); ".json" under Prefab/ or Scene/ is a prefab or scene,
    /// any other ".json" a settings asset.
    /// </summary>
    public static (string address, AssetType type) Classify(string relativePath)
    {
        string rel = relativePath.Replace('\\', '/');
        string lower = rel.ToLowerInvariant();
        if (lower.EndsWith(".prefab.json", StringComparison.Ordinal)) return (rel[..^12], AssetType.Prefab);
        if (lower.EndsWith(".scene.json", StringComparison.Ordinal)) return (rel[..^11], AssetType.Scene);
        int slashAt = lower.IndexOf('/');
        string top = slashAt < 0 ? "" : lower[..slashAt];
        AssetType type = Path.GetExtension(lower) switch
        {
            ".png" => AssetType.Sprite,
            ".txt" or ".md" or ".csv" => AssetType.Text,
            ".wav" or ".ogg" => AssetType.Audio,
            ".ttf" or ".otf" => AssetType.Font,
            ".json" => top == "prefab" ? AssetType.Prefab : top == "scene" ? AssetType.Scene : AssetType.Settings,
            _ => AssetType.Bytes,
        };
        int slash = rel.LastIndexOf('/');
        int dot = rel.LastIndexOf('.');
        return (dot > slash + 1 ? rel[..dot] : rel, type);
    }
}
