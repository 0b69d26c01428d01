/*
 * Sends KlondikeSolver on seeded random walks with WalkAndCheck, from tables met in play and from
 * small late-game ones, and adds up the steps walked.
 */
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>What the solver keeps up to date move by move, against working it out afresh.</summary>
public sealed class SolverBookkeepingTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Fingerprints_face_up_places_and_safe_moves_stay_right_through_any_moves_and_take_backs(int draw, bool everyMove)
    {
        var solver = new KlondikeSolver(everyMove: everyMove);
        var random = new Random(draw);
        int walked = 0;
        // Keeps every eighth of at most 20 * 40 = 800 tables, so up to 100 starting points.
        foreach (var played in RandomTables.FromPlay(draw, deals: 20, stepsPerDeal: 40, seed: 7 * draw).Where((_, k) => k % 8 == 0))
            walked += solver.WalkAndCheck(played.ToPosition(), steps: 400, seed: random.Next());
        for (int k = 0; k < 200; k++)
            walked += solver.WalkAndCheck(RandomTables.Small(random, draw, inPlay: 10 + random.Next(20)).ToPosition(), steps: 100, seed: k);
        // Guards against walks that end early and check little.
        Assert.True(walked > 20_000, walked + " steps");
    }
}
