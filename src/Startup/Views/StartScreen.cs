using System.Collections;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;

namespace Startup.Views;

/// <summary>
/// Brings up the start screen at start when the window host was asked to (--update): it is loaded while the start
/// module loads and shown over it once the module is up, so the player checks for new content before playing.
/// </summary>
public static class StartScreen
{
    public const string ViewName = "LoginView";

    /// <summary>Shows the start screen over <paramref name="startModule"/> once it has loaded, when this run asked for it.</summary>
    public static void ShowAtStart(string startModule)
    {
        if (!StartOptions.updateRequested) return;
        UIManager.instance.LoadViewAsync(ViewName, null);
        BaseObject.StartRoutine(ShowWhenLoaded(startModule));
    }

    private static IEnumerator ShowWhenLoaded(string startModule)
    {
        yield return new WaitUntil(() => ModuleManager.instance.IsModuleLoad(startModule));
        UIManager.instance.Show(ViewName);
    }
}
