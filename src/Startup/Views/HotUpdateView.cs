/*
 * Fills the update panel's widget properties from fixed paths when the view initialises, then
 * routes button presses to whichever presenter is set. LoginView obtains this child view first and
 * calls SetPresenter afterwards, so the panel has to work for a while without a presenter. Showing
 * the right buttons, texts and progress is left to the presenter, through IHotUpdateView.
 */
using Game.Framework.UI;
using Platform.Scene;
using Platform.UI;

namespace Startup.Views;

/// <summary>The update panel: a passive view that finds its widgets and forwards button presses to its presenter.</summary>
public sealed class HotUpdateView : UIChildView, IHotUpdateView
{
    private IHotUpdatePresenter? m_Presenter;

    public HotUpdateView() { }

    public HotUpdateView(RectTransform trans) : base(trans) { }

    public Text? info { get; set; }
    public Slider? byteProgress { get; set; }
    public Slider? fileProgress { get; set; }
    public Text? labelFile { get; set; }
    public Text? labelByte { get; set; }
    public Button? btnCheck { get; set; }
    public Button? btnRetry { get; set; }
    public Button? btnUpdate { get; set; }
    public Button? btnDownload { get; set; }
    public Button? btnRestart { get; set; }

    public IHotUpdatePresenter? presenter => m_Presenter;

    public void SetPresenter(IHotUpdatePresenter? presenter) => m_Presenter = presenter;

    protected override void OnInit()
    {
        btnCheck = Find<Button>("BtnGroup/BtnCheck");
        btnRetry = Find<Button>("BtnGroup/BtnRetry");
        btnUpdate = Find<Button>("BtnGroup/BtnUpdate");
        btnDownload = Find<Button>("BtnGroup/BtnDownload");
        btnRestart = Find<Button>("BtnGroup/BtnRestart");
        info = Find<Text>("TextInfo");
        labelByte = Find<Text>("ByteProgress/Text");
        labelFile = Find<Text>("FileProgress/Text");
        byteProgress = Find<Slider>("ByteProgress");
        fileProgress = Find<Slider>("FileProgress");

        // Each lambda reads m_Presenter when the button is pressed, not when the listener is
        // added, so a presenter set or replaced after OnInit still receives the press, and a press
        // without one does nothing.
        btnCheck?.onClick.AddListener(() => m_Presenter?.CheckUpdate());
        btnRetry?.onClick.AddListener(() => m_Presenter?.Retry());
        btnUpdate?.onClick.AddListener(() => m_Presenter?.HotUpdate());
        btnDownload?.onClick.AddListener(() => m_Presenter?.Download());
        btnRestart?.onClick.AddListener(() => m_Presenter?.Restart());
        // The buttons start hidden, so one appears only once something activates it.
        foreach (var button in new[] { btnCheck, btnRetry, btnUpdate, btnDownload, btnRestart }) SetActive(button, false);
    }

    /// <summary>Shows or hides a widget of the panel (nothing when it is missing).</summary>
    public static void SetActive(Component? widget, bool active) => widget?.sceneObject.SetActive(active);

    /// <summary>
    /// A wrong path logs a warning and gives null instead of throwing, which is why the widget
    /// properties are nullable and their users check them.
    /// </summary>
    private T? Find<T>(string path) where T : Component
    {
        var element = rectElement.Find(path);
        if (element == null) Platform.Core.Log.Warning("HotUpdateView: no element at {0}", path);
        return element?.sceneObject.GetComponent<T>();
    }
}
