using Platform.App;
using Platform.Assets.Updates;

namespace Startup.HotUpdate;

/// <summary>Where content, version and code files lie: the persistent data folder, the shipped one, per platform.</summary>
public static class PathUtility
{
    public const string ResPath = "Res";
    public static string AssetBundleExtension = ".ab";

    public static string GetPersistentPath() => Application.persistentDataPath;

    public static string GetStreamingPath() => Application.streamingAssetsPath;

    /// <summary>persistent/<paramref name="fileName"/> when that file exists, else shipped/<paramref name="fileName"/>.</summary>
    public static string GetAssetsPath(string fileName)
    {
        string persistent = Path.Combine(GetPersistentPath(), fileName);
        return File.Exists(persistent) ? persistent : Path.Combine(GetStreamingPath(), fileName);
    }

    public static string GetAssetPlatformRoot() => Application.platformName;

    public static string GetPersistentAssetPlatformPath() => Path.Combine(GetPersistentPath(), GetAssetPlatformRoot());

    public static string GetStreamingAssetPlatformPath() => Path.Combine(GetStreamingPath(), GetAssetPlatformRoot());

    /// <summary>The updated copy (persistent/platform) when updates are on and it has the file, else the shipped one.</summary>
    public static string GetAssetsPlatformPath(string fileName)
    {
        string persistent = Path.Combine(GetPersistentAssetPlatformPath(), fileName);
        return StartOptions.isHotFix && File.Exists(persistent) ? persistent : Path.Combine(GetStreamingAssetPlatformPath(), fileName);
    }

    public static string GetStreamingConfigPath() => Path.Combine(GetStreamingPath(), "Config");

    public static string GetVersionFileName() => "version.manifest";

    public static string GetStreamingVersionPath() => Path.Combine(GetStreamingAssetPlatformPath(), GetVersionFileName());

    public static string GetPersistentVersionPath() => Path.Combine(GetPersistentAssetPlatformPath(), GetVersionFileName());

    public static string GetHotFixDllFileName() => "Game.dll";

    public static string GetStreamingHotFixDllPath() => Path.Combine(GetStreamingAssetPlatformPath(), GetHotFixDllFileName());

    public static string GetPersistentHotFixDllPath() => Path.Combine(GetPersistentAssetPlatformPath(), GetHotFixDllFileName());

    /// <summary>The catalog's store of downloaded content in the persistent data folder.</summary>
    public static string GetCatalogDataPath() => GetPersistentPath() + "/" + UpdateStore.FolderName;

    /// <summary>The catalog address of the hot-fix code asset.</summary>
    public static string GetCatalogHotFixDllFilePath() => "Dll/Game.bytes";

    public static string GetCatalogHotFixDllPath() => Path.Combine(GetCatalogDataPath(), GetCatalogHotFixDllFilePath());
}
