using Content.Localisation;
using Game.Data;
using Game.Event;
using Platform.Core;
using Solitaire.DailyQuest;
using Solitaire.Toast;

namespace Solitaire.Game;

// The daily deal: a date's deck shuffled from the date, dealt like any new game, and its day marked when won.
public partial class GameSystem
{
    // The date of the daily deal the next shuffle makes, between the request and the deal.
    private DateTime? m_dailyRequest;

    /// <summary>The date of the daily deal on the table, or null for any other deal.</summary>
    public DateTime? dailyDate => DailyDeal.TryGetDate(GameData.instance.shuffleCards, out var date) ? date : null;

    /// <summary>The text shown as a daily deal starts.</summary>
    public static string DailyStartText(DateTime date) =>
        string.Format(I18n.GetValue("Daily Deal: {0}"), I18nDate.Format(date, "MMMM d"));

    private void OnDailyGameEvent(DailyGameEvent? e)
    {
        if (e == null) return;
        var date = e.date.Date;
        AskAbandon(() =>
        {
            m_dailyRequest = date;
            RequestGame(true);
        });
    }

    /// <summary>A new deck order: the requested date's daily deal, marked as such, or the deal of the number asked for, or a random one.</summary>
    private void ShuffleNextDeal()
    {
        if (m_dailyRequest is not DateTime date)
        {
            UseDealNumber(TakeNumberRequest());
            return;
        }
        m_dailyRequest = null;
        m_numberRequest = 0;
        UseDealNumber(DailyDeal.Number(date));
        DailyDeal.Begin(date, GameData.instance.shuffleCards);
        Log.Info("daily deal of {0}", date.ToString(DailyDeal.DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture));
        ToastSystem.instance.Show(DailyStartText(date));
    }

    /// <summary>A won daily deal marks its day in the profile, so the calendar shows it done.</summary>
    private void MarkDailyDone()
    {
        if (dailyDate is DateTime date) UserInfo.Instance.SetDailyDone(date.Year, date.Month, date.Day);
    }
}
