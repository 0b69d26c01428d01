using Game.Config;
using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Game.Tests.TestSupport;

/// <summary>
/// A fresh headless host with the shipped content and the log recorded: the ground every game test stands on.
/// </summary>
public abstract class HostTest : IDisposable
{
    public const string ViewRoot = "Engine/Canvas/ViewRoot/";

    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();
    private readonly SystemLanguage m_systemLanguage = Application.systemLanguage;

    protected HostTest(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, float frameTime = TestHost.DefaultFrameTime)
    {
        host = TestHost.Start(width, height, frameTime);
        // The game speaks the system language; the tests read English whatever the machine's locale.
        Application.systemLanguage = SystemLanguage.English;
        Log.AddSink(log);
        Assets.Initialize();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
        Application.systemLanguage = m_systemLanguage;
        // Tests may swap a table; the next start registers the game's own again anyway.
        GameConfigs.Register();
    }

    protected static UIManager ui => UIManager.instance;

    protected IEnumerable<string> Lines(LogLevel level) => log.Of(level).Select(e => e.message);

    /// <summary>How long <see cref="WaitFor"/> waits when not told.</summary>
    protected virtual double waitSeconds => 10;

    /// <summary>Steps frames until the condition holds, giving background loads real time between frames.</summary>
    protected void WaitFor(Func<bool> condition, string what, double? seconds = null) =>
        host.WaitUntil(condition, what, seconds ?? waitSeconds,
            detail: () => "log:\n" + string.Join("\n", log.entries.TakeLast(15).Select(e => $"{e.level}: {e.message}")));

    /// <summary>
    /// The real start: the start scene, until the Main module has loaded (and, when asked, the table view is up).
    /// A seed, when given, seeds the engine's random function first, so the deal is known.
    /// </summary>
    protected void LoadMain(int? seed = null, bool withTableView = false, double? seconds = null)
    {
        if (seed.HasValue) Platform.Core.Random.InitState(seed.Value);
        SceneManager.LoadScene("Main");
        WaitFor(() => ModuleManager.hasInstance && ModuleManager.instance.IsModuleLoad(ModuleConst.Main) && (!withTableView || ui.IsViewActive("GameView")),
            withTableView ? "module Main loaded with the table view" : "module Main loaded", seconds);
    }
}
