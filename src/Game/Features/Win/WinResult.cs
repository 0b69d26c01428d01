using Framework.Core;
using Game.Data;

namespace Solitaire.Win;

/// <summary>A won game as the win dialog tells it: score, steps and time, and whether it set a best.</summary>
public readonly record struct WinResult(int score, int step, long time, bool newBestTime, bool newBestScore)
{
    /// <summary>The game of the record as it stands, with no best claimed (the dialog shown on its own).</summary>
    public static WinResult OfCurrentGame()
    {
        var data = GameData.instance;
        return new WinResult(data.score, data.step, data.time, false, false);
    }
}

/// <summary>
/// Whether a win beats the player's bests, taken from the stored bests before the win is counted: the best time
/// is the statistics' fastest win; the best score is kept here, under "bestScore", until the statistics keep
/// one of their own (then <see cref="Compare"/> reads theirs and <see cref="Keep"/> goes).
/// </summary>
public static class WinRecords
{
    public const string BestScoreKey = "bestScore";

    // Any whole number is a score (it can be below zero); none stored means no win yet.
    private static StorageData<int> BestScore() => new(BestScoreKey, int.MinValue);

    public static WinResult Compare(int score, int step, long time)
    {
        long best = UserData.instance.minTime.value;
        bool newTime = time > 0 && (best <= 0 || time < best);
        bool newScore = score > BestScore().value;
        return new WinResult(score, step, time, newTime, newScore);
    }

    /// <summary>Stores the best score the win set, if it set one.</summary>
    public static void Keep(WinResult result)
    {
        if (result.newBestScore) BestScore().value = result.score;
    }
}
