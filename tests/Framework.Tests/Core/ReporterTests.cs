/*
 * Checks that the log viewer keeps the newest lines, toggles its panel with F12 and listens only
 * while its object is active. The start scene loads it inactive, so the test activates it before
 * logging.
 */
using Framework.Core;
using Framework.Tests.Fixtures;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Framework.Tests.Core;

public class ReporterTests : FrameworkTest
{
    [Fact]
    public void TheViewerShowsTheLastLinesAndF12TogglesIt()
    {
        using var content = new ContentFolder();
        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts == 1, "start");
        var reporterObject = Engine.instance.transform.Find("Reporter")!.sceneObject;
        var reporter = reporterObject.GetComponent<Reporter>()!;
        reporter.maxLines = 5;
        reporterObject.SetActive(true);

        for (int i = 0; i < 8; i++) Log.Info("line " + i);
        Log.Warning("careful\nsecond line of it");
        host.Step();

        // Nine messages with a limit of 5 leave the last four information lines and the warning,
        // which gets a "W " prefix and is cut to its first line.
        Assert.Equal(new[] { "line 4", "line 5", "line 6", "line 7", "W careful" }, reporter.lines);
        Assert.Equal(string.Join("\n", reporter.lines), reporter.text!.text);
        // The panel starts hidden so that it does not cover the table; F12 brings it up.
        Assert.False(reporter.isShown);

        host.PressKey(Key.F12);
        Assert.True(reporter.isShown);
        host.PressKey(Key.F12);
        Assert.False(reporter.isShown);

        // Inactive, it stops listening.
        reporterObject.SetActive(false);
        Log.Info("unseen");
        Assert.DoesNotContain("unseen", reporter.lines);
    }
}
