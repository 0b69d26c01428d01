using Framework.Core;
using Platform.Assets;
using Platform.Scene;

namespace Desktop;

// Essential content that does not load: the start scene here, the table view and the game assembly in the
// framework. Either way the window shows the sentence and the process ends non-zero.
sealed partial class DesktopHost
{
    /// <summary>The exit status of a run whose start failed (closing, a signal or --quit-after alike).</summary>
    public const int StartFailedExitCode = 4;

    /// <summary>The exit status of a run whose asked-for screenshot could not be written.</summary>
    public const int ScreenshotFailedExitCode = 1;

    bool m_screenshotFailed;

    /// <summary>
    /// 0 for a run that started; <see cref="StartFailedExitCode"/> once essential content failed;
    /// <see cref="ScreenshotFailedExitCode"/> when the screenshot asked for was not written.
    /// </summary>
    int ExitCode() => StartFailure.hasFailed ? StartFailedExitCode : m_screenshotFailed ? ScreenshotFailedExitCode : 0;

    /// <summary>
    /// Loads the start scene, reading its file first so that a damaged one is reported with the reason;
    /// a scene that loads without the bootstrap object is as broken as one that does not load, unless
    /// <paramref name="requireGame"/> is off (a scene shown for its own sake, such as a view preview).
    /// </summary>
    static void LoadMainScene(string address, bool requireGame)
    {
        var file = Assets.LoadAsync<SceneAsset>(address);
        file.WaitForCompletion();
        try
        {
            if (file.Result == null)
            {
                StartFailure.ReportAsset(address, file.error);
                return;
            }
            SceneManager.LoadScene(address);
        }
        finally
        {
            file.Release();
        }
        if (requireGame && !Engine.hasInstance)
            StartFailure.ReportAsset(address, "it holds no Engine object that starts the game");
    }
}
