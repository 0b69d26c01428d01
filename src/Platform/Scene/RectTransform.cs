using System.Numerics;
using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// The rectangle and place of a scene object. y is up. <see cref="rect"/> is in the element's own space,
/// relative to its pivot. <see cref="anchoredPosition"/> (the pivot's offset from the anchor reference point)
/// is the stored truth; <see cref="localPosition"/> (the pivot in the parent's space, relative to the parent's
/// pivot) is derived from it, so changing anchors or the parent's size moves the element accordingly.
/// There is no rotation: world space is reached through positions and scales only.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    internal RectTransform? m_parent;
    internal readonly List<RectTransform> m_children = new();

    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta = new(100f, 100f);
    private Vector2 m_anchoredPosition;
    private float m_localZ;
    private Vector3 m_localScale = Vector3.One;

    // ---- hierarchy ----

    public RectTransform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public RectTransform root
    {
        get
        {
            var t = this;
            while (t.m_parent != null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_children.Count;

    public RectTransform GetChild(int index) => m_children[index];

    public bool IsChildOf(RectTransform other)
    {
        for (var t = this; t != null; t = t.m_parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The list this transform sits in: its parent's children or its scene's roots.</summary>
    private List<RectTransform>? Siblings => m_parent?.m_children ?? m_sceneObject.m_scene?.m_roots;

    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        if (list == null) return;
        int old = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (old == index) return;
        list.RemoveAt(old);
        list.Insert(index, this);
        RenderState.MarkChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this element under <paramref name="newParent"/> (null: a root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world position and world scale are kept; otherwise
    /// the local values are kept.
    /// </summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (newParent == m_parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error("cannot parent '{0}' under its own descendant '{1}'", name, newParent.name);
            return;
        }
        Vector3 worldPos = position;
        Vector3 worldScale = lossyScale;
        var oldScene = root.m_sceneObject.m_scene;

        Detach();
        if (newParent != null) AttachTo(newParent, -1);
        else oldScene?.AddRoot(this); // a child of a detached tree becomes a detached root

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            position = worldPos;
        }
        RenderState.MarkChanged();
        Lifecycle.RefreshActive(m_sceneObject);
    }

    internal void Detach()
    {
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
            m_parent = null;
        }
        else if (m_sceneObject.m_scene != null)
        {
            m_sceneObject.m_scene.m_roots.Remove(this);
            m_sceneObject.m_scene = null;
        }
    }

    internal void AttachTo(RectTransform newParent, int index)
    {
        m_parent = newParent;
        if (index < 0 || index >= newParent.m_children.Count) newParent.m_children.Add(this);
        else newParent.m_children.Insert(index, this);
    }

    /// <summary>Finds a descendant by a path of child names ("A/B/C"); null if any step is missing.</summary>
    public RectTransform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                RectTransform? next = null;
                foreach (var c in t.m_children)
                {
                    if (!c.m_sceneObject.m_destroyed && part.SequenceEqual(c.m_sceneObject.name)) { next = c; break; }
                }
                if (next == null) return null;
                t = next;
            }
            start = end + 1;
        }
        return t;
    }

    // ---- stored geometry ----

    public Vector2 anchorMin { get => m_anchorMin; set { if (m_anchorMin != value) { m_anchorMin = value; RenderState.MarkChanged(); } } }
    public Vector2 anchorMax { get => m_anchorMax; set { if (m_anchorMax != value) { m_anchorMax = value; RenderState.MarkChanged(); } } }
    public Vector2 pivot { get => m_pivot; set { if (m_pivot != value) { m_pivot = value; RenderState.MarkChanged(); } } }
    public Vector2 sizeDelta { get => m_sizeDelta; set { if (m_sizeDelta != value) { m_sizeDelta = value; RenderState.MarkChanged(); } } }
    public Vector2 anchoredPosition { get => m_anchoredPosition; set { if (m_anchoredPosition != value) { m_anchoredPosition = value; RenderState.MarkChanged(); } } }
    public Vector3 localScale { get => m_localScale; set { if (m_localScale != value) { m_localScale = value; RenderState.MarkChanged(); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(m_anchoredPosition, m_localZ);
        set { anchoredPosition = new Vector2(value.X, value.Y); if (m_localZ != value.Z) { m_localZ = value.Z; RenderState.MarkChanged(); } }
    }

    // ---- derived geometry ----

    private Vector2 ParentSize => m_parent?.size ?? Vector2.Zero;

    /// <summary>Width and height: parentSize × (anchorMax − anchorMin) + sizeDelta.</summary>
    public Vector2 size => ParentSize * (m_anchorMax - m_anchorMin) + m_sizeDelta;

    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-m_pivot.X * s.X, -m_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The point between the parent-rect anchors interpolated by the pivot, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        if (m_parent == null) return Vector2.Zero;
        var ps = m_parent.size;
        var parentMin = -m_parent.m_pivot * ps;
        return parentMin + ps * (m_anchorMin + (m_anchorMax - m_anchorMin) * m_pivot);
    }

    public Vector3 localPosition
    {
        get => new(AnchorReference() + m_anchoredPosition, m_localZ);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            if (m_localZ != value.Z) { m_localZ = value.Z; RenderState.MarkChanged(); }
        }
    }

    /// <summary>The product of the scales from the root down to this element.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = m_localScale;
            for (var t = m_parent; t != null; t = t.m_parent) s *= t.m_localScale;
            return s;
        }
    }

    /// <summary>World position of the pivot (screen pixels for UI under a scaled root canvas).</summary>
    public Vector3 position
    {
        get => m_parent == null ? localPosition : m_parent.TransformPoint(localPosition);
        set => localPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    /// <summary>From this element's local space (relative to its pivot) to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        // Walk up: each level scales the point and adds that level's local position.
        for (var t = this; t != null; t = t.m_parent)
            p = t.localPosition + t.m_localScale * p;
        return p;
    }

    public Vector3 TransformPoint(Vector2 local) => TransformPoint(new Vector3(local, 0f));

    /// <summary>From world space to this element's local space (relative to its pivot).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = TransformPoint(Vector3.Zero);
        var s = lossyScale;
        var d = world - origin;
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
    }

    /// <summary>Fills the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of 4", nameof(corners));
        var r = rect;
        var origin = position;
        var s = lossyScale;
        corners[0] = origin + s * new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = origin + s * new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = origin + s * new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = origin + s * new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The world rectangle (ignores z).</summary>
    public Rect worldRect
    {
        get
        {
            var r = rect;
            var origin = position;
            var s = lossyScale;
            float x0 = origin.X + s.X * r.xMin, x1 = origin.X + s.X * r.xMax;
            float y0 = origin.Y + s.Y * r.yMin, y1 = origin.Y + s.Y * r.yMax;
            return Rect.MinMaxRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>Lower-left corner of the rect relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta = m_sizeDelta - offset;
            anchoredPosition = m_anchoredPosition + offset * (Vector2.One - m_pivot);
        }
    }

    /// <summary>Upper-right corner of the rect relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta = m_sizeDelta + offset;
            anchoredPosition = m_anchoredPosition + offset * m_pivot;
        }
    }

    /// <summary>Sets the width or height, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var ps = ParentSize;
        var sd = m_sizeDelta;
        if (axis == Axis.Horizontal) sd.X = value - ps.X * (m_anchorMax.X - m_anchorMin.X);
        else sd.Y = value - ps.Y * (m_anchorMax.Y - m_anchorMin.Y);
        sizeDelta = sd;
    }

    internal void CopyGeometryFrom(RectTransform o)
    {
        m_anchorMin = o.m_anchorMin;
        m_anchorMax = o.m_anchorMax;
        m_pivot = o.m_pivot;
        m_sizeDelta = o.m_sizeDelta;
        m_anchoredPosition = o.m_anchoredPosition;
        m_localZ = o.m_localZ;
        m_localScale = o.m_localScale;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
