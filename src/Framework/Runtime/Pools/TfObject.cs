using Platform.Scene;

namespace Game.Framework.Pool;

/// <summary>A plain object that drives one element (typically a clone made by a pool).</summary>
public abstract class TfObject
{
    public RectTransform transform { get; private set; } = null!;

    public SceneObject sceneObject { get; private set; } = null!;

    /// <summary>Binds the object to its element and runs <see cref="OnInit"/> (pools and the table call it once).</summary>
    public void Init(RectTransform trans)
    {
        transform = trans;
        sceneObject = trans.sceneObject;
        OnInit();
    }

    /// <summary>Set-up once the element is known: find children, hook buttons.</summary>
    protected abstract void OnInit();
}

/// <summary>A <see cref="TfObject"/> that a <see cref="TfObjectPool{T}"/> hands out and takes back.</summary>
public abstract class PoolObject : TfObject
{
    /// <summary>Taken from the pool; runs just before its element is switched on.</summary>
    public virtual void OnGet() { }

    /// <summary>Given back; runs just after its element is switched off.</summary>
    public virtual void OnRelease() { }
}
