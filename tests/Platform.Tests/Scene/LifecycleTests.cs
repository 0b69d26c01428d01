/*
 * Checks which calls a behaviour receives, and in what order, as its object is created, activated,
 * run through frames and destroyed. Recorder adds an entry such as "a.Awake" to a list it shares
 * with the test, and Take joins the entries into one string and empties the list, so an assertion
 * covers what happened since the last Take. The list and an optional tag reach Recorder through
 * static fields that must be set before the component is created. Small helper behaviours search
 * for a child, destroy another object or throw.
 */
using Platform.Core;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Scene;

public class LifecycleTests : RuntimeTest
{
    private readonly List<string> m_calls = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each test starts with its own empty list. It
    /// has to be in place before the first Recorder is made, since a Recorder picks it up when
    /// constructed.
    /// </summary>
    public LifecycleTests() => Recorder.s_calls = m_calls;

    private static Recorder Add(SceneObject obj, string? tag = null, bool enabled = true)
    {
        // Set before AddComponent, because the constructor and Awake already run inside that call.
        Recorder.s_nextTag = tag;
        var r = obj.AddComponent<Recorder>();
        // Applied only after the component was added, so on an active object enabled: false gives
        // Awake, OnEnable and then OnDisable.
        r.enabled = enabled;
        return r;
    }

    /// <summary>The calls so far, without per-frame ones unless asked; then forgets them.</summary>
    private string Take(bool frames = false)
    {
        var s = string.Join(" ", m_calls.Where(c => frames || !(c.EndsWith(".Update") || c.EndsWith(".LateUpdate"))));
        // Per-frame calls left out of the string are dropped too, so a later Take(frames: true)
        // can't bring them back.
        m_calls.Clear();
        return s;
    }

    [Fact]
    public void A_new_behaviour_wakes_at_once_and_starts_before_its_first_update()
    {
        var obj = new SceneObject("a");
        var r = Add(obj);
        Assert.Equal("a.Awake a.OnEnable", Take());
        Frames(2);
        Assert.Equal("a.Start a.Update a.LateUpdate a.Update a.LateUpdate", Take(frames: true));
        Assert.True(r.isActiveAndEnabled);
    }

    [Fact]
    public void Activating_a_parent_wakes_its_children_and_Awake_runs_once()
    {
        var parent = new SceneObject("p");
        // Inactive before anything is added, so adding the Recorders wakes neither of them.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.transform);
        Add(parent);
        Add(child);
        Frames(1);
        Assert.Equal("", Take(frames: true));
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal("p.Awake p.OnEnable c.Awake c.OnEnable", Take());
        Frames(1);
        // Each phase goes through both behaviours before the next one begins: Starts, then
        // Updates, then LateUpdates.
        Assert.Equal("p.Start c.Start p.Update c.Update p.LateUpdate c.LateUpdate", Take(frames: true));

        parent.SetActive(false);
        Assert.Equal("p.OnDisable c.OnDisable", Take());
        Frames(1);
        Assert.Equal("", Take(frames: true));
        parent.SetActive(true);
        // Awake is missing here because it ran at the first activation; later ones give only
        // OnEnable.
        Assert.Equal("p.OnEnable c.OnEnable", Take());

        // a child that is itself inactive stays asleep when the parent wakes
        var late = new SceneObject("l", parent.transform);
        late.SetActive(false);
        Add(late);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.DoesNotContain("l.", Take());
    }

