namespace Game.Event;

/// <summary>Deal the daily deal of <see cref="date"/>; the table leaves the current game as for a new deal.</summary>
public sealed class DailyGameEvent
{
    public DateTime date;

    public DailyGameEvent() { }

    public DailyGameEvent(DateTime date) => this.date = date.Date;
}
