/*
 * Follows the Main module from the start scene to its unloading: what the start opens, which
 * native calls it makes, how the back key drives the quit dialog, and in what order unloading
 * takes the table down. Most classes start the game on the MainTest fixture; ShippedContentTests
 * runs its own host on the shipped assets instead. The recording classes stand in for the native
 * client, the table controller and the module, and write their calls into lists whose order the
 * tests compare. StartGame returns once Main has loaded, so whatever comes up later is waited for
 * with WaitFor.
 */
using System.Numerics;
using Framework.Core;
using Game.Config;
using Game.Event;
using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Assets;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Testing;
using Native;
using Solitaire.Game;

namespace Game.Tests.Main;

public class StartPathTests : MainTest
{
    [Fact]
    public void TheStartSceneOpensTheTableViewOverTheToastLayerAndStartsTheMusic()
    {
        StartGame();
        // The toast layer and the music may come up after Main has loaded, so they are waited for
        // before the checks below.
        WaitFor(() => ui.IsViewActive("ToastView") && host.audio.PlaysOf("bgm").Any(), "toasts and music");

        Assert.True(ui.IsViewActive("GameView"));
        Assert.True(ui.IsViewLoaded("QuitView"));
        Assert.False(ui.IsViewActive("QuitView"));
        // QuitView is loaded but not shown, so it is missing here. When it is shown it takes its
        // place between these two.
        Assert.Equal(new[] { "GameView", "ToastView" }, ui.shownViews.Select(v => v.name));
        Assert.IsType<GameView>(ui.GetView<UIView>("GameView"));
        // Single also fails if the music was started twice.
        Assert.True(host.audio.PlaysOf("bgm").Single().loop);

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Application.sleepTimeout);
        Assert.False(Application.multiTouchEnabled);
        Assert.True(Engine.instance.transform.Find("Reporter")!.sceneObject.activeSelf);
        Assert.False(Splash.isVisible);
        // No loading view is registered at start, so none is set for later loads either.
        Assert.Null(ModuleLoader.loadingView);
        Assert.Contains("GameManager Start.", AllLines);
        Assert.Contains("load module: Main", AllLines);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void TheSplashGoesOneFrameAfterTheTableViewIsAskedFor()
    {
        // The scene is loaded directly so that the wait ends on the frame in which Main becomes
        // loaded. The splash must still be up then and gone one step later, so any extra step
        // before the first check would break the test.
        SceneManager.LoadScene("Main");
        WaitFor(() => ModuleManager.hasInstance && ModuleManager.instance.GetModule("Main") is { isLoaded: true }, "Main loaded");
        Assert.True(Splash.isVisible);
        host.Step();
        Assert.False(Splash.isVisible);
    }
}

/// <summary>The desktop client with the start-up calls written down.</summary>
public sealed class RecordingNativeClient : DesktopNativeClient
{
    public readonly List<string> calls = new();

    public override void addTestDevice(string deviceId) => calls.Add("test device " + deviceId);

    public override void loadInterstitial(string adUnitId) => calls.Add("load interstitial " + adUnitId);

    /// <summary>
    /// Records the call and passes it on, so the splash really goes. The two overrides above only
    /// record.
    /// </summary>
    public override void hideSplash()
    {
        calls.Add("hide splash");
        base.hideSplash();
    }
}

public class NativeStartTests : MainTest
{
    private readonly RecordingNativeClient m_client = new();

    /// <summary>
    /// The client has to be in place before StartGame, because the start itself makes the calls
    /// that are being recorded.
    /// </summary>
    public NativeStartTests() => NativeLayer.client = m_client;

    public override void Dispose()
    {
        // NativeLayer.client is static, so it is cleared here to keep later tests from recording
        // into this instance.
        NativeLayer.client = null!;
        base.Dispose();
    }

    [Fact]
    public void TheStartAddsTheTestDevicesPreloadsTheInterstitialAndHidesTheSplash()
    {
        StartGame();
        // Hiding the splash is the last of the expected calls, so once it is in the list the
        // earlier ones must be there too.
        WaitFor(() => m_client.calls.Contains("hide splash"), "splash hidden");

        var settings = Engine.appSettings!;
        // Three device ids make five expected calls: three test devices, the interstitial, then
        // the splash. Comparing only the first five allows later calls but no other call in
        // between.
        var expected = settings.testDeviceIds.Select(id => "test device " + id)
            .Append("load interstitial " + settings.interstitialAdUnitId).Append("hide splash").ToArray();
        Assert.Equal(3, settings.testDeviceIds.Length);
        Assert.Equal(expected, m_client.calls.Take(expected.Length));
    }
}

