using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>
/// Sits on the root canvas and tells one process-wide listener whenever the canvas rectangle changes size
/// (first sizing, window resize), so layout that depends on the canvas can follow.
/// </summary>
public sealed class UICanvasScalerAdapter : Behaviour, IRectTransformDimensionsChangeHandler
{
    /// <summary>The listener; the table installs its layout check here while it is loaded.</summary>
    public static Action? OnCanvasDimensionChange;

    public void OnRectTransformDimensionsChange()
    {
        var callback = OnCanvasDimensionChange;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error(e); }
    }
}
