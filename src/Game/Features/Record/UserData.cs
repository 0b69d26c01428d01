using Framework.Core;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// The player's lifetime statistics: games counted (won and abandoned), wins, total and best time, total
/// and fewest steps, the current and the longest winning streak. Each value is written when it changes.
/// </summary>
public class UserData : Singleton<UserData>
{
    public readonly StorageData<int> gameCount = new("gameCount", 0);
    public readonly StorageData<int> winCount = new("winCount", 0);

    /// <summary>Total playing time of the counted games, in ticks.</summary>
    public readonly StorageData<long> allTime = new("allTime", 0L);

    /// <summary>Shortest won game in ticks; 0 or less means none yet.</summary>
    public readonly StorageData<long> minTime = new("minTime", 0L);

    public readonly StorageData<int> allStep = new("allStep", 0);

    /// <summary>Fewest steps of a won game; 0 or less means none yet.</summary>
    public readonly StorageData<int> minStep = new("minStep", 0);

    public readonly StorageData<int> linkWinCount = new("linkWinCount", 0);
    public readonly StorageData<int> maxLinkWinCount = new("maxLinkWinCount", 0);

    /// <summary>Counts a won game of <paramref name="time"/> ticks and <paramref name="step"/> steps.</summary>
    public void RecordWonGame(long time, int step)
    {
        gameCount.value += 1;
        winCount.value += 1;
        allTime.value += time;
        if (minTime.value <= 0) minTime.value = time;
        else if (time < minTime.value) minTime.value = time;
        allStep.value += step;
        if (minStep.value <= 0) minStep.value = step;
        else if (step < minStep.value) minStep.value = step;
        linkWinCount.value += 1;
        if (maxLinkWinCount.value < linkWinCount.value) maxLinkWinCount.value = linkWinCount.value;
    }

    /// <summary>Counts a game given up for a new deal or a restart; the winning streak ends.</summary>
    public void RecordAbandonedGame(long time, int step)
    {
        gameCount.value += 1;
        allTime.value += time;
        allStep.value += step;
        linkWinCount.value = 0;
    }

    public void ClearData()
    {
        allTime.value = 0;
        allStep.value = 0;
        minTime.value = 0;
        minStep.value = 0;
        maxLinkWinCount.value = 0;
        linkWinCount.value = 0;
        gameCount.value = 0;
        winCount.value = 0;
    }
}
