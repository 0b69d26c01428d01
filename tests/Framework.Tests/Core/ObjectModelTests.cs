/*
 * Tests the singleton and manager base types together with the delay, update and routine services
 * that run on them. The constructor starts an engine for each test, because mono singletons live
 * on objects below the engine's and managers are components on the engine object itself. Most
 * tests post or register an action, advance time with host.Run or frames with host.Step, and count
 * the calls. Pending actions are matched by delegate equality, that is by target and method, so a
 * fresh new Action(c.Hit) stands for an earlier c.Hit.
 */
using Framework.Core;
using Framework.Tests.Fixtures;
using Game.Framework;
using Platform.Core;
using Platform.Scene;

namespace Framework.Tests.Core;

public class ObjectModelTests : FrameworkTest
{
    /// <summary>
    /// Hit is an instance method, so delegates made from one Counter are equal while those of two
    /// Counters are different keys.
    /// </summary>
    private sealed class Counter
    {
        public int calls;
        public readonly List<float> times = new();

        public void Hit()
        {
            calls++;
            times.Add(Time.time);
        }
    }

    /// <summary>
    /// The counters are static so that they outlive an instance and can show a second
    /// initialisation after a rebuild.
    /// </summary>
    private sealed class Probe : MonoSingleton<Probe>
    {
        public static int inits;
        public static int destroys;
        public static Action? onDestroyHook;
        public Probe? seenInOnInit;

        protected override void OnInit()
        {
            inits++;
            // Reading instance here shows that the singleton is registered before its init hook
            // runs.
            seenInOnInit = instance;
        }

        protected override void OnDestroy()
        {
            destroys++;
            // Lets a test look at other singletons at the very moment this one is torn down.
            onDestroyHook?.Invoke();
        }
    }

    private sealed class ProbeManager : Manager<ProbeManager>
    {
        public int inits;

        public override void Init() => inits++;
    }

    private sealed class Plain : Singleton<Plain> { }

    public ObjectModelTests()
    {
        // xUnit creates the class anew for each test, but static fields carry over, so they are
        // reset here before anything can create a Probe.
        Probe.inits = Probe.destroys = 0;
        Probe.onDestroyHook = null;
        StartEngine();
    }

    [Fact]
    public void ASecondPostDelayOfAPendingActionIsRefusedAndTheFirstKeepsItsTime()
    {
        var c = new Counter();
        float start = Time.time;
        BaseObject.PostDelay(1.5f, c.Hit);
        // This new delegate equals the pending one, so the call is refused: it neither adds a
        // second run nor shortens the wait to 0.2 s.
        BaseObject.PostDelay(0.2f, new Action(c.Hit));

        // After 1.4 s nothing has run, so the 0.2 s delay was not taken. At 1.6 s the first delay
        // is over, and the run to 2.6 s shows that no second call follows.
        host.Run(1.4);
        Assert.Equal(0, c.calls);
        host.Run(0.2);
        host.Run(1.0);

        Assert.Equal(1, c.calls);
        // The call may come up to two frames late but never early.
        Assert.InRange(c.times[0] - start, 1.5f, 1.5f + 2 * host.frameTime);
        Assert.Equal(new[] { "has delay : Hit" }, Lines(LogLevel.Warning));
    }

    [Fact]
    public void ADelayedCallIsTheWindowsNextDeadlineAndRunsOnTimeWhenTheWindowSleepsUntilIt()
    {
        var c = new Counter();
        host.Run(0.5);
        float start = Time.time;
        BaseObject.PostDelay(2.5f, c.Hit);
        // The deadline is given as seconds from now, here the full 2.5.
        Assert.Equal(2.5, FrameDeadline.Next(), 3);
        int frames = host.RunAsWindow(3);
        Assert.Equal(1, c.calls);
        Assert.Equal(2.5f, c.times[0] - start, 2);
        // The window sleeps until the deadline, so three seconds take one or two frames instead of
        // one for each frame time.
        Assert.InRange(frames, 1, 2);
    }

