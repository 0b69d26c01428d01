/*
 * Checks what loading a scene does to new and existing objects. Loading goes through the static
 * SceneManager.builder, a callback that fills the scene, so each test sets its own and Dispose
 * puts the saved one back. Probe counts its Awake and OnDestroy calls and notes whether a Marker
 * could be found when it woke.
 */
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Scene;

public class SceneManagerTests : RuntimeTest
{
    private readonly SceneBuilder? m_saved = SceneManager.builder;

    public override void Dispose()
    {
        // The builder is static and would otherwise stay set for the tests that follow.
        SceneManager.builder = m_saved;
        base.Dispose();
    }

    [Fact]
    public void A_loaded_scene_wakes_only_once_it_is_complete()
    {
        SceneManager.builder = (address, scene) =>
        {
            var engine = new SceneObject("Engine");
            var probe = engine.AddComponent<Probe>();   // added before the child exists
            var canvas = new SceneObject("Canvas", engine.transform);
            canvas.AddComponent<Marker>();
            // Runs in the middle of the load: AddComponent, which otherwise wakes a behaviour at
            // once, must not do so yet.
            Assert.False(engine.activeInHierarchy);
            Assert.Equal(0, probe.awakes);
        };
        var main = SceneManager.LoadScene("Main");

        Assert.NotNull(main);
        Assert.Same(main, SceneManager.GetActiveScene());
        var e = SceneObject.Find("Engine")!;
        var p = e.GetComponent<Probe>()!;
        Assert.Equal(1, p.awakes);
        // The Marker was added after the Probe, so finding it shows that Awake waited for the
        // builder to finish.
        Assert.NotNull(p.markerSeenInAwake);
        Assert.Equal(new[] { e }, main!.GetRootObjects());
    }

    [Fact]
    public void Loading_replaces_scenes_except_what_is_kept_and_additive_adds()
    {
        var keep = new SceneObject("Keep");
        SceneObject.DontDestroyOnLoad(keep);
        var old = new SceneObject("Old").AddComponent<Probe>();
        SceneManager.builder = (address, scene) => _ = new SceneObject(address + "Root");

        var a = SceneManager.LoadScene("A")!;
        Assert.True(old.isDestroyed);
        // OnDestroy has run by the time LoadScene returns, with no frame in between.
        Assert.Equal(1, old.destroys);
        Assert.False(keep.isDestroyed);

        var b = SceneManager.LoadScene("B", additive: true)!;
        Assert.Same(a, SceneManager.GetActiveScene());
        Assert.NotNull(SceneObject.Find("ARoot"));
        Assert.NotNull(SceneObject.Find("BRoot"));
        // Objects made by the builder land in the scene being loaded, even though A is the active
        // scene after the additive load.
        Assert.Same(b, SceneObject.Find("BRoot")!.scene);
        Assert.Equal(SceneManager.PersistentSceneName, keep.scene!.name);

        // a new object lands in the active scene
        Assert.Same(a, new SceneObject("late").scene);
    }

    [Fact]
    public void Without_a_builder_loading_fails_with_an_error()
    {
        SceneManager.builder = null;
        Assert.Null(SceneManager.LoadScene("Main"));
        Assert.Single(log.Of(Platform.Core.LogLevel.Error));
    }

    private sealed class Marker : Behaviour { }

    private sealed class Probe : Behaviour
    {
        public int awakes;
        public int destroys;
        public Marker? markerSeenInAwake;

        protected override void Awake()
        {
            awakes++;
            markerSeenInAwake = GetComponentInChildren<Marker>();
        }

        protected override void OnDestroy() => destroys++;
    }
}
