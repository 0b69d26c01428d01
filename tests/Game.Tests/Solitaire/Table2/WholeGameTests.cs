using Game.Data;
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// Whole games from the deal to the win dialog, played through pointer input only. The moves come from a
/// small greedy player that reads the table: foundation moves first, then tableau moves that uncover a
/// hidden card, then the waste's top card, then the stock.
/// </summary>
public sealed class WholeGameTests : PlayTest
{
    /// <summary>Plays until the game is won or nothing but the stock is left to try; returns whether it was won.</summary>
    private bool PlayGreedy(int maxMoves = 600)
    {
        int idleDraws = 0;
        for (int move = 0; move < maxMoves; move++)
        {
            if (system.isWin) return true;
            if (system.isCollecting)
            {
                WaitFor(() => system.isWin, "the collection to end");
                return true;
            }
            if (TryPlayMove())
            {
                idleDraws = 0;
            }
            else
            {
                // A full round through the stock with nothing else to do: the game is lost.
                if (Stock.Count + Waste.Count == 0 || idleDraws > Stock.Count + Waste.Count + 2) return false;
                TapStock();
                idleDraws++;
            }
            WaitFor(() => system.isWin || system.isCollecting || IsIdle(), "the move to land");
        }
        return system.isWin;
    }

    private bool TryPlayMove()
    {
        // Tops of the columns and of the waste to the foundations: a tap finds the foundation.
        for (int c = 0; c < 7; c++)
        {
            var column = Column(c);
            if (column.Count > 0 && system.GetEndDropCol(column[^1]) >= 0)
            {
                TapCard(column[^1]);
                return true;
            }
        }
        if (Waste.Count > 0 && system.GetEndDropCol(Waste[^1]) >= 0)
        {
            TapCard(Waste[^1]);
            return true;
        }

        // A run that lies on a hidden card, or fills an empty column with a king from a column it does not start.
        for (int c = 0; c < 7; c++)
        {
            var column = Column(c);
            int bottom = column.FindIndex(card => card.m_movable);
            if (bottom <= 0) continue;
            var card = column[bottom];
            int target = system.GetContentDropCol(card);
            if (target < 0) continue;
            DragCard(card, GameSystem.POS_CONTENT, target);
            return true;
        }

        if (Waste.Count > 0)
        {
            int target = system.GetContentDropCol(Waste[^1]);
            if (target >= 0)
            {
                DragCard(Waste[^1], GameSystem.POS_CONTENT, target);
                return true;
            }
        }
        return false;
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    public void A_whole_game_is_won_through_pointer_input_and_ends_in_the_win_dialog(int drawMode, int seed)
    {
        StartGame(seed, drawMode);
        // The deal this seed gave before deals had numbers: one the greedy player wins.
        DealDeck(global::Solitaire.Solver.DeckShuffle.FromSeed(seed));
        Assert.Equal(drawMode, data.gameMode);

        Assert.True(PlayGreedy(), $"seed {seed} is not won by the greedy player in draw mode {drawMode}");

        WaitFor(() => ui.IsViewActive("WinView"), "the win dialog");
        Assert.Equal(new[] { "Deal solved!" }, toasts.Where(t => t == "Deal solved!"));
        Assert.DoesNotContain("No moves left", toasts);
        Assert.All(Enumerable.Range(0, 4), f => Assert.Equal(13, Foundation(f).Count));
        var stats = UserData.instance;
        Assert.Equal((1, 1, 1), (stats.gameCount.value, stats.winCount.value, stats.linkWinCount.value));
        Assert.Equal(data.step, stats.minStep.value);
        Assert.Equal(data.time, stats.minTime.value);
        Assert.True(data.time > 0);
        Assert.False(data.HasGame());
        host.Run(0.5);
        Assert.Equal(data.score.ToString(), Platform.Testing.TestHost.Find(ViewRoot + "WinView/Content/TextScore").GetComponent<Platform.UI.Text>()!.text);
    }
}
