using Game.Tests.Solitaire.Solver;
using Game.Tests.TestSupport;
using Solitaire.Game;
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Cursor;

/// <summary>
/// A whole game won from the keyboard alone is the same game as when it is won by taps: the solver's winning
/// line for a fixed deal, played once with the pointer (a tap wherever the tap goes where the line goes, else a
/// drag) and once with the cursor, leaves the same table, score, steps and journal after every move.
/// </summary>
public sealed class KeyboardGameTests : SolverReplay
{
    private CursorDriver keys => new(host, () => system);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 6)]
    public void A_game_won_by_keys_alone_is_the_game_won_by_taps(int drawMode, int seed)
    {
        SetSetting("autoCollect", false);
        StartGame(seed, drawMode);
        string dealt = Describe(CurrentPosition());
        var line = new KlondikeSolver().Solve(CurrentPosition());
        Assert.Equal(SolveOutcome.Won, line.outcome);

        var byPointer = Play(line.moves, ByPointer);
        Assert.True(system.isWin);

        // The same deal again, on the next start, in a wide window and read aloud.
        using var speech = new SpeechRecorder();
        SetSetting("readAloud", true);
        Restart(seed);
        host.SetScreenSize(1280, 720);
        host.Step(2);
        Assert.Equal(dealt, Describe(CurrentPosition()));
        var byKeys = Play(line.moves, ByKeys);
        Assert.True(system.isWin);
        Assert.Null(system.cursorHeld);
        // Every move was said, and the score at the win.
        var move = new System.Text.RegularExpressions.Regex(@"^([A-Z][a-z]+ of [a-z]+ to (column|foundation) \d|Drew |Waste turned over)");
        int said = speech.texts.Count(t => move.IsMatch(t));
        Assert.Equal(line.moves.Count, said);
        Assert.Contains($"You won! Score {data.score}", speech.texts);

        // Every card went up by hand (the collection is off), so the line has at least 52 moves.
        Assert.InRange(byKeys.Count, 52, line.moves.Count);
        Assert.Equal(byPointer.Count, byKeys.Count);
        for (int i = 0; i < byPointer.Count; i++) Assert.True(byPointer[i] == byKeys[i], $"after move {i} ({line.moves[i]}):\n{byPointer[i]}\n{byKeys[i]}");
    }

    /// <summary>Plays the line, and after each move, once it has landed, notes the table, the score, the steps and the journal's length.</summary>
    private List<string> Play(IReadOnlyList<SolverMove> moves, Action<SolverMove> play)
    {
        var after = new List<string>();
        foreach (var move in moves)
        {
            play(move);
            WaitFor(() => system.isWin || IsIdle(), "the move to land");
            after.Add($"{Describe(CurrentPosition())} | score {data.score} steps {data.step} journal {system.moveMgr.count}");
            if (system.isWin) break;
        }
        WaitFor(() => system.isWin, "the win");
        return after;
    }

    private void ByPointer(SolverMove move)
    {
        if (move.kind is SolverMoveKind.Draw or SolverMoveKind.Recycle)
        {
            TapStock();
            return;
        }
        var card = CardOf(move.cardId);
        var (pos, col) = Destination(card, move);
        if (TapGoesTo(card) == (pos, col)) TapCard(card);
        else DragCardTo(card, pos, col);
    }

    private void ByKeys(SolverMove move)
    {
        if (move.kind is SolverMoveKind.Draw or SolverMoveKind.Recycle)
        {
            keys.GoTo(PileAddress.Stock);
            keys.Press(Platform.Input.Key.Enter);
            return;
        }
        var card = CardOf(move.cardId);
        var (pos, col) = Destination(card, move);
        keys.Move(card, new PileAddress(pos, col));
    }

    private (int pos, int col) Destination(Card card, SolverMove move) =>
        move.kind == SolverMoveKind.ToFoundation ? (POS_END, system.GetEndDropCol(card)) : (POS_CONTENT, move.column);

    // Where a tap sends the card: the first foundation for a top card that fits one (not from a foundation),
    // else the first column that takes it.
    private (int pos, int col) TapGoesTo(Card card)
    {
        var pile = Pile(card.pos, card.col);
        bool top = pile[^1] == card;
        if (card.pos != POS_END && top && system.GetEndDropCol(card) >= 0) return (POS_END, system.GetEndDropCol(card));
        return (POS_CONTENT, system.GetContentDropCol(card));
    }
}
