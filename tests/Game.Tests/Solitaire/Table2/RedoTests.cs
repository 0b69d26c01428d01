using Game.Data;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Input;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// Redo makes the undone moves again, newest undone first, as the player made them (flight, score, step), from
/// inside the undo journal: a new move forgets them, and they come back with a saved game.
/// </summary>
public sealed class RedoTests : PlayTest
{
    private void Undo()
    {
        host.PressKey(Key.Z, KeyModifiers.Control);
        WaitIdle();
    }

    private void Redo(bool withY = false)
    {
        if (withY) host.PressKey(Key.Y, KeyModifiers.Control);
        else host.PressKey(Key.Z, KeyModifiers.Control | KeyModifiers.Shift);
        WaitIdle();
    }

    /// <summary>Every pile's cards with their faces, the score and the journal.</summary>
    private static string TableState()
    {
        var piles = new List<string>();
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in system.GetCardsGroup(pos))
                piles.Add(string.Join(",", pile.Select(c => (c.isFront ? "+" : "") + c.m_cardId)));
        return string.Join("|", piles) + $" score {data.score} journal " + string.Join("-", system.moveMgr.GetAllMoveInfos());
    }

    // Column 0: a face-down 5 under a black queen; column 1: a red king; column 2: a face-down red jack under a
    // black 9 (the free card's pick once the queen lies on the king); the red ace and two in the waste.
    private void ArrangeSmallGame() =>
        Arrange(new[] { new[] { 105, Up(212) }, new[] { Up(313) }, new[] { 311, Up(409) } }, waste: new[] { 102, 101 });

    /// <summary>
    /// Four kinds of move: the waste's ace to a foundation, a run onto a king that turns a card up, a draw from
    /// the stock and a freed card. Returns the table state after each.
    /// </summary>
    private List<string> PlayFourMoves()
    {
        var states = new List<string> { TableState() };
        TapCard(CardOf(101));
        WaitIdle();
        states.Add(TableState());
        DragCard(CardOf(212), GameSystem.POS_CONTENT, 1);
        WaitIdle();
        states.Add(TableState());
        TapStock();
        WaitIdle();
        states.Add(TableState());
        TapMenu("BtnFreeCard");
        WaitIdle();
        states.Add(TableState());
        return states;
    }

    [Theory]
    [InlineData(GameMode.OneCard)]
    [InlineData(GameMode.ThreeCard)]
    public void Redo_after_undo_brings_back_each_table_card_for_card_with_score_and_steps(int drawMode)
    {
        StartGame(seed: 3, drawMode: drawMode);
        ArrangeSmallGame();
        var states = PlayFourMoves();
        Assert.Equal(4, data.step);

        for (int i = 3; i >= 0; i--)
        {
            Undo();
            Assert.Equal(states[i], TableState());
        }
        Assert.Equal(4, system.moveMgr.redoCount);
        for (int i = 1; i <= 4; i++)
        {
            Redo(withY: i % 2 == 0);
            Assert.Equal(states[i], TableState());
            Assert.Equal(4 + i, data.step);
            Assert.All(system.cards, AssertAtRest);
        }
        // Nothing more to redo; an undo after a redo works as before.
        Redo();
        Assert.Equal("Nothing to redo", toasts[^1]);
        Undo();
        Assert.Equal(states[3], TableState());
    }

    [Fact]
    public void A_new_move_forgets_what_was_undone()
    {
        StartGame(seed: 3);
        ArrangeSmallGame();
        PlayFourMoves();
        Undo();
        Undo();
        Assert.Equal(2, system.moveMgr.redoCount);

        TapStock();
        WaitIdle();
        Assert.Equal(0, system.moveMgr.redoCount);
        var state = TableState();
        Redo();
        Assert.Equal(state, TableState());
        Assert.Equal("Nothing to redo", toasts[^1]);
    }

    [Fact]
    public void What_can_be_redone_comes_back_with_the_saved_game()
    {
        StartGame(seed: 3);
        ArrangeSmallGame();
        var states = PlayFourMoves();
        Undo();
        Undo();
        Undo();
        Application.SetPaused(true);
        Application.SetPaused(false);

        Restart();
        Assert.Equal(states[1], TableState());
        Assert.Equal(3, system.moveMgr.redoCount);
        for (int i = 2; i <= 4; i++)
        {
            Redo();
            Assert.Equal(states[i], TableState());
        }
    }

    [Theory]
    [InlineData(null)]            // a game saved before redo existed
    [InlineData("0,999,2,1,0,2,1")] // damage: no such card
    [InlineData("0,105,2,0,0,9,1")] // damage: no such area
    public void A_saved_game_without_a_readable_redo_list_comes_back_whole_with_nothing_to_redo(string? redo)
    {
        StartGame(seed: 3);
        ArrangeSmallGame();
        var states = PlayFourMoves();
        Undo();
        Application.SetPaused(true);
        Application.SetPaused(false);
        if (redo == null) Prefs.DeleteKey(GameData.KEY_REDO_INFO);
        else Prefs.SetString(GameData.KEY_REDO_INFO, redo);
        Prefs.Save();

        Restart();
        Assert.Equal(states[3], TableState());
        Assert.Equal(0, system.moveMgr.redoCount);
        Undo();
        Assert.Equal(states[2], TableState());
    }
}