public class StartWithoutDebugTests : MainTest
{
    public StartWithoutDebugTests() : base(isDebug: false) { }

    [Fact]
    public void TheReporterStaysOffWithoutDebug()
    {
        StartGame();
        WaitFor(() => ui.IsViewActive("GameView"), "table view");
        // The Reporter object is still there without debug; it is only inactive.
        Assert.False(Engine.instance.transform.Find("Reporter")!.sceneObject.activeSelf);
    }
}

public class BackKeyTests : MainTest
{
    [Fact]
    public void TheBackKeyPostsQuitEventAndShowsTheQuitDialogWithItsBundle()
    {
        StartGame();
        var events = new List<QuitEvent?>();
        EventManager.Register<QuitEvent>(e => events.Add(e));

        host.PressKey(Key.Escape);
        WaitFor(() => ui.IsViewActive("QuitView"), "quit dialog");

        // One entry that is null: the event is posted once and carries no object.
        Assert.Equal(new QuitEvent?[] { null }, events);
        var quit = ui.GetView<QuitView>("QuitView")!;
        var bundle = quit.bundle!;
        Assert.Equal("确定要退出游戏吗？", bundle.stringValue);
        Assert.Equal("确定", bundle.stringDict["ok"]);
        Assert.Equal("取消", bundle.stringDict["cancel"]);
        Assert.Equal(new[] { "GameView", "QuitView", "ToastView" }, ui.shownViews.Select(v => v.name));
        Assert.True(ui.mask!.sceneObject.activeSelf);

        // Again while the dialog is still dropping in: the dialog is not ready for its close button yet, so
        // nothing happens; once it is in, the key dismisses it as its close button does. No second event.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Same(bundle, quit.bundle);
        // 0.45 seconds is long enough for the dialog to drop in or slide out, so the next key
        // press finds it ready and the checks after the second run find it hidden.
        host.Run(0.45);
        host.PressKey(Key.Escape);
        host.Run(0.45);
        Assert.False(ui.IsViewActive("QuitView"));
        Assert.False(ui.mask!.sceneObject.activeSelf);
        Assert.Single(events);
        Assert.False(Application.isQuitRequested);

        // The callback is called straight from the bundle after the dialog has gone, which shows
        // that it requests the quit by itself. Dismissing the dialog, checked just above, did not.
        bundle.callbackDict["ok"]!();
        Assert.True(Application.isQuitRequested);
    }
}

/// <summary>A table controller that writes down its calls and what the view manager held at each.</summary>
public sealed class RecordingGameSystem : GameSystem
{
    /// <summary>
    /// Static because the module creates the controller itself and the test never holds the
    /// instance. A test has to clear the list before it loads the module.
    /// </summary>
    public static readonly List<string> calls = new();

    private static string State => UIManager.instance.IsViewLoaded("GameView") ? "GameView loaded" : "GameView gone";

    /// <summary>
    /// Only recorded, as is OnUnload; OnOpen and OnClose also run the base work, so the table view
    /// really opens and closes.
    /// </summary>
    public override void OnLoad() => calls.Add("OnLoad");

    public override void OnOpen()
    {
        calls.Add("OnOpen");
        base.OnOpen();
    }

    public override void OnClose()
    {
        // Noted before the base call, so State tells what was loaded when closing began.
        calls.Add("OnClose, " + State);
        base.OnClose();
    }

    public override void OnUnload() => calls.Add("OnUnload, " + State);
}

public sealed class RecordingMainModule : MainModule
{
    /// <summary>
    /// Writes its entry before the controller exists, so "created" has to come ahead of OnLoad in
    /// the list.
    /// </summary>
    protected override GameSystem CreateGameSystem()
    {
        RecordingGameSystem.calls.Add("created");
        return new RecordingGameSystem();
    }
}

