using System.Collections;
using Framework.Core;
using Game.Framework;
using Platform.App;
using Platform.Assets;
using Platform.Assets.Updates;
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
    public const string ServerStalled = "更新服务器没有回复";
    public const double DefaultStallTimeoutSeconds = 30;

    /// <summary>
    /// A check or an update that makes no progress for this long in all (seconds of the frame clock) ends as a
    /// failure: a server that trickles a byte now and then holds it no longer than one that says nothing.
    /// </summary>
    public static double stallTimeoutSeconds { get; set; } = DefaultStallTimeoutSeconds;

    private IAssetsManagerListener? m_listener;
    private Manifest? m_localManifest;
    private Manifest? m_remoteManifest;
    private AssetEventData m_EventData = new();
    // Each check or update belongs to a session; Cancel starts a new one, and the routines of older ones end quietly.
    private int m_session;
    private CancellationTokenSource m_cancel = new();
    private float m_progressAt;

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
            manager.m_session++;
            manager.m_cancel.Cancel();
            manager.m_cancel = new CancellationTokenSource();
            stallTimeoutSeconds = DefaultStallTimeoutSeconds;
        };
    }

    public Manifest? remoteManifest => m_remoteManifest;

    public Manifest? localManifest => m_localManifest;

    public void SetListener(IAssetsManagerListener? listener) => m_listener = listener;

    /// <summary>Starts the version check; returns at once.</summary>
    public void CheckHotUpdate() => StartRoutine(CheckRoutine(m_session));

    /// <summary>Starts the catalog update; without a remote manifest it first reports <see cref="AssetEvent.UpdateFailed"/>.</summary>
    public void HotUpdate()
    {
        if (m_remoteManifest == null) Send(new AssetEventData { eventType = AssetEvent.UpdateFailed, message = ManifestListFailed });
        StartRoutine(CatalogRoutine(m_session));
    }

    /// <summary>
    /// Stops what runs: the downloads end and remove what they had of their files (at once, or as soon as their
    /// transfers notice), and the routines end without another event. The content in use stays as it is.
    /// </summary>
    public void Cancel()
    {
        m_session++;
        var running = m_cancel;
        m_cancel = new CancellationTokenSource();
        running.Cancel();
        running.Dispose();
        CatalogUpdates.Cancel();
        DeleteRemoteManifest();
    }

    private void Progressed() => m_progressAt = Time.unscaledTime;

    private bool stalled => Time.unscaledTime - m_progressAt >= stallTimeoutSeconds;

    private int CompareVersion(string versionA, string versionB) => VersionHandler.CompareVersion(versionA, versionB);

    private IEnumerator CheckRoutine(int session)
    {
        Progressed();
        yield return LoadLocalManifest();
        if (session != m_session) yield break;
        if (m_localManifest == null)
        {
            Send(new AssetEventData { eventType = AssetEvent.ErrorNoLocalManifest });
            yield break;
        }
        string url = m_localManifest.packageUrl + "/" + Application.platformName + "/" + ManifestAddress;
        Log.Warning(url);
        string? error = null;
        bool done = false;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(m_cancel.Token);
        // The manifest is small: more than a catalog may hold is refused at the first byte past it.
        HttpClient.Download(url, RemoteManifestPath, CatalogUpdates.maxCatalogBytes, stop.Token, (e, progress) =>
        {
            if (done) return;
            if (!string.IsNullOrEmpty(e)) (error, done) = (e, true);
            else if (progress >= 1f) done = true;
        });
        while (!done)
        {
            if (session != m_session) yield break;
            if (stalled && !stop.IsCancellationRequested)
            {
                // Stopped, and reported once the download has let go of what it had.
                Log.Warning("the update server gave no version manifest within {0} seconds", stallTimeoutSeconds);
                stop.Cancel();
            }
            yield return null;
        }
        if (session != m_session) yield break;
        if (error != null)
        {
            DeleteRemoteManifest();
            Send(new AssetEventData { eventType = AssetEvent.ErrorDownloadManifest, message = stop.IsCancellationRequested ? ServerStalled : "" });
            yield break;
        }
        Progressed();
        if (DecideVersion()) yield return CatalogRoutine(session);
    }

    private static string RemoteManifestPath => Application.persistentDataPath + "/" + ManifestAddress;

    /// <summary>The server's manifest is of use only to the check that fetched it: a check that fails leaves none.</summary>
    private static void DeleteRemoteManifest()
    {
        try { File.Delete(RemoteManifestPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("{0} can not be removed: {1}", RemoteManifestPath, e.Message); }
    }

    /// <summary>Reads the built-in manifest into <see cref="m_localManifest"/> (null when it is missing or broken).</summary>
    private IEnumerator LoadLocalManifest()
    {
        var handle = ResManager.instance.LoadAsync<TextAsset>(ManifestAddress);
        yield return handle;
        m_localManifest = Manifest.Parse(handle.Result?.text);
        handle.Release();
        if (m_localManifest == null) Log.Error("the built-in version manifest \"{0}\" is missing or does not parse", ManifestAddress);
    }

    /// <summary>
    /// Reads the server's manifest and decides whether the catalog is to be checked (true). Its version is only
    /// logged: the manifest is not signed, so whether an update is newer is decided on the signed catalog.
    /// </summary>
    private bool DecideVersion()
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
                DeleteRemoteManifest();
                Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
                return false;
            }
            m_remoteManifest = parsed;
        }
        if (m_remoteManifest == null || m_localManifest == null)
        {
            Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
            return false;
        }
        string local = m_localManifest.version, remote = m_remoteManifest.version;
        Log.Info("localVersion: {0},remoteVersion: {1}", local, remote);
        // A manifest whose versions are not decimal integers joined by "." is broken.
        if (!VersionHandler.IsVersion(local) || !VersionHandler.IsVersion(remote))
        {
            Log.Warning("version \"{0}\" or \"{1}\" is not decimal integers joined by \".\"", local, remote);
            DeleteRemoteManifest();
            Send(new AssetEventData { eventType = AssetEvent.ErrorParseManifest });
            return false;
        }
        return true;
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
