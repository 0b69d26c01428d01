using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging or with the wheel, kept within
/// bounds, with a little inertia after a drag. Positions are normalized 0..1 (vertical: 0 bottom, 1 top).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Clamped,
    }

    public class ScrollRectEvent : UIEvent<Vector2> { }

    private Vector2 m_velocity;
    private bool m_dragging;
    private Vector2 m_pointerStartLocal;
    private Vector2 m_contentStartPosition;
    private Vector2 m_prevPosition;
    private bool m_hasPrev;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; this element when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Clamped;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Viewport units one notch of the wheel moves the content.</summary>
    public float scrollSensitivity { get; set; } = 90f;

    [NoClone]
    public ScrollRectEvent onValueChanged { get; set; } = new();

    [NoClone]
    public Vector2 velocity { get => m_velocity; set => m_velocity = value; }

    public RectTransform viewRect => viewport ?? transform;

    public void StopMovement() => m_velocity = Vector2.Zero;

    // ---- bounds in the viewport's local space ----

    private Rect ViewBounds() => viewRect.rect;

    private Rect ContentBounds()
    {
        if (content == null) return default;
        var w = content.worldRect;
        var view = viewRect;
        var a = view.InverseTransformPoint(new Vector3(w.xMin, w.yMin, 0f));
        var b = view.InverseTransformPoint(new Vector3(w.xMax, w.yMax, 0f));
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content must move (in viewport units) to sit within bounds after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds();
        c.x += delta.X;
        c.y += delta.Y;
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(c.xMin, c.xMax, view.xMin, view.xMax, content.pivot.X);
        if (vertical) offset.Y = AxisOffset(c.yMin, c.yMax, view.yMin, view.yMax, content.pivot.Y);
        return offset;
    }

    // Content larger than the view must cover it; smaller content rests where its pivot puts it.
    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize < vSize)
        {
            float extra = vSize - cSize;
            float targetMin = vMin + extra * pivot;
            return targetMin - cMin;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>Moves the content by a distance in viewport units.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (content == null || viewDelta == Vector2.Zero) return;
        var parent = content.parent;
        var scaleView = viewRect.lossyScale;
        var scaleParent = parent?.lossyScale ?? Vector3.One;
        var d = new Vector2(
            scaleParent.X == 0f ? 0f : viewDelta.X * scaleView.X / scaleParent.X,
            scaleParent.Y == 0f ? 0f : viewDelta.Y * scaleView.Y / scaleParent.Y);
        content.anchoredPosition += d;
    }

    /// <summary>
    /// Scrolls the least distance that shows the whole of <paramref name="target"/> (an element of the
    /// content), or its leading edge when it is larger than the view; the content stays within bounds.
    /// </summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content == null || target.isDestroyed) return;
        var view = viewRect;
        var w = target.worldRect;
        var a = view.InverseTransformPoint(new Vector3(w.xMin, w.yMin, 0f));
        var b = view.InverseTransformPoint(new Vector3(w.xMax, w.yMax, 0f));
        var t = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var v = ViewBounds();
        var delta = Vector2.Zero;
        if (horizontal) delta.X = IntoView(t.xMin, t.xMax, v.xMin, v.xMax, leadingIsMin: true);
        if (vertical) delta.Y = IntoView(t.yMin, t.yMax, v.yMin, v.yMax, leadingIsMin: false);
        if (delta == Vector2.Zero) return;
        StopMovement();
        MoveContent(delta);
        MoveContent(CalculateOffset(Vector2.Zero));
        NotifyIfMoved();
    }

    // The move along one axis that brings [tMin, tMax] within [vMin, vMax]; the leading edge wins when it cannot fit.
    private static float IntoView(float tMin, float tMax, float vMin, float vMax, bool leadingIsMin)
    {
        if (tMax - tMin > vMax - vMin) return leadingIsMin ? vMin - tMin : vMax - tMax;
        if (tMin < vMin) return vMin - tMin;
        if (tMax > vMax) return vMax - tMax;
        return 0f;
    }

    // ---- normalized positions ----

    [NoClone]
    public float horizontalNormalizedPosition
    {
        get => NormalizedGet(0);
        set => NormalizedSet(0, value);
    }

    [NoClone]
    public float verticalNormalizedPosition
    {
        get => NormalizedGet(1);
        set => NormalizedSet(1, value);
    }

    [NoClone]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            NormalizedSet(0, value.X);
            NormalizedSet(1, value.Y);
        }
    }

    private float NormalizedGet(int axis)
    {
        var view = ViewBounds();
        var c = ContentBounds();
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void NormalizedSet(int axis, float value)
    {
        if (content == null) return;
        var view = ViewBounds();
        var c = ContentBounds();
        float cMin = axis == 0 ? c.xMin : c.yMin, cSize = axis == 0 ? c.width : c.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        float targetMin = vMin - value * (cSize - vSize);
        float delta = targetMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        MoveContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        NotifyIfMoved();
        // Still gliding or springing back: the next frame moves it on.
        if (!m_dragging && (m_velocity != Vector2.Zero || CalculateOffset(Vector2.Zero) != Vector2.Zero)) FrameDeadline.RequestFrame();
    }

    // ---- dragging ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => m_velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || content == null) return;
        // From the press point, so the content stays under the finger although the drag began later.
        m_pointerStartLocal = ViewLocal(eventData.pressPosition);
        m_contentStartPosition = content.anchoredPosition;
        m_dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.button != InputButton.Left || !isActiveAndEnabled || content == null) return;
        var pointerDelta = ViewLocal(eventData.position) - m_pointerStartLocal;
        if (!horizontal) pointerDelta.X = 0f;
        if (!vertical) pointerDelta.Y = 0f;

        // Measured from the start of the drag, in viewport units, then kept within bounds.
        content.anchoredPosition = m_contentStartPosition;
        MoveContent(pointerDelta);
        MoveContent(CalculateOffset(Vector2.Zero));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        m_dragging = false;
    }

    // ---- the wheel ----

    /// <summary>
    /// A turn of the wheel: away from the user shows what lies above (or to the left, in a list that only
    /// scrolls sideways); the content stops at its ends. A running fling stops.
    /// </summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null || m_dragging) return;
        ScrollBy(eventData.scrollDelta.Y);
    }

    /// <summary>Scrolls as that many notches of the wheel do (positive: towards the top, or the left).</summary>
    public void ScrollBy(float notches)
    {
        if (!isActiveAndEnabled || content == null || m_dragging) return;
        Vector2 delta;
        if (vertical) delta = new Vector2(0f, -notches);
        else if (horizontal) delta = new Vector2(notches, 0f);
        else return;
        StopMovement();
        MoveContent(delta * scrollSensitivity);
        MoveContent(CalculateOffset(Vector2.Zero));
        NotifyIfMoved();
    }

    private Vector2 ViewLocal(Vector2 screen)
    {
        var p = viewRect.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    protected override void OnEnable()
    {
        m_hasPrev = false;
        m_velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        m_dragging = false;
        m_velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;

        if (!m_dragging && (m_velocity != Vector2.Zero || CalculateOffset(Vector2.Zero) != Vector2.Zero))
        {
            if (inertia && dt > 0f)
            {
                m_velocity *= MathF.Pow(decelerationRate, dt);
                if (m_velocity.LengthSquared() < 1f) m_velocity = Vector2.Zero;
                MoveContent(m_velocity * dt);
            }
            else m_velocity = Vector2.Zero;

            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                MoveContent(offset);
                if (offset.X != 0f) m_velocity.X = 0f;
                if (offset.Y != 0f) m_velocity.Y = 0f;
            }
        }

        if (m_dragging && inertia && dt > 0f && m_hasPrev)
        {
            // Follow the drag speed with some smoothing, so a flick carries on after release.
            var v = (ContentBounds().position - m_prevPosition) / dt;
            m_velocity = Vector2.Lerp(m_velocity, v, MathF.Min(1f, dt * 10f));
        }
        NotifyIfMoved();
        // Still gliding or springing back: the next frame moves it on.
        if (!m_dragging && (m_velocity != Vector2.Zero || CalculateOffset(Vector2.Zero) != Vector2.Zero)) FrameDeadline.RequestFrame();
    }

    private void NotifyIfMoved()
    {
        var p = ContentBounds().position;
        if (m_hasPrev && p == m_prevPosition) return;
        bool first = !m_hasPrev;
        m_prevPosition = p;
        m_hasPrev = true;
        if (first) return;
        RenderState.MarkChanged();
        onValueChanged.Invoke(normalizedPosition);
    }
}
