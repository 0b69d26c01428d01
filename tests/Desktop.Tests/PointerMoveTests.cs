namespace Desktop.Tests;

/// <summary>Which of one turn's window events reach the pointer system: a run of moves only by its last.</summary>
public sealed class PointerMoveTests
{
    static WindowEvent Of(char kind, int x) => kind switch
    {
        'm' => new WindowEvent(WindowEvent.MotionNotify, x, 0, 0, 0),
        'p' => new WindowEvent(WindowEvent.ButtonPress, x, 0, 0, 1),
        'r' => new WindowEvent(WindowEvent.ButtonRelease, x, 0, 0, 1),
        'k' => new WindowEvent(WindowEvent.KeyPress, x, 0, 0, 38),
        _ => new WindowEvent(WindowEvent.Expose, x, 0, 0, 0),
    };

    /// <summary>Events by kind (m move, p press, r release, k key, e expose), each at its own x; the x of those handed on.</summary>
    [Theory]
    [InlineData("mmm", "2")]
    [InlineData("pmmmr", "0,3,4")]
    [InlineData("mmpmmrmm", "1,2,4,5,7")]
    [InlineData("mkm", "0,1,2")]
    [InlineData("memem", "1,3,4")]
    [InlineData("p", "0")]
    public void OnlyTheLastOfARunOfMovesIsHandedOnAndPressesKeepTheirPlaces(string kinds, string handedOn)
    {
        var events = kinds.Select((k, i) => Of(k, i)).ToList();
        var kept = events.Where((e, i) => !WindowEvent.SupersededMove(events, i)).Select(e => e.x);
        Assert.Equal(handedOn, string.Join(",", kept));
    }
}
