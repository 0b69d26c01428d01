using System.Collections;
using Game.Framework;
using Platform.Core;

namespace Solitaire;

/// <summary>
/// What the two cooldowns share: one countdown routine at a time, ticking ten times a second; starting it
/// again replaces the running one.
/// </summary>
public abstract class TimeCounter<T> : Singleton<T> where T : TimeCounter<T>, new()
{
    public const float TICK_SECONDS = 0.1f;

    private Routine? m_countDownProcess;
    private bool m_isCounting;

    /// <summary>The countdown routine runs.</summary>
    public bool IsCounting => m_isCounting;

    public void StartCountDown()
    {
        StopCountDown();
        m_isCounting = true;
        m_countDownProcess = StartRoutine(CountDown());
    }

    public void StopCountDown()
    {
        if (m_countDownProcess == null) return;
        StopRoutine(m_countDownProcess);
        m_countDownProcess = null;
        m_isCounting = false;
    }

    /// <summary>One step every <see cref="TICK_SECONDS"/> while counting; ends through <see cref="EndCountDown"/>.</summary>
    protected abstract IEnumerator CountDown();

    /// <summary>
    /// The period is over: the counter is idle before <paramref name="over"/> hears of it, so a listener may
    /// start the next countdown at once.
    /// </summary>
    protected void EndCountDown(Action? over)
    {
        m_countDownProcess = null;
        m_isCounting = false;
        over?.Invoke();
    }

    protected static WaitForSeconds Tick() => new(TICK_SECONDS);
}
