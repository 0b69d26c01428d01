using System.Globalization;
using Game.Data;
using Game.Event;
using Platform.Core;
using Solitaire.Solver;

namespace Solitaire.Game;

// Deal numbers: every new deal is dealt from a number, which the table shows and the saved game keeps.
public partial class GameSystem
{
    /// <summary>
    /// The process setting the window host fills from --deal N: the deal number the first deal of this run
    /// deals (the host knows no type of ours, so a named setting carries it).
    /// </summary>
    public const string StartDealSetting = "Solitaire.DealNumber";

    // The number the next new deal deals, between the request and the deal (0: a random one).
    private uint m_numberRequest;

    /// <summary>The number of the deal on the table; 0 for an old saved game that has none.</summary>
    public uint dealNumber => GameData.instance.dealNumber;

    /// <summary>The deal number asked for on the command line, if any (read once, at the start).</summary>
    public static uint StartDealNumber()
    {
        if (AppContext.GetData(StartDealSetting) is not string text) return 0;
        // Taken once: a later opening of the table (the module loaded again) restores the game as usual.
        AppContext.SetData(StartDealSetting, null);
        if (DealNumber.TryParse(text, out uint number, out string? error)) return number;
        Log.Warning("{0} holds \"{1}\", which is no deal number ({2}); a random deal is dealt", StartDealSetting, text, error);
        return 0;
    }

    private void OnDealNumberEvent(DealNumberEvent? e)
    {
        if (e == null || e.number == 0) return;
        m_numberRequest = e.number;
        RequestGame(true);
    }

    // The number of the next new deal: the one asked for, else a random one drawn with the engine's random function.
    private uint TakeNumberRequest()
    {
        uint number = m_numberRequest;
        m_numberRequest = 0;
        return number != 0 ? number : DealNumber.Draw(Platform.Core.Random.Range);
    }

    /// <summary>Makes the deck order of a deal number the game's, with its number.</summary>
    private static void UseDealNumber(uint number)
    {
        var data = GameData.instance;
        data.dealNumber = number;
        data.shuffleCards ??= new List<int>(52);
        data.shuffleCards.Clear();
        data.shuffleCards.AddRange(DealNumber.Deck(number));
    }

    // The table shows the number of its deal in small type.
    private void ShowDealNumber() => m_view?.SetDealNumber(DealNumber.Format(GameData.instance.dealNumber));
}
