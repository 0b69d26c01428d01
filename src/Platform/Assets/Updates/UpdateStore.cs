using System.Text.Json;
using Platform.Core;
using Platform.Storage;

namespace Platform.Assets.Updates;

/// <summary>
/// Downloaded content in the persistent data folder, under "AssetsData". Each update catalog has a folder of its
/// own named by its digest, holding the signed catalog and, under "files", the files that differ from the
/// shipped ones. "current.json" names the folder in use and the shipped content it was made for; it is replaced in
/// one rename once a folder is complete, so a process that ends at any moment leaves either the old content or the
/// new, never a mixture. A new build of the application starts from its own content: an update made over another
/// shipped content is not used.
/// </summary>
public static class UpdateStore
{
    public const string FolderName = "AssetsData";
    public const string CurrentFile = "current.json";
    public const string FilesFolder = "files";

    // A plain check rather than a pattern: the regular expression library alone is half a megabyte in memory.
    private static bool IsId(string name) =>
        name.Length == 16 && name.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The store in a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The folder of one update catalog.</summary>
    public static string CatalogFolder(string store, string id) => Path.Combine(store, id);

    /// <summary>The id of a catalog: the start of its SHA-256.</summary>
    public static string IdOf(byte[] catalog) => CatalogFile.Sha256Hex(catalog)[..16];

    /// <summary>What the shipped content is, in the same short form: the start of the SHA-256 of its catalog.</summary>
    public static string StampOf(AssetCatalog shipped) => CatalogFile.Sha256Hex(CatalogFile.Write(shipped.entries))[..16];

    /// <summary>The catalog id and the shipped stamp named by "current.json"; nulls when it names none.</summary>
    public static (string? id, string? shipped) Current(string store)
    {
        string file = Path.Combine(store, CurrentFile);
        if (!File.Exists(file)) return (null, null);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            string? id = Text(doc.RootElement, "catalog"), stamp = Text(doc.RootElement, "shipped");
            return id != null && IsId(id) ? (id, stamp) : (null, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return (null, null);
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The content with the installed update over the shipped one; null when there is none. An update whose
    /// catalog is not signed by the build's key, or one of whose files is not the file its catalog names, is not
    /// used at all (one warning says why), so what runs is always either checked content or the shipped one.
    /// </summary>
    public static AssetCatalog? OpenInstalled(AssetCatalog shipped, string? dataFolder)
    {
        if (dataFolder == null) return null;
        string store = FolderIn(dataFolder);
        if (!File.Exists(Path.Combine(store, CurrentFile))) return null;
        var (id, stamp) = Current(store);
        if (id == null)
        {
            Log.Warning("content update: {0} names no update; the shipped content is used", Path.Combine(store, CurrentFile));
            return null;
        }
        if (stamp != StampOf(shipped))
        {
            Log.Info("content update {0} was made for other shipped content; the shipped content is used", id);
            return null;
        }
        string folder = CatalogFolder(store, id);
        try
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(folder, AssetCatalog.FileName));
            string? refused = CatalogSignature.Check(bytes, File.ReadAllBytes(Path.Combine(folder, CatalogSignature.FileName)));
            if (refused != null) return Refuse(id, refused);
            var layered = Layer(shipped, folder, CatalogFile.ReadUpdate(bytes), out var overlay);
            foreach (var entry in overlay)
            {
                string? bad = CatalogFile.Check(layered.PathOf(entry), entry);
                if (bad != null) return Refuse(id, bad);
            }
            return layered;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Refuse(id, e.Message);
        }
    }

