using System.Numerics;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Core;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Idle;

/// <summary>
/// The window sleeps between frames until the game's next deadline. On the real table at rest that is
/// the clock's next second, so the clock still changes once a second with a frame or so a second.
/// </summary>
public class SleepTests : TableTest
{
    private const string Clock = "Engine/Canvas/ViewRoot/GameView/Content/Time/Value";

    public SleepTests()
    {
        StartGame(seed: 3);
        WaitIdle();
        host.Run(1);
    }

    private static string ClockText => TestHost.Find(Clock).GetComponent<Text>()!.text;

    [Fact]
    public void ATableAtRestSleepsUntilTheClocksNextSecondAndTheClockKeepsTime()
    {
        double next = FrameDeadline.Next();
        Assert.InRange(next, host.frameTime / 2, 1.0);
        var shown = new List<string> { ClockText };
        int frames = 0;
        for (int i = 0; i < 5; i++)
        {
            frames += host.RunAsWindow(1);
            shown.Add(ClockText);
        }
        Assert.InRange(frames, 5, 6);
        Assert.Equal(6, shown.Distinct().Count());
        var first = TimeSpan.Parse(shown[0]);
        Assert.Equal(first + TimeSpan.FromSeconds(5), TimeSpan.Parse(shown[^1]));
    }

    [Fact]
    public void ATapWakesTheTableForItsFramesAndItSleepsAgainOnceTheyAreOver()
    {
        host.Tap(new Vector2(Screen.width / 2f, Screen.height * 0.3f));
        Assert.Equal(0, FrameDeadline.Next());
        host.Run(1);
        Assert.InRange(FrameDeadline.Next(), host.frameTime / 2, 1.0);
    }
}
