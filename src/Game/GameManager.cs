using Game.Config;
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
        // WIRING (audio): subscribe OnUIAudioPlay / OnUIAudioLoad to the click-sound component's notifications.
    }

    public void StartGame()
    {
        Log.Info("GameManager Start.");
        // WIRING (audio): set the click-sound component's default path to "Audio/click".
        UIManager.instance.Show("ToastView", null);
        ModuleManager.instance.LoadModule(m_StartModule, null);
    }

    protected override void OnDestroy()
    {
        // The view manager may have gone first, with the Engine object; then there is nothing to unload.
        if (UIManager.hasInstance) UIManager.instance.UnloadView("ToastView");
        // WIRING (audio): remove both click-sound subscriptions.
        Log.Info("GameManager Destroy.");
    }
}
