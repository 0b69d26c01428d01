using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Where the keyboard focus is to be drawn: the element the window draws its focus ring around, and whether
/// the ring shows (only while the keyboard is in use). The focus itself is kept by whoever sets this.
/// </summary>
public static class FocusRing
{
    private static RectTransform? s_target;
    private static bool s_visible;

    /// <summary>The focused element, or null.</summary>
    public static RectTransform? target => s_target;

    /// <summary>True while the ring is to be drawn: there is a focused element and the keyboard is in use.</summary>
    public static bool visible => s_visible && s_target != null && !s_target.isDestroyed;

    public static void Set(RectTransform? target, bool visible)
    {
        if (ReferenceEquals(target, s_target) && visible == s_visible) return;
        s_target = target;
        s_visible = visible;
        RenderState.MarkChanged();
    }

    internal static void Reset()
    {
        s_target = null;
        s_visible = false;
    }
}

/// <summary>
/// A control that takes keys itself while it has the focus (a text field takes the typed characters and
/// Backspace). Tab never reaches it: it always moves the focus on.
/// </summary>
public interface IFocusKeys
{
    /// <summary>The key came while the control has the focus; true when the control used it.</summary>
    bool OnFocusKey(Input.Key key, Input.KeyModifiers modifiers);
}
