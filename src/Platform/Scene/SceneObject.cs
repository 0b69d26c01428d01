using Platform.Core;

namespace Platform.Scene;

/// <summary>
/// A named node of the scene graph: an active flag, an ordered list of components and always a
/// <see cref="RectTransform"/>. A new object becomes a root of the active scene (or a child of the given parent).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> m_components = new(2);
    internal readonly RectTransform m_transform;
    internal bool m_activeSelf = true;
    internal bool m_activeInHierarchy;
    internal bool m_destroyed;
    internal bool m_destroyPending;
    internal bool m_destroying;
    /// <summary>Set on roots only: the scene that holds them; null for a root outside every scene.</summary>
    internal Scene? m_scene;
    private string m_name;

    public SceneObject(string name = "SceneObject") : this(name, null) { }

    public SceneObject(string name, RectTransform? parent)
    {
        m_name = name;
        m_transform = new RectTransform { m_sceneObject = this };
        m_components.Add(m_transform);
        if (parent != null) m_transform.AttachTo(parent, -1);
        else SceneManager.activeSceneInternal.AddRoot(m_transform);
        Lifecycle.RefreshActive(this);
        RenderState.MarkChanged();
    }

    private SceneObject(string name, bool detached)
    {
        m_name = name;
        m_transform = new RectTransform { m_sceneObject = this };
        m_components.Add(m_transform);
    }

    /// <summary>
    /// Creates a root that belongs to no scene: it and everything under it stay inactive in the hierarchy
    /// and receive no call-ins. Templates (prefab trees) are built this way and instantiated into scenes.
    /// </summary>
    public static SceneObject CreateDetached(string name) => new(name, detached: true);

    public string name
    {
        get => m_name;
        set => m_name = value ?? "";
    }

    public RectTransform transform => m_transform;

    public bool activeSelf => m_activeSelf;

    public bool activeInHierarchy => m_activeInHierarchy;

    public bool isDestroyed => m_destroyed;

    /// <summary>The scene of this object's root; null for a detached tree.</summary>
    public Scene? scene => m_transform.root.m_sceneObject.m_scene;

    public void SetActive(bool value)
    {
        if (m_activeSelf == value) return;
        m_activeSelf = value;
        RenderState.MarkChanged();
        Lifecycle.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(RectTransform))
            throw new ArgumentException("an object has exactly one RectTransform", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        Lifecycle.Sync(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.m_sceneObject = this;
        m_components.Add(c);
        RenderState.MarkChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.m_destroyed) results.Add(t);
    }

    /// <summary>This object's first matching component, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in m_transform.m_children)
        {
            var found = child.m_sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in m_transform.m_children) child.m_sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's first matching component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = m_transform; t != null; t = t.m_parent)
        {
            var found = t.m_sceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- world operations ----

    /// <summary>
    /// Copies the subtree of <paramref name="original"/> (objects, geometry, components and their public
    /// state; references into the subtree point at the copies) and places the copy under
    /// <paramref name="parent"/> (or as a root of the active scene). The copy wakes once it is complete.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, RectTransform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, RectTransform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var map = Cloner.InstantiateWithMap(original.m_sceneObject, parent, worldPositionStays);
        return (T)map.Map((Component)original)!;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(SceneObject? obj) => Lifecycle.QueueDestroy(obj);

    /// <summary>Destroys one component at the end of the frame. The RectTransform cannot be destroyed.</summary>
    public static void Destroy(Component? component) => Lifecycle.QueueDestroy(component);

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null && !obj.m_destroyed) Lifecycle.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component != null && !component.m_destroyed) Lifecycle.DestroyNow(component);
    }

    /// <summary>Moves the object's root into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.MoveToPersistent(obj.m_transform.root);

    public static void DontDestroyOnLoad(Component component) => DontDestroyOnLoad(component.m_sceneObject);

    /// <summary>Finds an object by path from the scene roots ("Engine/Canvas/ViewRoot"); active or not.</summary>
    public static SceneObject? Find(string path)
    {
        path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var scene in SceneManager.s_scenes)
        {
            foreach (var root in scene.m_roots)
            {
                if (root.m_sceneObject.m_name != first || root.m_sceneObject.m_destroyed) continue;
                if (slash < 0) return root.m_sceneObject;
                var found = root.Find(path[(slash + 1)..]);
                if (found != null) return found.m_sceneObject;
            }
        }
        return null;
    }

    /// <summary>The first component of type T in all loaded scenes, in tree order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.s_scenes)
            foreach (var root in scene.m_roots)
            {
                var found = root.m_sceneObject.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.s_scenes)
            foreach (var root in scene.m_roots)
                root.m_sceneObject.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public override string ToString() => m_name;
}
