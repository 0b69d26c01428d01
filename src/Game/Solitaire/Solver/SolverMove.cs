namespace Solitaire.Solver;

public enum SolverMoveKind
{
    /// <summary>Turn one or three cards from the stock onto the waste.</summary>
    Draw,

    /// <summary>Turn the whole waste back into the (empty) stock.</summary>
    Recycle,

    /// <summary>The card (the top of a column or of the waste) goes to its suit's foundation.</summary>
    ToFoundation,

    /// <summary>The card, with the cards on it, goes onto a column (from a column, the waste or a foundation).</summary>
    ToColumn,
}

/// <summary>One step of the player, as the table takes it: a tap on the stock, or a card to a pile.</summary>
public readonly record struct SolverMove(SolverMoveKind kind, int cardId = 0, int column = -1)
{
    public override string ToString() => kind switch
    {
        SolverMoveKind.Draw => "draw",
        SolverMoveKind.Recycle => "recycle",
        SolverMoveKind.ToFoundation => cardId + ">F",
        _ => cardId + ">" + column,
    };
}

public enum SolveOutcome
{
    /// <summary>Won: the moves lead to a win.</summary>
    Won,

    /// <summary>No sequence of moves wins, whatever the player does.</summary>
    Lost,

    /// <summary>The node budget ran out (or the search was cancelled) before either was shown.</summary>
    Unknown,
}

/// <summary>What a search found: the outcome, the winning moves when won, and the positions it visited.</summary>
public sealed record SolveResult(SolveOutcome outcome, IReadOnlyList<SolverMove> moves, long nodes);
