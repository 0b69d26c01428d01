using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>Base of tests that need the world: a fresh runtime and a log that records what was written.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected readonly MemoryLogSink log = new();

    protected RuntimeTest()
    {
        PlatformRuntime.Reset();
        Log.AddSink(log);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        PlatformRuntime.Reset();
    }

    /// <summary>Runs frames of 0.1 s (the longest frame) unless told otherwise.</summary>
    protected static void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) PlatformRuntime.Step(dt);
    }
}
