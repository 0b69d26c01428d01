/*
 * Turns update events into what the player sees and gates the buttons that start work. OnLoad or
 * CheckUpdate attaches this object to the shared HotUpdateManager, whose events come back through
 * OnUpdateCallback; there each one sets text, buttons and bars, and some end the run by detaching
 * the listener. A new version only reveals the update button, so HotUpdate runs on a later
 * request, and a failure opens the way to Retry. Init and SetListener should come before OnLoad,
 * because a missing view or listener is skipped silently and its output is lost.
 */
using Content.Localisation;
using Platform.App;
using Platform.Core;
using Startup.HotUpdate;

namespace Startup.Views;

/// <summary>
/// The update panel's presenter: starts the version check and the update, turns each event of
/// <see cref="HotUpdateManager"/> into the panel's text, buttons and bar, and tells the start screen the outcome.
/// </summary>
public sealed class HotUpdateHandler : IHotUpdatePresenter, IAssetsManagerListener
{
    /// <summary>
    /// These texts double as lookup keys for I18n.GetValue, so changing one means changing the same
    /// key in each language file. A translation may use only the placeholders its key has.
    /// </summary>
    public const string TextReady = "更新准备就绪";
    public const string TextChecking = "正在检查更新文件...";
    public const string TextCheckStarted = "开始检查更新文件";
    public const string TextRetrying = "重新下载更新失败资源";
    public const string TextNoLocalManifest = "没有本地更新文件, 跳过更新";
    public const string TextManifestFailed = "下载更新文件失败.";
    public const string TextUpToDate = "已经是最新版本";
    public const string TextNewVersion = "发现新版本{0}，请更新";
    public const string TextFinished = "更新完成,请重新启动。 ";
    public const string TextFailed = "更新失败, {0}";
    public const string TextDownloading = "正在下载更新文件";
    public const string TextUpdateError = "资源更新错误: ";
    public const string TextBiggerVersion = "发现新版本{0}，请下载新版本";
    public const string TextFileCount = "{0} / {1} files";

    private IHotUpdateView? m_UpdateView;
    private IHotUpdateListener? m_HotUpdateListener;
    private HotUpdateManager? m_HotUpdateManager;
    /// <summary>
    /// Set just before the manager is told to update; Tail, a failed update and Cancel clear it.
    /// While it is true, CheckUpdate only reports and HotUpdate and Retry do nothing.
    /// </summary>
    private bool m_Updating;
    /// <summary>
    /// Only UpdateFailed sets this and only Retry clears it, so each failure allows one retry.
    /// </summary>
    private bool m_CanRetry;
    public int failCount;
    private Action? m_UpdateListener;

    public void Init(IHotUpdateView view) => m_UpdateView = view;

    public void SetListener(IHotUpdateListener? listener) => m_HotUpdateListener = listener;

    /// <summary>True while an update started by <see cref="HotUpdate"/> or <see cref="Retry"/> runs.</summary>
    public bool isUpdating => m_Updating;

    public bool canRetry => m_CanRetry;

    /// <summary>A callback slot for whoever follows the update; the events that end a check or an update clear it.</summary>
    public Action? updateListener
    {
        get => m_UpdateListener;
        set => m_UpdateListener = value;
    }

    public void OnLoad()
    {
        m_HotUpdateManager = HotUpdateManager.instance;
        SetProgress(m_UpdateView?.byteProgress, 0f);
        SetProgress(m_UpdateView?.fileProgress, 0f);
        SetInfo(I18n.GetValue(TextReady));
        CheckUpdate();
    }

    public void CheckUpdate()
    {
        if (m_Updating)
        {
            SetInfo(I18n.GetValue(TextChecking));
            return;
        }
        SetInfo(I18n.GetValue(TextCheckStarted));
        HotUpdateView.SetActive(m_UpdateView?.fileProgress, false);
        var manager = m_HotUpdateManager ??= HotUpdateManager.instance;
        // Attached on each check, because the events that end a check detach it, and before the
        // check starts so that an event raised during the call is not missed.
        manager.SetListener(this);
        manager.CheckHotUpdate();
    }

    public void HotUpdate()
    {
        // The manager is null until OnLoad or CheckUpdate has run, so an update cannot come before
        // the first of these.
        if (m_HotUpdateManager == null || m_Updating)
        {
            Log.Warning("asset null or updating");
            return;
        }
        Log.Info("start update");
        m_HotUpdateManager.SetListener(this);
        failCount = 0;
        HotUpdateView.SetActive(m_UpdateView?.btnUpdate, false);
        // Set before the call: if the manager reported a failure from inside it, setting the flag
        // afterwards would overwrite the cleared value and block Retry.
        m_Updating = true;
        m_HotUpdateManager.HotUpdate();
    }

