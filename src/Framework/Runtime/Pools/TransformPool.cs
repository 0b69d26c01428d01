using Platform.Scene;

namespace Game.Framework.Pool;

/// <summary>
/// Reuses copies of a template element under a root (the template's parent when none is given). The
/// template is switched off and never handed out.
/// </summary>
public class TransformPool
{
    private readonly RectTransform m_Source;
    private readonly RectTransform? m_Root;
    private readonly Pool<RectTransform> m_Pool;

    public TransformPool(RectTransform source, RectTransform? root = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Source = source;
        m_Root = root ?? source.parent;
        m_Source.sceneObject.SetActive(false);
        m_Pool = new Pool<RectTransform>(Clone);
    }

    public RectTransform source => m_Source;

    public RectTransform? root => m_Root;

    public int freeCount => m_Pool.GetCount();

    /// <summary>A free element (or a new copy), switched on.</summary>
    public RectTransform Get()
    {
        var item = m_Pool.Get();
        item.sceneObject.SetActive(true);
        return item;
    }

    /// <summary>Switches the element off and keeps it; an empty or destroyed element is ignored.</summary>
    public void Release(RectTransform? target)
    {
        if (target == null || target.sceneObject.isDestroyed) return;
        target.sceneObject.SetActive(false);
        m_Pool.Release(target);
    }

    /// <summary>Destroys the free elements and the template. Elements still handed out are left alone.</summary>
    public void Dispose()
    {
        while (m_Pool.GetCount() > 0) SceneObject.Destroy(m_Pool.Get().sceneObject);
        SceneObject.Destroy(m_Source.sceneObject);
        m_Pool.Dispose();
    }

    private RectTransform Clone()
    {
        var copy = SceneObject.Instantiate(m_Source.sceneObject, m_Root, false);
        copy.transform.localScale = m_Source.localScale;
        return copy.transform;
    }
}
