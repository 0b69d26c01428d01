using System.Globalization;
using Framework.Core;
using Game.Framework;
using Platform.Core;
using Platform.Storage;

namespace Game.Data;

/// <summary>The records of one draw mode: games, wins, the best score and the best time of its won games.</summary>
public sealed class ModeRecord
{
    public readonly int gameMode;
    public readonly StorageData<int> gameCount;
    public readonly StorageData<int> winCount;

    /// <summary>Highest score of a won game; <see cref="UserData.NO_SCORE"/> means none yet.</summary>
    public readonly StorageData<int> bestScore;

    /// <summary>Shortest won game in ticks; 0 or less means none yet.</summary>
    public readonly StorageData<long> minTime;

    /// <param name="gameMode">0 draw one, 1 draw three.</param>
    /// <param name="suffix">What the mode's keys end with: "Draw1", "Draw3".</param>
    public ModeRecord(int gameMode, string suffix)
    {
        this.gameMode = gameMode;
        gameCount = new StorageData<int>("gameCount" + suffix, 0, v => v >= 0);
        winCount = new StorageData<int>("winCount" + suffix, 0, v => v >= 0);
        bestScore = new StorageData<int>("bestScore" + suffix, UserData.NO_SCORE, UserData.IsBestScore);
        minTime = new StorageData<long>("minTime" + suffix, 0L, UserData.IsBestTime);
    }

    /// <summary>Wins per game, 0..1; null when no game has been played (there is no rate to show).</summary>
    public double? winRate => UserData.Rate(winCount.value, gameCount.value);

    internal void Clear()
    {
        gameCount.value = 0;
        winCount.value = 0;
        bestScore.value = UserData.NO_SCORE;
        minTime.value = 0;
    }
}

/// <summary>What a won game changed in the records, for the win dialog: the bests it set and the ones before it.</summary>
public sealed class WinRecord
{
    /// <summary>The game's time set the best time: it beat the best before, or there was none.</summary>
    public bool newBestTime;

    /// <summary>The game's score set the best score: it beat the best before, or there was none.</summary>
    public bool newBestScore;

    /// <summary>The best time before this game, in ticks; 0 when there was none.</summary>
    public long previousBestTime;

    /// <summary>The best score before this game; <see cref="UserData.NO_SCORE"/> when there was none.</summary>
    public int previousBestScore;

    public long time;
    public int score;
    public int step;
    public int gameMode;
}

/// <summary>
/// The player's lifetime statistics: games counted (won and abandoned), wins, total and best time, total
/// and fewest steps, the current and the longest winning streak, the best score; games, wins and bests of each
/// draw mode apart; and the last 30 finished games. Each value is written when it changes; a game's record is
/// one batch. Sums stop at the largest number instead of wrapping. What the store holds is checked when it is
/// read: a value that can not be used is replaced by the least its neighbours imply (no fewer games than wins,
/// no fewer wins than the longest streak, ...), and a good value that contradicts them is raised, never
/// lowered; each with one warning naming its key, and written back, so the record stays whole as it grows.
/// </summary>
public class UserData : Singleton<UserData>
{
    public const int NO_SCORE = int.MinValue;
    public const int RECENT_COUNT = 30;
    public const string KEY_RECENT_GAMES = "recentGames";

    // A score a game can reach: the saved game's bound.
    private const int MAX_SCORE = GameData.MAX_COUNT;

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

    /// <summary>Highest score of a won game, either mode; <see cref="NO_SCORE"/> means none yet.</summary>
    public readonly StorageData<int> bestScore = new("bestScore", NO_SCORE, IsBestScore);

    public readonly ModeRecord drawOne = new(0, "Draw1");
    public readonly ModeRecord drawThree = new(1, "Draw3");

    /// <summary>
    /// The last finished games, oldest first, at most 30: "1W,3L,..." (draw one or three, won or lost).
    /// </summary>
    public readonly StorageData<string> recentGames = new(KEY_RECENT_GAMES, "", IsRecent);

    /// <summary>What the latest win of this run changed (the win dialog shows its new bests); null before one.</summary>
    public WinRecord? lastWin { get; private set; }

    public UserData() => Repair();

    /// <summary>The records of a draw mode (0 draw one, 1 draw three; anything else counts as draw one).</summary>
    public ModeRecord Mode(int gameMode) => gameMode == 1 ? drawThree : drawOne;