    /// <summary>
    /// The content version of the update installed over <paramref name="shipped"/>, as its signed catalog gives it;
    /// <see cref="CatalogFile.ShippedVersion"/> when none is installed, when it was made for other shipped content,
    /// or when its catalog can not be read, is not signed by the build's key or names no version.
    /// </summary>
    public static string InstalledVersion(string store, AssetCatalog shipped)
    {
        var (id, stamp) = Current(store);
        if (id == null || stamp != StampOf(shipped)) return CatalogFile.ShippedVersion;
        string folder = CatalogFolder(store, id);
        try
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(folder, AssetCatalog.FileName));
            if (CatalogSignature.Check(bytes, File.ReadAllBytes(Path.Combine(folder, CatalogSignature.FileName))) != null)
                return CatalogFile.ShippedVersion;
            CatalogFile.ReadUpdate(bytes, out string? version);
            return version ?? CatalogFile.ShippedVersion;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return CatalogFile.ShippedVersion;
        }
    }

    /// <summary>
    /// The shipped content with an update catalog laid over it: every address of the update resolves to the
    /// update's entry where it differs from the shipped one (its file then lies in the folder's "files"), and
    /// the addresses the update does not name stay as shipped. <paramref name="overlay"/> gets the entries that differ.
    /// </summary>
    public static AssetCatalog Layer(AssetCatalog shipped, string catalogFolder, IReadOnlyList<AssetEntry> update, out List<AssetEntry> overlay)
    {
        overlay = new List<AssetEntry>();
        var byAddress = new Dictionary<string, AssetEntry>(StringComparer.Ordinal);
        foreach (var entry in update)
        {
            if (SameContent(shipped.FindAddress(entry.address), entry)) continue;
            overlay.Add(entry);
            byAddress[entry.address] = entry;
        }
        var entries = new List<AssetEntry>(shipped.entries.Count + overlay.Count);
        foreach (var entry in shipped.entries)
            entries.Add(byAddress.Remove(entry.address, out var replaced) ? replaced : entry);
        entries.AddRange(overlay.Where(e => byAddress.ContainsKey(e.address)));
        return new AssetCatalog(shipped.root, entries, Path.Combine(catalogFolder, FilesFolder), overlay);
    }

    /// <summary>Whether two catalogs resolve every address to the same content.</summary>
    public static bool SameContent(AssetCatalog a, AssetCatalog b)
    {
        if (a.entries.Count != b.entries.Count) return false;
        foreach (var entry in a.entries)
            if (b.FindAddress(entry.address) != entry) return false;
        return true;
    }

    private static bool SameContent(AssetEntry? a, AssetEntry b) =>
        a != null && a.file == b.file && a.type == b.type && a.size == b.size && a.hash.Length > 0
        && string.Equals(a.hash, b.hash, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Makes the catalog folder <paramref name="id"/> the one in use over <paramref name="shipped"/>, then removes the other catalog folders
    /// (best effort: a folder that can not be removed now is removed next time). The folders in
    /// <paramref name="inUse"/> (those of checks still running) are left alone.
    /// </summary>
    public static void Activate(string store, string id, AssetCatalog shipped, IReadOnlyCollection<string>? inUse = null)
    {
        WriteAtomically(Path.Combine(store, CurrentFile), JsonSerializer.SerializeToUtf8Bytes(
            new Dictionary<string, string> { ["catalog"] = id, ["shipped"] = StampOf(shipped) }));
        foreach (string dir in Directory.EnumerateDirectories(store))
        {
            string name = Path.GetFileName(dir);
            if (name == id || !(IsId(name) || name.StartsWith('.'))) continue;
            if (inUse != null && inUse.Contains(name)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("content update: the old folder {0} can not be removed yet: {1}", dir, e.Message);
            }
        }
    }

    /// <summary>
    /// Removes the folder of a catalog that was staged and then refused, unless it is the one in use; the store
    /// itself goes too when nothing else is left in it. Best effort: a failure is logged.
    /// </summary>
    public static void Discard(string store, string id)
    {
        if (Current(store).id == id) return;
        try
        {
            string folder = CatalogFolder(store, id);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            if (Directory.Exists(store) && !Directory.EnumerateFileSystemEntries(store).Any()) Directory.Delete(store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("content update: the refused folder {0} can not be removed: {1}", CatalogFolder(store, id), e.Message);
        }
    }

    /// <summary>
    /// Removes every catalog folder but the one in use, <paramref name="keep"/> and those in <paramref name="inUse"/>
    /// (best effort).
    /// </summary>
    public static void DiscardStaged(string store, string keep, IReadOnlyCollection<string>? inUse = null)
    {
        if (!Directory.Exists(store)) return;
        string? current = Current(store).id;
        foreach (string dir in Directory.EnumerateDirectories(store))
        {
            string name = Path.GetFileName(dir);
            if (name != keep && name != current && IsId(name) && inUse?.Contains(name) != true) Discard(store, name);
        }
    }

    /// <summary>Writes a file whole or not at all, making its folder when there is none.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, bytes);
    }

    private static AssetCatalog? Refuse(string id, string why)
    {
        Log.Warning("content update {0} is not used: {1}; the shipped content is used", id, why);
        return null;
    }
}
