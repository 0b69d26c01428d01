using System.Reflection;
using Framework.Core;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Framework.Tests.Fixtures;

/// <summary>
/// Base of the framework tests: a fresh headless host, a log that records what was written, and start-up
/// pointed at the test assembly's entry type (no "Game" assembly here).
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private static readonly Func<string, Assembly?> s_defaultFind = Engine.findAssembly;
    private static readonly Assembly s_defaultOwn = Engine.ownAssembly;

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();

    protected FrameworkTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
        Engine.findAssembly = _ => null;
        Engine.ownAssembly = typeof(FrameworkTest).Assembly;
        Game.GameEngine.starts = 0;
        // The tests read information lines, which the shipped settings leave out: they run as with the
        // debug switch. A content folder of a test's own sets the switch its settings ask for.
        Engine.forceDebug = true;
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        Engine.findAssembly = s_defaultFind;
        Engine.ownAssembly = s_defaultOwn;
        Engine.forceDebug = false;
        host.Dispose();
        Assets.Initialize();
    }

    /// <summary>A bare Engine object (no scene), run until start-up has reached the entry point.</summary>
    protected Engine StartEngine()
    {
        var engine = new SceneObject("Engine").AddComponent<Engine>();
        WaitFor(() => Game.GameEngine.starts > 0, "entry point started");
        return engine;
    }

    /// <summary>
    /// Steps frames until the condition holds. Asset loads finish on pool threads, so between frames it also
    /// gives them real time (up to <paramref name="seconds"/> of it).
    /// </summary>
    protected void WaitFor(Func<bool> condition, string what = "condition", double seconds = 10) =>
        host.WaitUntil(condition, what, seconds);

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);

    protected IEnumerable<string> AllLines => log.entries.Select(e => e.message);
}

/// <summary>
/// A content folder of its own: the shipped start scene, settings with the given switches, and any extra
/// files. Assets read from it until it is disposed.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(bool isDebug = true, bool isDLL = false, IDictionary<string, byte[]>? files = null)
    {
        root = Path.Combine(Path.GetTempPath(), "framework-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.Copy(Path.Combine(Assets.defaultRoot, "Main.scene.json"), Path.Combine(root, "Main.scene.json"));
        File.WriteAllText(Path.Combine(root, "Config", "AppSettings.json"),
            $"{{ \"isHotFix\": false, \"isDLL\": {Json(isDLL)}, \"isDebug\": {Json(isDebug)} }}");
        Engine.forceDebug = isDebug;
        if (files != null)
        {
            foreach (var (name, bytes) in files)
            {
                string path = Path.Combine(root, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
        }
        Assets.Initialize(root);
    }

    public string root { get; }

    public void Dispose()
    {
        Assets.Initialize();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    private static string Json(bool b) => b ? "true" : "false";
}
