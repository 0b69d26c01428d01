using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Assets;
using Platform.Assets.Updates;

namespace ContentUpdate;

/// <summary>
/// Turns a content folder into a signed update package for one platform:
/// OUT/PLATFORM/version.manifest (the remote version manifest), catalog.json (every file of the content with its
/// size and SHA-256, the new "version.manifest" among them), catalog.json.sig (its signature) and, under files/,
/// the files that differ from the base content (all of them without a base). A content or base folder holding a
/// symbolic link is refused: a link could put any file of the machine into a package.
/// </summary>
public static partial class Packager
{
    public const string ManifestFile = "version.manifest";

    public sealed record Options(string content, string? baseContent, string privateKeyPem, string version, string? packageUrl,
        string output, string platform);

    public sealed record Result(string folder, int files, int changed, long changedBytes);

    /// <summary>
    /// Accepts "1" and "1.20.3"; rejects "1.", ".5" and "v1".
    /// </summary>
    [GeneratedRegex(@"^\d+(\.\d+)*$")]
    private static partial Regex VersionPattern();

    public static Result Pack(Options o)
    {
        if (!Directory.Exists(o.content)) throw new ToolException($"no content folder at {o.content}");
        RefuseLinks(o.content);
        if (o.baseContent != null && Directory.Exists(o.baseContent)) RefuseLinks(o.baseContent);
        if (!VersionPattern().IsMatch(o.version)) throw new ToolException($"the version \"{o.version}\" is not whole numbers joined by \".\"");
        if (!CatalogFile.IsSafeRelativePath(o.platform) || o.platform.Contains('/')) throw new ToolException($"\"{o.platform}\" is not a platform name");
        string url = (o.packageUrl ?? PackageUrlOf(o.content) ?? PackageUrlOf(o.baseContent)
            ?? throw new ToolException("give the server's address with --url (no version.manifest in the content names one)")).TrimEnd('/');
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ToolException($"the package address \"{url}\" is not an http or https address");

        byte[] manifest = ManifestBytes(url, o.version);
        var entries = CatalogFile.List(o.content).Where(e => e.file != ManifestFile).ToList();
        var (address, type) = AssetCatalog.Classify(ManifestFile);
        entries.Add(new AssetEntry(address, ManifestFile, type, manifest.Length, CatalogFile.Sha256Hex(manifest)));

        var baseline = o.baseContent == null ? null : Baseline(o.baseContent);
        var changed = entries.Where(e => baseline == null || !baseline.TryGetValue(e.address, out var b) || b != e).ToList();

        string folder = Path.Combine(o.output, o.platform);
        Prepare(folder);
        string files = Path.Combine(folder, UpdateStore.FilesFolder);
        foreach (var entry in changed)
        {
            string target = Path.Combine(files, entry.file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (entry.file == ManifestFile) File.WriteAllBytes(target, manifest);
            else File.Copy(Path.Combine(o.content, entry.file), target);
        }
        byte[] catalog = CatalogFile.Write(entries, o.version);
        string signature;
        try { signature = CatalogSignature.Sign(catalog, o.privateKeyPem); }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new ToolException("the private key can not be used: " + e.Message);
        }
        File.WriteAllBytes(Path.Combine(folder, AssetCatalog.FileName), catalog);
        File.WriteAllText(Path.Combine(folder, CatalogSignature.FileName), signature);
        File.WriteAllBytes(Path.Combine(folder, ManifestFile), manifest);
        return new Result(folder, entries.Count, changed.Count, changed.Sum(e => e.size));
    }

    /// <summary>Throws when anything below <paramref name="folder"/> is a symbolic link (links are not followed to look).</summary>
    private static void RefuseLinks(string folder)
    {
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            foreach (var entry in new DirectoryInfo(pending.Pop()).EnumerateFileSystemInfos())
            {
                if (entry.LinkTarget != null)
                    throw new ToolException($"{entry.FullName} is a symbolic link (to {entry.LinkTarget}); a package takes plain files only");
                if (entry is DirectoryInfo) pending.Push(entry.FullName);
            }
        }
    }

    /// <summary>A version manifest's bytes, in the form of the shipped one.</summary>
    public static byte[] ManifestBytes(string packageUrl, string version) =>
        System.Text.Encoding.UTF8.GetBytes(
            $"{{\n  \"packageUrl\": {JsonSerializer.Serialize(packageUrl)},\n  \"version\": {JsonSerializer.Serialize(version)}\n}}\n");

    /// <summary>The base content by address, with digests (read from its catalog, or computed when it has none).</summary>
    private static Dictionary<string, AssetEntry> Baseline(string folder)
    {
        if (!Directory.Exists(folder)) throw new ToolException($"no base content folder at {folder}");
        var listed = AssetCatalog.Open(folder).entries;
        // Comparing needs digests, so a single entry without one makes the whole folder be listed
        // again instead of using the catalog.
        var entries = listed.All(e => e.hash.Length > 0) ? listed : CatalogFile.List(folder);
        // Addresses are compared by exact case, and two entries with the same address make
        // ToDictionary throw.
        return entries.ToDictionary(e => e.address, StringComparer.Ordinal);
    }

    private static string? PackageUrlOf(string? folder)
    {
        string? file = folder == null ? null : Path.Combine(folder, ManifestFile);
        // Null, here and for unreadable JSON or a missing member, means "no address found" and
        // lets Pack try its next source.
        if (file == null || !File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.TryGetProperty("packageUrl", out var v) ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An empty package folder: an earlier package there is replaced; anything else is left alone.</summary>
    private static void Prepare(string folder)
    {
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            // The catalog file is the mark of an earlier package. Without it a folder with
            // contents is refused, so a mistyped output path does not wipe unrelated files; an
            // empty folder passes.
            if (!File.Exists(Path.Combine(folder, AssetCatalog.FileName)))
                throw new ToolException($"{folder} holds something other than an update package; choose an empty output folder");
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }
}
