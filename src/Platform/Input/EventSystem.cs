using System.Numerics;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Platform.Input;

internal enum PointerInputKind
{
    Down,
    Move,
    Up,
    Scroll,
}

/// <summary>
/// Turns queued pointer input into handler calls. One pointer (the mouse, id 0).
/// The host queues presses, moves and releases at screen points; they are processed in order
/// at the start of the next frame's update phase, each against a fresh raycast.
/// Order: down; once the pointer is more than <see cref="pixelDragThreshold"/> pixels from the
/// press, begin-drag and then drag on every move; on release up, then click (when the click handler
/// found under the release point is the one found under the press, and the press is still eligible),
/// then end-drag. Handlers are found up the parent chain of the hit element. The press goes to the
/// nearest down handler (or the click handler when there is none); a drag of anything other than
/// the pressed element cancels the press (up at once, no click).
/// </summary>
public static class EventSystem
{
    private readonly struct PointerInput
    {
        public PointerInput(PointerInputKind kind, Vector2 position, InputButton button, Vector2 scroll = default)
        {
            this.kind = kind;
            this.position = position;
            this.button = button;
            this.scroll = scroll;
        }

        public readonly PointerInputKind kind;
        public readonly Vector2 position;
        public readonly InputButton button;
        public readonly Vector2 scroll;
    }

    /// <summary>Seconds within which a second press on the same element counts as a double click.</summary>
    public const float ClickInterval = 0.3f;

    private static readonly Queue<PointerInput> s_queue = new();
    private static readonly object s_lock = new();
    private static PointerEventData s_pointer = new();
    private static bool s_pressed;
    private static bool s_hasPosition;

    /// <summary>Distance in screen pixels a press must travel before it becomes a drag.</summary>
    public static float pixelDragThreshold { get; set; } = 10f;

    /// <summary>While false, queued pointer input is dropped unprocessed.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>
    /// Raised with the point of each press as it is taken, before it is routed to anything, so a press can
    /// first settle what it must not miss (an animation that holds the input, say) and then be routed as usual.
    /// </summary>
    public static event Action<Vector2>? pressing;

    /// <summary>The pointer's state after the last processed event.</summary>
    public static PointerEventData pointer => s_pointer;

    public static bool isPointerPressed => s_pressed;

    /// <summary>True while the pointer is over some raycast target.</summary>
    public static bool IsPointerOverGameObject() => s_pointer.pointerEnter != null;

    public static void InjectPointerDown(Vector2 screenPoint, InputButton button = InputButton.Left) =>
        Enqueue(new PointerInput(PointerInputKind.Down, screenPoint, button));

    public static void InjectPointerMove(Vector2 screenPoint) =>
        Enqueue(new PointerInput(PointerInputKind.Move, screenPoint, InputButton.Left));

    public static void InjectPointerUp(Vector2 screenPoint, InputButton button = InputButton.Left) =>
        Enqueue(new PointerInput(PointerInputKind.Up, screenPoint, button));

