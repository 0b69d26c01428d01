using System.Collections;
using Framework.Core;
using Platform.Assets;
using Platform.Core;

namespace Game.Framework;

/// <summary>
/// One load together with a completion function. A routine waits on it by yielding it: the scheduler
/// advances it once per frame, and the first advance executes it (starts the completion routine, or
/// completes at once when there is no completion function). A request that nobody waits on never calls its
/// <see cref="Event"/>. A completion function that throws is logged and ends the request with an empty
/// result, so a waiting routine goes on.
/// </summary>
public class AsyncRequest<T> : BaseObject, IEnumerator
{
    private bool m_IsDone;
    private bool m_ExecuteOnce;

    public AsyncRequest() { }

    public AsyncRequest(IAsyncWait? handle, Bundle? bundle, Func<Bundle?, IAsyncWait?, T>? onComplete)
    {
        this.handle = handle;
        this.bundle = bundle;
        Event = onComplete;
    }

    /// <summary>The finished object; default until done.</summary>
    public T? Result { get; private set; }

    /// <summary>Handed to <see cref="Event"/>.</summary>
    public Bundle? bundle;

    /// <summary>The load: an <see cref="AssetHandle"/> or a handle of <see cref="ResManager"/>.</summary>
    public IAsyncWait? handle;

    /// <summary>Turns the finished load into the result.</summary>
    public Func<Bundle?, IAsyncWait?, T>? Event;

    /// <summary>Always empty: a waiting routine polls again next frame.</summary>
    public object? Current => null;

    public bool IsDone() => m_IsDone;

    /// <summary>The completed fraction of the load.</summary>
    public float PercentComplete => handle switch
    {
        AssetHandle h => h.PercentComplete,
        ILoadHandle l => l.PercentComplete,
        null => m_IsDone ? 1f : 0f,
        _ => handle.IsDone ? 1f : 0f,
    };

    /// <summary>The advance: executes the request the first time; true while it is still running.</summary>
    public bool MoveNext()
    {
        if (!m_ExecuteOnce)
        {
            m_ExecuteOnce = true;
            if (Event != null) StartRoutine(Complete());
            else m_IsDone = true;
        }
        return !m_IsDone;
    }

    public void Reset() { }

    public void ReleaseHandle()
    {
        if (handle != null) ResManager.instance.Release(handle);
    }

    private IEnumerator Complete()
    {
        if (handle != null && !handle.IsDone) yield return handle;
        try
        {
            Result = Event!(bundle, handle);
        }
        catch (Exception e)
        {
            Log.Error(e);
            Result = default;
        }
        m_IsDone = true;
    }
}
