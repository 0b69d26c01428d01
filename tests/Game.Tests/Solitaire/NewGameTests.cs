using System.Numerics;
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Tests.TestSupport;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

public class NewGameTests : TableTest
{
    // What leaving a game does, without the question before it (AbandonTests ask it).
    public NewGameTests()
    {
        SetSetting("dontAskAbandon", true);
        StartGame(seed: 21);
    }

    private void AssertCleanDeal()
    {
        var order = data.shuffleCards;
        int k = 0;
        for (int c = 0; c < 7; c++)
            for (int i = 0; i <= c; i++)
                Assert.Equal(order[k++], Column(c)[i].m_cardId);
        Assert.Equal(order.Skip(28), Ids(Stock));
        foreach (var card in table.cards)
        {
            AssertAtRest(card);
            Assert.True(card.isControlEnabled);
            Assert.True(card.sceneObject.activeSelf);
        }
        Assert.Equal((0, 0, 0), (data.score, data.step, table.stateCount));
        Assert.Equal(0, table.moveMgr.count);
    }

    [Fact]
    public void ANewGameWhileMovesAreLandingGivesACleanDeal()
    {
        Arrange(columns: new[] { new[] { -310, 108, 207 }, new[] { 209 } }, waste: new[] { 305 }, stock: new[] { 401, 402 });
        TapCard(CardOf(108));
        TapCard(Stock[^1]);
        host.Step(6);
        // Mid-flight, the drawn card half squeezed.
        Assert.False(AllIdle());
        Assert.NotEqual(1f, CardOf(402).transform.localScale.X);

        EventManager.Post(new NewGameEvent());
        host.Step();
        WaitDealt();
        host.Run(1);
        AssertCleanDeal();
        // The abandoned game was counted.
        Assert.Equal(1, UserData.instance.gameCount.value);
    }

    [Fact]
    public void ANewGameDuringTheDealStopsThePreviousDeal()
    {
        EventManager.Post(new NewGameEvent());
        host.Step();
        Assert.True(table.isDealing);
        host.Run(0.3);
        EventManager.Post(new NewGameEvent());
        host.Step();
        // The first deal would show its stock 0.5 s after it began; the second one has stopped it.
        host.Run(0.4);
        Assert.All(table.cards, card => Assert.False(card.sceneObject.activeSelf));
        Assert.False(table.isTouchable);
        WaitDealt();
        AssertCleanDeal();
        // Nothing of the first deal opens or shows anything afterwards either.
        host.Run(2);
        AssertCleanDeal();
        Assert.Equal(0, UserData.instance.gameCount.value);
    }

    [Fact]
    public void ARestartOfAGameWithStepsCountsItAsAbandonedOnce()
    {
        TapCard(Stock[^1]);
        WaitIdle();
        data.time = 40 * GameSystem.TICKS_PER_SECOND;
        var stats = UserData.instance;
        stats.linkWinCount.value = 2;
        stats.maxLinkWinCount.value = 2;
        stats.winCount.value = 2;

        EventManager.Post(new RestartEvent());
        host.Step();
        WaitDealt();

        Assert.Equal((1, 2, 0, 2), (stats.gameCount.value, stats.winCount.value, stats.linkWinCount.value, stats.maxLinkWinCount.value));
        Assert.Equal(40 * GameSystem.TICKS_PER_SECOND, stats.allTime.value);
        Assert.Equal(1, stats.allStep.value);
        AssertCleanDeal();

        // A game without steps is not counted.
        EventManager.Post(new NewGameEvent());
        host.Step();
        WaitDealt();
        Assert.Equal(1, stats.gameCount.value);
    }

    [Fact]
    public void AfterAnEvenNumberOfCountedGamesTheDealWaitsForTheInterstitial()
    {
        bool DealStartedAt(int frames)
        {
            TapCard(Stock[^1]);
            WaitIdle();
            EventManager.Post(new NewGameEvent());
            host.Step(frames);
            bool started = table.isDealing;
            host.RunUntil(() => table.isDealing, 1);
            WaitDealt();
            return started;
        }

        // The first abandoned game makes the count 1: the deal starts in the frame of the request.
        Assert.True(DealStartedAt(1));
        Assert.Equal(1, UserData.instance.gameCount.value);
        // The second makes it 2: the ad is shown first, and its closing (a frame later) starts the deal.
        Assert.False(DealStartedAt(1));
        Assert.Equal(2, UserData.instance.gameCount.value);
        AssertCleanDeal();
    }
}
