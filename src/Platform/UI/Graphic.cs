using System.Numerics;
using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Something the renderer draws inside the element's rectangle, with a colour, and which the
/// pointer can hit when <see cref="raycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color m_color = Color.white;
    private Color m_tint = Color.white;
    private bool m_raycastTarget = true;

    public Color color
    {
        get => m_color;
        set
        {
            if (m_color == value) return;
            m_color = value;
            RenderState.MarkChanged();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    /// <summary>Colour multiplied in by a selectable's state (pressed, disabled); white by default.</summary>
    [NoClone]
    public Color tintColor
    {
        get => m_tint;
        set
        {
            if (m_tint == value) return;
            m_tint = value;
            RenderState.MarkChanged();
        }
    }

    /// <summary>The colour to draw with before canvas-group alpha: colour times tint.</summary>
    public Color drawColor => m_color * m_tint;

    public RectTransform rectTransform => transform;

    /// <summary>The nearest canvas up the parent chain, or null outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Finer hit test within the rectangle; the default takes the whole rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Sizes the element to its natural content size, where the graphic has one.</summary>
    public virtual void SetNativeSize() { }

    protected override void OnEnable() => RenderState.MarkChanged();

    protected override void OnDisable() => RenderState.MarkChanged();
}
