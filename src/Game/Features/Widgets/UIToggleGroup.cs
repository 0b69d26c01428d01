using Platform.Scene;

namespace Game.Widgets;

/// <summary>
/// A radio group over a list of <see cref="UIToggle"/>s: exactly one index is the active one. The toggles
/// and the initial index come from the view asset; the index of a toggle is its place in the list.
/// </summary>
public class UIToggleGroup : Behaviour
{
    /// <summary>Called with the new index when the active toggle changes.</summary>
    [NoClone]
    public Action<int>? OnValueChange;

    [SerializeField]
    private int m_defaultIndex;

    [SerializeField]
    private List<UIToggle> m_toggles = new();

    /// <summary>Set: <see cref="SetToggleActive"/> changes and reports the index but leaves the toggles as they are.</summary>
    [SerializeField]
    private bool m_isAwake;

    public IReadOnlyList<UIToggle> toggles => m_toggles;

    public bool isAwake
    {
        get => m_isAwake;
        set => m_isAwake = value;
    }

    // Runs when the group's element is first active, so the toggles start out matching the index.
    protected override void Start()
    {
        for (int i = 0; i < m_toggles.Count; i++)
        {
            var toggle = m_toggles[i];
            if (toggle == null) continue;
            toggle.group = this;
            toggle.SetActive(i == m_defaultIndex);
        }
    }

    /// <summary>Makes <paramref name="index"/> the active one; the current index changes and reports nothing.</summary>
    public void SetToggleActive(int index)
    {
        if (index == m_defaultIndex) return;
        m_defaultIndex = index;
        OnValueChange?.Invoke(index);
        if (m_isAwake) return;
        for (int i = 0; i < m_toggles.Count; i++) m_toggles[i]?.SetActive(i == index);
    }

    public int GetActiveToggleIndex() => m_defaultIndex;

    /// <summary>A member toggle was switched on by a tap.</summary>
    internal void OnToggleActive(UIToggle toggle)
    {
        int position = m_toggles.IndexOf(toggle);
        if (position < 0) position = 0;
        if (position == m_defaultIndex) return;
        m_defaultIndex = position;
        OnValueChange?.Invoke(position);
        for (int i = 0; i < m_toggles.Count; i++)
            if (i != position) m_toggles[i]?.SetActive(false);
    }
}
