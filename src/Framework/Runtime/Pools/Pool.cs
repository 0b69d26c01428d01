using Platform.Core;

namespace Game.Framework.Pool;

/// <summary>
/// Free items on a last-in first-out stack, with a function that makes a new one when none is free. Items
/// handed out are not tracked; releasing an item that is free already is refused with a warning, so one
/// item is never handed out twice.
/// </summary>
public class Pool<T> where T : class
{
    private readonly Func<T> m_OnGet;
    private readonly Stack<T> m_Stack = new();

    public Pool(Func<T> onGet)
    {
        ArgumentNullException.ThrowIfNull(onGet);
        m_OnGet = onGet;
    }

    /// <summary>The item released last, or a new one when none is free.</summary>
    public T Get() => m_Stack.Count > 0 ? m_Stack.Pop() : m_OnGet();

    public void Release(T target)
    {
        if (target == null) return;
        foreach (var free in m_Stack)
        {
            if (!ReferenceEquals(free, target)) continue;
            Log.Warning("pool: {0} is released twice", target);
            return;
        }
        m_Stack.Push(target);
    }

    /// <summary>The number of free items.</summary>
    public int GetCount() => m_Stack.Count;

    /// <summary>Forgets every free item.</summary>
    public void Dispose() => m_Stack.Clear();
}
