using Platform.Core;

namespace Platform.Scene;

/// <summary>Builds the objects of the scene at an address into the given (active, still asleep) scene.</summary>
public delegate void SceneBuilder(string address, Scene scene);

/// <summary>The loaded scenes. Update order follows the scene list, then each scene's roots in order.</summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    internal static readonly List<Scene> s_scenes = new();
    private static Scene? s_active;
    private static Scene? s_persistent;

    /// <summary>Set by the asset layer: fills a scene from its asset.</summary>
    public static SceneBuilder? builder { get; set; }

    public static event Action<Scene>? sceneLoaded;

    internal static Scene activeSceneInternal
    {
        get
        {
            if (s_active == null || !s_active.isLoaded)
            {
                s_active = s_scenes.FirstOrDefault(s => s.isLoaded && s != s_persistent) ?? CreateScene("Untitled");
            }
            return s_active;
        }
    }

    public static Scene GetActiveScene() => activeSceneInternal;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !s_scenes.Contains(scene)) return false;
        s_active = scene;
        return true;
    }

    public static int sceneCount => s_scenes.Count;

    public static Scene GetSceneAt(int index) => s_scenes[index];

    public static IReadOnlyList<Scene> loadedScenes => s_scenes;

    public static Scene? GetSceneByName(string name) => s_scenes.FirstOrDefault(s => s.name == name);

    /// <summary>Adds an empty scene to the list.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        s_scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Loads the scene at <paramref name="address"/> through <see cref="builder"/>. Without
    /// <paramref name="additive"/> every other scene (except the persistent one) is destroyed first and the
    /// new scene becomes the active one. The scene's objects wake (Awake, OnEnable) once all are built.
    /// </summary>
    public static Scene? LoadScene(string address, bool additive = false)
    {
        if (builder == null)
        {
            Log.Error("no scene builder is set; cannot load scene: {0}", address);
            return null;
        }
        if (!additive)
        {
            foreach (var old in s_scenes.ToArray())
                if (old != s_persistent) UnloadScene(old);
        }
        var previous = s_active;
        var scene = CreateScene(address);
        scene.m_building = true;
        s_active = scene;
        try { builder(address, scene); }
        catch (Exception e) { Log.Error(e); }
        scene.m_building = false;
        if (additive && previous != null && previous.isLoaded) s_active = previous;
        foreach (var root in scene.m_roots.ToArray()) Lifecycle.RefreshActive(root.m_sceneObject);
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error(e); }
        return scene;
    }

    /// <summary>Destroys every object of the scene at once and removes the scene.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded) return;
        foreach (var root in scene.m_roots.ToArray()) Lifecycle.DestroyNow(root.m_sceneObject);
        scene.isLoaded = false;
        s_scenes.Remove(scene);
        if (s_active == scene) s_active = null;
        if (s_persistent == scene) s_persistent = null;
    }

    internal static void MoveToPersistent(RectTransform root)
    {
        var so = root.m_sceneObject;
        if (so.m_scene == null || so.m_destroyed) return;
        if (s_persistent == null || !s_persistent.isLoaded) s_persistent = CreateScene(PersistentSceneName);
        if (so.m_scene == s_persistent) return;
        so.m_scene.m_roots.Remove(root);
        s_persistent.AddRoot(root);
        // Scenes draw in their order, so the root now draws at another place.
        RenderState.MarkChanged();
    }

    /// <summary>Forgets every scene without call-ins; their objects read as destroyed.</summary>
    internal static void Reset()
    {
        foreach (var scene in s_scenes)
        {
            foreach (var root in scene.m_roots) Lifecycle.MarkDestroyedSilently(root);
            scene.m_roots.Clear();
            scene.isLoaded = false;
        }
        s_scenes.Clear();
        s_active = null;
        s_persistent = null;
    }
}
