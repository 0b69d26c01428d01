/*
 * Sends taps and keys at chosen moments through the simulated host and checks which of them become
 * moves. The tests start from a fixed seed, then arrange a small table, post a second deal or open
 * a view. Most wait for the table to come to rest before they read the piles and data.step. The
 * step count tells a press that acted from one that was swallowed, so the gaps between inputs are
 * the real subject.
 */
using Game.Event;
using Game.Framework;
using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// No press is lost, and a double-click counts once: the second press of a double-click on the spot where
/// the first one moved cards does nothing, while a quick tap on another card, or on the stock, acts.
/// </summary>
public sealed class PressTests : PlayTest
{
    // Column 0: a black two under a red three; column 1: a red two; the foundations take all three in turn.
    private void ArrangeThreeTaps() => Arrange(
        new[] { new[] { Up(202), Up(103) }, new[] { Up(302) } },
        foundations: new[] { Run(1, 2), Run(2, 1), Run(3, 1) });

    /// <summary>
    /// The second tap comes 0.04 seconds after the first, when 202 is the card left in column 0.
    /// Foundation 1 holds 201 and would take 202, so a second tap that acted would empty the column
    /// and make two steps.
    /// </summary>
    [Fact]
    public void A_double_click_moves_only_the_card_under_its_first_press_and_a_later_tap_there_acts()
    {
        StartGame(seed: 4);
        ArrangeThreeTaps();
        // Taken once, before 103 leaves, so that the three taps hit the same point whatever lies
        // there.
        var spot = PointOn(CardOf(103));

        host.Tap(spot);
        host.Run(0.04);
        host.Tap(spot);
        WaitIdle();
        Assert.Equal(new[] { 202 }, Ids(Column(0)));
        Assert.Equal(103, Foundation(0)[^1].m_cardId);
        Assert.Equal(1, data.step);

        // Past the double-click time the same spot is an ordinary tap again.
        host.Run(GameSystem.DOUBLE_CLICK_TIME);
        host.Tap(spot);
        WaitIdle();
        Assert.Empty(Column(0));
        Assert.Equal(2, data.step);
    }

    [Fact]
    public void A_quick_tap_on_another_card_and_quick_taps_on_the_stock_each_act()
    {
        StartGame(seed: 4);
        ArrangeThreeTaps();
        host.Tap(PointOn(CardOf(103)));
        host.Run(0.04);
        host.Tap(PointOn(CardOf(302)));
        // With no wait for idle between them, two foundation moves and three draws must add up to
        // five steps.
        for (int i = 0; i < 3; i++)
        {
            host.Run(0.04);
            TapStock();
        }
        WaitIdle();
        Assert.Equal(103, Foundation(0)[^1].m_cardId);
        Assert.Equal(302, Foundation(2)[^1].m_cardId);
        Assert.Equal(3, Waste.Count);
        Assert.Equal(5, data.step);
    }

    [Fact]
    public void Taps_on_the_stock_fifty_milliseconds_apart_across_the_end_of_the_deal_each_turn_a_card()
    {
        StartGame(seed: 4);
        EventManager.Post(new NewGameEvent());
        host.Step();
        // From just before the table opens to well after it.
        float open = GameSystem.DEAL_START_WAIT + 28 * GameSystem.DEAL_CARD_WAIT + GameSystem.DEAL_END_WAIT;
        host.Run(open - 0.2);
        Assert.True(system.isDealing);
        int taps = 0;
        // The taps begin 0.2 seconds before the opening and go on past it. They are counted, since
        // adding 0.05 repeatedly makes the number of passes depend on rounding.
        for (double t = 0; t < 0.4; t += 0.05)
        {
            var top = Stock[^1];
            host.Press(PointOn(top));
            host.Release(PointOn(top));
            taps++;
            // Press and release are counted as one frame each, which leaves 50 milliseconds from
            // press to press.
            host.Run(0.05 - 2 * host.frameTime);
        }
        WaitIdle();
        Assert.Equal(taps, Waste.Count);
        Assert.Equal(taps, data.step);
    }

    [Fact]
    public void A_key_during_the_deal_ends_it_and_then_does_what_it_does()
    {
        StartGame(seed: 4);
        EventManager.Post(new NewGameEvent());
        host.Step();
        host.Run(1.0);
        Assert.True(system.isDealing);
        host.PressKey(Key.Space);
        Assert.False(system.isDealing);
        WaitIdle();
        Assert.Single(Waste);
        Assert.Equal(1, data.step);
    }
    [Fact]
    public void Pressing_a_card_or_dealing_closes_the_bottom_menu()
    {
        StartGame(seed: 4);
        OpenMenu();
        TapStock();
        Assert.False(system.view!.menuShown);
        WaitIdle();

        OpenMenu();
        // With this set, F2 must reach the deal with no dialog to answer.
        global::Solitaire.SettingData.instance.dontAskAbandon.value = true;
        host.PressKey(Key.F2);
        host.Step(2);
        Assert.True(system.isDealing);
        Assert.False(system.view.menuShown);
    }

    [Fact]
    public void F1_opens_the_rules_over_the_table_and_closing_them_leaves_the_table_bare_and_F11_asks_for_the_whole_screen()
    {
        StartGame(seed: 4);
        host.PressKey(Key.F1);
        host.Run(0.5);
        Assert.True(Game.Framework.UI.UIManager.instance.IsViewActive("RuleView"));
        host.PressKey(Key.Escape);
        host.Run(0.6);
        Assert.False(Game.Framework.UI.UIManager.instance.IsViewActive("RuleView"));
        Assert.False(Game.Framework.UI.UIManager.instance.IsViewActive("SettingView"));

        // The screen mode is static and outlives the test, so it is put back even when an
        // assertion fails.
        try
        {
            host.PressKey(Key.F11);
            Assert.True(Platform.App.Screen.fullScreen);
            host.PressKey(Key.F11);
            Assert.False(Platform.App.Screen.fullScreen);
        }
        finally
        {
            Platform.App.Screen.fullScreen = false;
        }
    }
}
