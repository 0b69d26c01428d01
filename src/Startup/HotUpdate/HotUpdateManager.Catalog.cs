/*
 * Runs the catalog update as one routine that pauses at each yield until the operation or the wait
 * is over. CatalogRoutine asks for changed catalogs, updates them, then measures and downloads the
 * content of one locator after another. It closes with AlreadyUpToDate, UpdateFinished or, through
 * Fail, UpdateFailed. The check operation stays open across all later steps and is released on
 * whichever exit is taken.
 */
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

    private IEnumerator CatalogRoutine()
    {
        // A preceding version check has already filled the manifest, so this loads it just when
        // the update starts without one.
        if (m_localManifest == null) yield return LoadLocalManifest();
        string root = (m_localManifest?.packageUrl ?? "") + "/" + Application.platformName + "/";

        Log.Info("init catalog: {0}", root);
        var init = CatalogUpdates.InitializeAsync(root, HttpClient.Download);
        yield return init;
        if (init.error != null)
        {
            // Fail releases the operation it is given, so the release below belongs to the success
            // path alone.
            Fail(ManifestListFailed, init.error, init);
            yield break;
        }
        CatalogUpdates.Release(init);

        Log.Info("【检查是否需要更新】");
        var check = CatalogUpdates.CheckForCatalogUpdates();
        yield return check;
        if (check.error != null)
        {
            // A catalog that can not be had, or is not signed by this build's key, is refused whole.
            Fail(MessageFor(check.failure, files: false), check.error, check);
            yield break;
        }
        // A missing result counts as an empty list, which ends the routine as up to date.
        var catalogs = check.Result ?? Array.Empty<string>();
        Log.Info("【需要更新 Catalog 数量:{0}】", catalogs.Count);
        if (catalogs.Count == 0)
        {
            Log.Info("无需更新");
            // m_EventData is one record reused for several events, so a listener must read its
            // values during the call and not keep the reference.
            m_EventData.progress = 1f;
            m_EventData.eventType = AssetEvent.AlreadyUpToDate;
            Send(m_EventData);
            CatalogUpdates.Release(check);
            yield break;
        }

        foreach (string id in catalogs) Log.Info("【需要更新Catalog : " + id + "】");
        var update = CatalogUpdates.UpdateCatalogs(catalogs);
        yield return update;
        // Result, error and failure kind are copied out first because the operation is released
        // before they are used. Fail then receives check, the one still open.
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
            // A size error is logged and a size of 0 needs no download; both move on to the next
            // locator without failing the update.
            if (size.error != null) Log.Info(" 【首包】不需要更新资源");
            else if (size.Result > 0)
            {
                Log.Info("【 更新 资源文件 : {0}】", size.Result);
                var download = CatalogUpdates.DownloadDependenciesAsync(locator.keys);
                // Progress is sent about once a second and counts for this locator, so it starts
                // over with the next one. A download already done at the first test sends none.
                while (!download.IsDone)
                {
                    m_EventData.eventType = AssetEvent.UpdateProgression;
                    m_EventData.progress = download.PercentComplete;
                    Send(m_EventData);
                    yield return new WaitForSeconds(1f);
                }
                string? failed = download.error;
                var kind = download.failure;
                CatalogUpdates.Release(download);
                if (failed != null)
                {
                    // A file that can not be had, or is not the file the signed catalog names, keeps the update out.
                    CatalogUpdates.Release(size);
                    // The first failed locator ends the whole update; download and size are
                    // already released, and Fail releases check.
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
        // This event goes last because the panel detaches itself as listener when it receives it.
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

    /// <summary>Ends the catalog update with <see cref="AssetEvent.UpdateFailed"/>: nothing of it is used, the content stays as it was.</summary>
    private void Fail(string message, string why, CatalogOperation operation)
    {
        Log.Warning("content update refused: {0}", why);
        CatalogUpdates.Release(operation);
        // A fresh record keeps the failure message out of the shared m_EventData.
        Send(new AssetEventData { eventType = AssetEvent.UpdateFailed, message = message });
    }
}
