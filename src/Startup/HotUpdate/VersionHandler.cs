using Platform.App;
using Platform.Core;

namespace Startup.HotUpdate;

/// <summary>
/// The shipped and the persistent version manifests of this platform (shipped/platform and persistent/platform
/// "version.manifest"), read when constructed, with the version comparison and a way to drop downloaded content.
/// </summary>
public sealed class VersionHandler
{
    public VersionHandler()
    {
        string shipped = PathUtility.GetStreamingVersionPath();
        streamingManifest = Read(shipped);
        if (streamingManifest == null)
        {
            Log.Error("streamingManifest parse error ,filepath: {0}", shipped);
            return;
        }
        string persistent = PathUtility.GetPersistentVersionPath();
        if (File.Exists(persistent)) persistentManifest = Read(persistent);
    }

    public Manifest? streamingManifest { get; }

    public Manifest? persistentManifest { get; }

    /// <summary>
    /// Compares two versions part by part from the left ("1.10" is above "1.9"): the difference of the first
    /// pair of parts that differ; when every shared part is equal, -1 if A has fewer parts, else 0. Parts must be
    /// decimal integers (see <see cref="IsVersion"/>); otherwise <see cref="FormatException"/>.
    /// </summary>
    public static int CompareVersion(string versionA, string versionB)
    {
        var a = versionA.Split('.');
        var b = versionB.Split('.');
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            int x = Part(a[i]), y = Part(b[i]);
            if (x != y) return x - y;
        }
        return a.Length < b.Length ? -1 : 0;
    }

    /// <summary>Whether the text is decimal integers joined by ".", each small enough to compare.</summary>
    public static bool IsVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Split('.').All(p => p.Length is > 0 and <= 9 && p.All(char.IsAsciiDigit));

    /// <summary>
    /// Removes what content updates stored in the persistent data folder: the downloaded catalogs and files, this
    /// platform's folder and the remote manifest. The player's own data (preferences, records, the saved game)
    /// lies in the same folder and stays.
    /// </summary>
    public void ClearPersistentAssets()
    {
        string root = Application.persistentDataPath;
        foreach (string dir in new[] { PathUtility.GetCatalogDataPath(), PathUtility.GetPersistentAssetPlatformPath() })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        string manifest = Path.Combine(root, PathUtility.GetVersionFileName());
        if (File.Exists(manifest)) File.Delete(manifest);
    }

    private static int Part(string text) =>
        text.Length is > 0 and <= 9 && text.All(char.IsAsciiDigit)
            ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)
            : throw new FormatException($"\"{text}\" is not a version part (a decimal integer)");

    private static Manifest? Read(string path)
    {
        try { return File.Exists(path) ? Manifest.Parse(File.ReadAllText(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
