using System.Collections;
using Framework.Data;

namespace Solitaire;

/// <summary>
/// A five-minute wait on the wall clock after a video. The start of the wait is stored, so it goes on across
/// restarts; the countdown routine reports the time left ten times a second.
/// </summary>
public class VideoTimeCounter : TimeCounter<VideoTimeCounter>
{
    public const int VIDEO_INTERVAL = 5;
    public const string KEY_VIDEO_TIME = "KEY_VIDEO_TIME";

    private const long INTERVAL_TICKS = VIDEO_INTERVAL * CooldownTime.TICKS_PER_MINUTE;

    /// <summary>The start of the current wait, in ticks of the local wall clock.</summary>
    public NotifyData<long> videoTime;

    /// <summary>Each tick of the countdown: the time left, "mm:ss".</summary>
    public Action<string>? OnCountDown;

    /// <summary>The wait is over; the countdown stops.</summary>
    public Action? OnCountDownOver;

    // A fresh store has no wait: it ended long ago.
    public VideoTimeCounter() => videoTime = CooldownTime.Load(KEY_VIDEO_TIME, 0);

    /// <summary>The wait has not ended yet (also while the clock reads before its start).</summary>
    public bool CheckCount() => WallClock.Ticks - videoTime.Value < INTERVAL_TICKS;

    /// <summary>A new wait from now, counted down at once.</summary>
    public void ResetCountDown()
    {
        StopCountDown();
        videoTime.Value = WallClock.Ticks;
        StartCountDown();
    }

    // Measures from the start as it was when the countdown began.
    protected override IEnumerator CountDown()
    {
        long start = videoTime.Value;
        while (true)
        {
            long elapsed = WallClock.Ticks - start;
            if (elapsed < 0)
            {
                // The clock was set back: the wait starts again from the new now.
                start = WallClock.Ticks;
                videoTime.Value = start;
                elapsed = 0;
            }
            else if (elapsed > INTERVAL_TICKS)
            {
                EndCountDown(OnCountDownOver);
                yield break;
            }
            OnCountDown?.Invoke(CooldownTime.Remaining(INTERVAL_TICKS - elapsed));
            yield return Tick();
        }
    }
}
