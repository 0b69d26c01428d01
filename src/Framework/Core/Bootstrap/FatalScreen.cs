using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Framework.Core;

/// <summary>
/// The screen of a failure that stops the game: one sentence, centred and wrapped, on a dark page above
/// everything else. It takes every touch, so nothing half-loaded below it can be played.
/// </summary>
public static class FatalScreen
{
    public const string ObjectName = "StartFailure";
    public const string MessagePath = "Message";
    const int SortingOrder = 32000;
    const int FontSize = 44;

    /// <summary>Shows the page with <paramref name="sentence"/>; a page already shown gets the new sentence.</summary>
    public static Text Show(string sentence)
    {
        var existing = SceneObject.Find(ObjectName);
        var label = existing?.transform.Find(MessagePath)?.sceneObject.GetComponent<Text>();
        if (label != null)
        {
            label.text = sentence;
            return label;
        }

        var page = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(page);
        var canvas = page.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var scaler = page.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // Halfway between width and height, so the sentence reads well in portrait and landscape windows.
        scaler.matchWidthOrHeight = 0.5f;
        page.AddComponent<GraphicRaycaster>();
        var background = page.AddComponent<Image>();
        background.color = Color.FromBytes(28, 30, 34);
        background.raycastTarget = true;

        var text = new SceneObject(MessagePath, page.transform);
        var rt = text.transform;
        rt.anchorMin = new Vector2(0.08f, 0.2f);
        rt.anchorMax = new Vector2(0.92f, 0.8f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        label = text.AddComponent<Text>();
        label.text = sentence;
        label.fontSize = FontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.color = Color.FromBytes(236, 236, 236);
        label.raycastTarget = false;
        return label;
    }
}
