using System.Collections;
using Platform.Core;

namespace Game.Framework;

/// <summary>
/// Pending delayed calls keyed by action. Two actions are the same key when they have the same target and
/// method, so a caller can cancel with a freshly built delegate. A second post of a pending action is refused
/// with a warning; the key is dropped only after the action has returned, so an action that posts itself from
/// inside its own call is refused too. An action that throws ends its routine and stays pending until cleared.
/// </summary>
public sealed class DelayCalls
{
    private sealed class Slot
    {
        public Routine? routine;
    }

    private readonly Dictionary<Action, Slot> m_Routines = new();
    private readonly Func<IEnumerator, Routine> m_start;
    private readonly Action<Routine> m_stop;

    /// <param name="start">starts a routine on the carrier</param>
    /// <param name="stop">stops a routine that <paramref name="start"/> started</param>
    public DelayCalls(Func<IEnumerator, Routine> start, Action<Routine> stop)
    {
        m_start = start;
        m_stop = stop;
    }

    public int count => m_Routines.Count;

    public bool IsPending(Action action) => m_Routines.ContainsKey(action);

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds of scaled time (0: next frame).</summary>
    public void PostDelay(float time, Action? action)
    {
        if (action == null) return;
        if (m_Routines.ContainsKey(action))
        {
            Log.Warning("has delay : " + action.Method.Name);
            return;
        }
        var slot = new Slot();
        m_Routines[action] = slot;
        var routine = m_start(Run(action, time, slot));
        if (routine.IsDone)
        {
            // The carrier could not start it (inactive object): nothing is pending.
            if (m_Routines.TryGetValue(action, out var s) && s == slot) m_Routines.Remove(action);
            return;
        }
        slot.routine = routine;
    }

    public void Clear(Action? action)
    {
        if (action == null || !m_Routines.Remove(action, out var slot)) return;
        if (slot.routine != null) m_stop(slot.routine);
    }

    public void ClearAll()
    {
        var slots = m_Routines.Values.ToArray();
        m_Routines.Clear();
        foreach (var slot in slots)
            if (slot.routine != null) m_stop(slot.routine);
    }

    private IEnumerator Run(Action action, float time, Slot slot)
    {
        if (time > 0f) yield return new WaitForSeconds(time);
        else yield return null;
        action();
        if (m_Routines.TryGetValue(action, out var current) && current == slot) m_Routines.Remove(action);
    }
}
