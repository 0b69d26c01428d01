using System.Globalization;
using Game.Data;
using Platform.Core;
using Platform.Storage;

namespace Solitaire.DailyQuest;

/// <summary>
/// The daily deal: one deck order per date, the same for every player: the deal whose number is the date. The game in play is the daily deal of a date while the stored mark
/// names that date and the deck order on the table; the mark is written when the deal starts, so a saved
/// daily deal stays one across restarts, and any other deal simply does not match it.
/// </summary>
public static class DailyDeal
{
    public const string KEY_DAILY_GAME = "KEY_DAILY_GAME";
    public const string DATE_FORMAT = "yyyy-MM-dd";

    private const char Separator = '|';

    /// <summary>The deal number of a date: its year, month and day as one decimal number (20250314).</summary>
    public static uint Number(DateTime date) => (uint)(date.Year * 10000 + date.Month * 100 + date.Day);

    /// <summary>Marks <paramref name="deck"/>, just shuffled, as the daily deal of <paramref name="date"/>.</summary>
    public static void Begin(DateTime date, IReadOnlyList<int> deck) =>
        Prefs.SetString(KEY_DAILY_GAME, date.ToString(DATE_FORMAT, CultureInfo.InvariantCulture) + Separator + string.Join(",", deck));

    /// <summary>
    /// The date whose daily deal <paramref name="deck"/> is, if the stored mark names this deck. A mark that
    /// does not read as a date and 52 distinct cards is dropped with a warning.
    /// </summary>
    public static bool TryGetDate(IReadOnlyList<int>? deck, out DateTime date)
    {
        date = default;
        if (!Prefs.HasKey(KEY_DAILY_GAME)) return false;
        if (!Prefs.TryGetString(KEY_DAILY_GAME, out string text) || !TryParse(text, out date, out var marked))
        {
            Log.Warning("{0} holds {1}, which is not a date and a deck; the mark is dropped", KEY_DAILY_GAME, Prefs.Describe(KEY_DAILY_GAME));
            Prefs.DeleteKey(KEY_DAILY_GAME);
            return false;
        }
        return deck != null && deck.SequenceEqual(marked);
    }

    private static bool TryParse(string text, out DateTime date, out List<int> deck)
    {
        deck = new List<int>();
        date = default;
        int at = text.IndexOf(Separator);
        if (at < 0 || !DateTime.TryParseExact(text[..at], DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
            return false;
        var seen = new HashSet<int>();
        foreach (string part in text[(at + 1)..].Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !GameData.IsCardId(id) || !seen.Add(id))
                return false;
            deck.Add(id);
        }
        return deck.Count == GameData.CARD_COUNT;
    }
}
