/*
 * Plays whole deals on the game table with the winnable-deals setting off and on, and checks
 * whether the dealt deck was proven by the solver. A test fixes the setting before StartGame, asks
 * for a deal by event, waits for the table to settle and then reads the system, the deal data and
 * the toasts. One test solves the dealt position again and replays those moves on the table;
 * another cuts the search budget to one node to reach the random fallback.
 */
using Game.Event;
using Game.Framework;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>The "Winnable deals" setting: off, deals are as they always were; on, a new deal is one the solver won.</summary>
public sealed class WinnableDealTests : SolverReplay
{
    private const string Switch = ViewRoot + "SettingView/Content/ToggleWinnable";

    private static int DrawCount => data.gameMode == GameMode.ThreeCard ? 3 : 1;

    private void NewGame()
    {
        EventManager.Post(new NewGameEvent());
        // Posting only asks for the deal, so WaitIdle alone could return while the old table is
        // still at rest; seeing isDealing first rules that out.
        WaitFor(() => system.isDealing, "the new deal to start");
        WaitIdle();
    }

    [Fact]
    public void The_table_deals_the_deck_of_its_deal_number()
    {
        StartGame(seed: 5);

        Assert.NotEqual(0u, data.dealNumber);
        Assert.Equal(DealNumber.Deck(data.dealNumber), data.shuffleCards);
        Assert.False(SettingData.instance.winnableDeals.value);
        Assert.False(system.isProvenWinnable);
    }

    [Fact]
    public void With_the_setting_off_a_new_deal_starts_no_search()
    {
        StartGame(seed: 5);
        NewGame();

        Assert.False(system.isProvenWinnable);
        Assert.False(system.winnableDeals.IsPreparing(1) || system.winnableDeals.IsPreparing(3));
        Assert.DoesNotContain(GameSystem.NotProvenText, toasts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_the_setting_on_a_new_deal_is_one_the_solver_wins_and_the_next_is_prepared_meanwhile(int drawMode)
    {
        SetSetting("winnableDeals", true);
        StartGame(seed: 11, drawMode: drawMode);
        // The search for the next deal runs while this one is played.
        WaitFor(() => system.winnableDeals.IsReady(DrawCount), "a winnable deal prepared in the background", 60);
        // Toasts from the first deal are dropped so that the check below speaks only of the new
        // one.
        toasts.Clear();

        NewGame();

        Assert.True(system.isProvenWinnable);
        // The proven deal is a deal number like any other.
        Assert.Equal(DealNumber.Deck(data.dealNumber), data.shuffleCards);
        // A fresh solver judges the cards as they lie, so the proof does not rest on the
        // isProvenWinnable flag alone.
        var result = new KlondikeSolver().Solve(CurrentPosition());
        Assert.Equal(SolveOutcome.Won, result.outcome);
        Assert.DoesNotContain(GameSystem.NotProvenText, toasts);
        Assert.True(system.winnableDeals.IsPreparing(DrawCount), "the next deal is searched for at once");

        Replay(result.moves);
    }

    [Fact]
    public void When_no_deal_is_proven_within_half_a_second_a_random_deal_is_dealt_and_the_player_is_told()
    {
        SetSetting("winnableDeals", true);
        StartGame(seed: 11);
        // Replacing the source after StartGame keeps any deal prepared by the first source out of
        // the next request.
        system.UseWinnableDeals(new WinnableDealSource(nodeBudget: 1));
        double start = Platform.Core.Time.time;

        NewGame();

        Assert.False(system.isProvenWinnable);
        Assert.Contains(GameSystem.NotProvenText, toasts);
        Assert.Equal(52, data.shuffleCards!.Distinct().Count());
        // Half a second of waiting on top of the deal itself, not more.
        Assert.True(Platform.Core.Time.time - start < GameSystem.WINNABLE_WAIT + 3.5, "the deal did not wait long");
    }

    [Fact]
    public void A_daily_deal_stays_the_dates_own_deal_with_the_setting_on()
    {
        SetSetting("winnableDeals", true);
        StartGame(seed: 11);
        var friday = new DateTime(2025, 3, 14);

        EventManager.Post(new DailyGameEvent { date = friday });
        WaitFor(() => system.dailyDate == friday && !system.isDealing, "the daily deal dealt");

        Assert.False(system.isProvenWinnable);
        // The deal number is the date read as yyyymmdd: 2025 * 10000 + 3 * 100 + 14 = 20250314.
        Assert.Equal(20250314u, data.dealNumber);
        // Card ids are suit * 100 + rank. Pinning the first six catches a change of the shuffle
        // that would alter the deal of a given date.
        Assert.Equal(new[] { 409, 411, 101, 112, 307, 406 }, data.shuffleCards!.Take(6).ToArray());
    }

    [Fact]
    public void The_settings_switch_turns_winnable_deals_on_and_off_and_stores_the_choice()
    {
        StartGame();
        system.OnSettingClick();
        host.Run(0.6);
        Assert.False(Platform.Testing.TestHost.Find(Switch).GetComponent<global::Game.Widgets.UIToggle>()!.isOn);

        host.TapPath(Switch);
        Assert.True(SettingData.instance.winnableDeals.value);
        // The fallback "absent" tells a key that was not written from a stored "False".
        Assert.Equal("True", Prefs.GetString("winnableDeals", "absent"));

        host.TapPath(Switch);
        Assert.False(SettingData.instance.winnableDeals.value);
        Assert.Equal("False", Prefs.GetString("winnableDeals", "absent"));
    }
}
