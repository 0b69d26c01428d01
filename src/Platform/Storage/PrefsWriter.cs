namespace Platform.Storage;

/// <summary>
/// The thread that writes queued change sets, so that a save never waits for the disk on the caller's frame.
/// It only wakes the store's own write step, which takes whatever is queued at that moment.
/// </summary>
internal static class PrefsWriter
{
    private static readonly SemaphoreSlim s_wake = new(0, int.MaxValue);
    private static readonly object s_startLock = new();
    private static Thread? s_thread;

    /// <summary>Asks for a write of what is queued; starts the thread on first use.</summary>
    public static void Wake()
    {
        if (s_thread == null)
        {
            lock (s_startLock)
            {
                if (s_thread == null)
                {
                    var thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
                    thread.Start();
                    s_thread = thread;
                }
            }
        }
        // One wake-up covers every set queued before it is taken: extra ones find nothing and sleep again.
        if (s_wake.CurrentCount == 0) s_wake.Release();
    }

    private static void Run()
    {
        while (true)
        {
            s_wake.Wait();
            Prefs.WriteQueued();
        }
    }
}
