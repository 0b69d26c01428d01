/*
 * Exercises the gift and video counters directly on a store, without a running game. Both are
 * reached through a static instance that takes its start time from the store, so the records are
 * dropped before and after every test, and a test that needs a stored start writes it before
 * touching the instance. The clock stands still until a test moves it, which makes elapsed time
 * exact, and a log sink collects the warnings that unreadable entries cause.
 */
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Storage;
using Platform.Testing;
using Solitaire;

namespace Game.Tests.Features.Cooldown;

/// <summary>The two five-minute counters on a store alone, with the clock standing still and set by hand.</summary>
public sealed class CooldownTests : IDisposable
{
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0);

    private readonly TestHost m_host = TestHost.Start();
    /// <summary>
    /// Set takes the offset from Noon, so Set of 20 minutes makes it 12:20.
    /// </summary>
    private readonly TestClock m_clock = new(Noon, runs: false);
    private readonly MemoryLogSink m_log = new();

    public CooldownTests()
    {
        Drop();
        Platform.Core.Log.AddSink(m_log);
    }

    /// <summary>
    /// The sink goes first because the log is static and would otherwise keep writing to it in
    /// later tests. The clock is disposed before the host that was started ahead of it.
    /// </summary>
    public void Dispose()
    {
        Platform.Core.Log.RemoveSink(m_log);
        m_clock.Dispose();
        m_host.Dispose();
        Drop();
    }

    internal static void Drop()
    {
        FreshRecords.Drop<GiftTimeCounter>();
        FreshRecords.Drop<VideoTimeCounter>();
    }

    /// <summary>
    /// A period includes its start but not its end: 4.99 minutes still counts, 5 does not. After
    /// 180 minutes 36 periods have passed, yet one gift is due, since gifts do not pile up.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(4.99, true, 0)]
    [InlineData(5, false, 1)]
    [InlineData(9.99, false, 1)]
    [InlineData(10, false, 1)]
    [InlineData(180, false, 1)]
    // The clock set back before the period's start: the period has not ended, and no gift is due.
    [InlineData(-60, true, 0)]
    public void On_a_fresh_store_the_first_gift_is_due_five_minutes_after_first_use_and_never_more_than_one(double minutes, bool counting, int gifts)
    {
        // First use writes the current time as the start, so this must come before the clock
        // moves.
        var gift = GiftTimeCounter.instance;
        Assert.Equal(Noon.Ticks.ToString(), Prefs.GetString(GiftTimeCounter.KEY_GIFT_TIME));

        m_clock.Set(TimeSpan.FromMinutes(minutes));

        Assert.Equal((counting, gifts), (gift.CheckCount(), gift.GiftCount));
    }

    [Fact]
    public void Collecting_a_gift_starts_a_new_period_and_collecting_none_changes_nothing()
    {
        var gift = GiftTimeCounter.instance;
        m_clock.Set(TimeSpan.FromMinutes(20));
        gift.CollectTime(0);
        Assert.Equal((false, 1), (gift.CheckCount(), gift.GiftCount));
        Assert.Equal(Noon.Ticks, gift.giftTime.Value);

        // The new period runs from the moment of collecting, 12:20, and not from 12:05 when the
        // gift fell due; the 15 minutes in between are lost.
        gift.CollectTime(1);

        Assert.Equal((true, 0), (gift.CheckCount(), gift.GiftCount));
        long now = Noon.AddMinutes(20).Ticks;
        Assert.Equal(now, gift.giftTime.Value);
        Assert.Equal(now.ToString(), Prefs.GetString(GiftTimeCounter.KEY_GIFT_TIME));
    }

    [Fact]
    public void On_a_fresh_store_the_video_wait_is_over_at_once()
    {
        // The default start is tick 0, in the year 1, so five minutes have long passed.
        Assert.False(VideoTimeCounter.instance.CheckCount());
        Assert.Equal("0", Prefs.GetString(VideoTimeCounter.KEY_VIDEO_TIME));
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so -3000000000 is minus five minutes and is kept as it stands,
    /// sign included. Twenty nines overflow a 64-bit number; 9223372036854775807 fits one but lies
    /// past the last date a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData(GiftTimeCounter.KEY_GIFT_TIME, "-3000000000", -3_000_000_000L, false)]
    [InlineData(GiftTimeCounter.KEY_GIFT_TIME, "638775216000000000", 638_775_216_000_000_000L, false)]
    [InlineData(GiftTimeCounter.KEY_GIFT_TIME, "soon", -1L, true)]
    [InlineData(GiftTimeCounter.KEY_GIFT_TIME, "99999999999999999999", -1L, true)]
    [InlineData(VideoTimeCounter.KEY_VIDEO_TIME, "9223372036854775807", 0L, true)]
    [InlineData(VideoTimeCounter.KEY_VIDEO_TIME, "", 0L, true)]
    // The smallest 64-bit number has no absolute value: it is refused like any time off the calendar.
    [InlineData(GiftTimeCounter.KEY_GIFT_TIME, "-9223372036854775808", -1L, true)]
    [InlineData(VideoTimeCounter.KEY_VIDEO_TIME, "-9223372036854775808", 0L, true)]
    public void A_stored_start_is_read_as_its_tick_count_and_one_that_is_not_gives_the_default_with_a_warning(
        string key, string stored, long expected, bool warned)
    {
        Prefs.SetString(key, stored);
        // -1 stands for the gift counter's default, the time of first use.
        if (expected == -1) expected = Noon.Ticks;

        long loaded = key == GiftTimeCounter.KEY_GIFT_TIME ? GiftTimeCounter.instance.giftTime.Value : VideoTimeCounter.instance.videoTime.Value;

        Assert.Equal(expected, loaded);
        var warnings = m_log.Of(Platform.Core.LogLevel.Warning).Select(e => e.message).ToList();
        if (warned)
        {
            Assert.Contains(key, Assert.Single(warnings));
            // The default also replaces the unreadable entry in the store, so the next load finds
            // a valid number.
            Assert.Equal(expected.ToString(), Prefs.GetString(key));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Equal(stored, Prefs.GetString(key));
        }
    }

    [Fact]
    public void A_start_stored_as_another_kind_of_entry_gives_the_default_with_one_warning_and_the_counters_work_on()
    {
        Prefs.SetInt(GiftTimeCounter.KEY_GIFT_TIME, 5);
        Prefs.SetFloat(VideoTimeCounter.KEY_VIDEO_TIME, 1.5f);

        var gift = GiftTimeCounter.instance;
        var video = VideoTimeCounter.instance;

        Assert.Equal((Noon.Ticks, 0L), (gift.giftTime.Value, video.videoTime.Value));
        var warnings = m_log.Of(Platform.Core.LogLevel.Warning).Select(e => e.message).ToList();
        Assert.Single(warnings, w => w.Contains(GiftTimeCounter.KEY_GIFT_TIME));
        Assert.Single(warnings, w => w.Contains(VideoTimeCounter.KEY_VIDEO_TIME));
        // Written back in their own form, and usable.
        Assert.Equal(Noon.Ticks.ToString(), Prefs.GetString(GiftTimeCounter.KEY_GIFT_TIME));
        // The gift counter starts over from Noon and is counting, while the video counter's start
        // of 0 means its wait is over.
        Assert.True(gift.CheckCount());
        Assert.False(video.CheckCount());
        m_clock.Set(TimeSpan.FromMinutes(6));
        Assert.Equal(1, gift.GiftCount);
    }
}
