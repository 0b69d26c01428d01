using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Colours a selectable multiplies into its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of interactive controls: an interactable switch (also off while any enclosing canvas
/// group is not interactable) and an optional colour tint of a target graphic while pressed.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    private bool m_interactable = true;

    public bool interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value) return;
            m_interactable = value;
            UpdateTint();
        }
    }

    public Transition transition { get; set; } = Transition.None;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the transition; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>The control's state in words for a reader of the focus ("on", "50 %"); null when it has none.</summary>
    public virtual string? stateLabel => null;

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    /// <summary>True when this control and every enclosing canvas group allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!m_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.sceneObject.GetComponent<CanvasGroup>();
            if (group == null || !group.enabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UpdateTint();

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (targetGraphic != null) targetGraphic.tintColor = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = colors;
        targetGraphic.tintColor = !IsInteractable() ? c.disabledColor
            : isPointerDown ? c.pressedColor
            : isPointerInside ? c.highlightedColor
            : c.normalColor;
    }
}
