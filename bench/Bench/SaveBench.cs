using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Platform.Storage;

namespace Bench;

/// <summary>
/// What the frame pays for keeping the game after a move: the save handed to the store's writer (after every
/// change of the table) against the save written and flushed on the frame (a pause). Each iteration is one
/// save, and before each a slow write (a few thousand keys) is already under way, as when the disk lags
/// behind quick moves: the frame's own write waits for it, the queued save must not.
/// Median and 95th percentile are the figures to read; the maximum of single calls on a shared machine also
/// catches the thread being scheduled out, which the "read" row shows without any write.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 400, invocationCount: 1)]
[Config(typeof(Columns))]
[MedianColumn, MaxColumn, MemoryDiagnoser]
public class SaveBench : TableBenchBase
{
    private const int Filler = 3000;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.P95);
    }

    [GlobalSetup]
    public void Setup()
    {
        StartTable();
        SlowWrite();
        Prefs.Flush();
    }

    // A batch rewriting every filler key: milliseconds of disk work for the writer.
    private static void SlowWrite()
    {
        string stamp = DateTime.UtcNow.Ticks.ToString();
        Prefs.QueueBatch(() =>
        {
            for (int i = 0; i < Filler; i++) Prefs.SetString("bench-filler-" + i, stamp);
        });
    }

    [IterationSetup]
    public void WriteInFlight()
    {
        SlowWrite();
        // Let the writer take it, so it is in flight rather than merged into the measured save.
        Thread.Sleep(1);
    }

    [IterationCleanup]
    public void Settle() => Prefs.Flush();

    [Benchmark(Baseline = true)]
    public void SaveWrittenOnTheFrame() => m_table.SaveGame();

    [Benchmark]
    public void QueuedSaveAfterAMove() => m_table.QueueSave();

    [Benchmark]
    public int ReadOfTheStore() => Prefs.GetInt("KEY_STEP");
}
