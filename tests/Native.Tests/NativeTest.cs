using System.Reflection;
using Framework.Core;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Native.Tests;

/// <summary>
/// A fresh headless host with a running Engine (started at the harmless entry point of this assembly), a
/// recording log, and the desktop native client. Whatever client a test installs is undone afterwards.
/// </summary>
public abstract class NativeTest : IDisposable
{
    private static readonly Func<string, Assembly?> s_defaultFind = Engine.findAssembly;
    private static readonly Assembly s_defaultOwn = Engine.ownAssembly;

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();
    protected readonly Engine engine;

    protected NativeTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
        Engine.findAssembly = _ => null;
        Engine.ownAssembly = typeof(NativeTest).Assembly;
        // The tests read information lines, which the shipped settings leave out: they run as with the debug switch.
        Engine.forceDebug = true;
        NativeLayer.client = new DesktopNativeClient();
        engine = new SceneObject("Engine").AddComponent<Engine>();
        host.WaitUntil(() => Engine.appSettings != null, "settings loaded");
        host.Step();
        log.Clear();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        NativeLayer.client = new DesktopNativeClient();
        Engine.findAssembly = s_defaultFind;
        Engine.ownAssembly = s_defaultOwn;
        Engine.forceDebug = false;
        host.Dispose();
    }

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);
}
