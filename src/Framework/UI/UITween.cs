using System.Numerics;
using Platform.Tweening;

namespace Game.Framework.UI;

/// <summary>
/// The fixed entrance and exit moves of whole views. Slides switch the view's touch input off while
/// they run, so a second tap on a close button cannot start a second exit; hides put the view back
/// where it rested, because the caller hides it on completion and the next show starts from there.
/// A slide goes as far as the view is drawn high or wide, so a view drawn scaled (see
/// <see cref="UIViewScaler"/>) still starts and ends just off the window's edge.
/// </summary>
public static class UITween
{
    public const float DefaultDuration = 0.4f;
    public const float ScaleDuration = 0.3f;

    // ---- scale ----

    /// <summary>Grows the view from nothing to full size with a slight overshoot; touches stay on.</summary>
    public static void ScaleIn(UIView view, Action? onComplete) => ScaleIn(view, ScaleDuration, onComplete);

    /// <summary>
    /// Grows the view from nothing to its resting size: scale 1, or for a view that fits itself to the window
    /// the scale it fits at, followed through a resize while it grows.
    /// </summary>
    public static void ScaleIn(UIView view, float duration, Action? onComplete)
    {
        var rt = view.rectElement;
        var scaler = rt.sceneObject.GetComponent<UIViewScaler>();
        if (scaler == null)
        {
            rt.localScale = Vector3.Zero;
            rt.DOScale(Vector3.One, duration).SetEase(Ease.OutBack).OnComplete(() => onComplete?.Invoke());
            return;
        }
        scaler.zoom = 0f;
        Tweens.To(() => scaler.zoom, z => scaler.zoom = z, 1f, duration).SetTarget(rt).SetEase(Ease.OutBack)
            .OnComplete(() => onComplete?.Invoke());
    }

    // ---- top ----

    public static Tween ShowFromTop(UIView view, Action? onComplete) => ShowFromTop(view, DefaultDuration, Ease.OutBack, onComplete);

    public static Tween ShowFromTop(UIView view, Ease ease, Action? onComplete) => ShowFromTop(view, DefaultDuration, ease, onComplete);

    public static Tween ShowFromTop(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideIn(view, vertical: true, DrawnSize(view).Y, duration, ease, onComplete);

    public static Tween HideToTop(UIView view, Action? onComplete) => HideToTop(view, DefaultDuration, Ease.InBack, onComplete);

    public static Tween HideToTop(UIView view, Ease ease, Action? onComplete) => HideToTop(view, DefaultDuration, ease, onComplete);

    public static Tween HideToTop(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideOut(view, vertical: true, DrawnSize(view).Y, duration, ease, onComplete);

    // ---- right ----

    public static Tween ShowFromRight(UIView view, Action? onComplete) => ShowFromRight(view, DefaultDuration, Ease.Linear, onComplete);

    public static Tween ShowFromRight(UIView view, Ease ease, Action? onComplete) => ShowFromRight(view, DefaultDuration, ease, onComplete);

    public static Tween ShowFromRight(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideIn(view, vertical: false, DrawnSize(view).X, duration, ease, onComplete);

    public static Tween HideToRight(UIView view, Action? onComplete) => HideToRight(view, DefaultDuration, Ease.Linear, onComplete);

    public static Tween HideToRight(UIView view, Ease ease, Action? onComplete) => HideToRight(view, DefaultDuration, ease, onComplete);

    public static Tween HideToRight(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideOut(view, vertical: false, DrawnSize(view).X, duration, ease, onComplete);

    // ---- left ----

    public static Tween ShowFromLeft(UIView view, Action? onComplete) => ShowFromLeft(view, DefaultDuration, Ease.Linear, onComplete);

    public static Tween ShowFromLeft(UIView view, Ease ease, Action? onComplete) => ShowFromLeft(view, DefaultDuration, ease, onComplete);

    public static Tween ShowFromLeft(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideIn(view, vertical: false, -DrawnSize(view).X, duration, ease, onComplete);

    public static Tween HideToLeft(UIView view, Action? onComplete) => HideToLeft(view, DefaultDuration, Ease.Linear, onComplete);

    public static Tween HideToLeft(UIView view, Ease ease, Action? onComplete) => HideToLeft(view, DefaultDuration, ease, onComplete);

    public static Tween HideToLeft(UIView view, float duration, Ease ease, Action? onComplete) =>
        SlideOut(view, vertical: false, -DrawnSize(view).X, duration, ease, onComplete);

    // ---- shared ----

    /// <summary>The view's rectangle as its parent sees it: its own size times its scale.</summary>
    private static Vector2 DrawnSize(UIView view)
    {
        var rt = view.rectElement;
        return rt.rect.size * new Vector2(MathF.Abs(rt.localScale.X), MathF.Abs(rt.localScale.Y));
    }

    /// <summary>Places the view off its edge at once and moves the one coordinate back to 0.</summary>
    private static Tween SlideIn(UIView view, bool vertical, float offset, float duration, Ease ease, Action? onComplete)
    {
        var rt = view.rectElement;
        var p = rt.localPosition;
        if (vertical) p.Y = offset; else p.X = offset;
        rt.localPosition = p;
        view.EnableControl(false);
        var tween = vertical ? rt.DOLocalMoveY(0f, duration) : rt.DOLocalMoveX(0f, duration);
        return tween.SetEase(ease).OnComplete(() =>
        {
            view.EnableControl(true);
            onComplete?.Invoke();
        });
    }

    /// <summary>Moves the view off its edge, then puts it back where it was when the move started.</summary>
    private static Tween SlideOut(UIView view, bool vertical, float offset, float duration, Ease ease, Action? onComplete)
    {
        var rt = view.rectElement;
        var rest = rt.localPosition;
        view.EnableControl(false);
        var tween = vertical ? rt.DOLocalMoveY(offset, duration) : rt.DOLocalMoveX(offset, duration);
        return tween.SetEase(ease).OnComplete(() =>
        {
            rt.localPosition = rest;
            view.EnableControl(true);
            onComplete?.Invoke();
        });
    }
}
