using System.Numerics;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Testing;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Idle;

/// <summary>
/// The window draws only frames in which something on screen may have changed. On the real table at
/// rest that is the clock's tick once a second and nothing else; input, tweens and new texts each bring
/// frames, while assignments that change nothing bring none.
/// </summary>
public class RedrawTests : TableTest
{
    private const string Clock = "Engine/Canvas/ViewRoot/GameView/Content/Time/Value";

    public RedrawTests()
    {
        StartGame(seed: 3);
        WaitIdle();
        host.Run(1);
    }

    private static Text ClockText => TestHost.Find(Clock).GetComponent<Text>()!;

    /// <summary>Steps frame by frame: drawn frames in which the clock did not change, and how often it changed.</summary>
    private (int drawnBesideClock, int ticks) Watch(double seconds)
    {
        int besides = 0, ticks = 0;
        int frames = (int)Math.Ceiling(seconds / host.frameTime);
        for (int i = 0; i < frames; i++)
        {
            string before = ClockText.text;
            int drawn = host.drawnFrames;
            host.Step();
            bool ticked = ClockText.text != before;
            if (ticked) ticks++;
            if (host.drawnFrames != drawn && !ticked) besides++;
        }
        return (besides, ticks);
    }

    [Fact]
    public void ATableAtRestDrawsOnlyTheClockTicks()
    {
        int drawn = host.drawnFrames;
        var (besides, ticks) = Watch(5);
        Assert.Equal(0, besides);
        Assert.InRange(ticks, 4, 6);
        Assert.Equal(ticks, host.drawnFrames - drawn);
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "a tap on the table", true },
        { "a card's flight", true },
        { "a new score text", true },
        { "the same score text again", false },
        { "a card's flight to where it lies", false },
        { "a colour set to the one it has", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesOnScreenAndOnlyThoseAreDrawn(string change, bool draws)
    {
        var card = Column(6)[^1];
        var score = TestHost.Find("Engine/Canvas/ViewRoot/GameView/Content/Score/Value").GetComponent<Text>()!;
        int before = host.drawnFrames;
        const float flight = 0.25f;
        switch (change)
        {
            case "a tap on the table":
                host.Tap(new Vector2(Screen.width / 2f, Screen.height * 0.3f));
                break;
            case "a card's flight":
                card.transform.DOLocalMove(card.transform.localPosition + new Vector3(40f, 0f, 0f), flight);
                break;
            case "a new score text":
                score.text = score.text + "0";
                break;
            case "the same score text again":
                score.text = string.Concat(score.text, "");
                break;
            case "a card's flight to where it lies":
                card.transform.DOLocalMove(card.transform.localPosition, flight);
                break;
            case "a colour set to the one it has":
                score.color = score.color;
                break;
        }
        var (besides, _) = Watch(flight + 0.5);
        if (!draws)
        {
            Assert.Equal(0, besides);
            return;
        }
        Assert.True(host.drawnFrames > before, change + " drew no frame");
        if (change == "a card's flight")
            Assert.InRange(besides, (int)(flight / host.frameTime) - 1, (int)(flight / host.frameTime) + 2);
        // Once it is over the table is at rest again.
        Assert.Equal(0, Watch(2).drawnBesideClock);
    }
}
