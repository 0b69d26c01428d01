using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Input;

/// <summary>One raycast target under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;
    public Vector2 screenPosition;

    /// <summary>Sorting order of the canvas layer the target is drawn in.</summary>
    public int sortingOrder;

    /// <summary>Position in tree order; within one canvas layer, higher is drawn later (on top).</summary>
    public int depth;

    /// <summary>The canvas layer, numbered in the order layers are met; breaks ties of equal sorting order.</summary>
    internal int layer;

    public readonly bool isValid => sceneObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"{sceneObject!.name} (order {sortingOrder}, depth {depth})" : "none";
}
