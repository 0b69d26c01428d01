using Framework.Core;
using Game.Framework;
using Platform.Core;
using Platform.Storage;

namespace Game.Data;

/// <summary>
/// The player's lifetime statistics: games counted (won and abandoned), wins, total and best time, total
/// and fewest steps, the current and the longest winning streak. Each value is written when it changes;
/// a game's record is one batch. Sums stop at the largest number instead of wrapping. What the store holds is
/// checked when it is read: a negative count or total, or counts that contradict each other, are mended then
/// (with a warning naming the key) and written back, so the record stays whole as it grows.
/// </summary>
public class UserData : Singleton<UserData>
{
    public readonly StorageData<int> gameCount = new("gameCount", 0, NotNegative);
    public readonly StorageData<int> winCount = new("winCount", 0, NotNegative);

    /// <summary>Total playing time of the counted games, in ticks.</summary>
    public readonly StorageData<long> allTime = new("allTime", 0L, NotNegative);

    /// <summary>Shortest won game in ticks; 0 or less means none yet.</summary>
    public readonly StorageData<long> minTime = new("minTime", 0L);

    public readonly StorageData<int> allStep = new("allStep", 0, NotNegative);

    /// <summary>Fewest steps of a won game; 0 or less means none yet.</summary>
    public readonly StorageData<int> minStep = new("minStep", 0);

    public readonly StorageData<int> linkWinCount = new("linkWinCount", 0, NotNegative);
    public readonly StorageData<int> maxLinkWinCount = new("maxLinkWinCount", 0, NotNegative);

    public UserData() => Repair();

    /// <summary>Counts a won game of <paramref name="time"/> ticks and <paramref name="step"/> steps.</summary>
    public void RecordWonGame(long time, int step) => Prefs.Batch(() =>
    {
        gameCount.value = Add(gameCount.value, 1);
        winCount.value = Add(winCount.value, 1);
        allTime.value = Add(allTime.value, time);
        if (minTime.value <= 0) minTime.value = time;
        else if (time < minTime.value) minTime.value = time;
        allStep.value = Add(allStep.value, step);
        if (minStep.value <= 0) minStep.value = step;
        else if (step < minStep.value) minStep.value = step;
        linkWinCount.value = Add(linkWinCount.value, 1);
        if (maxLinkWinCount.value < linkWinCount.value) maxLinkWinCount.value = linkWinCount.value;
    });

    /// <summary>Counts a game given up for a new deal or a restart; the winning streak ends.</summary>
    public void RecordAbandonedGame(long time, int step) => Prefs.Batch(() =>
    {
        gameCount.value = Add(gameCount.value, 1);
        allTime.value = Add(allTime.value, time);
        allStep.value = Add(allStep.value, step);
        linkWinCount.value = 0;
    });

    public void ClearData() => Prefs.Batch(() =>
    {
        allTime.value = 0;
        allStep.value = 0;
        minTime.value = 0;
        minStep.value = 0;
        maxLinkWinCount.value = 0;
        linkWinCount.value = 0;
        gameCount.value = 0;
        winCount.value = 0;
    });

    private static bool NotNegative(int v) => v >= 0;

    private static bool NotNegative(long v) => v >= 0;

    private static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static long Add(long a, long b)
    {
        if (b > 0 && a > long.MaxValue - b) return long.MaxValue;
        if (b < 0 && a < long.MinValue - b) return long.MinValue;
        return a + b;
    }

    /// <summary>
    /// Values that could not be used were replaced by their defaults when read; they are written now. Then the
    /// counts are made to agree: no more wins than games, no longer streak than wins, no current streak above
    /// the longest.
    /// </summary>
    private void Repair() => Prefs.Batch(() =>
    {
        foreach (var v in new[] { gameCount, winCount, allStep, minStep, linkWinCount, maxLinkWinCount })
            if (v.usedDefault) v.Save();
        foreach (var v in new[] { allTime, minTime })
            if (v.usedDefault) v.Save();

        Cap(winCount, gameCount);
        Cap(maxLinkWinCount, winCount);
        Cap(linkWinCount, maxLinkWinCount);
    });

    private static void Cap(StorageData<int> value, StorageData<int> limit)
    {
        if (value.value <= limit.value) return;
        Log.Warning("statistics: \"{0}\" is {1}, above \"{2}\" ({3}); it is set to {3}", value.key, value.value, limit.key, limit.value);
        value.value = limit.value;
    }
}
