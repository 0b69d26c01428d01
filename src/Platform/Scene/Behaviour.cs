using System.Collections;
using System.Reflection;
using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// A component with an enabled flag and the engine's call-ins. Order: Awake, then OnEnable, when the object
/// first becomes active in the hierarchy; Start at the beginning of the update phase of the first frame it is
/// active and enabled; Update and LateUpdate each frame; OnDisable when disabled or deactivated; OnDestroy at
/// the end of the frame it was destroyed in (only if it had woken). An exception in a call-in is logged.
/// </summary>
public class Behaviour : Component
{
    private static readonly Dictionary<Type, (bool update, bool lateUpdate)> s_overrides = new();

    private bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_enableCalled;
    internal bool m_started;
    internal bool m_startQueued;
    internal int m_routineCount;
    internal bool m_hasUpdate;
    internal bool m_hasLateUpdate;

    public Behaviour()
    {
        var type = GetType();
        if (!s_overrides.TryGetValue(type, out var o))
        {
            o = (Overrides(type, nameof(Update)), Overrides(type, nameof(LateUpdate)));
            s_overrides[type] = o;
        }
        m_hasUpdate = o.update;
        m_hasLateUpdate = o.lateUpdate;
    }

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            RenderState.MarkChanged();
            Lifecycle.Sync(this);
        }
    }

    internal void SetEnabledSilently(bool value) => m_enabled = value;

    public bool isActiveAndEnabled => m_enabled && !m_destroyed && m_sceneObject.m_activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; its first step runs now, later steps in the routine phase of later frames.</summary>
    public Routine StartCoroutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    internal void CallAwake() { try { Awake(); } catch (Exception e) { Log.Error(e); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { Log.Error(e); } }
    internal void CallStart() { try { Start(); } catch (Exception e) { Log.Error(e); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Log.Error(e); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Log.Error(e); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception e) { Log.Error(e); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Log.Error(e); } }
    internal void CallOnApplicationPause(bool paused) { try { OnApplicationPause(paused); } catch (Exception e) { Log.Error(e); } }
    internal void CallOnApplicationQuit() { try { OnApplicationQuit(); } catch (Exception e) { Log.Error(e); } }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
