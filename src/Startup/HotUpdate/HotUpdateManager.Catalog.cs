using System.Collections;
using Platform.App;
using Platform.Assets.Updates;
using Platform.Core;
using HttpClient = Net.Http.HttpClient;

namespace Startup.HotUpdate;

// The catalog update: check, update the catalogs, then for each locator the download size and the download.
public sealed partial class HotUpdateManager
{
    /// <summary>
    /// MessageFor picks among these by failure kind; the text travels in AssetEventData.message,
    /// and the panel puts it into the {0} of its failure line.
    /// </summary>
    public const string CatalogRefused = "更新文件清单错误";
    public const string FileUnavailable = "下载更新文件失败";
    public const string FileRefused = "资源文件错误";
    public const string StorageFailed = "资源更新错误";

    private IEnumerator CatalogRoutine(int session)
    {
        Progressed();
        if (m_localManifest == null) yield return LoadLocalManifest();
        string root = (m_localManifest?.packageUrl ?? "") + "/" + Application.platformName + "/";

        Log.Info("init catalog: {0}", root);
        var init = CatalogUpdates.InitializeAsync(root, HttpClient.Download);
        yield return init;
        if (session != m_session) yield break;
        if (init.error != null)
        {
            Fail(ManifestListFailed, init.error, init);
            yield break;
        }
        CatalogUpdates.Release(init);

        Log.Info("【检查是否需要更新】");
        var check = CatalogUpdates.CheckForCatalogUpdates();
        while (!check.IsDone)
        {
            if (session != m_session) yield break;
            if (stalled)
            {
                yield return Stall(check, null);
                yield break;
            }
            yield return null;
        }
        if (session != m_session) yield break;
        Progressed();
        if (check.error != null)
        {
            // A catalog that can not be had, or is not signed by this build's key, is refused whole.
            Fail(MessageFor(check.failure, files: false), check.error, check);
            yield break;
        }
        var catalogs = check.Result ?? Array.Empty<string>();
        string? signed = CatalogUpdates.checkedVersion;
        if (signed != null && m_remoteManifest != null && m_remoteManifest.version != signed)
        {
            Log.Warning("the update server's manifest announces version {0}, its signed catalog is version {1}", m_remoteManifest.version, signed);
            m_remoteManifest = new Manifest { packageUrl = m_remoteManifest.packageUrl, version = signed };
        }
        // The application's major version bounds what it takes: content of a later one needs a new application,
        // content of an earlier one is not for it.
        if (signed != null && m_localManifest != null && VersionHandler.IsVersion(m_localManifest.version))
        {
            int ours = Major(m_localManifest.version), theirs = Major(signed);
            if (theirs > ours)
            {
                CatalogUpdates.Release(check);
                Send(new AssetEventData { eventType = AssetEvent.BiggerVersionFound });
                yield break;
            }
            if (theirs < ours) catalogs = Array.Empty<string>();
        }
        Log.Info("【需要更新 Catalog 数量:{0}】", catalogs.Count);
        if (catalogs.Count == 0)
        {
            Log.Info("无需更新");
            m_EventData.progress = 1f;
            m_EventData.eventType = AssetEvent.AlreadyUpToDate;
            Send(m_EventData);
            CatalogUpdates.Release(check);
            yield break;
        }

        foreach (string id in catalogs) Log.Info("【需要更新Catalog : " + id + "】");
        var update = CatalogUpdates.UpdateCatalogs(catalogs);
        yield return update;
        if (session != m_session) yield break;
        var locators = update.Result ?? Array.Empty<ResourceLocator>();
        string? stored = update.error;
        var storedKind = update.failure;
        CatalogUpdates.Release(update);
        if (stored != null)
        {
            Fail(MessageFor(storedKind, files: false), stored, check);
            yield break;
        }

        foreach (var locator in locators)
        {
            Log.Warning("【开始更新 locator key : " + locator.id + "】");
            var size = CatalogUpdates.GetDownloadSizeAsync(locator.keys);
            while (!size.IsDone) yield return new WaitForSeconds(0.5f);
            if (session != m_session) yield break;
            if (size.error != null) Log.Info(" 【首包】不需要更新资源");
            else if (size.Result > 0)
            {
                Log.Info("【 更新 资源文件 : {0}】", size.Result);
                var download = CatalogUpdates.DownloadDependenciesAsync(locator.keys);
                Progressed();
                // Progress is a file in place or a step of the bytes (a hundredth of them, at least 1 KiB and at
                // most 64 KiB): a byte now and then is none.
                long step = Math.Clamp(download.totalBytes / 100, 1024, 64 * 1024);
                long mark = 0;
                int files = 0;
                float report = float.NegativeInfinity;
                while (!download.IsDone)
                {
                    if (session != m_session) yield break;
                    long bytes = (long)(download.PercentComplete * (double)download.totalBytes);
                    if (download.completedFiles > files || bytes - mark >= step)
                    {
                        (files, mark) = (download.completedFiles, bytes);
                        Progressed();
                    }
                    if (stalled)
                    {
                        CatalogUpdates.Release(size);
                        yield return Stall(download, check);
                        yield break;
                    }
                    if (Time.unscaledTime - report >= 1f)
                    {
                        report = Time.unscaledTime;
                        m_EventData.eventType = AssetEvent.UpdateProgression;
                        m_EventData.progress = download.PercentComplete;
                        m_EventData.totalFileCount = download.totalFiles;
                        m_EventData.currentFileCount = download.completedFiles;
                        Send(m_EventData);
                    }
                    yield return null;
                }
                if (session != m_session) yield break;
                string? failed = download.error;
                var kind = download.failure;
                CatalogUpdates.Release(download);
                if (failed != null)
                {
                    // A file that can not be had, or is not the file the signed catalog names, keeps the update out.
                    CatalogUpdates.Release(size);
                    Fail(MessageFor(kind, files: true), failed, check);
                    yield break;
                }
                Log.Info("【 资源更新结束 】");
            }
            CatalogUpdates.Release(size);
        }

        m_EventData.progress = 1f;
        m_EventData.eventType = AssetEvent.UpdateCache;
        Send(m_EventData);
        Log.Info(" 【更新Catalog结束】");
        Send(m_EventData);
        m_EventData.eventType = AssetEvent.UpdateFinished;
        Send(m_EventData);
        CatalogUpdates.Release(check);
    }

