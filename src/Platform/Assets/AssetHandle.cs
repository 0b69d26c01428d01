using Platform.Core;

namespace Platform.Assets;

public enum AssetStatus
{
    /// <summary>Still loading.</summary>
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// One asynchronous load. It completes on the main thread, in a frame after the one that started it;
/// until then <see cref="IsDone"/> is false. Keep it until the asset is no longer needed, then
/// <see cref="Release"/> it: the asset stays cached while any handle or blocking load holds it.
/// </summary>
public abstract class AssetHandle : IAsyncWait
{
    private protected Action<AssetHandle>? m_completed;

    internal AssetHandle(string address, Type type)
    {
        this.address = address;
        assetType = type;
    }

    public string address { get; }

    /// <summary>The type asked for.</summary>
    public Type assetType { get; }

    public bool IsDone { get; private set; }

    public AssetStatus Status { get; private set; }

    /// <summary>0 while the load runs, 1 once it is done (either way).</summary>
    public float PercentComplete => IsDone ? 1f : 0f;

    /// <summary>Why the load failed; null otherwise.</summary>
    public string? error { get; private set; }

    /// <summary>False once released.</summary>
    public bool isValid { get; private set; } = true;

    public abstract object? ResultObject { get; }

    /// <summary>Runs on completion (on the main thread); at once if already complete.</summary>
    public event Action<AssetHandle> CompletedAny
    {
        add
        {
            if (IsDone) Invoke(value);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    /// <summary>Finishes the load now, blocking the caller, instead of in a later frame.</summary>
    public void WaitForCompletion() => Assets.Complete(this);

    /// <summary>Gives up this handle's hold on the asset. Calling it again does nothing.</summary>
    public void Release()
    {
        if (!isValid) return;
        isValid = false;
        Assets.ReleaseHandle(this);
        ClearResult();
    }

    internal Assets.Slot? slot { get; set; }

    internal int startFrame { get; set; }

    internal void Finish(object? result, string? failure)
    {
        if (IsDone) return;
        error = failure;
        Status = failure == null ? AssetStatus.Succeeded : AssetStatus.Failed;
        SetResult(failure == null ? result : null);
        IsDone = true;
        var callbacks = m_completed;
        m_completed = null;
        if (callbacks != null)
            foreach (var d in callbacks.GetInvocationList())
                Invoke((Action<AssetHandle>)d);
        OnFinished();
    }

    private protected abstract void SetResult(object? result);
    private protected abstract void ClearResult();
    private protected virtual void OnFinished() { }

    private void Invoke(Action<AssetHandle> callback)
    {
        try { callback(this); }
        catch (Exception e) { Log.Error(e); }
    }

    public override string ToString() => $"{address} ({assetType.Name}, {Status})";
}

/// <summary>A load of an asset of type <typeparamref name="T"/>.</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private Action<AssetHandle<T>>? m_typedCompleted;

    internal AssetHandle(string address) : base(address, typeof(T)) { }

    /// <summary>The asset once loaded; null while loading, after a failure and after release.</summary>
    public T? Result { get; private set; }

    public override object? ResultObject => Result;

    /// <summary>Runs on completion (on the main thread); at once if already complete.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone)
            {
                try { value(this); }
                catch (Exception e) { Log.Error(e); }
            }
            else m_typedCompleted += value;
        }
        remove => m_typedCompleted -= value;
    }

    private protected override void SetResult(object? result) => Result = result as T;

    private protected override void ClearResult() => Result = null;

    private protected override void OnFinished()
    {
        var callbacks = m_typedCompleted;
        m_typedCompleted = null;
        if (callbacks == null) return;
        foreach (var d in callbacks.GetInvocationList())
        {
            try { ((Action<AssetHandle<T>>)d)(this); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
