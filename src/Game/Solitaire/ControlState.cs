namespace Solitaire.Game;

/// <summary>What the table is busy with; an operation may start only during the states its table entry lists.</summary>
public enum ControlState
{
    None = 0,
    Drag = 1,
    Revert = 2,
    Auto = 3,
    Shuffle = 4,
    Prompt = 5,
    Click = 6,
}

public enum GameState
{
    Free = 0,
    Game = 1,
}
