using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>
/// The solver's rules are the table's: its winning lines, played by pointer on the real table in the headless
/// host, win the game, in both draw modes and on several deals.
/// </summary>
public sealed class SolverReplayTests : SolverReplay
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(1, 1)]
    [InlineData(1, 6)]
    [InlineData(1, 7)]
    // A deal with a card landing on one that never moves, once taken as lost.
    [InlineData(1, 31)]
    // Once called lost in both modes: a move kept the fingerprint of the table it was made on.
    [InlineData(0, 700080)]
    [InlineData(1, 700080)]
    public void The_solvers_winning_line_wins_the_dealt_game_through_pointer_input(int drawMode, int seed)
    {
        SetSetting("autoCollect", false);
        StartGame(seed, drawMode);
        // The tool's deal of the seed (the table's own deals come from deal numbers).
        DealDeck(DeckShuffle.FromSeed(seed));
        var result = new KlondikeSolver().Solve(CurrentPosition());
        Assert.True(result.outcome == SolveOutcome.Won, $"seed {seed} draw mode {drawMode}: {result.outcome}");

        Replay(result.moves);

        Assert.True(system.isWin);
        Assert.All(Enumerable.Range(0, 4), f => Assert.Equal(13, Foundation(f).Count));
    }

    [Fact]
    public void A_line_found_in_the_middle_of_a_game_wins_it_with_the_table_collecting_the_end()
    {
        StartGame(2, 0);
        var opening = new KlondikeSolver().Solve(CurrentPosition());
        Assert.Equal(SolveOutcome.Won, opening.outcome);
        // Play the first third by the solver's line, then ask again from where the table stands.
        Replay(opening.moves.Take(opening.moves.Count / 3).ToList(), whole: false);
        var middle = CurrentPosition();
        var rest = new KlondikeSolver().Solve(middle);
        Assert.True(rest.outcome == SolveOutcome.Won, rest.outcome + ": " + Describe(middle) + " after " + string.Join(" ", opening.moves.Take(opening.moves.Count / 3)));

        Replay(rest.moves);
    }
}
