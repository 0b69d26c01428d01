using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Applies to a whole subtree: an alpha multiplied into everything drawn below (nested groups
/// multiply), whether the subtree can be hit by the pointer, and whether its controls react.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_alpha = 1f;

    public float alpha
    {
        get => m_alpha;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (m_alpha == v) return;
            m_alpha = v;
            RenderState.MarkChanged();
        }
    }

    /// <summary>When false, nothing in the subtree is hit; hits fall through to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    public bool interactable { get; set; } = true;

    private bool m_ignoreParentGroups;

    /// <summary>When set, groups further up do not apply to this subtree.</summary>
    public bool ignoreParentGroups
    {
        get => m_ignoreParentGroups;
        set { if (m_ignoreParentGroups != value) { m_ignoreParentGroups = value; RenderState.MarkChanged(); } }
    }

    protected override void OnEnable() => RenderState.MarkChanged();

    protected override void OnDisable() => RenderState.MarkChanged();
}
