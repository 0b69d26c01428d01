using System.Numerics;
using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>
/// Draws a dialog at a size for the window. On a window wider than 3:4 the view's root, stretched over its
/// parent, is drawn scaled about its centre by the parent's height over <see cref="WIDE_DESIGN_HEIGHT"/>, so that
/// body text reads at arm's length from a desktop screen and grows with the window; never by less than 1 (the
/// canvas scale alone) and never by more than lets the panel (the children anchored at the centre) fit inside
/// the window with a margin. Portrait windows keep scale 1 exactly. In its own units the root is the parent's
/// size divided by the scale, so it still covers the parent and its edge-anchored children stay on its edges.
/// </summary>
/// <remarks>
/// The scale follows the window in every frame the view is shown (a resize may change the canvas's units in
/// any phase before the frame is drawn). Positions are left alone, so a transition running across a resize
/// still ends where it rests. <see cref="zoom"/> is the factor of a scale-in on top of the fitted scale.
/// </remarks>
public sealed class UIViewScaler : Behaviour
{
    /// <summary>Up to this width-to-height ratio the view is drawn at the canvas scale alone.</summary>
    public const float TALL_MAX_ASPECT = 0.75f;

    /// <summary>Canvas height of the portrait window (9:16) the views are designed for.</summary>
    public const float PORTRAIT_CANVAS_HEIGHT = 1334f;

    /// <summary>
    /// On a window wider than 3:4 the views are drawn as if the window were this many units high: body text of
    /// 30 units is then 20 px high in a 720-px window, and grows with the window.
    /// </summary>
    public const float WIDE_DESIGN_HEIGHT = 1080f;

    /// <summary>The room kept free between the panel and each window edge, as a share of the window's height.</summary>
    public const float MARGIN_SHARE = 0.02f;

    private float m_scale = 1f;
    private float m_zoom = 1f;

    /// <summary>The factor the view is drawn at on the current window (before <see cref="zoom"/>).</summary>
    public float scale => m_scale;

    /// <summary>An animated factor on top of the fitted scale (a scale-in runs it from 0 to 1).</summary>
    public float zoom
    {
        get => m_zoom;
        set
        {
            m_zoom = float.IsFinite(value) ? value : 1f;
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Fits the view to its parent's current size now.</summary>
    public void Apply()
    {
        var rt = transform;
        var parent = rt.parent;
        if (parent == null) return;
        var size = parent.rect.size;
        if (!(size.X > 0f && size.Y > 0f)) return;
        m_scale = GetScale(size, PanelExtent(rt));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = m_scale == 1f ? Vector2.Zero : size / m_scale - size;
        // The depth axis carries the zoom alone, so a scale-in grows on all axes as an unfitted one does.
        float s = m_scale * m_zoom;
        rt.localScale = new Vector3(s, s, m_zoom);
    }

    /// <summary>
    /// The scale for a parent of <paramref name="size"/> and a panel reaching <paramref name="extent"/> from the
    /// centre each way (both in the parent's units at scale 1).
    /// </summary>
    public static float GetScale(Vector2 size, Vector2 extent)
    {
        if (!(size.X > 0f && size.Y > 0f) || size.X / size.Y <= TALL_MAX_ASPECT) return 1f;
        float s = size.Y / WIDE_DESIGN_HEIGHT;
        float margin = size.Y * MARGIN_SHARE;
        if (extent.X > 0f) s = MathF.Min(s, (size.X * 0.5f - margin) / extent.X);
        if (extent.Y > 0f) s = MathF.Min(s, (size.Y * 0.5f - margin) / extent.Y);
        return MathF.Max(1f, s);
    }

    /// <summary>
    /// The root's own size in its units on a wide parent of <paramref name="size"/>, at the design scale: what a
    /// dialog may lay itself out in (less the margins) to be drawn at that scale. Portrait parents: their size.
    /// </summary>
    public static Vector2 DesignUnits(Vector2 size)
    {
        if (!(size.X > 0f && size.Y > 0f) || size.X / size.Y <= TALL_MAX_ASPECT) return size;
        return new Vector2(size.X / size.Y * WIDE_DESIGN_HEIGHT, WIDE_DESIGN_HEIGHT);
    }

    public static bool IsWide(Vector2 size) => size.X > 0f && size.Y > 0f && size.X / size.Y > TALL_MAX_ASPECT;

    /// <summary>How far the children anchored at the root's centre reach from it, each way.</summary>
    public static Vector2 PanelExtent(RectTransform root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var extent = Vector2.Zero;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.anchorMin != centre || child.anchorMax != centre) continue;
            var p = child.anchoredPosition;
            var r = child.rect;
            var scale = new Vector2(MathF.Abs(child.localScale.X), MathF.Abs(child.localScale.Y));
            var low = Vector2.Abs(p + r.min * scale);
            var high = Vector2.Abs(p + r.max * scale);
            extent = Vector2.Max(extent, Vector2.Max(low, high));
        }
        return extent;
    }
}
