namespace Solitaire.Game;

/// <summary>A pile of the table: its area (foundations, stock and waste, columns) and its number within it.</summary>
public readonly record struct PileAddress(int pos, int col)
{
    public static PileAddress Column(int col) => new(GameSystem.POS_CONTENT, col);

    public static PileAddress Foundation(int col) => new(GameSystem.POS_END, col);

    public static readonly PileAddress Waste = new(GameSystem.POS_TEMP, GameSystem.TEMP_COL_SHOW);

    public static readonly PileAddress Stock = new(GameSystem.POS_TEMP, GameSystem.TEMP_COL_HIDE);

    public bool isColumn => pos == GameSystem.POS_CONTENT;

    public bool isStock => this == Stock;

    public override string ToString() => $"{pos}/{col}";
}
