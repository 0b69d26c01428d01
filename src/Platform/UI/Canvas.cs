using System.Numerics;
using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>Called on behaviours of a root canvas' object when the canvas rectangle changes size.</summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// A drawing layer. A root canvas (one with no canvas above it) covers the window: its element is
/// sized to the screen divided by its scale factor and scaled by it, so its content is laid out in
/// canvas units and drawn in screen pixels. A nested canvas with <see cref="overrideSorting"/> draws
/// its subtree at <see cref="sortingOrder"/>, above lower orders, whatever its place in the tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private bool m_overrideSorting;
    private int m_sortingOrder;
    private float m_scaleFactor = 1f;
    private Vector2 m_notifiedSize = new(float.NaN, float.NaN);

    private RenderMode m_renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode renderMode
    {
        get => m_renderMode;
        set { if (m_renderMode != value) { m_renderMode = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Kept for scenes that name one; rendering ignores it.</summary>
    public Camera? worldCamera { get; set; }

    public bool overrideSorting
    {
        get => m_overrideSorting;
        set { if (m_overrideSorting != value) { m_overrideSorting = value; RenderState.MarkChanged(); } }
    }

    public int sortingOrder
    {
        get => m_sortingOrder;
        set { if (m_sortingOrder != value) { m_sortingOrder = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Screen pixels per canvas unit of a root canvas (set by its scaler when it has one).</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_scaleFactor : rootCanvas.m_scaleFactor;
        set
        {
            float v = float.IsNaN(value) || value <= 0f ? 1f : value;
            if (m_scaleFactor == v) return;
            m_scaleFactor = v;
            if (isRootCanvas && isActiveAndEnabled) ApplyRootGeometry();
        }
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c.enabled) root = c;
            }
            return root;
        }
    }

    protected override void OnEnable()
    {
        UISystem.Register(this);
        if (isRootCanvas) ApplyRootGeometry();
        RenderState.MarkChanged();
    }

    protected override void OnDisable()
    {
        UISystem.Unregister(this);
        RenderState.MarkChanged();
    }

    /// <summary>Sizes and places a root canvas' element over the window at the current scale factor.</summary>
    internal void ApplyRootGeometry()
    {
        if (renderMode == RenderMode.WorldSpace) return;
        var screen = UISystem.screenSize;
        float s = m_scaleFactor;
        var rt = transform;
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / s;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        rt.localScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        rt.position = new Vector3(screen * 0.5f, rt.position.Z);
    }

    /// <summary>Tells the object's behaviours when the canvas rectangle has a new size since the last check.</summary>
    internal void CheckDimensions()
    {
        var size = transform.rect.size;
        if (size == m_notifiedSize) return;
        m_notifiedSize = size;
        foreach (var handler in GetComponents<IRectTransformDimensionsChangeHandler>())
        {
            if (handler is Behaviour b && !b.isActiveAndEnabled) continue;
            try { handler.OnRectTransformDimensionsChange(); }
            catch (Exception e) { Log.Error(e); }
        }
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) scaler.RaiseDimensionChange();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
