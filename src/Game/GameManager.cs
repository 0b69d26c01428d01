using Framework.Core.UI;
using Game.Config;
using Game.Data;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;

namespace Game;

/// <summary>Starts the game: the toast layer and the start module.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    private readonly string m_StartModule = "Main";

    /// <summary>The module loaded at start.</summary>
    public string startModule => m_StartModule;

    protected override void OnInit()
    {
        // The framework reads the game's view and module tables from here on.
        GameConfigs.Register();
        UIAudioClipPlayer.onAudioPlayEvent += OnUIAudioPlay;
        UIAudioClipPlayer.onAudioLoadEvent += OnUIAudioLoad;
        StorageNotice.Watch();
    }

    public void StartGame()
    {
        Log.Info("GameManager Start.");
        UIAudioClipPlayer.commonClickPath = "Audio/click";
        UIManager.instance.Show("ToastView", null);
        ModuleManager.instance.LoadModule(m_StartModule, null);
        Startup.Views.StartScreen.ShowAtStart(m_StartModule);
    }

    /// <summary>A tapped element's click sound.</summary>
    public void OnUIAudioPlay(string clipPath) => AudioManager.instance.PlaySfx(clipPath);

    /// <summary>Registers a click sound under its own path, so that playing it by path finds it.</summary>
    public void OnUIAudioLoad(string clipPath) => AudioManager.instance.LoadAudioClipAsync(clipPath, clipPath);

    protected override void OnDestroy()
    {
        // The view manager may have gone first, with the Engine object; then there is nothing to unload.
        if (UIManager.hasInstance) UIManager.instance.UnloadView("ToastView");
        Log.Info("GameManager Destroy.");
        UIAudioClipPlayer.onAudioPlayEvent -= OnUIAudioPlay;
        UIAudioClipPlayer.onAudioLoadEvent -= OnUIAudioLoad;
        StorageNotice.Stop();
    }
}
