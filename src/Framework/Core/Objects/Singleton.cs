namespace Game.Framework;

/// <summary>A plain process-wide object, created on first use and never released.</summary>
public abstract class Singleton<T> : BaseObject where T : Singleton<T>, new()
{
    private static T? s_Instance;

    public static T instance => s_Instance ??= new T();
}
