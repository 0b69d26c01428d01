/*
 * Tests the static clock and the runtime's pause, quit and reset. Each test steps the runtime and
 * then reads Time, or the events a probe behaviour has recorded.
 */
using Platform.Core;
using Platform.Scene;

namespace Platform.Tests.Core;

public class TimeTests : RuntimeTest
{
    /// <summary>
    /// Clamping comes before scaling: 0.5 s is cut to 0.1 and then halved to 0.05, whereas scaling
    /// first would give 0.25 and a clamped 0.1. After a single step from zero, the totals equal the
    /// deltas.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]      // long frames are clamped, scaled and unscaled
    [InlineData(0.5f, 0.5f, 0.05f, 0.1f)]
    [InlineData(0.04f, 2f, 0.08f, 0.04f)]
    [InlineData(0.04f, 0f, 0f, 0.04f)]
    public void Delta_is_clamped_then_scaled(float real, float scale, float delta, float unscaled)
    {
        Time.timeScale = scale;
        PlatformRuntime.Step(real);
        Assert.Equal(delta, Time.deltaTime, 5);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 5);
        Assert.Equal(delta, Time.time, 5);
        Assert.Equal(unscaled, Time.unscaledTime, 5);
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Pause_stops_frames_and_game_time_and_is_announced()
    {
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        Frames(3);
        PlatformRuntime.SetPaused(true);
        PlatformRuntime.SetPaused(true); // no second notice
        // These steps must leave no trace: the frame count stays at 3 and both clocks at 3 * 0.1
        // s.
        Frames(5);
        Assert.Equal(3, probe.updates);
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(0.3f, Time.time, 4);
        Assert.Equal(0.3f, Time.unscaledTime, 4);
        PlatformRuntime.SetPaused(false);
        Frames(1);
        Assert.Equal(4, probe.updates);
        Assert.Equal(new[] { "pause:True", "pause:False" }, probe.events);
    }

    [Fact]
    public void Quit_reaches_active_behaviours_then_the_host()
    {
        var order = new List<string>();
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        probe.events = order;
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        // Shares the list with the active probe, so a notice that wrongly reached the inactive
        // object would show up as a second "quit".
        asleep.AddComponent<PauseProbe>().events = order;
        void OnQuit() => order.Add("host");
        PlatformRuntime.Quitting += OnQuit;
        try
        {
            PlatformRuntime.DeliverQuit();
            // The second delivery must reach nobody, neither the behaviours nor the host.
            PlatformRuntime.DeliverQuit();
        }
        finally { PlatformRuntime.Quitting -= OnQuit; }
        Assert.Equal(new[] { "quit", "host" }, order);
    }

    [Fact]
    public void Reset_gives_a_fresh_world()
    {
        var obj = new SceneObject("old");
        // Scale, clock and frame count are all moved off their defaults first, so that the reset
        // has something to undo.
        Time.timeScale = 3f;
        Frames(2);
        PlatformRuntime.Reset();
        Assert.True(obj.isDestroyed);
        Assert.Null(SceneObject.Find("old"));
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1f, Time.timeScale);
    }

    private sealed class PauseProbe : Behaviour
    {
        public int updates;
        /// <summary>
        /// A test can replace this with its own list to see the order across several receivers.
        /// </summary>
        public List<string> events = new();
        protected override void Update() => updates++;
        protected override void OnApplicationPause(bool paused) => events.Add("pause:" + paused);
        protected override void OnApplicationQuit() => events.Add("quit");
    }
}
