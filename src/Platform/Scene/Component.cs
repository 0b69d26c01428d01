namespace Platform.Scene;

/// <summary>A part attached to a scene object. Plain components get no call-ins; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    internal SceneObject m_sceneObject = null!;
    internal bool m_destroyed;
    internal bool m_destroyPending;
    internal bool m_destroying;

    public SceneObject sceneObject => m_sceneObject;

    public RectTransform transform => m_sceneObject.transform;

    public string name
    {
        get => m_sceneObject.name;
        set => m_sceneObject.name = value;
    }

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool isDestroyed => m_destroyed;

    public T? GetComponent<T>() where T : class => m_sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => m_sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => m_sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => m_sceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on the copy after <see cref="SceneObject.Instantiate(SceneObject, RectTransform?, bool)"/> has
    /// copied its public state, before it wakes. <paramref name="map"/> turns references to objects of the
    /// copied subtree into references to their copies.
    /// </summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    public override string ToString() => $"{m_sceneObject?.name} ({GetType().Name})";
}

/// <summary>Marks a public field or property that instantiation must not copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NoCloneAttribute : Attribute { }

/// <summary>Marks a non-public field that instantiation copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