    public void Retry()
    {
        if (m_Updating || !m_CanRetry) return;
        HotUpdateView.SetActive(m_UpdateView?.btnRetry, false);
        m_CanRetry = false;
        SetInfo(I18n.GetValue(TextRetrying));
        // The listener is not attached again here, since UpdateFailed leaves it in place.
        m_Updating = true;
        (m_HotUpdateManager ??= HotUpdateManager.instance).HotUpdate();
    }

    public void Download() { }

    public void Restart() => Application.Quit();

    public void OnUpdateCallback(AssetEventData eventData)
    {
        var view = m_UpdateView;
        switch (eventData.eventType)
        {
            case AssetEvent.ErrorNoLocalManifest:
                SetInfo(I18n.GetValue(TextNoLocalManifest));
                Tail();
                break;
            case AssetEvent.ErrorDownloadManifest:
            case AssetEvent.ErrorParseManifest:
                SetInfo(I18n.GetValue(TextManifestFailed));
                HotUpdateView.SetActive(view?.btnCheck, true);
                Tail();
                break;
            case AssetEvent.AlreadyUpToDate:
                SetInfo(I18n.GetValue(TextUpToDate));
                m_HotUpdateListener?.OnVersionUpToDate();
                Tail();
                break;
            // The listener stays attached and m_Updating stays false, so the update button passes
            // the guard in HotUpdate. With no remote manifest, the version in the text is blank.
            case AssetEvent.NewVersionFound:
                Log.Info(eventData.eventType.ToString());
                SetInfo(string.Format(I18n.GetValue(TextNewVersion), m_HotUpdateManager?.remoteManifest?.version));
                HotUpdateView.SetActive(view?.btnCheck, false);
                HotUpdateView.SetActive(view?.btnUpdate, true);
                SetProgress(view?.byteProgress, 0f);
                SetProgress(view?.fileProgress, 0f);
                break;
            case AssetEvent.UpdateFinished:
                SetInfo(I18n.GetValue(TextFinished));
                // Detached before the start screen is told, as that call sets off the reload that
                // tears this screen down.
                m_HotUpdateManager?.SetListener(null);
                m_UpdateListener = null;
                m_HotUpdateListener?.OnVersionUpdateFinish();
                break;
            case AssetEvent.UpdateFailed:
                // The reason is one of the manager's keys (its Chinese constants), said in the player's language.
                SetInfo(string.Format(I18n.GetValue(TextFailed), Localised(eventData.message)));
                HotUpdateView.SetActive(view?.btnRetry, true);
                m_Updating = false;
                m_CanRetry = true;
                break;
            case AssetEvent.UpdateProgression:
                // The bar shows the bytes; the label the files, when the event counts them.
                HotUpdateView.SetActive(view?.fileProgress, true);
                SetProgress(view?.fileProgress, eventData.progress);
                if (view?.labelFile != null)
                {
                    // A total of 0 hides the label, while 3 of 12 fills the pattern as "3 / 12
                    // files".
                    bool counted = eventData.totalFileCount > 0;
                    view.labelFile.sceneObject.SetActive(counted);
                    if (counted) view.labelFile.text = string.Format(I18n.GetValue(TextFileCount), eventData.currentFileCount, eventData.totalFileCount);
                }
                SetInfo(I18n.GetValue(TextDownloading));
                break;
            case AssetEvent.ErrorUpdating:
                SetInfo(I18n.GetValue(TextUpdateError));
                break;
            case AssetEvent.ErrorDecompress:
                SetInfo("");
                break;
            // Offers the download button in place of the update button, so this version is not
            // installed from here.
            case AssetEvent.BiggerVersionFound:
                SetInfo(string.Format(I18n.GetValue(TextBiggerVersion), m_HotUpdateManager?.remoteManifest?.version));
                HotUpdateView.SetActive(view?.btnCheck, false);
                HotUpdateView.SetActive(view?.btnDownload, true);
                break;
        }
    }

    /// <summary>Stops the check or update that runs (the player goes on with the content there is); no event follows.</summary>
    public void Cancel()
    {
        var manager = m_HotUpdateManager;
        if (manager == null) return;
        // Detached first, so nothing the manager raises while cancelling reaches the panel.
        manager.SetListener(null);
        manager.Cancel();
        m_Updating = false;
        m_UpdateListener = null;
    }

    /// <summary>
    /// An empty reason gives empty text, and a key without a translation is shown as it stands, so
    /// the reason is not lost.
    /// </summary>
    private static string Localised(string key) =>
        string.IsNullOrEmpty(key) ? "" : I18n.GetValue(key) is { Length: > 0 } text ? text : key;

    /// <summary>
    /// Ends a check or update that needs no further events; the manager is kept, and the next
    /// CheckUpdate attaches to it again.
    /// </summary>
    private void Tail()
    {
        m_HotUpdateManager?.SetListener(null);
        m_Updating = false;
        m_UpdateListener = null;
    }

    private void SetInfo(string text)
    {
        if (m_UpdateView?.info != null) m_UpdateView.info.text = text;
    }

    private static void SetProgress(Platform.UI.Slider? slider, float value)
    {
        if (slider != null) slider.value = value;
    }
}
