using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Input;

/// <summary>Conversions between screen points and element spaces. World space is screen space.</summary>
public static class RectTransformUtility
{
    private static bool InsideWindow(Vector2 p) =>
        p.X >= 0f && p.Y >= 0f && p.X <= Platform.App.Screen.width && p.Y <= Platform.App.Screen.height &&
        float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>
    /// The screen point in the element's local space (relative to its pivot). False, with a zero
    /// point, when the point lies outside the window.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect == null || !InsideWindow(screenPoint)) return false;
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen point as a world point on the element's plane; false outside the window.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (rect == null || !InsideWindow(screenPoint)) return false;
        worldPoint = new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    /// <summary>True when the screen point lies within the element's world rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect != null && rect.worldRect.Contains(screenPoint);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
