using Game.Framework;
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
        // WIRING (audio): subscribe OnUIAudioPlay / OnUIAudioLoad to the click-sound component's notifications.
    }

    public void StartGame()
    {
        Log.Info("GameManager Start.");
        // WIRING (audio): set the click-sound component's default path to "Audio/click".
        // WIRING (views, modules): UIManager.Show("ToastView", null); then ModuleManager.LoadModule(m_StartModule, null).
    }

    protected override void OnDestroy()
    {
        // WIRING (views, audio): unload "ToastView" and remove both click-sound subscriptions.
        Log.Info("GameManager Destroy.");
    }
}
