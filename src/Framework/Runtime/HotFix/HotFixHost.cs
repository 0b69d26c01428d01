using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using Game.Framework;
using Platform.Core;

namespace Framework.Core;

/// <summary>
/// Starts the game code from the separately shipped game assembly ("Dll/Game.bytes") instead of the copy
/// built into the application. The bytes are loaded into a load context of their own, which takes the
/// application's assemblies (platform and framework) from the default context, so the loaded code uses the
/// running framework's types and singletons.
/// </summary>
public sealed class HotFixHost : Manager<HotFixHost>
{
    public const string GameAssemblyPath = "Dll/Game.bytes";

    private HotFixDomain? m_AppDomain;

    /// <summary>The domain the game assembly was loaded into; null before loading.</summary>
    public HotFixDomain? appDomain => m_AppDomain;

    /// <summary>The loaded game assembly; null before loading or when loading failed.</summary>
    public Assembly? hotfixAssembly => m_AppDomain?.assembly;

    /// <summary>Why the last load failed, when it failed with an exception.</summary>
    public Exception? loadError => m_AppDomain?.loadError;

    /// <summary>
    /// Loads the game assembly's bytes and the assembly itself. On failure (missing asset, bytes that are no
    /// assembly) the error is logged and <see cref="HotFixDomain.assembly"/> stays null.
    /// </summary>
    public IEnumerator LoadHotFixAssembly()
    {
        var domain = new HotFixDomain();
        m_AppDomain = domain;

        var handle = ResManager.instance.LoadAsync<byte[]>(GameAssemblyPath);
        yield return handle;
        var bytes = handle.Result;
        handle.Release();
        if (bytes == null || bytes.Length == 0)
        {
            Log.Error("hotfix assembly: {0} can not be loaded", GameAssemblyPath);
            domain.loadError = new FileNotFoundException(handle.error ?? "the file is empty", GameAssemblyPath);
            yield break;
        }
        domain.LoadAssembly(bytes);
        if (domain.assembly == null) yield break;
        RegisterCallbackShapes(domain);
    }

    /// <summary>Creates the loaded type of that full name and calls the named public method on it without arguments.</summary>
    public void StartGameEngine(string typeName, string methodName) =>
        EntryPoint.Run(m_AppDomain?.assembly, m_AppDomain?.GetType(typeName), typeName, methodName);

    // Code in a load context calls, subclasses and passes callbacks to the host's types natively, so there is
    // no delegate adaptation or conversion to set up. The registrations below only record the shapes the
    // loaded game may use, so the list stays visible and checkable.

    public void RegisterMethodDelegate<T1>() => m_AppDomain?.Record(typeof(Action<T1>));
    public void RegisterMethodDelegate<T1, T2>() => m_AppDomain?.Record(typeof(Action<T1, T2>));
    public void RegisterMethodDelegate<T1, T2, T3>() => m_AppDomain?.Record(typeof(Action<T1, T2, T3>));
    public void RegisterFunctionDelegate<TResult>() => m_AppDomain?.Record(typeof(Func<TResult>));
    public void RegisterFunctionDelegate<T1, TResult>() => m_AppDomain?.Record(typeof(Func<T1, TResult>));
    public void RegisterFunctionDelegate<T1, T2, TResult>() => m_AppDomain?.Record(typeof(Func<T1, T2, TResult>));

    public override void Dispose() { }

    private void RegisterCallbackShapes(HotFixDomain domain)
    {
        RegisterFunctionDelegate<int>();
        RegisterFunctionDelegate<object, bool>();
        RegisterFunctionDelegate<int, string>();
        RegisterFunctionDelegate<bool>();
        RegisterFunctionDelegate<object, object, int>();
        RegisterMethodDelegate<int>();
        RegisterMethodDelegate<bool>();
        RegisterMethodDelegate<float>();
        RegisterMethodDelegate<long>();
        RegisterMethodDelegate<string>();
        RegisterMethodDelegate<int, int>();
        RegisterMethodDelegate<float, float>();
        RegisterMethodDelegate<string, string>();
        RegisterMethodDelegate<string, float>();
        RegisterMethodDelegate<float, string>();
        RegisterMethodDelegate<int, string>();
        RegisterMethodDelegate<string, int>();
        RegisterMethodDelegate<Platform.Input.PointerEventData>();
        RegisterMethodDelegate<System.Numerics.Vector2>();
        RegisterMethodDelegate<System.Numerics.Vector3>();
        RegisterMethodDelegate<Platform.Scene.SceneObject>();
        RegisterMethodDelegate<Platform.Audio.AudioClip>();
        RegisterMethodDelegate<object>();
        RegisterMethodDelegate<Collision2D>();
        Log.Info("hotfix assembly loaded: {0} ({1} callback shapes)", domain.assembly!.GetName().Name, domain.delegateShapes.Count);
    }
}

/// <summary>
/// The load context of the game assembly. Every assembly of the application itself resolves from the default
/// context, so types such as the framework's singletons are shared, not duplicated.
/// </summary>
public sealed class HotFixDomain
{
    private readonly Context m_context = new();
    private readonly List<Type> m_delegateShapes = new();

    public AssemblyLoadContext loadContext => m_context;

    /// <summary>The loaded game assembly; null before loading or when the bytes were no assembly.</summary>
    public Assembly? assembly { get; private set; }

    /// <summary>Why loading failed, when it did.</summary>
    public Exception? loadError { get; internal set; }

    /// <summary>The callback types registered for the loaded code.</summary>
    public IReadOnlyList<Type> delegateShapes => m_delegateShapes;

    /// <summary>Loads the assembly from memory; logs and returns false when the bytes are not a loadable assembly.</summary>
    public bool LoadAssembly(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            assembly = m_context.LoadFromStream(stream);
            return true;
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or IOException)
        {
            Log.Error("hotfix assembly can not be loaded: {0}", e.Message);
            assembly = null;
            loadError = e;
            return false;
        }
    }

    /// <summary>The loaded assembly's type of that full name, or null.</summary>
    public Type? GetType(string fullName)
    {
        if (assembly == null) return null;
        try { return assembly.GetType(fullName, throwOnError: false); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException)
        {
            Log.Error("type: {0} can not be loaded: {1}", fullName, e.Message);
            return null;
        }
    }

    internal void Record(Type delegateType)
    {
        if (!m_delegateShapes.Contains(delegateType)) m_delegateShapes.Add(delegateType);
    }

    private sealed class Context : AssemblyLoadContext
    {
        public Context() : base("HotFix", isCollectible: false) { }

        // Null for every name: the game's references (Platform, Framework, Content, Net, Native, Startup and
        // the libraries) resolve from the default context, where the application has them loaded.
        protected override Assembly? Load(AssemblyName name) => null;
    }
}
