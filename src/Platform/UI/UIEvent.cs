namespace Platform.UI;

/// <summary>A list of parameterless listeners, invoked in the order added.</summary>
public class UIEvent
{
    private readonly List<Action> m_listeners = new();

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener != null) m_listeners.Add(listener);
    }

    /// <summary>Removes the last registration of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = m_listeners.LastIndexOf(listener);
        if (i >= 0) m_listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_listeners.Clear();

    /// <summary>Calls the listeners registered when the call starts; one that throws stops the rest.</summary>
    public void Invoke()
    {
        if (m_listeners.Count == 0) return;
        foreach (var listener in m_listeners.ToArray()) listener();
    }
}

/// <summary>A list of one-argument listeners, invoked in the order added.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_listeners = new();

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener != null) m_listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = m_listeners.LastIndexOf(listener);
        if (i >= 0) m_listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke(T value)
    {
        if (m_listeners.Count == 0) return;
        foreach (var listener in m_listeners.ToArray()) listener(value);
    }
}
