using System.Numerics;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// Creates and drives tweens. Moves and scales of a RectTransform have it as their target; generic float
/// tweens have no target unless one is set (<see cref="TweenExtensions.SetTarget{T}"/>). A tween whose target
/// object was destroyed is killed silently.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Between passes this can still hold killed and nested tweens, so each reader has to filter
    /// them out.
    /// </summary>
    private static readonly List<Tween> s_tweens = new();
    private static bool s_advancing;

    /// <summary>Top-level tweens still alive.</summary>
    public static int activeCount
    {
        get
        {
            int n = 0;
            // Paused tweens count too, as do those still waiting out their delay.
            foreach (var t in s_tweens)
                if (!t.m_killed && t.m_sequence == null) n++;
            return n;
        }
    }

    /// <summary>True while some top-level tween is alive and playing: the next frame moves it.</summary>
    public static bool anyPlaying
    {
        get
        {
            foreach (var t in s_tweens)
                if (!t.m_killed && t.m_playing && t.m_sequence == null) return true;
            return false;
        }
    }

    /// <summary>
    /// Real seconds until some top-level tween next changes anything: 0 while one moves, the rest of the
    /// shortest start delay while all that play still wait for theirs, infinity when none plays. A delay
    /// changes nothing on screen, so the host can sleep through it.
    /// </summary>
    internal static double SecondsToNextChange(float worldTimeScale)
    {
        double next = double.PositiveInfinity;
        foreach (var t in s_tweens)
        {
            if (t.m_killed || !t.m_playing || t.m_sequence != null) continue;
            float scale = worldTimeScale * t.timeScale;
            float left = t.m_delay - t.m_delayElapsed;
            // A stopped clock or a tween under way: frame by frame, as before.
            if (left <= 0f || !(scale > 0f)) return 0;
            next = Math.Min(next, left / scale);
        }
        return next;
    }

    /// <summary>
    /// Lets <paramref name="deltaTime"/> seconds of scaled game time pass for tweens waiting out their start
    /// delay while the world rests; none starts here (the next frame starts it), so nothing jumps.
    /// </summary>
    internal static void Rest(float deltaTime)
    {
        if (s_advancing || !(deltaTime > 0f)) return;
        foreach (var t in s_tweens)
        {
            if (t.m_killed || !t.m_playing || t.m_sequence != null || t.m_delayElapsed >= t.m_delay) continue;
            t.m_delayElapsed = MathF.Min(t.m_delay, t.m_delayElapsed + deltaTime * t.timeScale);
        }
    }

    internal static void Register(Tween t) => s_tweens.Add(t);

    internal static void Advance(float deltaTime)
    {
        // A callback run by a tween may call back into here; the nested call does nothing, so no
        // tween moves twice in one pass.
        if (s_advancing) return;
        s_advancing = true;
        try
        {
            // Tweens created during this pass start advancing next frame.
            int n = s_tweens.Count;
            // Indexed because callbacks may append to the list during the loop, which would make a
            // foreach throw.
            for (int i = 0; i < n; i++)
            {
                var t = s_tweens[i];
                if (t.m_sequence == null) t.Advance(deltaTime);
            }
            // Removal waits until the loop is over so that indexes stay valid. Nested tweens can
            // go because their sequence holds them in its own items.
            s_tweens.RemoveAll(static t => t.m_killed || t.m_sequence != null);
        }
        finally
        {
            // Reset even after an exception; otherwise every later pass would return at once.
            s_advancing = false;
        }
    }

    /// <summary>
    /// Drops the tweens without marking them killed or running completion callbacks.
    /// </summary>
    internal static void Clear() => s_tweens.Clear();

    public static Sequence Sequence() => new();

    /// <summary>Kills every tween of <paramref name="target"/> (including sequences that animate it); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Works on a copy, since completing a tween runs callbacks that may create others and so
        // change the list.
        foreach (var t in s_tweens.ToArray())
        {
            // Tested when the tween's turn comes, because a callback of an earlier one may have
            // killed it meanwhile.
            if (t.m_killed || t.m_sequence != null) continue;
            // One animated child is enough to kill the whole sequence, which counts once: three
            // child tweens of the target in one sequence add 1.
            if (ReferenceEquals(t.m_target, target) || (t is Sequence s && s.Animates(target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in s_tweens.ToArray())
            if (!t.m_killed && t.m_sequence == null) t.Kill(complete);
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in s_tweens)
        {
            if (t.m_killed || t.m_sequence != null) continue;
            if (ReferenceEquals(t.m_target, target) || (t is Sequence s && s.Animates(target))) return true;
        }
        return false;
    }

    // ---- generic ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, k) => a + (b - a) * k);

    /// <summary>
    /// The factor is not clamped, so back curves carry the value past its ends: 1.1 between 0 and
    /// 10 gives 11.
    /// </summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, k) => a + (b - a) * k);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, k) => a + (b - a) * k);

    // ---- RectTransform ----

    public static Tweener<Vector3> DOLocalMove(this RectTransform rt, Vector3 endValue, float duration) =>
        To(() => rt.localPosition, v => rt.localPosition = v, endValue, duration).SetTarget(rt);

    /// <summary>
    /// The setter rereads the position on every step and replaces only X, so a Y tween can run
    /// alongside. The getter is first called when the tween starts, not here.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.localPosition.X, v => { var p = rt.localPosition; p.X = v; rt.localPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<float> DOLocalMoveY(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.localPosition.Y, v => { var p = rt.localPosition; p.Y = v; rt.localPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration).SetTarget(rt);

    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.anchoredPosition.X, v => { var p = rt.anchoredPosition; p.X = v; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.anchoredPosition.Y, v => { var p = rt.anchoredPosition; p.Y = v; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<Vector3> DOScale(this RectTransform rt, Vector3 endValue, float duration) =>
        To(() => rt.localScale, v => rt.localScale = v, endValue, duration).SetTarget(rt);

    /// <summary>
    /// Sets all three components, Z included: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> DOScale(this RectTransform rt, float endValue, float duration) =>
        DOScale(rt, new Vector3(endValue), duration);

    public static Tweener<float> DOScaleX(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.localScale.X, v => { var s = rt.localScale; s.X = v; rt.localScale = s; }, endValue, duration).SetTarget(rt);

    public static Tweener<float> DOScaleY(this RectTransform rt, float endValue, float duration) =>
        To(() => rt.localScale.Y, v => { var s = rt.localScale; s.Y = v; rt.localScale = s; }, endValue, duration).SetTarget(rt);

    /// <summary>Kills the tweens of this element.</summary>
    public static int DOKill(this RectTransform rt, bool complete = false) => Kill(rt, complete);
}

/// <summary>Fluent settings; each returns the tween it was called on.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Returning T keeps the concrete type through a chain. A Tweener reads the ease on every step,
    /// so a change while running shows on the next one.
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.ApplyEase(ease); return tween; }

    /// <summary>Seconds (of tween time) before the tween starts and takes its start value.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween { tween.ApplyDelay(delay); return tween; }

    /// <summary>
    /// With null, Kill no longer finds the tween by target and the destroyed-target check no longer
    /// ends it.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.ApplyTarget(target); return tween; }

    /// <summary>
    /// At 2, a 1 second delay and a 3 second duration pass in 2 seconds of frame time.
    /// </summary>
    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween { tween.timeScale = timeScale; return tween; }

    /// <summary>Adds a completion callback; several run in the order added.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.AddOnComplete(action); return tween; }

    /// <summary>
    /// Delay and elapsed time both stand still while paused, so Play resumes from the same point.
    /// </summary>
    public static T Pause<T>(this T tween) where T : Tween { tween.SetPlaying(false); return tween; }

    public static T Play<T>(this T tween) where T : Tween { tween.SetPlaying(true); return tween; }
}
