/*
 * Checks the event bus: typed and named events are posted, queued, and delivered when the host
 * steps a frame. The constructor starts the engine, since delivery depends on its update loop.
 * Handlers append to a list, so a test can compare what arrived, in which order and sometimes in
 * which frame. The cases cover events posted by handlers, registrations that change before or
 * during delivery, throwing handlers, and the end of the engine. The last test covers the lazily
 * created maps of the bundle that named events carry.
 */
using Framework.Core;
using Framework.Tests.Fixtures;
using Game.Event;
using Game.Framework;
using Platform.Core;

namespace Framework.Tests.Runtime;

public class EventManagerTests : FrameworkTest
{
    private sealed class Ping { public int n; }

    private sealed class Pong { }

    /// <summary>
    /// Its methods are passed as handlers. Two delegates made from the same method and the same
    /// recorder are equal, which lets a test unregister without keeping the delegate it registered.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> seen = new();

        public void OnQuit(QuitEvent? e) => seen.Add("quit " + (e == null ? "null" : "object"));

        public void OnNamed(Bundle? b) => seen.Add("named " + b?.stringValue);
    }

    public EventManagerTests() => StartEngine();

    [Fact]
    public void ATypedPostIsDeliveredOnceInTheLateUpdatePhaseWithItsObject()
    {
        var r = new Recorder();
        EventManager.Register<QuitEvent>(r.OnQuit);
        int updatePhaseFrame = -1;
        UpdateManager.instance.AddUpdate(() =>
        {
            // The callback runs in each frame's update, so the recorded frame number doubles as a
            // flag that limits it to one post.
            if (updatePhaseFrame >= 0) return;
            updatePhaseFrame = Time.frameCount;
            EventManager.Post<QuitEvent>(null);
            // Posting never delivers synchronously.
            r.seen.Add("posted");
        });
        host.Step();
        // "posted" comes first although the post was made before that line was added, and both
        // entries arise within one step: delivery waits for a later phase of the same frame.
        Assert.Equal(new[] { "posted", "quit null" }, r.seen);

        EventManager.Post(new QuitEvent());
        // A second frame is stepped to show that the event is not delivered again; the total stays
        // at three.
        host.Step(2);
        Assert.Equal("quit object", r.seen[^1]);
        Assert.Equal(3, r.seen.Count);
    }

    [Fact]
    public void NamedEventsComeBeforeTypedOnesAndPostsKeepTheirOrder()
    {
        var seen = new List<string>();
        EventManager.Register<Ping>(p => seen.Add("ping " + p.n));
        EventManager.Register("hello", b => seen.Add("hello " + b!.intValue));

        EventManager.Post(new Ping { n = 1 });
        EventManager.Post("hello", new Bundle { intValue = 1 });
        EventManager.Post(new Ping { n = 2 });
        EventManager.Post("hello", new Bundle { intValue = 2 });
        host.Step();

        // Posts alternate between typed and named, yet both named ones arrive first. Order is kept
        // within each kind, not across the two.
        Assert.Equal(new[] { "hello 1", "hello 2", "ping 1", "ping 2" }, seen);
    }

    [Fact]
    public void EventsPostedByHandlersArriveAsTheDeliveryOrderSays()
    {
        var seen = new List<(string what, int frame)>();
        EventManager.Register<Pong>(_ => seen.Add(("pong", Time.frameCount)));
        EventManager.Register<Ping>(_ =>
        {
            seen.Add(("ping", Time.frameCount));
            EventManager.Post(new Pong());
        });
        EventManager.Register("second", _ => seen.Add(("second", Time.frameCount)));
        EventManager.Register("first", _ =>
        {
            seen.Add(("first", Time.frameCount));
            EventManager.Post(new Ping());
            EventManager.Post("second", null);
        });

        EventManager.Post("first", null);
        // In frame f the named event "first" posts a Ping and "second". Typed events are delivered
        // after named ones, so the Ping still goes out in f, while "second" has missed its turn.
        // The Pong posted by the Ping handler waits too, and in f + 1 the named event again
        // precedes the typed one.
        host.Step(3);

        // Frames are compared relative to the first delivery, as the absolute frame number depends
        // on how long start-up took.
        int f = seen[0].frame;
        Assert.Equal(new[]
        {
            ("first", f),
            ("ping", f),      // typed, from a named handler: same delivery
            ("second", f + 1), // named, from a named handler: next frame
            ("pong", f + 1),   // typed, from a typed handler: next frame
        }, seen);
    }

    [Fact]
    public void RegisteringTwiceThenUnregisteringOnceLeavesOneCall()
    {
        var r = new Recorder();
        EventManager.Register<QuitEvent>(r.OnQuit);
        EventManager.Register<QuitEvent>(r.OnQuit);
        EventManager.Post<QuitEvent>(null);
        host.Step();
        Assert.Equal(2, r.seen.Count);

        // A new delegate object is passed on purpose: it is matched by equality, and one of the
        // two registrations is removed. The count goes from 2 to 3, so one call is left.
        EventManager.UnRegister<QuitEvent>(new Action<QuitEvent?>(r.OnQuit));
        EventManager.Post<QuitEvent>(null);
        host.Step();
        Assert.Equal(3, r.seen.Count);

        EventManager.Register("n", r.OnNamed);
        EventManager.Register("n", r.OnNamed);
        EventManager.UnRegister("n", r.OnNamed);
        EventManager.Post("n", new Bundle { stringValue = "x" });
        host.Step();
        // The first three entries are the quit events from above.
        Assert.Equal(new[] { "named x" }, r.seen.Skip(3));
    }

    [Fact]
    public void APostWithoutAHandlerIsDroppedAndALaterRegistrationGetsNothing()
    {
        EventManager.Post(new ToastEvent("hidden"));
        EventManager.Post("nobody", null);
        var got = new List<string>();
        // Registration happens before a frame is stepped, so an empty result shows that the
        // handler is looked up at posting time and the event is not queued at all.
        EventManager.Register<ToastEvent>(t => got.Add(t.text));
        EventManager.Register("nobody", _ => got.Add("named"));
        host.Step(2);

        Assert.Empty(got);
        Assert.Contains("eventName : Game.Event.ToastEvent had not been registered,post was canceled", AllLines);
        Assert.Contains("eventName : nobody had not been registered,post was canceled", AllLines);
    }

    [Fact]
    public void ARegistrationRemovedBeforeDeliveryGetsNothing()
    {
        var r = new Recorder();
        EventManager.Register<QuitEvent>(r.OnQuit);
        EventManager.Register("n", r.OnNamed);
        EventManager.Post<QuitEvent>(null);
        EventManager.Post("n", null);
        EventManager.UnRegister<QuitEvent>(r.OnQuit);
        EventManager.UnRegister("n", r.OnNamed);
        // Both posts were accepted because handlers existed then; delivery looks at the
        // registrations again and finds none.
        host.Step();
        Assert.Empty(r.seen);

        // Unregistering something that is no longer registered writes a log line and does not
        // throw.
        EventManager.UnRegister<QuitEvent>(r.OnQuit);
        EventManager.UnRegister("n", r.OnNamed);
        Assert.Contains("eventName : Game.Event.QuitEvent had not been registered", AllLines);
        Assert.Contains("eventName : n had not been registered", AllLines);
    }

    [Fact]
    public void AHandlerRegisteredDuringItsClassDeliveryGetsTheEventBeingDelivered()
    {
        var seen = new List<string>();
        void Late(Ping p) => seen.Add("late " + p.n);
        EventManager.Register<Ping>(p =>
        {
            seen.Add("first " + p.n);
            if (p.n == 1) EventManager.Register<Ping>(Late);
        });
        EventManager.Post(new Ping { n = 1 });
        host.Step();
        // The handler added by the first one receives the same Ping, so delivery also reaches
        // handlers appended while it is running. A handler that registers another must expect it
        // to be called at once.
        Assert.Equal(new[] { "first 1", "late 1" }, seen);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var seen = new List<string>();
        // Registered first, so the second handler can run only if the exception is caught for each
        // handler separately.
        EventManager.Register<Ping>(_ => throw new InvalidOperationException("handler boom"));
        EventManager.Register<Ping>(_ => seen.Add("second"));
        EventManager.Post(new Ping());
        host.Step();
        Assert.Equal(new[] { "second" }, seen);
        Assert.Contains("handler boom", Lines(LogLevel.Error));
    }

    [Fact]
    public void TheBusEndsWithTheEngineAndANewOneStartsEmpty()
    {
        using var content = new ContentFolder();
        var seen = new List<string>();
        EventManager.Register<Ping>(_ => seen.Add("old"));
        EventManager.Post(new Ping());
        // The Ping is still queued when the engine goes, and it must be dropped, not delivered in
        // that last frame.
        Platform.Scene.SceneObject.Destroy(Framework.Core.Engine.instance.sceneObject);
        host.Step();
        Assert.Empty(seen);

        Platform.Scene.SceneManager.LoadScene("Main");
        // The constructor's engine accounts for the first start, so a count of 2 means that the
        // new engine has reached its entry point.
        WaitFor(() => Game.GameEngine.starts == 2);
        // Cleared so that the cancel message checked below can come only from the post to the new
        // bus, which must not know the old handler.
        log.Clear();
        EventManager.Post(new Ping());
        host.Step();
        Assert.Empty(seen);
        Assert.Contains(AllLines, l => l.EndsWith("had not been registered,post was canceled"));
    }

    [Fact]
    public void ABundleCreatesItsMapsOnFirstUse()
    {
        var b = new Bundle();
        // Asking whether a map exists must not create it; reading the map property does, and each
        // map is created separately.
        Assert.False(b.hasStringDict || b.hasIntDict || b.hasObjectDict || b.hasBoolDict || b.hasCallbackDict);
        b.stringDict["ok"] = "确定";
        b.callbackDict["ok"] = () => { };
        Assert.True(b.hasStringDict && b.hasCallbackDict);
        Assert.False(b.hasIntDict);
        Assert.Same(b.stringDict, b.stringDict);
    }
}
