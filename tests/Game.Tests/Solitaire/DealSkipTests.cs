using System.Numerics;
using Game.Framework;
using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

/// <summary>A tap or a key during the deal lands the rest of it at once and opens the table.</summary>
public sealed class DealSkipTests : TableTest
{
    public static TheoryData<string, double> Skips => new()
    {
        { "tap", 0.2 },  // before any card shows
        { "tap", 1.0 },  // half way through the tableau
        { "key", 0.6 },
        { "key", 1.9 },  // every card shown, the table about to open
    };

    // A press on the table's background and a key with no shortcut: what the skip does, with nothing else after it.


    [Theory]
    [MemberData(nameof(Skips))]
    public void A_tap_or_key_during_the_deal_lands_every_card_at_its_place_and_opens_the_table(string how, double after)
    {
        StartGame(seed: 8);
        EventManager.Post(new global::Game.Event.NewGameEvent());
        host.Step();
        host.Run(after);
        Assert.True(table.isDealing);
        int moveSounds = host.audio.PlaysOf("move").Count();
        bool allShown = table.cards.All(c => c.sceneObject.activeSelf);

        if (how == "tap")
        {
            EventSystem.InjectPointerDown(new Vector2(270, 300));
            host.Step();
            EventSystem.InjectPointerUp(new Vector2(270, 300));
        }
        else Input.InjectKey(Key.A);
        host.Step();

        Assert.False(table.isDealing);
        Assert.True(table.isTouchable);
        Assert.True(table.isClockRunning);
        Assert.All(table.cards, c => Assert.True(c.sceneObject.activeSelf));
        for (int c = 0; c < 7; c++)
        {
            Assert.Equal(c + 1, Column(c).Count);
            Assert.All(Column(c), AssertAtRest);
            Assert.Equal(Enumerable.Range(0, c + 1).Select(i => i == c), Column(c).Select(card => card.isFront));
        }
        Assert.Equal(24, Stock.Count);
        Assert.All(Stock, AssertAtRest);
        // One landing sound, when there was anything left to land; the tap or key itself moved nothing.
        Assert.Equal(allShown ? 0 : 1, host.audio.PlaysOf("move").Count() - moveSounds);
        Assert.Equal(0, data.step);
        Assert.Empty(Waste);

        // The table plays at once.
        TapCard(Stock[^1]);
        WaitIdle();
        Assert.Single(Waste);
    }

    [Fact]
    public void Nobody_tapping_leaves_the_deal_its_own_timing()
    {
        StartGame(seed: 8);
        EventManager.Post(new global::Game.Event.NewGameEvent());
        host.Step();
        // The pointer resting over the table is no tap.
        EventSystem.InjectPointerMove(new Vector2(200, 200));
        int frames = host.RunUntil(() => table.isTouchable, 5);
        float seconds = frames * host.frameTime;
        float planned = GameSystem.DEAL_START_WAIT + 28 * GameSystem.DEAL_CARD_WAIT + GameSystem.DEAL_END_WAIT;
        Assert.InRange(seconds, planned - 0.05f, planned + 0.15f);
    }
}
