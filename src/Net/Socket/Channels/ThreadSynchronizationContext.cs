using System.Collections.Concurrent;
using Platform.Core;

namespace Net.Socket.Channels;

/// <summary>
/// Moves work from socket threads to the thread that owns the queue (the main thread), which runs it once per
/// frame through <see cref="Update"/>. <see cref="Instance"/> is made on the main thread before any channel.
/// </summary>
public sealed class ThreadSynchronizationContext
{
    private readonly int _threadID;
    private readonly ConcurrentQueue<Action> _actions = new();

    private ThreadSynchronizationContext(int threadId) => _threadID = threadId;

    /// <summary>The process-wide queue; null until <see cref="CreateInstance"/> has run.</summary>
    public static ThreadSynchronizationContext? Instance { get; private set; }

    /// <summary>Makes <see cref="Instance"/> a queue owned by the calling thread (kept when it already is).</summary>
    public static ThreadSynchronizationContext CreateInstance()
    {
        var current = Instance;
        if (current != null && current.isOwningThread) return current;
        return Instance = new ThreadSynchronizationContext(Environment.CurrentManagedThreadId);
    }

    /// <summary>True on the thread that owns the queue.</summary>
    public bool isOwningThread => Environment.CurrentManagedThreadId == _threadID;

    /// <summary>Actions waiting for the next <see cref="Update"/>.</summary>
    public int pendingCount => _actions.Count;

    /// <summary>On the owning thread runs the action at once; from any other thread queues it.</summary>
    public void Post(Action action)
    {
        if (!isOwningThread)
        {
            _actions.Enqueue(action);
            FrameDeadline.Wake();
            return;
        }
        try { action(); }
        catch (Exception e) { Log.Error(e); }
    }

    /// <summary>Queues the action for the next <see cref="Update"/>, whichever thread calls.</summary>
    public void PostNext(Action action)
    {
        _actions.Enqueue(action);
        // The window may be asleep: the queue is drained in the next frame, so one must come.
        FrameDeadline.Wake();
    }

    /// <summary>
    /// Runs, in order, the actions queued before this call. Ones queued while it runs wait for the next
    /// frame, so a busy peer cannot keep a frame from ending.
    /// </summary>
    public void Update()
    {
        if (!isOwningThread)
        {
            Log.Error("ThreadSynchronizationContext drained off its own thread; nothing run");
            return;
        }
        for (int n = _actions.Count; n > 0 && _actions.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
