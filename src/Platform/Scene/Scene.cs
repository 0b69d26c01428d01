namespace Platform.Scene;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<RectTransform> m_roots = new();
    /// <summary>While a scene is being built its objects stay asleep; they wake together once it is complete.</summary>
    internal bool m_building;

    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => m_roots.Count;

    public SceneObject[] GetRootObjects()
    {
        var result = new SceneObject[m_roots.Count];
        for (int i = 0; i < result.Length; i++) result[i] = m_roots[i].m_sceneObject;
        return result;
    }

    internal void AddRoot(RectTransform t)
    {
        t.m_sceneObject.m_scene = this;
        m_roots.Add(t);
    }

    public override string ToString() => name;
}
