namespace Game.Event;

/// <summary>Deal the deal of <see cref="number"/>; the table leaves the current game as for a new deal.</summary>
public sealed class DealNumberEvent
{
    public uint number;

    public DealNumberEvent() { }

    public DealNumberEvent(uint number) => this.number = number;
}