    /// <summary>Wins per game over all games, 0..1; null when no game has been played.</summary>
    public double? winRate => Rate(winCount.value, gameCount.value);

    internal static double? Rate(int wins, int games) => games > 0 ? Math.Clamp(wins / (double)games, 0, 1) : null;

    /// <summary>One finished game in the last-30 row.</summary>
    public readonly record struct RecentGame(int gameMode, bool won);

    /// <summary>The last finished games, oldest first.</summary>
    public IReadOnlyList<RecentGame> recent => ParseRecent(recentGames.value) ?? new List<RecentGame>();

    /// <summary>
    /// Counts a won game of <paramref name="time"/> ticks, <paramref name="step"/> steps and
    /// <paramref name="score"/> points in its draw mode and in the totals; returns (and keeps as
    /// <see cref="lastWin"/>) the bests it set.
    /// </summary>
    public WinRecord RecordWonGame(long time, int step, int score = 0, int gameMode = 0)
    {
        var mode = Mode(gameMode);
        var record = new WinRecord
        {
            time = time,
            step = step,
            score = score,
            gameMode = mode.gameMode,
            previousBestTime = minTime.value > 0 ? minTime.value : 0,
            previousBestScore = bestScore.value,
            newBestTime = minTime.value <= 0 || time < minTime.value,
            newBestScore = bestScore.value == NO_SCORE || score > bestScore.value,
        };
        Prefs.Batch(() =>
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
            if (record.newBestScore) bestScore.value = score;

            mode.gameCount.value = Add(mode.gameCount.value, 1);
            mode.winCount.value = Add(mode.winCount.value, 1);
            if (mode.bestScore.value == NO_SCORE || score > mode.bestScore.value) mode.bestScore.value = score;
            if (mode.minTime.value <= 0 || time < mode.minTime.value) mode.minTime.value = time;
            AddRecent(mode.gameMode, true);
        });
        lastWin = record;
        return record;
    }

    /// <summary>Counts a game given up for a new deal or a restart, in its draw mode and in the totals; the winning streak ends.</summary>
    public void RecordAbandonedGame(long time, int step, int gameMode = 0) => Prefs.Batch(() =>
    {
        var mode = Mode(gameMode);
        gameCount.value = Add(gameCount.value, 1);
        allTime.value = Add(allTime.value, time);
        allStep.value = Add(allStep.value, step);
        linkWinCount.value = 0;
        mode.gameCount.value = Add(mode.gameCount.value, 1);
        AddRecent(mode.gameMode, false);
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
        bestScore.value = NO_SCORE;
        drawOne.Clear();
        drawThree.Clear();
        recentGames.value = "";
        lastWin = null;
    });

    private void AddRecent(int gameMode, bool won)
    {
        var games = recent.ToList();
        games.Add(new RecentGame(gameMode, won));
        if (games.Count > RECENT_COUNT) games.RemoveRange(0, games.Count - RECENT_COUNT);
        recentGames.value = FormatRecent(games);
    }

    internal static string FormatRecent(IEnumerable<RecentGame> games) =>
        string.Join(",", games.Select(g => (g.gameMode == 1 ? "3" : "1") + (g.won ? "W" : "L")));

    // Null when the text is not such a list.
    private static List<RecentGame>? ParseRecent(string text)
    {
        var games = new List<RecentGame>();
        if (text.Length == 0) return games;
        foreach (string token in text.Split(','))
        {
            if (token.Length != 2 || token[0] is not ('1' or '3') || token[1] is not ('W' or 'L')) return null;
            games.Add(new RecentGame(token[0] == '3' ? 1 : 0, token[1] == 'W'));
        }
        return games.Count <= RECENT_COUNT ? games : null;
    }

    private static bool IsRecent(string text) => ParseRecent(text) != null;

    internal static bool IsBestScore(int v) => v == NO_SCORE || v is >= -MAX_SCORE and <= MAX_SCORE;

    internal static bool IsBestTime(long v) => v <= GameData.MAX_TIME;

    private static bool NotNegative(int v) => v >= 0;

    private static bool NotNegative(long v) => v >= 0;

    private static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static long Add(long a, long b)
    {
        if (b > 0 && a > long.MaxValue - b) return long.MaxValue;
        if (b < 0 && a < long.MinValue - b) return long.MinValue;
        return a + b;
    }

    private static long Times(long a, long b) => a > 0 && b > 0 && a > long.MaxValue / b ? long.MaxValue : a * b;

    /// <summary>
    /// Values that could not be used were replaced by their defaults when read (with their warning); now each
    /// of them takes the least its neighbours imply, and the good values are made to agree by raising the one
    /// below its bound: no current streak above the longest, no longer streak than wins, no fewer wins than
    /// the modes' wins together, no fewer games than wins, the modes' games or the last games listed, no less
    /// time or fewer steps than the best game times the wins. Everything mended is written back.
    /// </summary>
    private void Repair() => Prefs.Batch(() =>
    {
        var recentGamesList = recent;
        foreach (var mode in new[] { drawOne, drawThree })
        {
            int listedWins = recentGamesList.Count(g => g.gameMode == mode.gameMode && g.won);
            int listed = recentGamesList.Count(g => g.gameMode == mode.gameMode);
            Raise(mode.winCount, listedWins, "the wins of the last games");
            Raise(mode.gameCount, Math.Max(listed, mode.winCount.value), "the mode's wins or last games");
            if (mode.bestScore.usedDefault) mode.bestScore.Save();
            if (mode.minTime.usedDefault) mode.minTime.Save();
        }
        if (recentGames.usedDefault) recentGames.Save();

        Raise(maxLinkWinCount, linkWinCount.value, "\"linkWinCount\"");
        Raise(winCount, (int)Math.Min(int.MaxValue, Math.Max(maxLinkWinCount.value, (long)drawOne.winCount.value + drawThree.winCount.value)),
            "\"maxLinkWinCount\" or the modes' wins");
        Raise(gameCount, (int)Math.Min(int.MaxValue, Math.Max(Math.Max(winCount.value, recentGamesList.Count),
            (long)drawOne.gameCount.value + drawThree.gameCount.value)), "\"winCount\", the modes' games or the last games");
        if (linkWinCount.usedDefault) linkWinCount.Save();

        // A best that could not be read: the better of the modes' bests, when they have one.
        if (minTime.usedDefault)
        {
            var bests = new[] { drawOne.minTime.value, drawThree.minTime.value }.Where(t => t > 0).ToList();
            minTime.value = bests.Count > 0 ? bests.Min() : 0;
            if (bests.Count > 0) Implied(minTime, Text(minTime.value));
        }
        if (bestScore.usedDefault)
        {
            var bests = new[] { drawOne.bestScore.value, drawThree.bestScore.value }.Where(s => s != NO_SCORE).ToList();
            bestScore.value = bests.Count > 0 ? bests.Max() : NO_SCORE;
            if (bests.Count > 0) Implied(bestScore, Text(bestScore.value));
        }
        if (minStep.usedDefault) minStep.Save();

        Raise(allTime, minTime.value > 0 ? Times(minTime.value, winCount.value) : 0, "\"minTime\" times \"winCount\"");
        Raise(allStep, minStep.value > 0 ? (int)Math.Min(int.MaxValue, Times(minStep.value, winCount.value)) : 0, "\"minStep\" times \"winCount\"");
    });

    // A value read as its default, or missing, takes its bound quietly (an unreadable one was warned about when it
    // was read); a good value below its bound is raised to it with a warning.
    private static void Raise<T>(StorageData<T> value, T bound, string because) where T : struct, System.Numerics.INumber<T>
    {
        // Unreadable, or not stored at all (also an entry the store left out as damaged): no value to keep.
        if (value.usedDefault || !Prefs.HasKey(value.key))
        {
            if (value.value < bound)
            {
                value.value = bound;
                Implied(value, Text(long.CreateTruncating(value.value)));
            }
            else if (value.usedDefault) value.Save();
            return;
        }
        if (value.value >= bound) return;
        Log.Warning("statistics: \"{0}\" is {1}, below what {2} imply ({3}); it is set to {3}", value.key, value.value, because, bound);
        value.value = bound;
    }

    private static void Implied<T>(StorageData<T> value, string text) =>
        Log.Info("statistics: \"{0}\" takes {1}, the least its neighbours imply", value.key, text);

    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
}
