using Platform.Scene;

namespace Game.Framework.Pool;

/// <summary>
/// Reuses copies of a template element, each driven by a T. The template is switched off and never handed
/// out; copies are made next to it (children of its parent) with its local scale.
/// </summary>
public class TfObjectPool<T> where T : PoolObject, new()
{
    private readonly RectTransform m_SourceNode;
    private readonly Pool<T> m_Pool;

    public TfObjectPool(RectTransform source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_SourceNode = source;
        m_SourceNode.sceneObject.SetActive(false);
        m_Pool = new Pool<T>(Clone);
    }

    public RectTransform source => m_SourceNode;

    /// <summary>The number of free items.</summary>
    public int freeCount => m_Pool.GetCount();

    /// <summary>A free item (or a new copy), with its element switched on.</summary>
    public T Get()
    {
        var item = m_Pool.Get();
        item.OnGet();
        item.sceneObject.SetActive(true);
        return item;
    }

    /// <summary>Switches the item's element off and keeps the item for the next <see cref="Get"/>.</summary>
    public void Release(T target)
    {
        if (target == null) return;
        target.sceneObject.SetActive(false);
        target.OnRelease();
        m_Pool.Release(target);
    }

    /// <summary>Destroys the free items' elements and the template. Items still handed out are left alone.</summary>
    public void Dispose()
    {
        while (m_Pool.GetCount() > 0) SceneObject.Destroy(Get().sceneObject);
        SceneObject.Destroy(m_SourceNode.sceneObject);
        m_Pool.Dispose();
    }

    private T Clone()
    {
        var copy = SceneObject.Instantiate(m_SourceNode.sceneObject, m_SourceNode.parent, false);
        copy.transform.localScale = m_SourceNode.localScale;
        var item = new T();
        item.Init(copy.transform);
        return item;
    }
}
