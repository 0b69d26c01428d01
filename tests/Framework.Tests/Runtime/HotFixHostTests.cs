/*
 * Starts the engine against a Dll/Game.bytes that is missing, is not an assembly or lacks the
 * entry type, and checks that start-up ends on an error page instead of hanging. Each test first
 * puts its own content folder in place, then calls StartAndSettle, which adds the Engine, waits
 * for the expected log line and checks the outcome the cases share. What the attempt left in
 * HotFixHost.instance is examined after that.
 */
using Framework.Core;
using Framework.Tests.Fixtures;
using Platform.Core;
using Platform.Scene;

namespace Framework.Tests.Runtime;

/// <summary>The failures of the hot-fix start; the successful start from the real game assembly is a game test.</summary>
public class HotFixHostTests : FrameworkTest
{
    /// <summary>
    /// The caller's content folder has to be in place before this runs and stay undisposed until
    /// the test ends, because adding the Engine component sets off the load.
    /// </summary>
    private void StartAndSettle(Func<bool> failed)
    {
        new SceneObject("Engine").AddComponent<Engine>();
        WaitFor(failed, "the failure to be logged");
        // Nothing hangs: start-up has ended and the frames go on.
        host.Step(30);
        Assert.Equal(0, Game.GameEngine.starts);
        Assert.True(Engine.hasInstance);
        // The game stops on a page that names the file; the window will end non-zero.
        Assert.StartsWith("Solitaire cannot start: Dll/Game.bytes could not be loaded (", StartFailure.message);
        var page = SceneObject.Find(FatalScreen.ObjectName + "/" + FatalScreen.MessagePath)!;
        Assert.Equal(StartFailure.message, page.GetComponent<Platform.UI.Text>()!.text);
        Assert.False(Platform.App.Splash.isVisible);
    }

    [Fact]
    public void BytesThatAreNoAssemblyFailCleanly()
    {
        // The fixed seed gives the same bytes on each run. The first two are then overwritten with
        // the MZ signature of a Windows executable, so the data resembles one at its very start
        // and is noise after that.
        var junk = new byte[4096];
        new System.Random(7).NextBytes(junk);
        "MZ"u8.CopyTo(junk);
        using var content = new ContentFolder(isDLL: true, files: new Dictionary<string, byte[]> { ["Dll/Game.bytes"] = junk });

        StartAndSettle(() => Lines(LogLevel.Error).Any(l => l.StartsWith("hotfix assembly can not be loaded")));
        Assert.NotNull(HotFixHost.instance.appDomain);
        Assert.Null(HotFixHost.instance.hotfixAssembly);
    }

    [Fact]
    public void AnAssemblyWithoutTheEntryTypeFailsWithTheTypeError()
    {
        // A real assembly that holds no engine components, so the component registry is not disturbed.
        var bytes = File.ReadAllBytes(typeof(Assert).Assembly.Location);
        using var content = new ContentFolder(isDLL: true, files: new Dictionary<string, byte[]> { ["Dll/Game.bytes"] = bytes });

        StartAndSettle(() => Lines(LogLevel.Error).Contains("type: Game.GameEngine can not found"));
        Assert.NotNull(HotFixHost.instance.hotfixAssembly);
        // The assembly loaded from bytes belongs to the host's own load context, which tells it
        // apart from the copy the test itself is running on.
        Assert.Same(HotFixHost.instance.appDomain!.loadContext,
            System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(HotFixHost.instance.hotfixAssembly!));
        Assert.NotEmpty(HotFixHost.instance.appDomain.delegateShapes);
    }

    [Fact]
    public void AMissingAssemblyAssetFailsCleanly()
    {
        using var content = new ContentFolder(isDLL: true);
        StartAndSettle(() => Lines(LogLevel.Error).Contains("hotfix assembly: Dll/Game.bytes can not be loaded"));
    }

    [Fact]
    public void RegisteredCallbackShapesAreRecordedOnce()
    {
        var bytes = File.ReadAllBytes(typeof(Assert).Assembly.Location);
        using var content = new ContentFolder(isDLL: true, files: new Dictionary<string, byte[]> { ["Dll/Game.bytes"] = bytes });
        StartAndSettle(() => Lines(LogLevel.Error).Contains("type: Game.GameEngine can not found"));

        var host = HotFixHost.instance;
        // Read after start-up, which records shapes of its own. The two registrations below raise
        // the count by just one, so one of their shapes was already there.
        int before = host.appDomain!.delegateShapes.Count;
        host.RegisterMethodDelegate<int>();
        host.RegisterFunctionDelegate<string, string, bool>();
        Assert.Equal(before + 1, host.appDomain.delegateShapes.Count);
        Assert.Contains(typeof(Func<string, string, bool>), host.appDomain.delegateShapes);
        Assert.Contains(typeof(Action<Platform.Input.PointerEventData>), host.appDomain.delegateShapes);
    }
}
