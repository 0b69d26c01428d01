namespace Solitaire.Game;

// Interaction states: an operation that would disturb one in flight is refused, harmless overlaps are not.
public partial class GameSystem
{
    private void InitControlStateDict()
    {
        m_ControlStateDict = new Dictionary<ControlState, ControlState[]>
        {
            [ControlState.Drag] = new[] { ControlState.None },
            [ControlState.Revert] = new[] { ControlState.None, ControlState.Revert },
            [ControlState.Auto] = new[] { ControlState.None, ControlState.Auto },
            [ControlState.Shuffle] = new[] { ControlState.None },
            [ControlState.Prompt] = new[] { ControlState.None },
            [ControlState.Click] = new[] { ControlState.None, ControlState.Click },
        };
    }

    /// <summary>True when an operation asking for <paramref name="state"/> may start now.</summary>
    public bool CanControl(ControlState state)
    {
        if (m_ControlStateDict == null) InitControlStateDict();
        return m_ControlStateDict!.TryGetValue(state, out var allowed) && Array.IndexOf(allowed, m_ControlState) >= 0;
    }

    /// <summary>One more operation in flight; the current state is the one added last.</summary>
    public void AddState(ControlState state)
    {
        m_StateCount++;
        m_ControlState = state;
    }

    /// <summary>One operation has ended; the state returns to idle only when none is left.</summary>
    public void RemoveState(ControlState state)
    {
        m_StateCount--;
        if (m_StateCount <= 0)
        {
            m_StateCount = 0;
            m_ControlState = ControlState.None;
        }
    }

    private void ResetState()
    {
        m_StateCount = 0;
        m_ControlState = ControlState.None;
    }
}
