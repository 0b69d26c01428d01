using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Sets its root canvas' scale factor from the screen size. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// and <see cref="ScreenMatchMode.MatchWidthOrHeight"/>, the factor blends (in log space) between
/// screen width / reference width (match 0) and screen height / reference height (match 1).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    private ScaleMode m_uiScaleMode = ScaleMode.ScaleWithScreenSize;
    private Vector2 m_referenceResolution = new(800f, 600f);
    private ScreenMatchMode m_screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float m_matchWidthOrHeight;
    private float m_scaleFactor = 1f;

    /// <summary>Raised in the frame the canvas rectangle is first sized and whenever its size changes.</summary>
    public event Action<CanvasScaler>? onCanvasDimensionChange;

    public ScaleMode uiScaleMode
    {
        get => m_uiScaleMode;
        set { m_uiScaleMode = value; Apply(); }
    }

    /// <summary>Canvas size the layout is designed for. Setting it resizes the canvas at once.</summary>
    public Vector2 referenceResolution
    {
        get => m_referenceResolution;
        set { m_referenceResolution = value; Apply(); }
    }

    public ScreenMatchMode screenMatchMode
    {
        get => m_screenMatchMode;
        set { m_screenMatchMode = value; Apply(); }
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set { m_matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float scaleFactor
    {
        get => m_scaleFactor;
        set { m_scaleFactor = Math.Max(0.01f, value); Apply(); }
    }

    /// <summary>The scale factor these settings give for a screen size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (m_uiScaleMode == ScaleMode.ConstantPixelSize) return m_scaleFactor;
        if (m_referenceResolution.X <= 0f || m_referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float rw = screen.X / m_referenceResolution.X;
        float rh = screen.Y / m_referenceResolution.Y;
        return m_screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), m_matchWidthOrHeight)),
        };
    }

    protected override void OnEnable()
    {
        UISystem.Register(this);
        Apply();
    }

    protected override void OnDisable()
    {
        UISystem.Unregister(this);
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.scaleFactor = 1f;
    }

    /// <summary>Applies the current screen size to the canvas.</summary>
    internal void Apply()
    {
        if (!isActiveAndEnabled) return;
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas) return;
        canvas.scaleFactor = ComputeScaleFactor(UISystem.screenSize);
        if (canvas.isActiveAndEnabled) canvas.ApplyRootGeometry();
    }

    internal void RaiseDimensionChange()
    {
        var handlers = onCanvasDimensionChange;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<CanvasScaler>)h)(this); }
            catch (Exception e) { Platform.Core.Log.Error(e); }
        }
    }
}
