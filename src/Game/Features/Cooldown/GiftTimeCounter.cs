using System.Collections;
using Framework.Data;

namespace Solitaire;

/// <summary>
/// A free gift every five minutes of the wall clock, at most one waiting at a time. The start of the current
/// period is stored, so the wait goes on across restarts; the countdown routine reports the time left ten
/// times a second to whoever shows it, and must be started again after a restart.
/// </summary>
public class GiftTimeCounter : TimeCounter<GiftTimeCounter>
{
    public const int GIFT_INTERVAL = 5;
    public const int LIMIT_GIFT_COUNT = 1;
    public const string KEY_GIFT_TIME = "KEY_GIFT_TIME";

    private const long INTERVAL_TICKS = GIFT_INTERVAL * CooldownTime.TICKS_PER_MINUTE;

    /// <summary>The start of the current period, in ticks of the local wall clock.</summary>
    public NotifyData<long> giftTime;

    /// <summary>Each tick of the countdown: gifts due (0 or 1) and the time left, "mm:ss".</summary>
    public Action<int, string>? OnCountDown;

    /// <summary>The period has ended; the countdown stops.</summary>
    public Action? OnCountDownOver;

    // A fresh store starts the first period now: the first gift is due five minutes after first use.
    public GiftTimeCounter() => giftTime = CooldownTime.Load(KEY_GIFT_TIME, WallClock.Ticks);

    private long Elapsed => WallClock.Ticks - giftTime.Value;

    /// <summary>
    /// Gifts due now: 0 during the first period, 1 once it has ended, however long ago. A clock set back
    /// (the period seems to start in the future) leaves none due.
    /// </summary>
    public int GiftCount
    {
        get
        {
            long elapsed = Elapsed;
            if (elapsed >= 2 * INTERVAL_TICKS) return LIMIT_GIFT_COUNT;
            return (int)Math.Max(0, elapsed / INTERVAL_TICKS);
        }
    }

    /// <summary>The current period has not ended yet (also while the clock reads before its start).</summary>
    public bool CheckCount() => Elapsed < INTERVAL_TICKS;

    /// <summary>Takes gifts: one or more start a new period now; otherwise the start moves by that many periods.</summary>
    public void CollectTime(int count)
    {
        if (count >= 1) giftTime.Value = WallClock.Ticks;
        else giftTime.Value += count * INTERVAL_TICKS;
    }

    // Reads the stored start at every step, so a gift collected meanwhile shows at once.
    protected override IEnumerator CountDown()
    {
        while (true)
        {
            long elapsed = Elapsed;
            if (elapsed < 0)
            {
                // The clock was set back: the period starts again from the new now.
                giftTime.Value = WallClock.Ticks;
                elapsed = 0;
            }
            else if (elapsed > INTERVAL_TICKS)
            {
                EndCountDown(OnCountDownOver);
                yield break;
            }
            OnCountDown?.Invoke(elapsed >= INTERVAL_TICKS ? 1 : 0, CooldownTime.Remaining(INTERVAL_TICKS - elapsed));
            yield return Tick();
        }
    }
}
