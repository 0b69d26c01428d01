using Framework.Core;
using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// A process-wide component on the <see cref="Engine"/> object, added on first access and again on the
/// first access after it was destroyed. While the Engine object is being torn down the old instance still
/// answers, so the other singletons can release what they hold through it.
/// </summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>, new()
{
    private static T? s_instance;

    public static T instance
    {
        get
        {
            if (s_instance == null || s_instance.isDestroyed)
            {
                s_instance = Engine.instance.sceneObject.AddComponent<T>();
                s_instance.Init();
            }
            return s_instance;
        }
    }

    /// <summary>True while a live instance exists (asking does not create one).</summary>
    public static bool hasInstance => s_instance != null && !s_instance.isDestroyed;

    public virtual void Dispose() { }

    /// <summary>Runs once, right after the component was added.</summary>
    public virtual void Init() { }
}
