using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Input;

public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>The record of one pointer: where it is, what it pressed, what it drags and what it hovers.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public InputButton button;

    /// <summary>Current position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 position;

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;
    public Vector2 scrollDelta;

    public int clickCount;
    public float clickTime;

    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;

    /// <summary>The element that took the press (down handler, or click handler when none).</summary>
    public SceneObject? pointerPress;

    /// <summary>The click handler found up the chain from the pressed element; it gets the click.</summary>
    public SceneObject? pointerClick;

    /// <summary>The element that was hit by the press, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The element that took the previous press.</summary>
    public SceneObject? lastPress;

    public SceneObject? pointerDrag;
    public SceneObject? pointerEnter;

    /// <summary>Elements the pointer is currently over, the hit element first, then its ancestors.</summary>
    public readonly List<SceneObject> hovered = new();

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    /// <summary>World space is screen space, so no camera takes part; kept for call sites that pass one on.</summary>
    public Camera? pressEventCamera => null;

    public Camera? enterEventCamera => null;

    public override string ToString() =>
        $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"} dragging {dragging}";
}
