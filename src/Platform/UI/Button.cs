/*
 * Turns a pointer click into an onClick invocation, provided the left button made it and the
 * control is active, enabled and interactable at that moment.
 */
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>A control that invokes <see cref="onClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public class ButtonClickedEvent : UIEvent { }

    [NoClone]
    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
