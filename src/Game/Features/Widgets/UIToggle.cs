using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Game.Widgets;

/// <summary>
/// An on/off control that shows one of two elements for its state. Inside a <see cref="UIToggleGroup"/> it is
/// a radio button: tapping the one that is on changes nothing, tapping another makes it the group's choice.
/// </summary>
public class UIToggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool m_isOn;

    [SerializeField]
    private SceneObject? m_goOn;

    [SerializeField]
    private SceneObject? m_goOff;

    [SerializeField]
    private UIToggleGroup? m_group;

    /// <summary>Called with the new state whenever the state changes, by a tap or from code.</summary>
    [NoClone]
    public Action<bool>? OnValueChanged;

    public bool isOn => m_isOn;

    /// <summary>A radio button reads as chosen or not, a switch as on or off.</summary>
    public override string? stateLabel => m_group != null ? (m_isOn ? "selected" : null) : (m_isOn ? "on" : "off");

    public UIToggleGroup? group
    {
        get => m_group;
        set => m_group = value;
    }

    /// <summary>Shown exactly while the toggle is on.</summary>
    public SceneObject? goOn
    {
        get => m_goOn;
        set => m_goOn = value;
    }

    /// <summary>Shown exactly while the toggle is off.</summary>
    public SceneObject? goOff
    {
        get => m_goOff;
        set => m_goOff = value;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // A radio button cannot be switched off by itself; the group switches it off when another is chosen.
        if (m_isOn && m_group != null) return;
        m_isOn = !m_isOn;
        OnValueChanged?.Invoke(m_isOn);
        ShowState();
        if (m_isOn && m_group != null) m_group.OnToggleActive(this);
    }

    /// <summary>Sets the state from code; an unchanged state does nothing, a change is reported.</summary>
    public void SetActive(bool isOn)
    {
        if (isOn == m_isOn) return;
        m_isOn = isOn;
        OnValueChanged?.Invoke(m_isOn);
        ShowState();
    }

    private void ShowState()
    {
        m_goOn?.SetActive(m_isOn);
        m_goOff?.SetActive(!m_isOn);
    }
}
