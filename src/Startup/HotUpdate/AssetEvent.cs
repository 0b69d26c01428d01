namespace Startup.HotUpdate;

/// <summary>The kinds of content-update event; 11 has two names.</summary>
public enum AssetEvent
{
    ErrorNoLocalManifest = 0,
    ErrorDownloadManifest = 1,
    ErrorParseManifest = 2,
    AlreadyUpToDate = 3,
    NewVersionFound = 4,
    UpdateFinished = 5,
    UpdateFailed = 6,
    UpdateProgression = 7,
    ErrorUpdating = 8,
    ErrorDecompress = 9,
    StorageOlder = 10,
    BiggerVersionFound = 11,
    UpdateCache = 11,
}

/// <summary>One content-update event as the listener receives it.</summary>
public sealed class AssetEventData
{
    public AssetEvent eventType;
    /// <summary>0 to 1.</summary>
    public float progress;
    public int totalFileCount;
    public int currentFileCount;
    public int currentFileName;
    public string message = "";

    public override string ToString() => $"{eventType} {progress:0.###} {message}";
}

/// <summary>Receives the events of <see cref="HotUpdateManager"/>, synchronously on the main thread.</summary>
public interface IAssetsManagerListener
{
    void OnUpdateCallback(AssetEventData eventData);
}
