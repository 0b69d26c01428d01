using System.Collections;
using Content.Localisation;
using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.UI;
using Startup.HotUpdate;

namespace Startup.Views;

/// <summary>
/// The start screen: the version of the content in use, a start button and a rate button. When content updates are
/// on it also runs the update panel; the start button stays, so the player can always go on with the content there
/// is (which stops the check). Content that is current hides the panel, and a finished update reloads the whole
/// application from the start scene so the new content takes effect.
/// </summary>
public sealed class LoginView : UIView, IHotUpdateListener
{
    public const string SceneLoaderName = "SceneLoaderAdapter";
    public const string StartScene = "Main";

    private HotUpdateHandler? m_HotUpdate;
    private HotUpdateView? m_HotUpdateView;
    private Button? m_BtnLogin;
    private Button? m_BtnEvaluate;
    private Text? m_TextVersion;
    private CanvasGroup? m_CanvasGroup;

    /// <summary>The update presenter; null unless content updates were on when the view was made.</summary>
    public HotUpdateHandler? hotUpdate => m_HotUpdate;

    public HotUpdateView? hotUpdateView => m_HotUpdateView;

    protected override void OnInit()
    {
        m_TextVersion = rectElement.Find("Content/TextVersion")?.sceneObject.GetComponent<Text>();
        m_BtnLogin = rectElement.Find("Content/BtnLogin")?.sceneObject.GetComponent<Button>();
        m_BtnEvaluate = rectElement.Find("Content/BtnEvaluate")?.sceneObject.GetComponent<Button>();
        m_CanvasGroup = sceneObject.GetComponent<CanvasGroup>();
        m_BtnLogin?.onClick.AddListener(OnLoginClick);
        m_BtnEvaluate?.onClick.AddListener(OnEvaluateClick);
        m_HotUpdateView = GetChildView<HotUpdateView>("HotUpdateView");
        if (StartOptions.isHotFix && m_HotUpdateView != null)
        {
            m_HotUpdate = new HotUpdateHandler();
            m_HotUpdate.SetListener(this);
            m_HotUpdateView.SetPresenter(m_HotUpdate);
            m_HotUpdate.Init(m_HotUpdateView);
        }
    }

    protected override void OnShow()
    {
        if (StartOptions.isHotFix && m_HotUpdate != null)
        {
            Log.Info("启动更新");
            SetLoginActive(true);
            m_HotUpdateView?.Show();
            m_HotUpdate.OnLoad();
        }
        else
        {
            m_HotUpdateView?.Hide();
            SetLoginActive(true);
        }
        StartRoutine(ShowContentVersion());
    }

    /// <summary>Goes on with the content there is: a check or update still running is stopped and leaves nothing.</summary>
    /// <summary>The back key leaves the start screen for the game, as Play does.</summary>
    protected override string backButtonPath => "Content/BtnLogin";

    public void OnLoginClick()
    {
        m_HotUpdate?.Cancel();
        Hide();
    }

    /// <summary>The version label: the version of the content in use, as its own manifest gives it.</summary>
    private IEnumerator ShowContentVersion()
    {
        var handle = ResManager.instance.LoadAsync<TextAsset>(HotUpdateManager.ManifestAddress);
        yield return handle;
        string? version = Manifest.Parse(handle.Result?.text)?.version;
        handle.Release();
        if (version != null) SetVersion(version);
    }

    public void OnEvaluateClick() => UIManager.instance.Show("EvaluateView", null);

    public void SetVersion(string version)
    {
        if (m_TextVersion != null) m_TextVersion.text = string.Format(I18n.GetValue("version: {0}"), version);
    }

    public void SetLoginActive(bool active) => m_BtnLogin?.sceneObject.SetActive(active);

    public void OnVersionUpToDate()
    {
        SetLoginActive(true);
        m_HotUpdateView?.Hide();
    }

    /// <summary>Tears the framework down and loads the start scene again, from an object that outlives both.</summary>
    public void OnVersionUpdateFinish()
    {
        var carrier = new SceneObject(SceneLoaderName);
        var adapter = carrier.AddComponent<LifecycleAdapter>();
        SceneObject.DontDestroyOnLoad(carrier);
        adapter.StartCoroutine(Reload(carrier));
    }

    private static IEnumerator Reload(SceneObject carrier)
    {
        yield return null;
        if (Engine.hasInstance) SceneObject.DestroyImmediate(Engine.instance.sceneObject);
        // Nothing made from the old content is left: the new content takes over here.
        Assets.UseInstalledUpdate();
        // The framework's resource manager went with the Engine object; the scene comes from the platform directly,
        // in this same step, so no empty frame is drawn between the two.
        SceneManager.LoadScene(StartScene);
        SceneObject.DestroyImmediate(carrier);
    }
}
