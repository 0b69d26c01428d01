/*
 * Tests the static log and the seeded random generator. Messages pass through Log to its sinks,
 * where the inherited recording sink keeps them for the assertions.
 */
using Platform.Core;
using Random = Platform.Core.Random;

namespace Platform.Tests.Core;

public class LogAndRandomTests : RuntimeTest
{
    [Fact]
    public void Switch_silences_every_level_and_formats_placeholders()
    {
        Log.Info("view named: {0} is not loaded!", "GameView");
        Log.enabled = false;
        Log.Warning("hidden");
        Log.Error(new InvalidOperationException("hidden too"));
        // The switch is static and must be on again before the next entry. The collection check
        // also fixes the count at two, which proves that both hidden messages were dropped.
        Log.enabled = true;
        var e = new InvalidOperationException("boom");
        Log.Error(e);
        Assert.Collection(log.entries,
            a => Assert.Equal((LogLevel.Info, "view named: GameView is not loaded!"), (a.level, a.message)),
            b => { Assert.Equal(LogLevel.Error, b.level); Assert.Same(e, b.exception); });
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        var bad = new ThrowingSink();
        Log.AddSink(bad);
        try { Log.Warning("w"); }
        finally { Log.RemoveSink(bad); }
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Seeded_random_repeats_and_keeps_to_its_ranges()
    {
        Random.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 52)).ToArray();
        Random.InitState(42);
        var second = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 52)).ToArray();
        Assert.Equal(first, second);
        for (int i = 0; i < 2000; i++)
        {
            // The integer upper end is excluded, so 3 to 7 yields 3, 4, 5 or 6.
            int n = Random.Range(3, 7);
            Assert.InRange(n, 3, 6);
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(Random.value, 0f, 1f);
        }
        // An empty range gives its lower end instead of throwing.
        Assert.Equal(5, Random.Range(5, 5));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception) => throw new Exception("sink");
    }
}
