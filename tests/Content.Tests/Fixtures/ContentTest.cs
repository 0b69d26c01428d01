using System.Reflection;
using Framework.Core;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Content.Tests.Fixtures;

/// <summary>
/// A fresh headless host with a running <see cref="Engine"/> (so the resource manager works), the shipped
/// content, and the log recorded. The entry point it starts is the test assembly's own, which does nothing.
/// </summary>
public abstract class ContentTest : IDisposable
{
    private static readonly Func<string, Assembly?> s_defaultFind = Engine.findAssembly;
    private static readonly Assembly s_defaultOwn = Engine.ownAssembly;

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();

    protected ContentTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
        Assets.Initialize();
        Engine.findAssembly = _ => null;
        Engine.ownAssembly = typeof(ContentTest).Assembly;
        new SceneObject("Engine").AddComponent<Engine>();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        Engine.findAssembly = s_defaultFind;
        Engine.ownAssembly = s_defaultOwn;
        host.Dispose();
        Assets.Initialize();
    }

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);

    /// <summary>Steps frames until the condition holds, giving background loads real time between frames.</summary>
    protected void WaitFor(Func<bool> condition, string what, double seconds = 10) => host.WaitUntil(condition, what, seconds);

    /// <summary>A content folder of the test's own with the given files (path under the folder to text).</summary>
    protected static string ContentFolder(IDictionary<string, string> files)
    {
        string root = Path.Combine(Path.GetTempPath(), "content-test-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Directory.CreateDirectory(root);
        Assets.Initialize(root);
        return root;
    }
}
