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
