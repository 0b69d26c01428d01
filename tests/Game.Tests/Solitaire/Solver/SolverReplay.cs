using Game.Tests.TestSupport;
using Solitaire.Game;
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// Plays a solver's move list on the real table through pointer input, checking after each step that the
/// table did what the solver meant: a tap on the stock, a tap or a drag of a card to its pile.
/// </summary>
public abstract class SolverReplay : PlayTest
{
    /// <summary>The table now, as the solver reads it.</summary>
    protected Position CurrentPosition()
    {
        var columns = Enumerable.Range(0, 7).Select(c => (IReadOnlyList<int>)Ids(Column(c))).ToArray();
        var faceDown = Enumerable.Range(0, 7).Select(c => Column(c).Count(card => !card.isFront)).ToArray();
        var foundations = new int[4];
        for (int f = 0; f < 4; f++)
            if (Foundation(f).Count > 0) foundations[Foundation(f)[0].m_cardType - 1] = Foundation(f).Count;
        return new Position(data.gameMode == 1 ? 3 : 1, columns, faceDown, foundations, Ids(Waste), Ids(Stock));
    }

    /// <summary>The table in one line, for failure messages: columns (hidden cards in brackets), foundations, waste, stock.</summary>
    protected static string Describe(Position p) =>
        string.Join(" | ", p.columns.Select((c, i) => string.Join(" ", c.Select((id, k) => k < p.faceDown[i] ? "(" + id + ")" : id.ToString()))))
        + " || F " + string.Join(",", p.foundations) + " || W " + string.Join(" ", p.waste) + " || S " + string.Join(" ", p.stock);

    /// <summary>Plays the moves; a whole line must win the table (which may collect the last cards by itself).</summary>
    protected void Replay(IReadOnlyList<SolverMove> moves, bool whole = true)
    {
        for (int i = 0; i < moves.Count && !system.isWin && !system.isCollecting; i++)
        {
            var move = moves[i];
            string step = $"step {i} ({move})";
            switch (move.kind)
            {
                case SolverMoveKind.Draw:
                {
                    int before = Stock.Count;
                    Assert.True(before > 0, step + ": the stock is empty");
                    TapStock();
                    Settle();
                    Assert.Equal(Math.Max(0, before - (data.gameMode == 1 ? 3 : 1)), Stock.Count);
                    break;
                }
                case SolverMoveKind.Recycle:
                {
                    int before = Waste.Count;
                    Assert.True(Stock.Count == 0 && before > 0, step + ": no turn-over possible");
                    TapStock();
                    Settle();
                    Assert.Equal(before, Stock.Count);
                    break;
                }
                case SolverMoveKind.ToFoundation:
                {
                    var card = CardOf(move.cardId);
                    DragCardTo(card, POS_END, Math.Max(0, system.GetEndDropCol(card)));
                    Settle();
                    Assert.True(card.pos == POS_END, step + ": the card is not on a foundation");
                    break;
                }
                default:
                {
                    var card = CardOf(move.cardId);
                    DragCardTo(card, POS_CONTENT, move.column);
                    Settle();
                    Assert.True(card.pos == POS_CONTENT && card.col == move.column, step + $": the card lies at {card.pos}/{card.col}");
                    break;
                }
            }
        }
        if (whole) WaitFor(() => system.isWin, "the win");
    }

    private void Settle() => WaitFor(() => system.isWin || system.isCollecting || IsIdle(), "the move to land");
}
