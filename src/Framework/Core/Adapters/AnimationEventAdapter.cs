using Platform.Scene;
using Platform.UI;

namespace Framework.Core;

/// <summary>Maps the named events of the clips played on its object to actions.</summary>
public sealed class AnimationEventAdapter : Behaviour, IAnimationEventHandler
{
    private readonly Dictionary<string, Action?> m_Events = new(StringComparer.Ordinal);

    /// <summary>Sets the action for the name, replacing any earlier one.</summary>
    public void Add(string eventName, Action? eventAction) => m_Events[eventName] = eventAction;

    public void Remove(string eventName) => m_Events.Remove(eventName);

    public void InvokeEvent(string eventName)
    {
        if (m_Events.TryGetValue(eventName, out var action)) action?.Invoke();
    }

    void IAnimationEventHandler.OnAnimationEvent(string name) => InvokeEvent(name);
}
