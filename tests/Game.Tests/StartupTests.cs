using System.Runtime.Loader;
using Framework.Core;
using Game;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

// The platform runtime and the framework's singletons are static: the game tests must not run in parallel.
// (This is the project's one such attribute.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>The real start-up, from the start scene to GameManager, directly and from the game assembly's bytes.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly TestHost m_host;
    private readonly MemoryLogSink m_log = new();
    private string? m_content;

    public StartupTests()
    {
        m_host = TestHost.Start();
        Log.AddSink(m_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        m_host.Dispose();
        Assets.Initialize();
        if (m_content != null)
        {
            try { Directory.Delete(m_content, true); }
            catch (IOException) { }
        }
    }

    private IEnumerable<string> Lines => m_log.entries.Select(e => e.message);

    /// <summary>Steps frames until the condition holds, giving background asset loads real time between frames.</summary>
    private void WaitFor(Func<bool> condition, string what) => m_host.WaitUntil(condition, what);

    private int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Content with the shipped start scene and settings that ask for the hot-fix start.</summary>
    private void UseHotFixContent(byte[] gameBytes)
    {
        m_content = Path.Combine(Path.GetTempPath(), "game-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_content, "Config"));
        Directory.CreateDirectory(Path.Combine(m_content, "Dll"));
        File.Copy(Path.Combine(Assets.defaultRoot, "Main.scene.json"), Path.Combine(m_content, "Main.scene.json"));
        File.WriteAllText(Path.Combine(m_content, "Config", "AppSettings.json"), "{ \"isHotFix\": false, \"isDLL\": true, \"isDebug\": true }");
        File.WriteAllBytes(Path.Combine(m_content, "Dll", "Game.bytes"), gameBytes);
        // The game started from bytes opens the same views as the built-in one.
        foreach (string dir in new[] { "Prefab", "Texture", "Audio", "Font" })
            CopyTree(Path.Combine(Assets.defaultRoot, dir), Path.Combine(m_content, dir));
        Assets.Initialize(m_content);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void TheStartSceneStartsTheGameFromTheBuiltInGameAssembly()
    {
        SceneManager.LoadScene("Main");
        WaitFor(() => Count("GameManager Start.") == 1, "GameManager started");

        Assert.False(Engine.appSettings!.isDLL);
        Assert.True(GameManager.hasInstance);
        Assert.Same(Engine.instance.transform, GameManager.instance.transform.parent);
        Assert.Equal("Main", GameManager.instance.startModule);
        Assert.Same(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(typeof(GameEngine).Assembly));
        Assert.DoesNotContain(m_log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void RestartingTheStartSceneStartsTheGameAgain()
    {
        SceneManager.LoadScene("Main");
        WaitFor(() => Count("GameManager Start.") == 1, "first start");
        var first = GameManager.instance;

        SceneObject.Destroy(Engine.instance.sceneObject);
        m_host.Step();
        Assert.Equal(1, Count("GameManager Destroy."));
        Assert.False(GameManager.hasInstance);

        SceneManager.LoadScene("Main");
        WaitFor(() => Count("GameManager Start.") == 2, "second start");
        Assert.NotSame(first, GameManager.instance);
        Assert.DoesNotContain("the multiple FrameworkEngine try to load.", Lines);
    }

    [Fact]
    public void TheHotFixStartRunsTheGameFromTheAssemblyBytes()
    {
        // The build packs the game assembly into the shipped content as "Dll/Game.bytes".
        var shipped = AssetCatalog.Open(Assets.defaultRoot).Find("Dll/Game.bytes");
        Assert.NotNull(shipped);
        UseHotFixContent(File.ReadAllBytes(Path.Combine(Assets.defaultRoot, shipped!.file)));

        SceneManager.LoadScene("Main");
        WaitFor(() => Count("GameManager Start.") == 1, "GameManager started from the bytes");

        var loaded = HotFixHost.instance.hotfixAssembly!;
        var entryType = loaded.GetType("Game.GameEngine")!;
        Assert.NotNull(entryType);
        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(entryType.Assembly));
        Assert.Same(HotFixHost.instance.appDomain!.loadContext, AssemblyLoadContext.GetLoadContext(entryType.Assembly));
        // The loaded copy shares the framework: its GameManager hangs below the same Engine object ...
        var managerObject = Engine.instance.transform.Find("GameManager");
        Assert.NotNull(managerObject);
        Assert.Same(typeof(Game.Framework.MonoSingleton<>), loaded.GetType("Game.GameManager")!.BaseType!.GetGenericTypeDefinition());
        // ... while the built-in copy of the game never ran.
        Assert.False(GameManager.hasInstance);
        Assert.DoesNotContain(m_log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void CorruptAssemblyBytesFailCleanly()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        // Keep the header, ruin the metadata.
        for (int i = 512; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
        UseHotFixContent(bytes);

        SceneManager.LoadScene("Main");
        WaitFor(() => m_log.entries.Any(e => e.level == LogLevel.Error), "an error");
        m_host.Step(30);

        Assert.Equal(0, Count("GameManager Start."));
        Assert.Contains(m_log.entries, e => e.level == LogLevel.Error &&
            (e.message.StartsWith("hotfix assembly can not be loaded") || e.message.StartsWith("type: Game.GameEngine")));
        Assert.True(Engine.hasInstance);
    }
}
