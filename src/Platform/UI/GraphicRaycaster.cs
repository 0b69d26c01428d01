using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Marks a subtree (a canvas, a view) as receiving touches. Disabling it switches touches off for
/// the whole subtree; the pointer then reaches whatever lies beneath.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
}