    [Fact]
    public void PostRunsInALaterFrameNeverInTheCallersFrame()
    {
        var c = new Counter();
        int postedIn = Time.frameCount;
        RoutineManager.instance.Post(c.Hit);
        Assert.Equal(0, c.calls);
        host.Step();
        Assert.Equal(1, c.calls);
        Assert.True(Time.frameCount > postedIn);
    }

    [Fact]
    public void ClearDelayCancelsAndTheActionCanBePostedAgain()
    {
        var c = new Counter();
        var rm = RoutineManager.instance;
        rm.PostDelay(0.5f, c.Hit);
        host.Run(0.2);
        // An equal delegate is enough to cancel; the one that was posted need not be kept.
        rm.ClearDelay(new Action(c.Hit));
        host.Run(1);
        Assert.Equal(0, c.calls);

        rm.PostDelay(0.5f, c.Hit);
        host.Run(0.6);
        Assert.Equal(1, c.calls);
        // Cancelling also frees the key, otherwise the second post would have logged a duplicate
        // warning.
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void ClearAllDelayCancelsEverything()
    {
        var a = new Counter();
        var b = new Counter();
        var rm = RoutineManager.instance;
        // One timed call and one for the next frame, to show that both kinds are cancelled.
        rm.PostDelay(0.3f, a.Hit);
        rm.Post(b.Hit);
        rm.ClearAllDelay();
        host.Run(1);
        Assert.Equal(0, a.calls + b.calls);
    }

    [Fact]
    public void AnActionThatPostsItselfIsStillPendingAndRefused()
    {
        int calls = 0;
        var rm = RoutineManager.instance;
        void Again()
        {
            calls++;
            // The key is released only after the action returns, so posting from inside it counts
            // as a duplicate.
            rm.Post(Again);
        }
        rm.Post(Again);
        host.Step(5);

        Assert.Equal(1, calls);
        // The run-time name of a local function differs from its name in the source, so it is
        // taken from the delegate.
        Assert.Equal(new[] { "has delay : " + ((Action)Again).Method.Name }, Lines(LogLevel.Warning));
        // Once it has returned the key is gone, so it can be posted again.
        rm.Post(Again);
        host.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AThrowingActionStaysPendingUntilCleared()
    {
        int calls = 0;
        var rm = RoutineManager.instance;
        void Throws()
        {
            calls++;
            throw new InvalidOperationException("delayed boom");
        }
        rm.Post(Throws);
        host.Step(2);
        Assert.Contains("delayed boom", Lines(LogLevel.Error));

        // The exception kept the key from being released, so this post is refused and the count
        // stays at 1 until ClearDelay removes the key.
        rm.Post(Throws);
        host.Step(2);
        Assert.Equal(1, calls);

        rm.ClearDelay(Throws);
        rm.Post(Throws);
        host.Step(2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void DelaysEndWithTheirObject()
    {
        var c = new Counter();
        // Posted through the singleton, the delay belongs to the Probe's own object and ends with
        // it, while the engine runs on.
        Probe.instance.PostDelay(0.5f, c.Hit);
        SceneObject.Destroy(Probe.instance.sceneObject);
        host.Run(1);
        Assert.Equal(0, c.calls);
    }

    [Fact]
    public void AddUpdateTwiceThenRemoveUpdateOnceStopsIt()
    {
        var c = new Counter();
        var um = UpdateManager.instance;
        um.AddUpdate(c.Hit);
        // The second registration is ignored: two steps give 2 calls, not 4, and one removal is
        // enough.
        um.AddUpdate(c.Hit);
        host.Step(2);
        Assert.Equal(2, c.calls);

        um.RemoveUpdate(new Action(c.Hit));
        host.Step(2);
        Assert.Equal(2, c.calls);
    }

    [Fact]
    public void AnUpdateAddedDuringThePassRunsInTheSamePass()
    {
        var late = new Counter();
        var um = UpdateManager.instance;
        bool added = false;
        um.AddUpdate(() =>
        {
            if (added) return;
            added = true;
            // An entry added during the pass is still reached by it, so a single step already
            // gives one call.
            um.AddUpdate(late.Hit);
        });
        host.Step();
        Assert.Equal(1, late.calls);
    }

    [Fact]
    public void AMonoSingletonLivesOnItsOwnObjectBelowTheEngine()
    {
        var p = Probe.instance;
        Assert.Same(p, Probe.instance);
        Assert.Equal(1, Probe.inits);
        Assert.Same(p, p.seenInOnInit);
        Assert.Equal("Probe", p.sceneObject.name);
        Assert.Same(Engine.instance.transform, p.transform.parent);
        Assert.Same(p.adapter, p.sceneObject.GetComponent<LifecycleAdapter>());
    }

    [Fact]
    public void DestroyingTheEngineObjectEndsTheSingletonsAndTheNextAccessRebuildsThem()
    {
        using var content = new ContentFolder();
        var first = Probe.instance;
        var manager = ProbeManager.instance;
        var updates = UpdateManager.instance;
        var c = new Counter();
        updates.AddUpdate(c.Hit);
        // A singleton ending with the Engine object can still reach the managers on it.
        ProbeManager? seenAtTeardown = null;
        Probe.onDestroyHook = () => seenAtTeardown = ProbeManager.instance;

        SceneObject.Destroy(Engine.instance.sceneObject);
        host.Step();
        Assert.Equal(1, Probe.destroys);
        // During teardown the getter must return the existing manager; creating a new one or
        // logging an error would fail here.
        Assert.Same(manager, seenAtTeardown);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.False(Probe.hasInstance);
        Assert.False(ProbeManager.hasInstance);

        SceneManager.LoadScene("Main");
        // The constructor's engine accounts for the first start, so the reloaded scene brings the
        // count to 2.
        WaitFor(() => Game.GameEngine.starts == 2);
        var second = Probe.instance;
        Assert.NotSame(first, second);
        Assert.Equal(2, Probe.inits);
        Assert.Same(Engine.instance.transform, second.transform.parent);

        var manager2 = ProbeManager.instance;
        Assert.NotSame(manager, manager2);
        // This counter belongs to the instance, so the rebuilt manager shows 1 where the static
        // Probe.inits shows 2.
        Assert.Equal(1, manager2.inits);
        Assert.Same(Engine.instance.sceneObject, manager2.sceneObject);

        // The new update list starts empty.
        int before = c.calls;
        // The old action may have run before the teardown, so the count is compared with its
        // present value and not with zero.
        host.Step(2);
        Assert.Equal(before, c.calls);
        Assert.NotSame(updates, UpdateManager.instance);
    }

    [Fact]
    public void AManagerIsOneComponentOnTheEngineObject()
    {
        var m = ProbeManager.instance;
        Assert.Same(m, ProbeManager.instance);
        Assert.Equal(1, m.inits);
        Assert.Same(Engine.instance.sceneObject, m.sceneObject);
        Assert.Single(Engine.instance.GetComponents<ProbeManager>());
    }

    [Fact]
    public void APlainSingletonIsCreatedOnceForTheProcess()
    {
        Assert.Same(Plain.instance, Plain.instance);
    }

    [Fact]
    public void BaseObjectRoutinesRunOnTheRoutineManager()
    {
        int steps = 0;
        System.Collections.IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
            yield return new WaitForSeconds(10);
            steps++;
        }
        var r = BaseObject.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, before any frame passes.
        Assert.Equal(1, steps);
        Assert.Same(RoutineManager.instance.adapter, r.owner);
        host.Step();
        Assert.Equal(2, steps);
        BaseObject.StopRoutine(r);
        // The routine was stopped during its 10 s wait; 11 s would have been enough for the third
        // step.
        host.Run(11);
        Assert.Equal(2, steps);
    }
}
