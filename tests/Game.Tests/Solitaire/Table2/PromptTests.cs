/*
 * Tests the hint button: which moves it offers, in which order, how it demonstrates them, and what
 * the player is told when there is nothing to offer. Each test arranges a table with few or no
 * possible moves. The Hint helper presses the button, looks at the demonstration while it runs and
 * waits for it to end, so one call follows another on an idle table. The layer a card flies in
 * identifies the hint's target, since a demonstration leaves the cards where they were.
 */
using System.Numerics;
using Game.Tests.TestSupport;
using Platform.Core;
using Platform.Scene;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>Hints cycle through the possible moves and show each by sliding the cards there and back.</summary>
public sealed class PromptTests : PlayTest
{
    /// <summary>Presses the hint button; returns the demonstrated card's flight layer and the highlight's height while it is shown.</summary>
    private (RectTransform layer, float lightHeight) Hint(Card card)
    {
        // The card must be the one the next hint moves; otherwise the highlight has another parent
        // and the check below fails. Layer and height are read before WaitIdle, because afterwards
        // the card is back under its own root and the highlight is hidden.
        TapMenu("BtnPrompt");
        var layer = card.transform.parent!;
        var light = system.rectPromptLight!;
        Assert.True(light.sceneObject.activeSelf, "the highlight is shown");
        Assert.Same(card.transform, light.parent);
        float height = light.sizeDelta.Y;
        Assert.False(system.isTouchable);
        WaitIdle();
        Assert.False(light.sceneObject.activeSelf);
        return (layer, height);
    }

    /// <summary>
    /// Records parent, position, sibling order and face of each card, in the fixed order of
    /// system.cards, so two snapshots can be compared index by index.
    /// </summary>
    private static List<(RectTransform parent, Vector3 position, int sibling, bool front)> Snapshot() =>
        system.cards.Select(c => (c.transform.parent!, c.transform.localPosition, c.transform.GetSiblingIndex(), c.isFront)).ToList();

