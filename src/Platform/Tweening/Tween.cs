using Platform.Core;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// A timed change. Tweens are created playing; a tween takes its start value when it first runs (after its
/// delay), so a tween created, paused and played later starts from the value at that moment. Advance uses the
/// scaled frame delta × <see cref="timeScale"/>. A finished or killed tween is inactive for good.
/// </summary>
public abstract class Tween
{
    internal object? m_target;
    internal float m_duration;
    internal float m_delay;
    internal float m_delayElapsed;
    internal float m_elapsed;
    internal Ease m_ease = Ease.OutQuad;
    internal bool m_playing = true;
    internal bool m_killed;
    internal bool m_started;
    internal bool m_completed;
    internal Sequence? m_sequence;
    private List<Action>? m_onComplete;

    /// <summary>Speed factor of this tween (and of its delay).</summary>
    public float timeScale = 1f;

    protected Tween(float duration)
    {
        m_duration = MathF.Max(0f, duration);
        Tweens.Register(this);
    }

    /// <summary>What the tween animates (a RectTransform, a canvas group...); used by <see cref="Tweens.Kill"/>.</summary>
    public object? target => m_target;

    public float Duration => m_duration;

    /// <summary>Seconds of tween time since the start (after the delay).</summary>
    public float Elapsed => m_elapsed;

    public float Delay => m_delay;

    public Ease ease => m_ease;

    public bool IsActive() => !m_killed;

    public bool IsPlaying() => !m_killed && m_playing && (m_sequence == null || m_sequence.IsPlaying());

    public bool IsComplete() => m_completed;

    /// <summary>True while inside a sequence, which drives it.</summary>
    public bool isNested => m_sequence != null;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> the value jumps to the end and the completion
    /// callbacks run first.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (m_killed) return;
        if (complete) GotoTime(m_duration);
        m_killed = true;
    }

    /// <summary>Jumps to the end, runs the completion callbacks and ends the tween.</summary>
    public void Complete() => Kill(true);

    internal void SetPlaying(bool playing) => m_playing = playing;

    internal void ApplyEase(Ease ease) => m_ease = ease;

    internal void ApplyDelay(float delay) => m_delay = MathF.Max(0f, delay);

    internal void ApplyTarget(object? target) => m_target = target;

    internal void AddOnComplete(Action? action)
    {
        if (action == null) return;
        (m_onComplete ??= new List<Action>()).Add(action);
    }

    /// <summary>Takes the start values (called once, when the tween first runs).</summary>
    internal abstract void Begin();

    /// <summary>Applies the state at tween time <paramref name="time"/> (0..Duration).</summary>
    internal abstract void Evaluate(float time);

    internal virtual bool TargetGone() => m_target switch
    {
        Component c => c.isDestroyed,
        SceneObject o => o.isDestroyed,
        _ => false,
    };

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float deltaTime)
    {
        if (m_killed || !m_playing) return;
        if (TargetGone()) { m_killed = true; return; }
        float d = deltaTime * timeScale;
        if (m_delayElapsed < m_delay)
        {
            m_delayElapsed += d;
            if (m_delayElapsed < m_delay) return;
            d = m_delayElapsed - m_delay;
            m_delayElapsed = m_delay;
        }
        GotoTime(m_elapsed + d);
    }

    /// <summary>Moves forward to tween time <paramref name="time"/>, starting and completing as needed.</summary>
    internal void GotoTime(float time)
    {
        if (m_killed) return;
        if (!m_started)
        {
            m_started = true;
            try { Begin(); }
            catch (Exception e) { Log.Error(e); m_killed = true; return; }
        }
        // Float sums of frame times land a hair short of the end; count that as arrived.
        if (time >= m_duration - 1e-5f)
        {
            m_elapsed = m_duration;
            SafeEvaluate(m_duration);
            if (m_killed) return;
            m_completed = true;
            m_killed = true;
            RunCompletion();
        }
        else
        {
            m_elapsed = MathF.Max(m_elapsed, time);
            SafeEvaluate(m_elapsed);
        }
    }

    private void SafeEvaluate(float time)
    {
        try { Evaluate(time); }
        catch (Exception e) { Log.Error(e); m_killed = true; }
    }

    private void RunCompletion()
    {
        if (m_onComplete == null) return;
        foreach (var action in m_onComplete.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}

/// <summary>A tween of one value from its value at the start to <see cref="endValue"/>.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Func<T, T, float, T> m_lerp;
    private T m_start;
    private readonly T m_end;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        m_getter = getter;
        m_setter = setter;
        m_end = endValue;
        m_lerp = lerp;
    }

    public T startValue => m_start;

    public T endValue => m_end;

    internal override void Begin() => m_start = m_getter();

    internal override void Evaluate(float time)
    {
        if (time >= m_duration) { m_setter(m_end); return; }
        float k = EaseCurves.Evaluate(m_ease, time / m_duration);
        m_setter(m_lerp(m_start, m_end, k));
    }
}
