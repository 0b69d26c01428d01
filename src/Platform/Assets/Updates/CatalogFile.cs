using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform.Assets.Updates;

/// <summary>
/// The catalog file as the build writes it ("version", then one entry per file: address, file, type, size and
/// SHA-256), here for update packages: listing a content folder with digests, writing the file, and reading
/// a downloaded one strictly, since what it names is fetched and stored.
/// </summary>
public static class CatalogFile
{
    public const int FormatVersion = 1;

    /// <summary>Every content file under <paramref name="root"/>, as the build lists it, with its size and SHA-256.</summary>
    public static List<AssetEntry> List(string root)
    {
        var scanned = AssetCatalog.Scan(root);
        return scanned.entries.Select(e =>
        {
            string path = scanned.PathOf(e);
            return e with { size = new FileInfo(path).Length, hash = Sha256Hex(File.ReadAllBytes(path)) };
        }).ToList();
    }

    /// <summary>
    /// The catalog's bytes: entries sorted by file, one per line, UTF-8 without a byte-order mark. An update's
    /// catalog also carries the version of its content (<paramref name="contentVersion"/>), so the signature covers it.
    /// </summary>
    public static byte[] Write(IEnumerable<AssetEntry> entries, string? contentVersion = null)
    {
        var sorted = entries.OrderBy(e => e.file, StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": ").Append(FormatVersion);
        if (contentVersion != null) sb.Append(",\n  \"contentVersion\": ").Append(JsonSerializer.Serialize(contentVersion));
        sb.Append(",\n  \"entries\": [");
        for (int i = 0; i < sorted.Count; i++)
        {
            var e = sorted[i];
            sb.Append(i == 0 ? "\n" : ",\n")
              .Append("    {\"address\": ").Append(JsonSerializer.Serialize(e.address))
              .Append(", \"file\": ").Append(JsonSerializer.Serialize(e.file))
              .Append(", \"type\": ").Append(JsonSerializer.Serialize(e.type.ToString().ToLowerInvariant()))
              .Append(", \"size\": ").Append(e.size.ToString(CultureInfo.InvariantCulture))
              .Append(", \"hash\": ").Append(JsonSerializer.Serialize(e.hash)).Append('}');
        }
        sb.Append(sorted.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    /// <summary>
    /// Reads the catalog of an update. Every entry must carry an address, a relative file path that stays inside
    /// the folder it is stored in, a known type, a size and a SHA-256; addresses are unique. Throws
    /// <see cref="InvalidDataException"/> naming the first fault.
    /// </summary>
    public static IReadOnlyList<AssetEntry> ReadUpdate(byte[] json) => ReadUpdate(json, out _);

    /// <summary>
    /// <see cref="ReadUpdate(byte[])"/>, with the content version the catalog carries: null when it names none, and
    /// <see cref="InvalidDataException"/> when it names one that is not decimal integers joined by ".".
    /// </summary>
    public static IReadOnlyList<AssetEntry> ReadUpdate(byte[] json, out string? contentVersion)
    {
        contentVersion = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no entry list");
            if (root.TryGetProperty("contentVersion", out var v))
            {
                contentVersion = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (!IsVersion(contentVersion)) throw new InvalidDataException("the content version is not decimal integers joined by \".\"");
            }
            var entries = new List<AssetEntry>();
            var addresses = new HashSet<string>(StringComparer.Ordinal);
            var files = new HashSet<string>(StringComparer.Ordinal);
            foreach (var el in list.EnumerateArray())
            {
                if (el.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an entry is not an object");
                string address = Text(el, "address");
                string file = Text(el, "file");
                if (address.Length == 0 || !addresses.Add(address)) throw new InvalidDataException($"address \"{address}\" is empty or repeated");
                if (!IsSafeRelativePath(file) || !files.Add(file)) throw new InvalidDataException($"file \"{file}\" is not a plain relative path or is repeated");
                if (!Enum.TryParse(Text(el, "type"), ignoreCase: true, out AssetType type) || !Enum.IsDefined(type))
                    throw new InvalidDataException($"file \"{file}\" has an unknown type");
                if (!el.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long size) || size < 0)
                    throw new InvalidDataException($"file \"{file}\" has no size");
                string hash = Text(el, "hash");
                if (!IsSha256Hex(hash)) throw new InvalidDataException($"file \"{file}\" has no SHA-256");
                entries.Add(new AssetEntry(address, file, type, size, hash.ToLowerInvariant()));
            }
            return entries;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message);
        }
    }

    /// <summary>
    /// A path of plain names joined by "/": not rooted, no empty, "." or ".." part, no backslash, colon or
    /// control character, and no part beginning with "." (those are the store's own).
    /// </summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 400) return false;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part[0] == '.') return false;
            foreach (char c in part)
                if (c < 0x20 || c == 0x7F || c is '\\' or ':') return false;
        }
        return true;
    }

    /// <summary>The version of content that no update has changed: any update is newer.</summary>
    public const string ShippedVersion = "0";

    /// <summary>Whether the text is decimal integers joined by ".", each small enough to compare.</summary>
    public static bool IsVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Split('.').All(p => p.Length is > 0 and <= 9 && p.All(char.IsAsciiDigit));

    /// <summary>
    /// Compares two versions (see <see cref="IsVersion"/>) part by part from the left, a missing part counting as 0
    /// ("1.10" is above "1.9", "1.0" equals "1.0.0"): negative, 0 or positive.
    /// </summary>
    public static int CompareVersions(string a, string b)
    {
        var x = a.Split('.');
        var y = b.Split('.');
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            int p = i < x.Length ? int.Parse(x[i], CultureInfo.InvariantCulture) : 0;
            int q = i < y.Length ? int.Parse(y[i], CultureInfo.InvariantCulture) : 0;
            if (p != q) return p.CompareTo(q);
        }
        return 0;
    }

    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Whether the bytes are the entry's file: its size and its SHA-256.</summary>
    public static bool Matches(ReadOnlySpan<byte> data, AssetEntry entry) =>
        data.Length == entry.size && string.Equals(Sha256Hex(data), entry.hash, StringComparison.OrdinalIgnoreCase);

    /// <summary>Null when the file at <paramref name="path"/> is the entry's file; else why not.</summary>
    public static string? Check(string path, AssetEntry entry)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return $"{entry.file} is missing";
            if (info.Length != entry.size) return $"{entry.file} has {info.Length} bytes, not {entry.size}";
            return Matches(File.ReadAllBytes(path), entry) ? null : $"{entry.file} does not match its SHA-256";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{entry.file} can not be read: {e.Message}";
        }
    }

    private static bool IsSha256Hex(string s) => s.Length == 64 && s.All(Uri.IsHexDigit);

    private static string Text(JsonElement el, string name) =>
        el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
