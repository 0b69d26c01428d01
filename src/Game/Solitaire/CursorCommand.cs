namespace Solitaire.Game;

/// <summary>What one key asks of the table's keyboard cursor.</summary>
public enum CursorCommand
{
    Left,
    Right,
    Up,
    Down,
    /// <summary>Take one more face-up card of the column ("+", Shift+Up).</summary>
    More,
    /// <summary>Take one fewer ("-", Shift+Down).</summary>
    Fewer,
    /// <summary>Pick up what the cursor covers, or put the held cards down (Enter, Space); on the stock, turn it.</summary>
    Select,
    /// <summary>Tap what the cursor covers: the table picks the destination (F).</summary>
    Tap,
    /// <summary>Read the whole table aloud (R).</summary>
    Read,
}