    /// <summary>
    /// Queues a turn of the wheel at a screen point, in notches (positive y: away from the user). It is
    /// processed in order with the presses and moves around it.
    /// </summary>
    public static void InjectScroll(Vector2 screenPoint, Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || delta == Vector2.Zero) return;
        Enqueue(new PointerInput(PointerInputKind.Scroll, screenPoint, InputButton.Left, delta));
    }

    /// <summary>Number of pointer events waiting for the next frame.</summary>
    public static int pendingCount
    {
        get { lock (s_lock) return s_queue.Count; }
    }

    private static void Enqueue(PointerInput input)
    {
        lock (s_lock) s_queue.Enqueue(input);
        RenderState.MarkChanged();
    }

    /// <summary>
    /// Drains the key and pointer queues. Runs at the start of each frame's update phase,
    /// after the canvases have taken the current screen size.
    /// </summary>
    internal static void ProcessInput()
    {
        Input.BeginFrame();
        while (true)
        {
            PointerInput input;
            lock (s_lock)
            {
                if (s_queue.Count == 0) break;
                input = s_queue.Dequeue();
            }
            if (!enabled) continue;
            if (input.kind == PointerInputKind.Down) RaisePressing(input.position);
            Process(input);
        }
    }

    private static void RaisePressing(Vector2 point)
    {
        if (pressing == null) return;
        foreach (var h in pressing.GetInvocationList())
        {
            try { ((Action<Vector2>)h)(point); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    /// <summary>Forgets all pointer state and queued input (runtime reset).</summary>
    internal static void Reset()
    {
        lock (s_lock) s_queue.Clear();
        pressing = null;
        s_pointer = new PointerEventData();
        s_pressed = false;
        s_hasPosition = false;
        enabled = true;
        pixelDragThreshold = 10f;
        Input.Reset();
        UI.FocusRing.Reset();
    }

    /// <summary>The topmost raycast target under a screen point, or an invalid result.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint) => UIHierarchy.Raycast(screenPoint);

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UIHierarchy.RaycastAll(screenPoint, results);

    private static void Process(PointerInput input)
    {
        var p = s_pointer;
        // A host glitch (NaN, infinity) must not poison the pointer: such a point reads as the last one.
        if (!float.IsFinite(input.position.X) || !float.IsFinite(input.position.Y))
            input = new PointerInput(input.kind, s_hasPosition ? p.position : Vector2.Zero, input.button);
        Input.OnPointer(input.kind, input.position);

        // A release away from the last move is treated as a move there first, so a fast swipe
        // that reports only its end still drags.
        if (input.kind == PointerInputKind.Up && s_hasPosition && input.position != p.position)
            Process(new PointerInput(PointerInputKind.Move, input.position, input.button));

        p.ResetUsed();
        p.delta = s_hasPosition ? input.position - p.position : Vector2.Zero;
        p.position = input.position;
        s_hasPosition = true;

        var hit = UIHierarchy.Raycast(input.position);
        p.pointerCurrentRaycast = hit;
        var over = hit.sceneObject;

        switch (input.kind)
        {
            case PointerInputKind.Down:
                // A second press without a release (lost release) first ends the old press.
                if (s_pressed) Release(over);
                HandleHover(over);
                p.button = input.button;
                Press(over, hit);
                break;
            case PointerInputKind.Move:
                HandleHover(over);
                SendMove();
                if (s_pressed) ProcessDrag();
                break;
            case PointerInputKind.Up:
                if (s_pressed) Release(over);
                HandleHover(over);
                break;
            case PointerInputKind.Scroll:
                HandleHover(over);
                p.scrollDelta = input.scroll;
                ExecuteHierarchy<IScrollHandler>(over, p, static (h, d) => h.OnScroll(d));
                p.scrollDelta = Vector2.Zero;
                break;
        }
    }

    private static void Press(SceneObject? over, RaycastResult hit)
    {
        var p = s_pointer;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;
        s_pressed = true;

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, p, static (h, d) => h.OnPointerDown(d));
        var click = GetEventHandler<IPointerClickHandler>(over);
        pressed ??= click;
        p.pointerClick = click;

        var now = Time.unscaledTime;
        if (pressed != null && pressed == p.lastPress && now - p.clickTime < ClickInterval) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;

        p.pointerPress = pressed;
        p.rawPointerPress = over;
        p.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag != null)
            Execute<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private static void ProcessDrag()
    {
        var p = s_pointer;
        if (p.pointerDrag == null || !p.IsPointerMoving()) return;

        if (!p.dragging && ShouldStartDrag(p))
        {
            Execute<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
        }

        if (!p.dragging || p.pointerDrag == null) return;

        // Dragging something other than the pressed element cancels the press.
        if (p.pointerPress != p.pointerDrag)
        {
            if (p.pointerPress != null) Execute<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            p.eligibleForClick = false;
            p.lastPress = p.pointerPress;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        Execute<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private static bool ShouldStartDrag(PointerEventData p)
    {
        if (!p.useDragThreshold) return true;
        var t = pixelDragThreshold;
        return (p.position - p.pressPosition).LengthSquared() > t * t;
    }

    private static void Release(SceneObject? over)
    {
        var p = s_pointer;
        s_pressed = false;
        var pressed = p.pointerPress;
        if (pressed != null) Execute<IPointerUpHandler>(pressed, p, static (h, d) => h.OnPointerUp(d));

        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        var click = p.pointerClick;
        if (click != null && click == clickHandler && p.eligibleForClick)
            Execute<IPointerClickHandler>(click, p, static (h, d) => h.OnPointerClick(d));
        else if (p.pointerDrag != null && p.dragging)
            ExecuteHierarchy<IDropHandler>(over, p, static (h, d) => h.OnDrop(d));

        p.eligibleForClick = false;
        if (pressed != null) p.lastPress = pressed;
        p.pointerClick = null;
        p.pointerPress = null;
        p.rawPointerPress = null;

        var drag = p.pointerDrag;
        var wasDragging = p.dragging;
        p.dragging = false;
        p.pointerDrag = null;
        if (drag != null && wasDragging) Execute<IEndDragHandler>(drag, p, static (h, d) => h.OnEndDrag(d));
    }

    private static void HandleHover(SceneObject? newEnter)
    {
        var p = s_pointer;
        if (newEnter == p.pointerEnter) return;

        var common = CommonAncestor(p.pointerEnter, newEnter);

        // Exit from the old element up to (not including) the common ancestor.
        for (var t = p.pointerEnter; t != null && t != common; t = Parent(t))
        {
            Execute<IPointerExitHandler>(t, p, static (h, d) => h.OnPointerExit(d));
            p.hovered.Remove(t);
        }
        if (common == null) p.hovered.Clear();

        p.pointerEnter = newEnter;
        var insertAt = 0;
        for (var t = newEnter; t != null && t != common; t = Parent(t))
        {
            Execute<IPointerEnterHandler>(t, p, static (h, d) => h.OnPointerEnter(d));
            p.hovered.Insert(insertAt++, t);
        }
    }

    private static void SendMove()
    {
        var p = s_pointer;
        if (!p.IsPointerMoving() || p.hovered.Count == 0) return;
        foreach (var o in p.hovered.ToArray())
            Execute<IPointerMoveHandler>(o, p, static (h, d) => h.OnPointerMove(d));
    }

    private static SceneObject? Parent(SceneObject o) => o.transform.parent?.sceneObject;

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = Parent(x))
            for (var y = b; y != null; y = Parent(y))
                if (x == y) return x;
        return null;
    }

    private static bool Handles<T>(SceneObject o) where T : class
    {
        foreach (var c in o.GetComponents<T>())
            if (ShouldSendTo(c)) return true;
        return false;
    }

    private static bool ShouldSendTo(object c) => c is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>The nearest element, starting at <paramref name="start"/> and going up, that handles T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start; t != null; t = Parent(t))
            if (t.activeInHierarchy && Handles<T>(t)) return t;
        return null;
    }

    /// <summary>Calls every active handler of T on the element; exceptions are logged, never passed on.</summary>
    public static bool Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.activeInHierarchy) return false;
        var any = false;
        foreach (var c in target.GetComponents<T>())
        {
            if (!ShouldSendTo(c)) continue;
            any = true;
            try
            {
                call(c, data);
            }
            catch (Exception e)
            {
                Log.Error("pointer handler {0} on {1} failed: {2}", typeof(T).Name, target.name, e);
            }
        }
        if (any) RenderState.MarkChanged();
        return any;
    }

    /// <summary>Executes T on the nearest element up the chain that handles it; returns that element.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target == null) return null;
        Execute(target, data, call);
        return target;
    }
}
