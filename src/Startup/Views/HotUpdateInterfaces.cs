using Platform.UI;

namespace Startup.Views;

/// <summary>What the update panel's buttons ask for.</summary>
public interface IHotUpdatePresenter
{
    void Retry();
    void CheckUpdate();
    void HotUpdate();
    void Download();
    void Restart();
}

/// <summary>The start screen's side of the update: the two outcomes it acts on.</summary>
public interface IHotUpdateListener
{
    void OnVersionUpToDate();
    void OnVersionUpdateFinish();
}

/// <summary>The widgets of the update panel, which the presenter drives.</summary>
public interface IHotUpdateView
{
    Text? info { get; set; }
    Slider? byteProgress { get; set; }
    Slider? fileProgress { get; set; }
    Text? labelFile { get; set; }
    Text? labelByte { get; set; }
    Button? btnCheck { get; set; }
    Button? btnRetry { get; set; }
    Button? btnUpdate { get; set; }
    Button? btnDownload { get; set; }
    Button? btnRestart { get; set; }
}
