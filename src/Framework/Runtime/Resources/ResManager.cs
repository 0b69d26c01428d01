using Game.Framework;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;

namespace Framework.Core;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces the open scenes (the objects kept across loads stay).</summary>
    Single,
    /// <summary>The loaded scene is added to the open scenes.</summary>
    Additive,
}

/// <summary>
/// The framework's one entry point to the asset catalog. Loads by address; a failed load yields null (the
/// platform logs why) and the caller decides what that means.
/// </summary>
public sealed class ResManager : Manager<ResManager>
{
    /// <summary>Starts a load and calls <paramref name="onComplete"/> with the result (null on failure) on the main thread.</summary>
    public void LoadAsync<T>(string path, Action<T?>? onComplete) where T : class
    {
        var handle = Assets.LoadAsync<T>(path);
        if (onComplete == null) return;
        handle.Completed += h => onComplete(h.Result);
    }

    /// <summary>Starts a load and returns its handle; keep it and release it when the asset is no longer needed.</summary>
    public AssetHandle<T> LoadAsync<T>(string path) where T : class => Assets.LoadAsync<T>(path);

    /// <summary>Loads at once, blocking the main thread.</summary>
    public T? Load<T>(string path) where T : class => Assets.Load<T>(path);

    /// <summary>
    /// One request for several addresses: <paramref name="onComplete"/> runs for each asset as it loads, and the
    /// handle's result lists the assets in the order of the addresses (null where a load failed).
    /// </summary>
    public AssetGroupHandle<T> LoadAssetsAsync<T>(IEnumerable<string> paths, Action<T?>? onComplete = null) where T : class
    {
        var handles = new List<AssetHandle<T>>();
        foreach (var path in paths)
        {
            var h = Assets.LoadAsync<T>(path);
            if (onComplete != null) h.Completed += x => onComplete(x.Result);
            handles.Add(h);
        }
        return new AssetGroupHandle<T>(handles);
    }

    /// <summary>Loads a scene now and returns it (null when it can not be loaded).</summary>
    public Scene? LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        var scene = SceneManager.LoadScene(path, mode == LoadSceneMode.Additive);
        if (scene != null && activateOnLoad) SceneManager.SetActiveScene(scene);
        return scene;
    }

    /// <summary>Loads a scene in a later frame; the handle's result is the scene.</summary>
    public SceneHandle LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true)
    {
        var handle = new SceneHandle(path);
        // The load runs on the routine carrier under the Engine object, which survives the scene swap.
        RoutineManager.instance.Post(() => handle.Finish(LoadScene(path, mode, activateOnLoad)));
        return handle;
    }

    public SceneHandle LoadSceneAsync(string path, LoadSceneMode mode, bool activateOnLoad, Action<Scene?>? onComplete)
    {
        var handle = LoadSceneAsync(path, mode, activateOnLoad);
        if (onComplete != null) handle.completed += onComplete;
        return handle;
    }

    /// <summary>Unloads a scene; the returned handle is already done and needs no release.</summary>
    public SceneHandle UnLoadSceneAsync(Scene? scene)
    {
        var handle = new SceneHandle(scene?.name ?? "");
        if (scene != null) SceneManager.UnloadScene(scene);
        handle.Finish(scene);
        return handle;
    }

    /// <summary>Releases a handle (single or group) or an asset returned by a load.</summary>
    public void Release(object? assetOrHandle)
    {
        switch (assetOrHandle)
        {
            case null:
                return;
            case ILoadHandle r:
                r.Release();
                return;
            default:
                Assets.Release(assetOrHandle);
                return;
        }
    }
}

/// <summary>A load handle of the framework's own: waitable, with progress, releasable.</summary>
public interface ILoadHandle : IAsyncWait
{
    float PercentComplete { get; }

    void Release();
}

/// <summary>The loads of several addresses as one handle; done when all are done.</summary>
public sealed class AssetGroupHandle<T> : ILoadHandle where T : class
{
    private readonly List<AssetHandle<T>> m_handles;
    private List<T?>? m_result;

    internal AssetGroupHandle(List<AssetHandle<T>> handles) => m_handles = handles;

    public IReadOnlyList<AssetHandle<T>> handles => m_handles;

    public bool IsDone => m_handles.TrueForAll(h => h.IsDone || !h.isValid);

    public float PercentComplete
    {
        get
        {
            if (m_handles.Count == 0) return 1f;
            float sum = 0f;
            foreach (var h in m_handles) sum += h.PercentComplete;
            return sum / m_handles.Count;
        }
    }

    /// <summary>The assets in the order of the addresses once all are done; null before.</summary>
    public IReadOnlyList<T?>? Result
    {
        get
        {
            if (!IsDone) return null;
            return m_result ??= m_handles.ConvertAll(h => h.Result);
        }
    }

    public void Release()
    {
        foreach (var h in m_handles) h.Release();
        m_result = null;
    }
}

/// <summary>A scene load or unload that completes in a later frame.</summary>
public sealed class SceneHandle : ILoadHandle
{
    private Action<Scene?>? m_completed;

    internal SceneHandle(string address) => this.address = address;

    public string address { get; }

    public bool IsDone { get; private set; }

    public float PercentComplete => IsDone ? 1f : 0f;

    public Scene? Result { get; private set; }

    /// <summary>Runs once the load is done; at once if it is done already.</summary>
    public event Action<Scene?> completed
    {
        add
        {
            if (IsDone) value(Result);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        if (IsDone) return;
        Result = scene;
        IsDone = true;
        var callbacks = m_completed;
        m_completed = null;
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<Scene?>)d)(scene); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    public void Release() { }
}
