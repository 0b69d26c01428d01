/*
 * Runs the counters' countdown routines frame by frame and records what they report through their
 * callbacks. Callbacks are set before a countdown starts, because the first report can come within
 * the starting call itself. The counters are shared instances that outlive a test, so Dispose
 * stops both countdowns before the clock and host go, and the records are dropped before and
 * after.
 */
using Game.Tests.TestSupport;
using Solitaire;

namespace Game.Tests.Features.Cooldown;

/// <summary>The countdown routines in the running game, with a wall clock that runs on with the frames.</summary>
public sealed class CountDownTests : HostTest
{
    private static readonly DateTime Evening = new(2025, 3, 14, 19, 30, 0);

    private readonly TestClock m_clock = new(Evening);

    /// <summary>
    /// At 0.05 seconds a frame, ten reports a second means one report every second frame.
    /// </summary>
    public CountDownTests() : base(frameTime: 0.05f)
    {
        // Records are dropped before the main scene loads, so the game starts from fresh ones.
        TableTest.DropRecords();
        CooldownTests.Drop();
        LoadMain();
    }

    public override void Dispose()
    {
        VideoTimeCounter.instance.StopCountDown();
        GiftTimeCounter.instance.StopCountDown();
        m_clock.Dispose();
        base.Dispose();
        TableTest.DropRecords();
        CooldownTests.Drop();
    }

    [Fact]
    public void The_video_countdown_reports_five_minutes_at_once_counts_down_ten_times_a_second_and_ends_once_just_after_five_minutes()
    {
        var video = VideoTimeCounter.instance;
        var reports = new List<(double at, string left)>();
        var over = new List<double>();
        double start = Platform.Core.Time.realtimeSinceStartup;
        double Now() => Platform.Core.Time.realtimeSinceStartup - start;
        video.OnCountDown = left => reports.Add((Now(), left));
        video.OnCountDownOver = () => over.Add(Now());

        video.ResetCountDown();

        // No frame has run since the reset, so this single report was made inside ResetCountDown.
        Assert.Equal((0.0, "05:00"), reports.Single());
        Assert.True(video.IsCounting && video.CheckCount());
        host.Run(60.02);
        Assert.Equal("04:00", reports[^1].left);
        // One minute at ten a second gives 600 reports, and the one made at once adds another; the
        // range leaves room for one more.
        Assert.InRange(reports.Count, 600, 602);

        host.Run(241);
        Assert.Equal("00:00", reports[^1].left);
        Assert.InRange(Assert.Single(over), 300.0, 300.2);
        Assert.False(video.IsCounting);
        Assert.False(video.CheckCount());
        int count = reports.Count;
        // Two more seconds without a report show that the routine has ended and not merely gone on
        // at 00:00.
        host.Run(2);
        Assert.Equal(count, reports.Count);
    }

    [Fact]
    public void Setting_the_clock_back_an_hour_during_the_gift_countdown_starts_the_period_again_from_the_new_now()
    {
        var gift = GiftTimeCounter.instance;
        var reports = new List<(int gifts, string left)>();
        gift.OnCountDown = (gifts, left) => reports.Add((gifts, left));
        gift.StartCountDown();
        host.Run(130.5);
        // About 169.5 of the 300 seconds are left, shown as whole seconds.
        Assert.Equal((0, "02:49"), reports[^1]);

        m_clock.Set(TimeSpan.FromHours(-1));
        host.Run(0.1);

        Assert.Equal((0, "05:00"), reports[^1]);
        // The clock runs on during the 0.1 seconds above, so the new start is compared with a
        // tolerance of 0.2 seconds.
        Assert.Equal(m_clock.Now.Ticks, gift.giftTime.Value, TimeSpan.FromSeconds(0.2).Ticks);
        Assert.True(gift.CheckCount() && gift.IsCounting);
        host.Run(300.2);
        Assert.Equal((1, "00:00"), reports[^1]);
        Assert.Equal(1, gift.GiftCount);
    }
}
