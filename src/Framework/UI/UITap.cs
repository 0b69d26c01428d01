using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Game.Framework.UI;

/// <summary>
/// Taps an element for a key that stands for it: the click goes to the element's own click handlers (its
/// button's action, its click sound) exactly as a tap's would, and only when a tap could reach the element
/// now, so a key never gets past a blocked view or a dialog in motion.
/// </summary>
public static class UITap
{
    /// <summary>Taps the element; false when nothing took the tap or a tap could not reach it.</summary>
    public static bool Tap(RectTransform? element)
    {
        if (element == null || element.isDestroyed || !CanReach(element)) return false;
        var target = element.sceneObject;
        var centre = element.worldRect.center;
        var data = new PointerEventData
        {
            button = InputButton.Left,
            position = centre,
            pressPosition = centre,
            clickCount = 1,
            eligibleForClick = true,
            pointerPress = target,
            pointerClick = target,
            rawPointerPress = target,
        };
        return EventSystem.Execute<IPointerClickHandler>(target, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>
    /// Whether a tap could reach the element: it is shown, and no view above it has its touches switched off
    /// and no group above it lets touches through to what lies beneath.
    /// </summary>
    public static bool CanReach(RectTransform element)
    {
        if (!element.sceneObject.activeInHierarchy) return false;
        for (var t = element; t != null; t = t.parent)
        {
            var raycaster = t.sceneObject.GetComponent<GraphicRaycaster>();
            if (raycaster != null && !raycaster.enabled) return false;
            var group = t.sceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.enabled && !group.blocksRaycasts) return false;
        }
        return true;
    }
}
