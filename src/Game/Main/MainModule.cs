using System.Collections;
using Framework.Core;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Native;
using Solitaire.Game;

namespace Game;

/// <summary>
/// The module that carries the whole card game: it opens the table when it loads, answers the back key
/// with the quit dialog, starts the music and prepares the native services.
/// </summary>
public class MainModule : BaseModule
{
    public const string ReporterName = "Reporter";
    public const string LoadingViewName = "LoadingView";
    public const string GameViewName = "GameView";
    public const string QuitViewName = "QuitView";
    public const string QuitMessage = "确定要退出游戏吗？";
    public const string OkText = "确定";
    public const string CancelText = "取消";

    /// <summary>The music table: names and, at the same position, their addresses.</summary>
    public static readonly string[] AudioNames = { "Audio/bgm" };
    public static readonly string[] AudioPaths = { "Audio/bgm" };
    public const string BgmName = "Audio/bgm";

    private readonly MainLoader m_MainLoader = new();
    private GameSystem? m_GameSystem;

    public GameSystem? gameSystem => m_GameSystem;

    public override ModuleLoader? GetLoader() => m_MainLoader;

    /// <summary>Makes the table controller; tests put a recording one in its place.</summary>
    protected virtual GameSystem CreateGameSystem() => new();

    protected override void OnInit() => m_GameSystem = CreateGameSystem();

    protected override void OnLoad(Bundle? bundle)
    {
        var settings = Engine.appSettings;
        if (settings != null)
            foreach (var deviceId in settings.testDeviceIds) AdManager.instance.AddTestDevice(deviceId);

        Application.sleepTimeout = SleepTimeout.NeverSleep;
        Application.targetFrameRate = 60;
        Application.multiTouchEnabled = false;

        var reporter = FindReporter();
        reporter?.SetActive(settings != null && settings.isDebug);

        UpdateManager.instance.AddUpdate(OnUpdate);

        ModuleLoader.SetLoadingView(UIManager.instance.GetView<UIView>(LoadingViewName) as ILoadingView);

        UIManager.instance.Show(GameViewName, null);
        UIManager.instance.focus.onFocusChanged += SpeakFocus;

        StartRoutine(HideSplash());
        StartRoutine(LoadAudio());

        AdManager.instance.GetAdsInterstitial(settings?.interstitialAdUnitId ?? "").Load();

        m_GameSystem?.OnLoad();
        m_GameSystem?.OnOpen();
    }

    protected override void OnUnload(Bundle? bundle)
    {
        UpdateManager.instance.RemoveUpdate(OnUpdate);
        if (UIManager.hasInstance) UIManager.instance.focus.onFocusChanged -= SpeakFocus;
        m_GameSystem?.OnClose();
        m_GameSystem?.OnUnload();
    }

    // With "Read aloud" on, the control the keyboard moves to in a dialog is read out.
    private static void SpeakFocus(Platform.UI.Selectable control, string label) =>
        Solitaire.Speech.DialogFocusSpeech.OnFocusChanged(control.transform);

    /// <summary>The frame's keys: the back key first, then the table's own input.</summary>
    private void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) && m_GameSystem?.OnCursorBackKey() != true) OnBackKey();
        m_GameSystem?.OnFrameInput();
    }

    /// <summary>The back key closes the topmost dialog, then the bottom menu; on the bare table it asks whether to quit.</summary>
    private void OnBackKey()
    {
        if (UIManager.instance.HandleBackKey()) return;
        if (m_GameSystem != null && m_GameSystem.CloseSheet()) return;
        var bundle = new Bundle { stringValue = QuitMessage };
        bundle.stringDict["ok"] = OkText;
        bundle.callbackDict["ok"] = Application.Quit;
        bundle.stringDict["cancel"] = CancelText;
        EventManager.Post<QuitEvent>(null);
        UIManager.instance.Show(QuitViewName, bundle);
    }

    private static SceneObject? FindReporter()
    {
        if (Engine.hasInstance)
        {
            var below = Engine.instance.transform.Find(ReporterName);
            if (below != null) return below.sceneObject;
        }
        return SceneObject.Find(ReporterName);
    }

    // The splash goes one frame after the table view was asked for, so the first drawn frame shows the table.
    private static IEnumerator HideSplash()
    {
        yield return null;
        SplashHandler.HideSplash();
    }

    private static IEnumerator LoadAudio()
    {
        var request = ResManager.instance.LoadAssetsAsync<AudioClip>(AudioPaths);
        yield return request;
        var clips = request.Result;
        if (clips == null) yield break;
        var audio = AudioManager.instance;
        for (int i = 0; i < clips.Count && i < AudioNames.Length; i++) audio.LoadAudioClip(AudioNames[i], clips[i]);
        audio.PlayBgm(BgmName);
    }
}
