/*
 * Checks how the engine starts, guards its single instance, drains its main-thread queue and shuts
 * down. Tests either put a bare Engine on a new object, mostly through StartEngine, or load the
 * Main scene. They then step the host until the effect can be read from the recorded log, from
 * Engine's static members or from the GameEngine.starts counter. Those statics outlive a test and
 * the base fixture sets them anew, so assembly lookups, forceDebug and content folders have to be
 * arranged before the engine is created.
 */
using System.Numerics;
using Framework.Core;
using Framework.Tests.Fixtures;
using Game.Framework;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Framework.Tests.Core;

public class EngineTests : FrameworkTest
{
    [Fact]
    public void StartUpLoadsTheSettingsAndReachesTheEntryPointOfTheOwnAssembly()
    {
        var engine = StartEngine();

        Assert.Same(engine, Engine.instance);
        Assert.NotNull(Engine.appSettings);
        Assert.True(Engine.appSettings!.isDebug);
        Assert.Equal("com.pellwick.quorrel", Engine.appSettings.applicationId);
        Assert.Equal(3, Engine.appSettings.testDeviceIds.Length);
        Assert.Equal(1, Game.GameEngine.starts);
        // The filter drops unrelated information lines, so what is left must match in content,
        // order and count: waking, enabling, then the entry point. A second start line would fail
        // here too.
        Assert.Equal(new[] { "Engine Awake.", "Engine OnEnable", Game.GameEngine.StartLine },
            Lines(LogLevel.Info).Where(l => l.StartsWith("Engine") || l == Game.GameEngine.StartLine));
        // Kept across scene loads, and the resource manager sits on its object.
        Assert.Equal(SceneManager.PersistentSceneName, engine.sceneObject.scene!.name);
        Assert.NotNull(engine.GetComponent<ResManager>());
    }

