/*
 * Tests the test host itself: stepping frames until a condition holds, tapping elements by their
 * path, and isolating the data of one host from the next. The base class starts a 540 x 960 host
 * for each test and disposes it afterwards. Failures matter as much as successes here, since the
 * messages have to tell a test author what went wrong.
 */
using System.Numerics;
using Platform.App;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.Testing;

public class TestHostTests : HostTest
{
    [Fact]
    public void RunUntil_returns_the_frames_taken_or_times_out_clearly()
    {
        // The condition is checked before the first frame, so one that already holds costs none.
        Assert.Equal(0, host.RunUntil(() => true));
        int start = Platform.Core.Time.frameCount;
        Assert.Equal(30, host.RunUntil(() => Platform.Core.Time.frameCount >= start + 30));
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5, "the win dialog"));
        // At 60 frames per second, the limit of 0.5 s is 30 frames.
        Assert.Contains("the win dialog not met within 0.5 s (30 frames", e.Message);
    }

    [Fact]
    public void TapPath_taps_the_centre_of_the_element_and_fails_clearly_on_a_missing_or_inactive_one()
    {
        var engine = new SceneObject("Engine");
        var canvas = new SceneObject("Canvas", engine.transform);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(750, 1334);
        // Matching the height scales the canvas by 960 / 1334, about 0.72, so the tap only lands
        // if the button's centre is converted from canvas units to screen pixels.
        scaler.matchWidthOrHeight = 1f;
        var content = new SceneObject("Content", canvas.transform);
        var button = ImageBox("BtnUndo", content, 100, 100, 120, 80).AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.TapPath("Engine/Canvas/Content/BtnUndo");
        Assert.Equal(1, clicks);

        var missing = Assert.Throws<InvalidOperationException>(() => host.TapPath("Engine/Canvas/ViewRoot/GameView"));
        // The message names the first missing segment and the part of the path that was found, not
        // the whole path.
        Assert.Contains("\"ViewRoot\" not found under \"Engine/Canvas\"", missing.Message);
        Assert.Throws<InvalidOperationException>(() => host.TapPath("Nothing"));

        // The button itself stays active; its inactive parent is what must be detected and named.
        content.SetActive(false);
        var inactive = Assert.Throws<InvalidOperationException>(() => host.TapPath("Engine/Canvas/Content/BtnUndo"));
        Assert.Contains("inactive (\"Content\"", inactive.Message);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Each_host_has_its_own_data_folder_and_removes_it()
    {
        Prefs.SetInt("KEY_COIN", 5);
        Assert.Equal(host.dataPath, Application.persistentDataPath);
        Assert.True(File.Exists(Path.Combine(host.dataPath, Prefs.FileName)));
        Assert.Equal((540, 960), (Screen.width, Screen.height));

        string first = host.dataPath;
        // Starts while the first host is still undisposed, and must clear that one's folder and
        // stored values. The base class disposes the first host later, so disposing a replaced
        // host has to be harmless.
        using (var next = TestHost.Start(1280, 720))
        {
            Assert.False(Directory.Exists(first));
            Assert.False(Prefs.HasKey("KEY_COIN"));
            Assert.Equal(1280, Screen.width);
        }
    }
}