public class UnloadTests : MainTest
{
    [Fact]
    public void UnloadingMainClosesTheTableThenUnloadsItsViewAndReleasesTheAsset()
    {
        StartGame();
        ModuleManager.instance.UnloadModule(ModuleConst.Main, null);
        host.Step();
        Assert.False(ui.IsViewLoaded("GameView"));
        // Unloading Main takes its own view along and leaves the quit dialog loaded.
        Assert.True(ui.IsViewLoaded("QuitView"));

        // Load it again with a recording controller.
        RecordingGameSystem.calls.Clear();
        // The config is replaced while Main is unloaded, so that the next load creates the
        // recording module.
        ModuleConfigManager.SetModuleConfig(new[] { new ModuleInfo(ModuleConst.Main, typeof(RecordingMainModule)) });
        ModuleManager.instance.LoadModule(ModuleConst.Main, null);
        WaitFor(() => ModuleManager.instance.IsModuleLoad(ModuleConst.Main), "Main loaded again");
        WaitFor(() => ui.IsViewActive("GameView"), "table view");
        Assert.Equal(new[] { "created", "OnLoad", "OnOpen" }, RecordingGameSystem.calls);
        // Exactly one reference after the second load shows that the first unload gave its own
        // back; otherwise the count would be 2.
        Assert.Equal(1, Assets.GetReferenceCount("Prefab/View/GameView"));

        ModuleManager.instance.UnloadModule(ModuleConst.Main, null);

        // There is no step after the unload, so closing, unloading and releasing must all be
        // finished when UnloadModule returns. The view is still loaded in both callbacks and goes
        // only after OnUnload.
        Assert.Equal(new[] { "created", "OnLoad", "OnOpen", "OnClose, GameView loaded", "OnUnload, GameView loaded" },
            RecordingGameSystem.calls);
        Assert.False(ui.IsViewLoaded("GameView"));
        Assert.Equal(0, Assets.GetReferenceCount("Prefab/View/GameView"));
        Assert.False(ModuleManager.instance.IsModuleLoad(ModuleConst.Main));
        Assert.Contains("unload module: Main", AllLines);
        Assert.Contains("view GameView hide", AllLines);
    }

    [Fact]
    public void LoadingMainWhileItLoadsLogsAndChangesNothing()
    {
        SceneManager.LoadScene("Main");
        // Stops as soon as the module exists, which is before it has finished loading; the check
        // below makes sure of that.
        WaitFor(() => ModuleManager.hasInstance && ModuleManager.instance.GetModule(ModuleConst.Main) != null, "Main loading");
        var loading = ModuleManager.instance.GetModule(ModuleConst.Main);
        Assert.False(loading!.isLoaded);

        // Both calls are refused with an error line. The load already under way must then finish
        // with the same module object.
        ModuleManager.instance.LoadModule(ModuleConst.Main, null);
        ModuleManager.instance.UnloadModule(ModuleConst.Main, null);

        Assert.Contains("module : Main is loaded.", Lines(LogLevel.Error));
        Assert.Contains("module : Main is loading, can not unload.", Lines(LogLevel.Error));
        WaitFor(() => ModuleManager.instance.IsModuleLoad(ModuleConst.Main), "Main loaded");
        Assert.Same(loading, ModuleManager.instance.GetModule(ModuleConst.Main));
        Assert.True(ui.IsViewActive("GameView"));
    }
}

/// <summary>The start on the shipped content, with the real view assets.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// Started without MainContent, so the views come from the shipped assets and not from the
    /// small ones of the fixture.
    /// </summary>
    private readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheShippedStartOpensTheTableAndTheBackKeyDialogComesAndGoes()
    {
        SceneManager.LoadScene("Main");
        // hasInstance is tested first because the condition is already evaluated before the start
        // scene has brought up the view manager.
        m_host.RunUntil(() => UIManager.hasInstance && UIManager.instance.IsViewActive("GameView")
            && UIManager.instance.IsViewActive("ToastView") && m_host.audio.PlaysOf("bgm").Any(), 10, "table, toasts and music");
        var ui = UIManager.instance;

        m_host.PressKey(Key.Escape);
        Assert.True(ui.IsViewActive("QuitView"));
        // The dialog has to finish dropping in before its close button works, hence the run before
        // the tap as well as after it.
        m_host.Run(0.45);
        m_host.TapPath("Engine/Canvas/ViewRoot/QuitView/BtnClose");
        m_host.Run(0.45);

        Assert.False(ui.IsViewActive("QuitView"));
        Assert.False(ui.mask!.sceneObject.activeSelf);
        Assert.Equal("GameView", ui.shownViews[0].name);
        Assert.False(Application.isQuitRequested);
    }
}