    /// <summary>The panel's words for a failure of the catalog (<paramref name="files"/> false) or of its files.</summary>
    private static string MessageFor(CatalogFailure kind, bool files) => kind switch
    {
        CatalogFailure.Refused => files ? FileRefused : CatalogRefused,
        CatalogFailure.Storage => StorageFailed,
        _ => files ? FileUnavailable : ManifestListFailed,
    };

    /// <summary>
    /// Ends a catalog update that made no progress for <see cref="stallTimeoutSeconds"/>: its fetches are stopped,
    /// and once the operation has let go of what it fetched, it fails like any other refused update.
    /// </summary>
    private IEnumerator Stall(CatalogOperation waiting, CatalogOperation? check)
    {
        Log.Warning("the content update made no progress for {0} seconds", stallTimeoutSeconds);
        int session = ++m_session;
        CatalogUpdates.Cancel();
        while (!waiting.IsDone) yield return null;
        if (session != m_session) yield break;
        if (check != null) CatalogUpdates.Release(check);
        Fail(ServerStalled, "the update server stopped answering", waiting);
    }

    /// <summary>Ends the catalog update with <see cref="AssetEvent.UpdateFailed"/>: nothing of it is used, the content stays as it was.</summary>
    private void Fail(string message, string why, CatalogOperation operation)
    {
        Log.Warning("content update refused: {0}", why);
        CatalogUpdates.Release(operation);
        DeleteRemoteManifest();
        Send(new AssetEventData { eventType = AssetEvent.UpdateFailed, message = message });
    }
}
