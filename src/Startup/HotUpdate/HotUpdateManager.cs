using System.Collections;
using Framework.Core;
using Game.Framework;
using Platform.App;
using Platform.Assets;
using Platform.Core;
using HttpClient = Net.Http.HttpClient;

namespace Startup.HotUpdate;

/// <summary>
/// The content update: compares the built-in version manifest with the update server's, then reports that a
/// newer application is needed, that the content is current, or brings the asset catalog up to date and
/// downloads the changed content with progress. It talks to its one listener through <see cref="AssetEventData"/>
/// records, delivered synchronously from its routines on the main thread.
/// </summary>
public sealed partial class HotUpdateManager : Singleton<HotUpdateManager>
{
    public const string ManifestAddress = "version.manifest";
    public const string ManifestListFailed = "更新文件清单下载失败";

    private IAssetsManagerListener? m_listener;
    private Manifest? m_localManifest;
    private Manifest? m_remoteManifest;
    private AssetEventData m_EventData = new();

    static HotUpdateManager()
    {
        // The manager outlives every world; a fresh one starts it from nothing again.
        PlatformRuntime.Resetting += () =>
        {
            var manager = instance;
            manager.m_listener = null;
            manager.m_localManifest = null;
            manager.m_remoteManifest = null;
            manager.m_EventData = new AssetEventData();
        };
    }

    public Manifest? remoteManifest => m_remoteManifest;

    public Manifest? localManifest => m_localManifest;

    public void SetListener(IAssetsManagerListener? listener) => m_listener = listener;

    /// <summary>Starts the version check; returns at once.</summary>
    public void CheckHotUpdate() => StartRoutine(CheckRoutine());

    /// <summary>Starts the catalog update; without a remote manifest it first reports <see cref="AssetEvent.UpdateFailed"/>.</summary>
    public void HotUpdate()
    {
        if (m_remoteManifest == null) Send(new AssetEventData { eventType = AssetEvent.UpdateFailed, message = ManifestListFailed });
        StartRoutine(CatalogRoutine());
    }

    private int CompareVersion(string versionA, string versionB) => VersionHandler.CompareVersion(versionA, versionB);

    private IEnumerator CheckRoutine()
    {
        yield return LoadLocalManifest();
        if (m_localManifest == null)
        {
            Send(new AssetEventData { eventType = AssetEvent.ErrorNoLocalManifest });
            yield break;
        }
        string url = m_localManifest.packageUrl + "/" + Application.platformName + "/" + ManifestAddress;
        Log.Warning(url);
        HttpClient.Download(url, RemoteManifestPath, (error, progress) =>
        {
            if (!string.IsNullOrEmpty(error)) Send(new AssetEventData { eventType = AssetEvent.ErrorDownloadManifest });
            else if (progress >= 1f) DecideVersion();
        });
    }

    private static string RemoteManifestPath => Application.persistentDataPath + "/" + ManifestAddress;

    /// <summary>Reads the built-in manifest into <see cref="m_localManifest"/> (null when it is missing or broken).</summary>
    private IEnumerator LoadLocalManifest()
    {
        var handle = ResManager.instance.LoadAsync<TextAsset>(ManifestAddress);
        yield return handle;
        m_localManifest = Manifest.Parse(handle.Result?.text);
        handle.Release();
        if (m_localManifest == null) Log.Error("the built-in version manifest \"{0}\" is missing or does not parse", ManifestAddress);
    }

    private void DecideVersion()
    {
        string path = RemoteManifestPath;
        if (File.Exists(path))
        {
            string? text = null;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("{0} can not be read: {1}", path, e.Message); }
            var parsed = Manifest.Parse(text);
            if (parsed == null)
            {
                Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
                return;
            }
            m_remoteManifest = parsed;
        }
        if (m_remoteManifest == null || m_localManifest == null)
        {
            Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
            return;
        }
        string local = m_localManifest.version, remote = m_remoteManifest.version;
        Log.Info("localVersion: {0},remoteVersion: {1}", local, remote);
        // Versions are compared only when both are decimal integers joined by "."; anything else is a broken manifest.
        if (!VersionHandler.IsVersion(local) || !VersionHandler.IsVersion(remote))
        {
            Log.Warning("version \"{0}\" or \"{1}\" is not decimal integers joined by \".\"", local, remote);
            Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
            return;
        }
        if (Major(local) < Major(remote))
        {
            Send(new AssetEventData { eventType = AssetEvent.BiggerVersionFound });
            return;
        }
        if (CompareVersion(local, remote) <= 0) StartRoutine(CatalogRoutine());
        else Send(new AssetEventData { eventType = AssetEvent.AlreadyUpToDate });
    }

    private static int Major(string version) => int.Parse(version.Split('.')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Delivers an event to the listener now; one that throws is logged and the routine goes on.</summary>
    private void Send(AssetEventData data)
    {
        var listener = m_listener;
        if (listener == null) return;
        try { listener.OnUpdateCallback(data); }
        catch (Exception e) { Log.Error(e); }
    }
}
