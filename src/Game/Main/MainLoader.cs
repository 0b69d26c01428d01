/*
 * Waits for each view request in turn and keeps the table view's request, which supplies the error
 * for a failed load and the handle to release on unload.
 */
using System.Collections;
using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;

namespace Game;

/// <summary>Loads the views of the Main module one after another: the quit dialog, then the table view.</summary>
public sealed class MainLoader : ModuleLoader
{
    public const string QuitViewName = "QuitView";
    public const string GameViewName = "GameView";

    /// <summary>
    /// Null until the quit dialog's request has finished; an unload before then has no handle to
    /// release.
    /// </summary>
    private AsyncRequest<UIView>? m_ViewRequest;

    public override IEnumerator Load()
    {
        var quit = UIManager.instance.LoadViewAsync(QuitViewName);
        yield return quit;
        m_ViewRequest = UIManager.instance.LoadViewAsync(GameViewName);
        yield return m_ViewRequest;
        // Reports the view's asset path, or its name if no path is known.
        if (!UIManager.instance.IsViewLoaded(GameViewName))
            StartFailure.ReportAsset(UIManager.instance.GetViewInfo(GameViewName)?.assetPath ?? GameViewName, (m_ViewRequest?.handle as AssetHandle)?.error);
    }

    public override void UnLoad()
    {
        UIManager.instance.UnloadView(GameViewName);
        m_ViewRequest?.ReleaseHandle();
    }
}
