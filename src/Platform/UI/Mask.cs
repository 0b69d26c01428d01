using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Clips the subtree to this element's rectangle, for drawing and for pointer hits.</summary>
public class RectMask : Behaviour
{
    protected override void OnEnable() => RenderState.MarkChanged();

    protected override void OnDisable() => RenderState.MarkChanged();
}

/// <summary>A clipping mask that may hide its own graphic while still clipping the children.</summary>
public sealed class Mask : RectMask
{
    private bool m_showMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => m_showMaskGraphic;
        set { if (m_showMaskGraphic != value) { m_showMaskGraphic = value; RenderState.MarkChanged(); } }
    }
}