    [Fact]
    public void ASecondCopyIsRefusedAndTheFirstKeepsRunning()
    {
        var first = StartEngine();

        var second = new SceneObject("Engine2").AddComponent<Engine>();
        host.Step();

        Assert.Contains("the multiple FrameworkEngine try to load.", Lines(LogLevel.Error));
        Assert.Same(first, Engine.instance);
        bool ran = false;
        // An action run by the next step shows that the first engine's queue is still being
        // drained, which the instance check alone would not tell.
        first.RunOnMain(() => ran = true);
        host.Step();
        Assert.True(ran);

        // Destroying the refused copy leaves the guard to the running engine.
        SceneObject.Destroy(second.sceneObject);
        host.Step();
        Assert.Same(first, Engine.instance);
        // No frame is stepped before the count, so the refusal has to be logged while AddComponent
        // runs. Two errors are expected, one from Engine2 and one from Engine3.
        new SceneObject("Engine3").AddComponent<Engine>();
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l == "the multiple FrameworkEngine try to load."));
    }

    [Fact]
    public void WithDebugOffOnlyWarningsAndErrorsReachTheLogAfterTheSettingsLoad()
    {
        // ContentFolder sets Engine.forceDebug to its isDebug argument, undoing the true set by
        // the base constructor. It must exist before StartEngine, because the settings are read
        // during start-up.
        using var content = new ContentFolder(isDebug: false);
        StartEngine();
        // Start-up writes lines of its own, so the final check skips the entries recorded up to
        // here.
        int afterStart = log.entries.Count;
        Engine.instance.RunOnMain(() =>
        {
            Log.Info("from the queue");
            Log.Warning("a warning from the queue");
            Log.Error("an error from the queue");
        });
        host.Step(3);

        Assert.False(Log.infoEnabled);
        // The waking line is written before the settings are in and still gets through; the entry
        // point's line comes after them and is dropped.
        Assert.Contains("Engine Awake.", AllLines);
        Assert.DoesNotContain(Game.GameEngine.StartLine, AllLines);
        Assert.DoesNotContain("from the queue", AllLines);
        Assert.Equal(new[] { "a warning from the queue", "an error from the queue" }, log.entries.Skip(afterStart).Select(e => e.message));
    }

    [Fact]
    public void TheDebugSwitchOfARunTurnsTheInformationLinesOnOverTheSettings()
    {
        using var content = new ContentFolder(isDebug: false);
        // This has to follow the ContentFolder, whose constructor has just set the switch to
        // false.
        Engine.forceDebug = true;
        StartEngine();

        Assert.True(Engine.appSettings!.isDebug);
        Assert.True(Log.infoEnabled);
        Assert.Contains(Game.GameEngine.StartLine, AllLines);
    }

    /// <summary>
    /// A row gives the settings fields, the two limits expected in use, and the field a warning
    /// must name, or null for none. A value of 0 or -3 falls back to the default, 4096 for the
    /// picture side and 1048576 for the list, while the other field keeps its given value. The last
    /// row leaves both fields out and gets both defaults with no warning.
    /// </summary>
    [Theory]
    [InlineData("\"maxPictureSide\": 2048, \"maxUpdateListBytes\": 4096", 2048, 4096L, null)]
    [InlineData("\"maxPictureSide\": 0, \"maxUpdateListBytes\": 4096", 4096, 4096L, "maxPictureSide")]
    [InlineData("\"maxPictureSide\": 2048, \"maxUpdateListBytes\": -3", 2048, 1048576L, "maxUpdateListBytes")]
    [InlineData("\"isDebug\": true", 4096, 1048576L, null)]
    public void TheContentBoundsOfTheSettingsAreUsedAndANonsenseOneWarnsAndGivesItsDefault(string fields, int side, long listBytes, string? warned)
    {
        // ContentFolder writes its own Config/AppSettings.json first and the extra files
        // afterwards, so this entry replaces it and the settings hold nothing but the row's
        // fields.
        using var content = new ContentFolder(files: new Dictionary<string, byte[]>
        {
            ["Config/AppSettings.json"] = System.Text.Encoding.UTF8.GetBytes("{ " + fields + " }"),
        });
        try
        {
            StartEngine();
            Assert.Equal(side, Platform.Assets.Assets.maxPictureSide);
            Assert.Equal(listBytes, Platform.Assets.Updates.CatalogUpdates.maxCatalogBytes);
            var warnings = Lines(LogLevel.Warning).Where(l => l.StartsWith("settings asset:")).ToList();
            // Assert.Single also fails on two warnings, so a bad field must be reported once and
            // its good neighbour not at all.
            if (warned == null) Assert.Empty(warnings);
            else Assert.Contains(warned, Assert.Single(warnings));
        }
        finally
        {
            // The picture limit is static and would carry over into later tests, so it is put back
            // even when an assertion throws.
            Platform.Assets.Assets.maxPictureSide = Platform.Assets.Assets.DefaultMaxPictureSide;
        }
    }

    [Fact]
    public void AMissingEntryTypeIsAnError()
    {
        // The base constructor made findAssembly return null, so the lookup falls to ownAssembly,
        // and the framework's assembly holds no Game.GameEngine. StartEngine would time out here,
        // as it waits for the entry point; the test waits for the settings instead, then steps one
        // more frame.
        Engine.ownAssembly = typeof(Engine).Assembly;
        new SceneObject("Engine").AddComponent<Engine>();
        WaitFor(() => Engine.appSettings != null);
        host.Step();

        Assert.Contains("type: Game.GameEngine can not found", Lines(LogLevel.Error));
        Assert.Equal(0, Game.GameEngine.starts);
    }

    [Fact]
    public void ALoadedGameAssemblyIsPreferredToTheOwnOne()
    {
        // The "Game" lookup answers first; the own assembly would have no entry type at all.
        Engine.findAssembly = name => name == "Game" ? typeof(FrameworkTest).Assembly : null;
        // If the lookup fell through to this assembly, starts would stay 0 and StartEngine would
        // time out.
        Engine.ownAssembly = typeof(Engine).Assembly;
        StartEngine();
        Assert.Equal(1, Game.GameEngine.starts);
    }

    /// <summary>
    /// The getter throws when it finds no engine instead of returning null. Engine.hasInstance can
    /// be asked without that exception.
    /// </summary>
    [Fact]
    public void InstanceWithoutAnEngineIsAnError()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Engine.instance);
        Assert.Equal("Engine can not be called when it is not initialized.", e.Message);
    }

    [Fact]
    public void ADisabledEngineDoesNothingOnWakingButInstanceFindsAndRegistersIt()
    {
        // The object is inactive while the component is added, which holds back waking until
        // enabled is false. On an active object the engine would wake inside AddComponent.
        var obj = new SceneObject("Engine");
        obj.SetActive(false);
        var engine = obj.AddComponent<Engine>();
        engine.enabled = false;
        obj.SetActive(true);
        host.Step(10);

        Assert.DoesNotContain("Engine Awake.", AllLines);
        Assert.Null(Engine.appSettings);
        // This must be read before Engine.instance, whose getter has side effects: it finds the
        // engine, registers it and moves its object to the persistent scene.
        Assert.False(Engine.hasInstance);

        Assert.Same(engine, Engine.instance);
        Assert.True(Engine.hasInstance);
        Assert.Equal(SceneManager.PersistentSceneName, obj.scene!.name);
    }

    [Fact]
    public void QueuedActionsRunInOrderInOneDrainIncludingThoseQueuedDuringIt()
    {
        var engine = StartEngine();
        var order = new List<string>();
        // Action a records its frame number and the later ones compare theirs with it, so the
        // expected strings prove both the order and the single frame. What b queues goes behind c,
        // which was already waiting.
        int frame = -1;
        engine.RunOnMain(() => { order.Add("a"); frame = Time.frameCount; });
        engine.RunOnMain(() =>
        {
            order.Add("b");
            engine.RunOnMain(() => order.Add("d: queued by b, " + (Time.frameCount == frame ? "same frame" : "later")));
        });
        engine.RunOnMain(() => order.Add("c" + (Time.frameCount == frame ? "" : " in another frame")));
        // RunOnMain queues even when called on the main thread, so nothing has run yet.
        Assert.Empty(order);

        host.Step();

        Assert.Equal(new[] { "a", "b", "c", "d: queued by b, same frame" }, order);
    }

    [Fact]
    public void AnActionQueuedFromAnotherThreadRunsOnTheMainThread()
    {
        var engine = StartEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() =>
        {
            // The empty actions fill the queue ahead of the one that matters. Join returns once
            // the 1001 actions are queued, and a single step must then drain them.
            for (int i = 0; i < 1000; i++) engine.RunOnMain(() => { });
            engine.RunOnMain(() => ranOn = Environment.CurrentManagedThreadId);
        });
        worker.Start();
        worker.Join();
        host.Step();

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheDrainGoesOn()
    {
        var engine = StartEngine();
        bool after = false;
        engine.RunOnMain(() => throw new InvalidOperationException("boom"));
        engine.RunOnMain(() => after = true);
        host.Step();

        Assert.True(after);
        // Assert.Contains on a collection needs an equal element, so the exception's message must
        // be a log line of its own, not part of a longer one.
        Assert.Contains("boom", Lines(LogLevel.Error));
    }

    [Fact]
    public void PauseResumeAndQuitAreRelayed()
    {
        var engine = StartEngine();
        var calls = new List<string>();
        engine.onAppPause += () => calls.Add("pause");
        engine.onAppResume += () => calls.Add("resume");
        engine.onApplicationQuit += () => calls.Add("quit");

        // No frame is stepped between these calls and the check, so the engine has to raise its
        // events while the platform calls run.
        PlatformRuntime.SetPaused(true);
        PlatformRuntime.SetPaused(false);
        PlatformRuntime.DeliverQuit();

        Assert.Equal(new[] { "pause", "resume", "quit" }, calls);
        Assert.Contains("application pause", AllLines);
        Assert.Contains("application resume", AllLines);
    }

    [Fact]
    public void DestroyingTheEngineAndLoadingTheStartSceneAgainStartsTheGameAgain()
    {
        using var content = new ContentFolder();
        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts == 1);
        var first = Engine.instance;

        SceneObject.Destroy(first.sceneObject);
        host.Step();
        // Destroying the engine clears both statics. Were the instance kept, the engine of the
        // second scene load would be refused as a copy and starts would stay at 1.
        Assert.Null(Engine.appSettings);
        Assert.False(Engine.hasInstance);
        Assert.Contains("Engine Destroy.", AllLines);

        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts == 2);

        Assert.NotSame(first, Engine.instance);
        Assert.DoesNotContain("the multiple FrameworkEngine try to load.", Lines(LogLevel.Error));
    }

    /// <summary>
    /// Find follows names down from the engine's transform and returns inactive objects too, which
    /// is how the hidden Mask and Reporter can be checked. Renaming or moving one of these elements
    /// in the scene breaks its lookup here.
    /// </summary>
    [Fact]
    public void TheStartSceneHoldsTheFrameworkRoots()
    {
        using var content = new ContentFolder();
        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts == 1);

        var engine = Engine.instance.transform;
        Assert.Equal("Engine", engine.sceneObject.name);
        var canvas = engine.Find("Canvas")!;
        var scaler = canvas.sceneObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(750, 1334), scaler.referenceResolution);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
        Assert.NotNull(canvas.sceneObject.GetComponent<GraphicRaycaster>());

        var viewRoot = engine.Find("Canvas/ViewRoot")!;
        Assert.Equal(Vector2.Zero, viewRoot.anchorMin);
        Assert.Equal(Vector2.One, viewRoot.anchorMax);
        var mask = engine.Find("Canvas/ViewRoot/Mask")!;
        Assert.False(mask.sceneObject.activeSelf);
        var dim = mask.sceneObject.GetComponent<Image>()!;
        Assert.True(dim.raycastTarget);
        Assert.Equal(0f, dim.color.r);
        Assert.InRange(dim.color.a, 0.5f, 0.7f);

        Assert.NotNull(engine.Find("Canvas/Panel/ViewRootMenu"));
        Assert.NotNull(engine.Find("MainCamera")!.sceneObject.GetComponent<Camera>());
        var reporter = engine.Find("Reporter")!.sceneObject;
        Assert.False(reporter.activeSelf);
        Assert.NotNull(reporter.GetComponent<Reporter>());
    }
}
