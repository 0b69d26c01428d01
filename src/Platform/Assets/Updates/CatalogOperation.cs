using Platform.Core;

namespace Platform.Assets.Updates;

/// <summary>Why a catalog operation failed.</summary>
public enum CatalogFailure
{
    None,
    /// <summary>The catalog or a file could not be fetched (no connection, not on the server).</summary>
    Unavailable,
    /// <summary>What was fetched is not what the publisher signed: a bad signature, a malformed catalog, a file whose size or digest differs.</summary>
    Refused,
    /// <summary>The data folder could not hold it.</summary>
    Storage,
}

/// <summary>
/// One operation of the catalog update (initialise, check, update, size, download). Like an asset load it
/// completes on the main thread in a frame after the one that started it; a routine waits by yielding it.
/// Release it once its result has been read.
/// </summary>
public class CatalogOperation : IAsyncWait
{
    private static readonly List<(CatalogOperation op, string? error)> s_later = new();
    private readonly int m_startFrame = Time.frameCount;

    static CatalogOperation()
    {
        PlatformRuntime.EarlyUpdate += FinishLater;
        PlatformRuntime.Resetting += s_later.Clear;
    }

    internal CatalogOperation(string name) => this.name = name;

    public string name { get; }

    public bool IsDone { get; private set; }

    public AssetStatus Status { get; private set; }

    /// <summary>Why the operation failed; null otherwise.</summary>
    public string? error { get; private set; }

    public CatalogFailure failure { get; private set; }

    /// <summary>False once released.</summary>
    public bool isValid { get; private set; } = true;

    /// <summary>The completed fraction: 1 once done, either way.</summary>
    public float PercentComplete => IsDone ? 1f : Math.Clamp(progress?.Invoke() ?? 0f, 0f, 1f);

    internal Func<float>? progress { get; set; }

    /// <summary>For a download: how many files and bytes it fetches (0 for other operations).</summary>
    public int totalFiles { get; internal set; }

    public long totalBytes { get; internal set; }

    /// <summary>For a download: the files it has fetched so far, all of them once it succeeded.</summary>
    public int completedFiles => IsDone && error == null ? totalFiles : filesDone?.Invoke() ?? 0;

    internal Func<int>? filesDone { get; set; }

    public void Release()
    {
        isValid = false;
        ClearResult();
    }

    internal void Succeed() => Finish(null);

    internal void Fail(CatalogFailure kind, string reason)
    {
        if (IsDone) return;
        failure = kind;
        Finish(reason);
    }

    private protected void Finish(string? failure)
    {
        if (IsDone) return;
        if (Time.frameCount == m_startFrame) s_later.Add((this, failure));
        else Complete(failure);
    }

    private protected virtual void ClearResult() { }

    private void Complete(string? failure)
    {
        if (IsDone) return;
        error = failure;
        Status = failure == null ? AssetStatus.Succeeded : AssetStatus.Failed;
        IsDone = true;
        if (failure != null) Log.Warning("{0}: {1}", name, failure);
    }

    private static void FinishLater()
    {
        if (s_later.Count == 0) return;
        var due = s_later.ToArray();
        s_later.Clear();
        foreach (var (op, failure) in due) op.Complete(failure);
    }

    public override string ToString() => $"{name} ({Status})";
}

/// <summary>An operation with a result, set when it succeeds.</summary>
public sealed class CatalogOperation<T> : CatalogOperation
{
    internal CatalogOperation(string name) : base(name) { }

    public T? Result { get; private set; }

    internal void Succeed(T result)
    {
        Result = result;
        Finish(null);
    }

    private protected override void ClearResult() => Result = default;
}

/// <summary>What an updated catalog offers: its id and the keys (addresses) it can resolve.</summary>
public sealed class ResourceLocator
{
    public ResourceLocator(string id, IReadOnlyList<string> keys)
    {
        this.id = id;
        this.keys = keys;
    }

    public string id { get; }

    public IReadOnlyList<string> keys { get; }
}