    [Fact]
    public void Three_presses_over_two_moves_show_the_first_the_second_and_the_first_again_and_change_nothing()
    {
        StartGame();
        // The red 2 fits the black 3 and the ace on foundation 0; no other card can move.
        Arrange(new[]
        {
            new[] { Up(102) }, new[] { Up(203) }, new[] { Up(409) }, new[] { Up(307) },
            new[] { Up(205) }, new[] { Up(111) }, new[] { Up(404) },
        }, foundations: new[] { new[] { 101 } });
        var before = Snapshot();
        var card = CardOf(102);

        // The elements are evaluated from left to right, so these are three presses in a row, each
        // finished before the next.
        var seen = new[] { Hint(card).layer, Hint(card).layer, Hint(card).layer };

        var toColumn = system.GetRootMove(GameSystem.POS_CONTENT, 1);
        var toFoundation = system.GetRootMove(GameSystem.POS_END, 0);
        // The move to column 1 comes before the one to the foundation, and with two hints in the
        // list the third press wraps round to the first.
        Assert.Equal(new[] { toColumn, toFoundation, toColumn }, seen);
        Assert.Equal(2, system.promptMgr.count);

        var after = Snapshot();
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Same(before[i].parent, after[i].parent);
            AssertNear(before[i].position, after[i].position);
            Assert.Equal(before[i].sibling, after[i].sibling);
            Assert.Equal(before[i].front, after[i].front);
        }
        // A demonstration is not a move: it must not score, count as a step or leave anything to
        // undo.
        Assert.Equal((0, 0, 0), (data.score, data.step, system.moveMgr.count));
        // The highlight hung under the card during the demonstration and must be back under the
        // move root afterwards.
        Assert.Same(system.rootMove, system.rectPromptLight!.parent);
        Assert.Empty(toasts);
    }

    [Fact]
    public void A_hint_over_a_run_of_three_draws_the_highlight_ninety_units_taller_than_over_one_card()
    {
        StartGame();
        // Queen, jack, ten in column 0 fit the black king of column 1; that king fits the empty column 2.
        Arrange(new[] { new[] { Up(312), Up(211), Up(110) }, new[] { Up(213) } });
        // The run is asked for first because hints from column 0 come before those from column 1.
        // Its highlight hangs under 312, the lowest card of the run, and has to cover all three.
        var (runLayer, runHeight) = Hint(CardOf(312));
        var (kingLayer, oneHeight) = Hint(CardOf(213));

        Assert.Same(system.GetRootMove(GameSystem.POS_CONTENT, 1), runLayer);
        Assert.Same(system.GetRootMove(GameSystem.POS_CONTENT, 2), kingLayer);
        Assert.Equal(system.dimensionsHelper.cardHeight + 9f, oneHeight, 3);
        // The run has two cards more than the single king, so each further card adds 45 units.
        Assert.Equal(90f, runHeight - oneHeight, 3);
        Assert.Equal(new[] { 312, 211, 110 }, Ids(Column(0)));
        // All three cards flew, so all three must be back under the root of column 0, not only the
        // one that carried the highlight.
        Assert.All(Column(0), c => Assert.Same(system.GetCardRoot(GameSystem.POS_CONTENT, 0), c.transform.parent));
    }

    [Fact]
    public void With_only_the_stock_left_to_play_the_hint_says_no_prompts_and_no_dead_end_is_reported()
    {
        StartGame();
        Arrange(new[]
        {
            new[] { Up(409) }, new[] { Up(307) }, new[] { Up(205) }, new[] { Up(111) },
            new[] { Up(404) }, new[] { Up(112) }, new[] { Up(313) },
        }, foundations: new[] { Run(1, 1), Run(2, 1), Run(3, 1), Run(4, 1) });
        // The aces are on the foundations but no 2 is face up, and no column card fits another,
        // such as the red jack 111 with only the red queen 112 showing.
        TapMenu("BtnPrompt");
        WaitIdle();
        Assert.Equal(new[] { "No moves to suggest" }, toasts);
        Assert.True(system.isTouchable);

        TapStock();
        WaitIdle();
        // Cards remain in the stock, so after a draw the game must not be reported as stuck.
        Assert.DoesNotContain("No moves left", toasts);
    }

    [Fact]
    public void A_move_into_a_dead_end_shows_no_moves_and_the_game_goes_on()
    {
        StartGame();
        // Once the waste's jack is on its foundation, only face-down cards are left, none of them a jack
        // or a red queen on top of its column: nothing can move.
        ArrangeTable(new[] { new[] { 111, 113 }, new[] { 211, 213 }, new[] { 311, 313 }, new[] { 112, 413 }, new[] { 312, 412, 212 } },
            foundations: new[] { Run(1, 10), Run(2, 10), Run(3, 10), Run(4, 10) }, waste: new[] { 411 });
        // The foundations hold 40 cards, the columns 11 and the waste one, so the stock is empty.
        // Jack 411 still fits on the 410 of foundation 3, so this is not yet a dead end.
        Assert.False(system.CheckNoMoves());
        TapCard(411);
        WaitIdle();

        Assert.Equal(new[] { "No moves left" }, toasts);
        Assert.Contains("NoMoves", Lines(LogLevel.Info));
        Assert.False(system.isWin);
        TapMenu("BtnUndo");
        WaitIdle();
        Assert.Equal(new[] { 411 }, Ids(Waste));
        // The list still has one entry, so undoing out of the dead end does not repeat the
        // message.
        Assert.Equal(new[] { "No moves left" }, toasts);
    }

    /// <summary>
    /// The red 2 fits only the black 3 in column 0, and no ace is on a foundation. A search that
    /// skipped index 0 would find nothing here.
    /// </summary>
    [Fact]
    public void A_waste_card_that_fits_only_the_first_column_is_offered()
    {
        StartGame();
        Arrange(new[]
        {
            new[] { Up(203) }, new[] { Up(409) }, new[] { Up(307) }, new[] { Up(205) },
            new[] { Up(111) }, new[] { Up(404) }, new[] { Up(112) },
        }, waste: new[] { 102 });
        var (layer, _) = Hint(CardOf(102));
        Assert.Same(system.GetRootMove(GameSystem.POS_CONTENT, 0), layer);
        // After the demonstration the card must lie in the waste again, at the place of its first
        // shown card.
        Assert.Same(system.GetCardRoot(GameSystem.POS_TEMP, GameSystem.TEMP_COL_SHOW), CardOf(102).transform.parent);
        AssertNear(system.GetTempShowPosition(0), CardOf(102).transform.localPosition);
    }
}
