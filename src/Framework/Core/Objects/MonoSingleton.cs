using Framework.Core;
using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// A process-wide <see cref="MonoAdapterObject"/> on its own scene object below the <see cref="Engine"/>
/// object, created on first access. When that object is destroyed (normally with the Engine object) the
/// singleton ends through <see cref="OnDestroy"/>, and the next access builds a fresh one.
/// </summary>
public abstract class MonoSingleton<T> : MonoAdapterObject where T : MonoSingleton<T>, new()
{
    private static T? s_Instance;

    public static T instance
    {
        get
        {
            var current = s_Instance;
            // A world reset drops every object without call-ins; treat such an instance as gone.
            if (current != null && (current.sceneObject == null || !current.sceneObject.isDestroyed)) return current;
            s_Instance = null;
            return Create();
        }
    }

    /// <summary>True while an instance exists (asking does not create one).</summary>
    public static bool hasInstance => s_Instance != null && s_Instance.sceneObject != null && !s_Instance.sceneObject.isDestroyed;

    private static T Create()
    {
        var parent = Engine.instance.transform;
        var obj = new SceneObject(typeof(T).Name, parent);
        var created = new T();
        s_Instance = created;
        created.Init(obj.transform);
        created.m_Adapter.onDestroy += created.OnEnd;
        return created;
    }

    private void OnEnd()
    {
        try
        {
            OnDestroy();
        }
        finally
        {
            m_DelayRoutines.ClearAll();
            if (ReferenceEquals(s_Instance, this)) s_Instance = null;
        }
    }

    /// <summary>The singleton's object is being destroyed; release what it holds.</summary>
    protected virtual void OnDestroy() { }
}
