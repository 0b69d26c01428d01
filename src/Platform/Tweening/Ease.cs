/*
 * Maps progress through a tween to an interpolation factor. Tweener calls it on each step before
 * the end with elapsed time over duration; nothing here clamps the input or the result.
 */
namespace Platform.Tweening;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>The standard easing curves; t runs 0..1, back curves overshoot by 1.70158.</summary>
public static class EaseCurves
{
    public const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        const float c1 = Overshoot;
        const float c2 = c1 * 1.525f;
        // One more than c1, so InBack ends at c3 - c1 = 1; halfway it gives about -0.088, below
        // the start value.
        const float c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            // Both halves meet at 0.5 when t is 0.5, whatever c2 is, so the curve has no jump
            // there.
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            default: return t;
        }
    }
}
