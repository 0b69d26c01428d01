using Platform.Core;

namespace Game.Framework;

/// <summary>A list of per-frame callbacks, run in order in the update phase.</summary>
public sealed class UpdateManager : MonoSingleton<UpdateManager>
{
    private readonly List<Action> m_Updates = new();

    protected override void OnInit() => m_Adapter.update += OnUpdate;

    protected override void OnDestroy() => m_Adapter.update -= OnUpdate;

    /// <summary>Appends the callback unless an equal one (same target and method) is already listed.</summary>
    public void AddUpdate(Action? update)
    {
        if (update == null || m_Updates.Contains(update)) return;
        m_Updates.Add(update);
    }

    /// <summary>Removes the first equal callback, if any.</summary>
    public void RemoveUpdate(Action? update)
    {
        if (update != null) m_Updates.Remove(update);
    }

    private void OnUpdate()
    {
        // By position, re-reading the length: a callback added during the pass runs in the same pass.
        for (int i = 0; i < m_Updates.Count; i++)
        {
            try { m_Updates[i](); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
