namespace Framework.Data;

/// <summary>
/// An in-memory value with a change callback and no storage of its own; the owner persists it from its
/// callback. A value type, held inline by its owner: a copy is independent (adding to the copy's callback
/// leaves the original's alone).
/// </summary>
public struct NotifyData<T>
{
    /// <summary>Called with the new value on every assignment, unless notification is stopped.</summary>
    public Action<T>? OnDataChange;

    private T m_value;
    private bool m_stopNotify;

    public NotifyData(T value)
    {
        OnDataChange = null;
        m_value = value;
        m_stopNotify = false;
    }

    /// <summary>The current value; every assignment counts as a change, also of an equal value.</summary>
    public T Value
    {
        readonly get => m_value;
        set
        {
            m_value = value;
            if (!m_stopNotify) OnDataChange?.Invoke(value);
        }
    }

    public readonly bool isNotifyStopped => m_stopNotify;

    public void DisableNotify() => m_stopNotify = true;

    public void EnableNotify() => m_stopNotify = false;

    /// <summary>Sends the current value, whether or not notification is stopped.</summary>
    public readonly void NotifyDataChange() => OnDataChange?.Invoke(m_value);
}
