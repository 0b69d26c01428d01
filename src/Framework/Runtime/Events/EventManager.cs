using Platform.Core;
using Framework.Core;

namespace Game.Framework;

/// <summary>
/// The event bus. Typed events are keyed by their class, named events by a string with a <see cref="Bundle"/>.
/// A post is queued and delivered in the late-update phase of the frame: first all named events, then all
/// typed ones. A named event posted while named events are delivered waits for the next frame; a typed event
/// posted by a typed handler waits for the next frame, one posted by a named handler comes in the same
/// delivery. A post for a key nobody listens to is dropped.
/// </summary>
public sealed class EventManager : MonoSingleton<EventManager>
{
    private sealed class EventHolder
    {
        public Bundle? bundle;
        public string eventName = "";
    }

    private sealed class TypeEventHolder
    {
        public object? obj;
        public Type type = null!;
    }

    private sealed class TypeEventActionHolder
    {
        public Action<object?> action = null!;
        public Delegate callback = null!;
    }

    private readonly Dictionary<Type, List<TypeEventActionHolder>> m_typeEventDict = new();
    private readonly Dictionary<string, Action<Bundle?>> m_eventDict = new(StringComparer.Ordinal);
    private readonly List<EventHolder> m_events = new();
    private readonly List<TypeEventHolder> m_typeEvents = new();
    private readonly List<TypeEventHolder> m_typeEventsExecute = new();

    protected override void OnInit() => m_Adapter.lateUpdate += Deliver;

    protected override void OnDestroy()
    {
        m_Adapter.lateUpdate -= Deliver;
        m_eventDict.Clear();
        m_events.Clear();
        m_typeEventDict.Clear();
        m_typeEvents.Clear();
    }

    // ---- typed events ----

    /// <summary>Adds a handler for events of class T; the same handler added twice is called twice.</summary>
    public static void Register<T>(Action<T> callback) where T : class => instance.RegisterInternal(callback);

    /// <summary>Removes the first registration of an equal handler (same target and method).</summary>
    public static void UnRegister<T>(Action<T> callback) where T : class => instance.UnRegisterInternal(callback);

    /// <summary>Queues an event of class T (the object may be null) for this frame's delivery.</summary>
    public static void Post<T>(T? eventHolder) where T : class => instance.PostInternal(eventHolder);

    // ---- named events ----

    public static void Register(string eventName, Action<Bundle?> callback) => instance.RegisterInternal(eventName, callback);

    /// <summary>Removes the last registration of the handler under the name.</summary>
    public static void UnRegister(string eventName, Action<Bundle?> callback) => instance.UnRegisterInternal(eventName, callback);

    public static void Post(string eventName, Bundle? bundle) => instance.PostInternal(eventName, bundle);

    private void RegisterInternal<T>(Action<T> callback) where T : class
    {
        if (callback == null) return;
        if (!m_typeEventDict.TryGetValue(typeof(T), out var list))
        {
            list = new List<TypeEventActionHolder>();
            m_typeEventDict[typeof(T)] = list;
        }
        list.Add(new TypeEventActionHolder { action = o => callback((T)o!), callback = callback });
    }

    private void UnRegisterInternal<T>(Action<T> callback) where T : class
    {
        if (!m_typeEventDict.TryGetValue(typeof(T), out var list))
        {
            Log.Info("eventName : {0} had not been registered", typeof(T));
            return;
        }
        int at = list.FindIndex(h => h.callback.Equals(callback));
        if (at >= 0) list.RemoveAt(at);
        if (list.Count == 0) m_typeEventDict.Remove(typeof(T));
    }

    private void PostInternal<T>(T? eventHolder) where T : class
    {
        if (!m_typeEventDict.ContainsKey(typeof(T)))
        {
            Log.Info("eventName : {0} had not been registered,post was canceled", typeof(T));
            return;
        }
        m_typeEvents.Add(new TypeEventHolder { obj = eventHolder, type = typeof(T) });
    }

    private void RegisterInternal(string eventName, Action<Bundle?> callback)
    {
        if (callback == null) return;
        m_eventDict[eventName] = m_eventDict.TryGetValue(eventName, out var existing) ? existing + callback : callback;
    }

    private void UnRegisterInternal(string eventName, Action<Bundle?> callback)
    {
        if (!m_eventDict.TryGetValue(eventName, out var existing))
        {
            Log.Info("eventName : {0} had not been registered", eventName);
            return;
        }
        // Delegate removal takes the last occurrence.
        var rest = existing - callback;
        if (rest == null) m_eventDict.Remove(eventName);
        else m_eventDict[eventName] = rest;
    }

    private void PostInternal(string eventName, Bundle? bundle)
    {
        if (!m_eventDict.ContainsKey(eventName))
        {
            Log.Info("eventName : {0} had not been registered,post was canceled", eventName);
            return;
        }
        m_events.Add(new EventHolder { bundle = bundle, eventName = eventName });
    }

    // ---- delivery ----

    private void Deliver()
    {
        if (m_events.Count > 0)
        {
            // Named events posted by these handlers stay queued for the next frame.
            var named = m_events.ToArray();
            m_events.Clear();
            foreach (var e in named)
            {
                if (!m_eventDict.TryGetValue(e.eventName, out var callbacks)) continue;
                foreach (var d in callbacks.GetInvocationList())
                {
                    try { ((Action<Bundle?>)d)(e.bundle); }
                    catch (Exception ex) { Log.Error(ex); }
                }
            }
        }

        if (m_typeEvents.Count > 0)
        {
            m_typeEventsExecute.AddRange(m_typeEvents);
            m_typeEvents.Clear();
            try
            {
                foreach (var e in m_typeEventsExecute)
                {
                    if (!m_typeEventDict.TryGetValue(e.type, out var list)) continue;
                    // By position, re-reading the length: a handler registered now gets this event too.
                    for (int i = 0; i < list.Count; i++)
                    {
                        try { list[i].action(e.obj); }
                        catch (Exception ex) { Log.Error(ex); }
                    }
                }
            }
            finally
            {
                m_typeEventsExecute.Clear();
            }
        }
    }
}
