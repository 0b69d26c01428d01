using System.Numerics;
using Game.Framework.UI;
using Platform.Scene;
using Platform.UI;

namespace Game.Widgets;

/// <summary>
/// A dialog's own layout for windows wider than 3:4, beside the one its asset has for portrait windows. Whenever
/// the window's shape changes it puts the asset's layout back and, on a wide window, lets the dialog lay itself
/// out for the room it has there (in the view's units at the design scale, less the margins); then the view is
/// fitted to the window at once, so no frame shows the old size.
/// </summary>
public sealed class WideDialogLayout : Behaviour
{
    /// <summary>Called on a wide window with the room the panel may take, in the view's units.</summary>
    public Action<Vector2>? layOut;

    private List<(RectTransform rt, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position)>? m_rects;
    private List<(Text text, int fontSize)>? m_texts;
    private Vector2 m_applied = new(-1f, -1f);

    /// <summary>The window's shape last laid out for (zero for a portrait window).</summary>
    public Vector2 applied => m_applied;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the dialog out for its parent's current size, if that changed since the last time.</summary>
    public void Apply()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var size = parent.rect.size;
        if (!(size.X > 0f && size.Y > 0f)) return;
        var key = UIViewScaler.IsWide(size) ? size : Vector2.Zero;
        if (key == m_applied) return;
        m_applied = key;

        Capture();
        Restore();
        if (key != Vector2.Zero && layOut != null)
        {
            var units = UIViewScaler.DesignUnits(size);
            float margin = 2f * UIViewScaler.MARGIN_SHARE * units.Y;
            layOut(new Vector2(units.X - margin, units.Y - margin));
        }
        sceneObject.GetComponent<UIViewScaler>()?.Apply();
    }

    // The asset's layout of every element and text below the view, kept the first time.
    private void Capture()
    {
        if (m_rects != null) return;
        m_rects = new();
        m_texts = new();
        var stack = new Stack<RectTransform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            var rt = stack.Pop();
            for (int i = 0; i < rt.childCount; i++) stack.Push(rt.GetChild(i));
            if (rt != transform) m_rects.Add((rt, rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition));
        }
        foreach (var text in transform.GetComponentsInChildren<Text>(true)) m_texts.Add((text, text.fontSize));
    }

    private void Restore()
    {
        foreach (var (rt, min, max, pivot, size, position) in m_rects!)
        {
            if (rt.sceneObject.isDestroyed) continue;
            rt.anchorMin = min;
            rt.anchorMax = max;
            rt.pivot = pivot;
            rt.sizeDelta = size;
            rt.anchoredPosition = position;
        }
        foreach (var (text, fontSize) in m_texts!)
            if (!text.isDestroyed) text.fontSize = fontSize;
    }

    /// <summary>
    /// Shortens a standard dialog whose panel is taller than <paramref name="room"/> by taking the difference off
    /// its scrolling list at <paramref name="scrollPath"/> (which then scrolls a little more); what lies below the
    /// list moves up with its lower edge.
    /// </summary>
    public static void FitByScroll(RectTransform root, Vector2 room, string scrollPath)
    {
        var bg = root.Find("ContentBg");
        var content = root.Find("Content");
        var scroll = root.Find(scrollPath);
        if (bg == null || content == null || scroll == null || scroll.parent != content) return;
        float excess = bg.sizeDelta.Y - room.Y;
        if (excess <= 0f) return;
        excess = MathF.Min(excess, scroll.sizeDelta.Y * 0.5f);
        // The list is hung from the top: its lower edge is its top less its height.
        float bottom = scroll.anchoredPosition.Y - scroll.sizeDelta.Y * scroll.pivot.Y;
        scroll.sizeDelta -= new Vector2(0f, excess);
        // Its top stays where it is.
        scroll.anchoredPosition -= new Vector2(0f, excess * (1f - scroll.pivot.Y));
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (child != scroll && child.anchoredPosition.Y < bottom) child.anchoredPosition += new Vector2(0f, excess);
        }
        SizePanel(root, bg.sizeDelta.X, bg.sizeDelta.Y - excess);
    }

    /// <summary>Resizes a standard dialog's panel (its background and content) and keeps the close button on the title bar's end.</summary>
    public static void SizePanel(RectTransform root, float width, float height)
    {
        var bg = root.Find("ContentBg");
        var content = root.Find("Content");
        var close = root.Find("BtnClose");
        float oldW = bg?.sizeDelta.X ?? width, oldH = bg?.sizeDelta.Y ?? height;
        if (bg != null) bg.sizeDelta = new Vector2(width, height);
        if (content != null) content.sizeDelta = new Vector2(width, height);
        // The close button sits a fixed way in from the panel's top right corner.
        if (close != null && close.parent == root)
            close.anchoredPosition += new Vector2((width - oldW) * 0.5f, (height - oldH) * 0.5f);
    }
}