    [Fact]
    public void Awake_sees_the_whole_subtree_already_active()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.transform);
        // The parent wakes before the child, so this search in Awake has to succeed while the
        // child's Recorder has not had its own Awake yet.
        var finder = parent.AddComponent<ChildFinder>();
        var target = child.AddComponent<Recorder>();
        parent.SetActive(true);
        Assert.Same(target, finder.found);
    }

    [Fact]
    public void Disabling_a_behaviour_gives_OnDisable_and_no_frames_and_delays_Start()
    {
        var obj = new SceneObject("a");
        var off = Add(obj, "off", enabled: false);
        var r = Add(obj);
        Assert.Equal("off.Awake off.OnEnable off.OnDisable a.Awake a.OnEnable", Take());
        Frames(1);
        Assert.Equal("a.Start a.Update a.LateUpdate", Take(frames: true));

        r.enabled = false;
        Assert.Equal("a.OnDisable", Take());
        Frames(1);
        Assert.Equal("", Take(frames: true));
        r.enabled = true;
        off.enabled = true;
        Assert.Equal("a.OnEnable off.OnEnable", Take());
        Frames(1);
        // Start was held back while off was disabled and comes in its first enabled frame. off
        // runs ahead of a because it was added first, although it was enabled last.
        Assert.Equal("off.Start off.Update a.Update off.LateUpdate a.LateUpdate", Take(frames: true));
    }

    [Fact]
    public void Updates_follow_scene_tree_order()
    {
        var first = new SceneObject("1");
        var second = new SceneObject("2");
        var inner = new SceneObject("1a", first.transform);
        // Added in the order 2, 1a, 1, so the expected order can't come from the order of adding.
        Add(second);
        Add(inner);
        Add(first);
        Frames(1);
        // Throws away the first frame, which also holds the Start calls.
        Take();
        Frames(1);
        Assert.Equal("1.Update 1a.Update 2.Update 1.LateUpdate 1a.LateUpdate 2.LateUpdate", Take(frames: true));
        second.transform.SetAsFirstSibling();
        inner.transform.SetParent(second.transform);
        Frames(1);
        // This Take is LINQ's, not the helper above: it picks the three Updates and leaves the
        // LateUpdates out.
        Assert.Equal("2.Update 1a.Update 1.Update", string.Join(" ", m_calls.Take(3)));
    }

    [Fact]
    public void Destroy_during_Update_is_deferred_and_safe()
    {
        var killer = new SceneObject("k");
        var victim = new SceneObject("v");
        var child = new SceneObject("vc", victim.transform);
        var k = killer.AddComponent<Killer>();
        k.victim = victim;
        Add(victim);
        Add(child);
        Frames(1);
        Take();
        // The killer comes before the victim in tree order, so its Update asks for the destroy
        // before the victim's turn in the same frame. The killer records nothing, so only the
        // victim's calls show up.
        k.armed = true;
        Frames(1);
        // no Update on the victim after its destroy was asked for; parent first, OnDisable before OnDestroy
        Assert.Equal("v.OnDisable vc.OnDisable v.OnDestroy vc.OnDestroy", Take(frames: true));
        Assert.True(victim.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.Null(SceneObject.Find("v"));
        // The killer is still armed and asks again for the same victim; no second round of calls
        // may follow.
        Frames(1);
        Assert.Equal("", Take(frames: true));
    }

    [Fact]
    public void Destroy_is_visible_until_the_end_of_the_frame_and_destroys_components_singly()
    {
        var obj = new SceneObject("a");
        var r = Add(obj);
        var other = Add(obj, "b");
        Take();
        // Destroys one component and not its object. It was asked for before the first frame, so a
        // gets no Start, and its OnDisable and OnDestroy come after b's calls for the frame.
        SceneObject.Destroy(r);
        Assert.False(r.isDestroyed);
        Frames(1);
        Assert.Equal("b.Start b.Update b.LateUpdate a.OnDisable a.OnDestroy", Take(frames: true));
        Assert.True(r.isDestroyed);
        Assert.False(obj.isDestroyed);
        // Before the destroy the first Recorder was r; now the lookup finds the remaining one.
        Assert.Same(other, obj.GetComponent<Recorder>());
        // an object that never woke gets no OnDestroy
        var sleeping = new SceneObject("s");
        sleeping.SetActive(false);
        Add(sleeping);
        SceneObject.Destroy(sleeping);
        Frames(1);
        Assert.DoesNotContain("s.", Take());
    }

    [Fact]
    public void An_exception_in_a_call_in_is_logged_and_the_frame_goes_on()
    {
        // Created first, so its Update throws before good has its turn.
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good");
        Add(good);
        Take();
        Frames(2);
        Assert.Equal("good.Start good.Update good.LateUpdate good.Update good.LateUpdate", Take(frames: true));
        var errors = log.Of(LogLevel.Error).ToList();
        // One error for each of the two frames, so the behaviour keeps getting Update after its
        // first throw.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.IsType<InvalidOperationException>(e.exception));
        Assert.False(bad.isDestroyed);
    }

    private sealed class Recorder : Behaviour
    {
        // The constructor picks these up, so even the Awake inside AddComponent is recorded.
        [ThreadStatic] internal static List<string>? s_calls;
        /// <summary>
        /// Held per thread, so a Recorder made on another thread does not take this test's tag.
        /// </summary>
        [ThreadStatic] internal static string? s_nextTag;
        private readonly List<string> m_log = s_calls ?? new();
        /// <summary>
        /// Field initialisers run before the constructor body, so the tag is read before it is
        /// cleared there.
        /// </summary>
        private readonly string? m_tag = s_nextTag;

        /// <summary>
        /// A tag serves one Recorder only; the next one made without a tag falls back to its
        /// object's name.
        /// </summary>
        public Recorder() => s_nextTag = null;

        /// <summary>
        /// The tag tells apart two Recorders on the same object, which share its name.
        /// </summary>
        private void Note(string what) => m_log.Add((m_tag ?? name) + "." + what);
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    private sealed class ChildFinder : Behaviour
    {
        public Recorder? found;
        protected override void Awake() => found = GetComponentInChildren<Recorder>();
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? victim;
        public bool armed;
        protected override void Update()
        {
            // The flag lets the test run one ordinary frame before the destroy.
            if (armed) SceneObject.Destroy(victim);
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
