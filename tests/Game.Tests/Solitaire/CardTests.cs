/*
 * Checks one card at a time: the arithmetic between ids, indexes, colours and picture paths, and,
 * on a dealt table, the card's animation queue and picture requests. The table tests advance time
 * only by stepping the host, so each assertion holds at a known frame. Some of them swap the
 * static loader Card.s_LoadPicture for one that records, counts or refuses requests. That loader
 * is shared by all cards, so the saved delegate goes back in a finally block even when an
 * assertion fails.
 */
using System.Numerics;
using Game.Tests.TestSupport;
using Platform.Assets;
using Platform.Tweening;
using Platform.UI;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

/// <summary>
/// Needs no started game: the conversions are static or work on a bare Card.
/// </summary>
public class CardIdentityTests
{
    /// <summary>
    /// An id is suit * 100 + rank and an index counts 13 ranks per suit from zero, so 201 gives (2
    /// - 1) * 13 + 0 = 13 and 413 gives 3 * 13 + 12 = 51.
    /// </summary>
    [Theory]
    [InlineData(101, 0)]
    [InlineData(113, 12)]
    [InlineData(201, 13)]
    [InlineData(413, 51)]
    public void IdsAndIndexesConvertBothWays(int id, int index)
    {
        Assert.Equal(index, Card.IdToIndex(id));
        Assert.Equal(id, Card.IndexToId(index));
    }

    [Theory]
    [InlineData(101, 0)]
    [InlineData(301, 0)]
    [InlineData(201, 1)]
    [InlineData(401, 1)]
    public void SuitsOneAndThreeAreRedTwoAndFourBlack(int id, int color)
    {
        var card = new Card();
        // SetIdentity takes the index, not the id: 301 goes in as 26 and must come back as suit 3,
        // rank 1.
        card.SetIdentity(Card.IdToIndex(id));
        Assert.Equal((color, id / 100, id % 100, id), (card.color, card.GetCardType(), card.number, card.GetCardId()));
    }

    /// <summary>
    /// The style counts from 0 and its folder from 1, but the file prefix follows no such step:
    /// style 2 lies in Card3 with prefix 4, style 5 in Card6 with prefix 6. Rank comes before suit
    /// in the file name.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "Texture/Card/Card1/1_1_1")]
    [InlineData(2, 1, 3, "Texture/Card/Card3/4_1_3")]
    [InlineData(5, 13, 4, "Texture/Card/Card6/6_13_4")]
    public void FacePicturesFollowTheStylePrefixTable(int style, int rank, int suit, string path) =>
        Assert.Equal(path, Card.GetFrontPath(style, rank, suit));
}

public class CardTests : TableTest
{
    public CardTests() => StartGame(seed: 12);

    [Fact]
    public void QueuedAnimationsPlayOneAfterAnotherFasterWithABacklog()
    {
        var card = Stock[^1];
        var rt = card.transform;
        var tweens = new[] { 10f, 20f, 30f }.Select(x => (Tween)rt.DOLocalMoveX(x, 0.1f)).ToArray();
        foreach (var t in tweens) card.AddTween(t);

        Assert.True(tweens[0].IsPlaying());
        // The first animation starts on an empty queue, so it keeps normal speed although two more
        // are added behind it afterwards.
        Assert.Equal(1f, tweens[0].timeScale);
        Assert.False(tweens[1].IsPlaying());
        host.RunUntil(() => tweens[0].IsComplete(), 1);
        Assert.False(tweens[1].IsPlaying());
        // The card still counts as playing in the frame between one animation's end and the next
        // one's start.
        Assert.True(card.isPlaying);
        host.Step();
        // One frame after the first ended; one still waits behind it.
        Assert.True(tweens[1].IsPlaying());
        Assert.Equal(2f, tweens[1].timeScale);
        host.RunUntil(() => tweens[1].IsComplete(), 1);
        host.Step();
        // Nothing waits behind the last animation, so the speed falls back from 2 to 1.
        Assert.Equal(1f, tweens[2].timeScale);
        host.RunUntil(() => card.isIdle, 1);
        Assert.Equal(30f, rt.localPosition.X, 3);
    }

    [Fact]
    public void ResetTweenDropsTheQueueAndStopsTheRunningAnimation()
    {
        var card = Stock[^1];
        var rt = card.transform;
        bool landed = false;
        // The flag would turn true if the reset completed the animation instead of dropping it.
        var first = rt.DOLocalMoveX(100f, 0.3f).OnComplete(() => landed = true);
        var second = rt.DOLocalMoveX(200f, 0.3f);
        card.AddTween(first);
        card.AddTween(second);
        host.Step(3);
        card.ResetTween();
        // One second outlasts both 0.3 second animations, so one that had survived the reset would
        // have reached its target by now.
        host.Run(1);
        Assert.False(landed);
        Assert.True(card.isIdle);
        Assert.False(first.IsActive());
        Assert.False(second.IsActive());
        // The card stays where three frames took it, short of the first target of 100.
        Assert.InRange(rt.localPosition.X, 0.1f, 99f);
    }

    [Fact]
    public void OnlyTheAnswerToTheLatestPictureRequestIsShown()
    {
        var card = Stock[^1];
        var front = Assets.Load<Sprite>(Card.GetFrontPath(0, card.number, card.GetCardType()))!;
        var back = Assets.Load<Sprite>(Card.GetBackPath(0))!;
        var pending = new List<(string path, Action<Sprite?> done)>();
        var saved = Card.s_LoadPicture;
        // Holding the callbacks back lets the test answer the requests in any order it likes.
        Card.s_LoadPicture = (path, done) => pending.Add((path, done));
        try
        {
            // Turned up, then down again before the face arrived: the face comes last and is dropped.
            card.ShowFront();
            card.ShowBack();
            pending[1].done(back);
            pending[0].done(front);
            Assert.Same(back, card.sprite);

            pending.Clear();
            card.ShowFront();
            card.ShowBack();
            card.ShowFront();
            // The newest request is answered first; the two older answers that follow, a back and
            // a face, must both be ignored.
            pending[2].done(front);
            pending[1].done(back);
            pending[0].done(front);
            Assert.Same(front, card.sprite);
        }
        finally
        {
            Card.s_LoadPicture = saved;
        }
    }

    [Fact]
    public void UpdateImageAsksOnlyWhenTheFaceStateAndTheLastRequestDiffer()
    {
        var top = Column(0)[^1];
        int requests = 0;
        var saved = Card.s_LoadPicture;
        // Counts each request and passes it on, so pictures still load as usual.
        Card.s_LoadPicture = (path, done) => { requests++; saved(path, done); };
        try
        {
            top.UpdateImage();
            Assert.Equal(0, requests);
            top.SetFront(false);
            top.UpdateImage();
            Assert.Equal(1, requests);
            Assert.False(top.isImageFront);
        }
        finally
        {
            Card.s_LoadPicture = saved;
        }
    }

    [Fact]
    public void AStyleChangeReSkinsOnlyTheCardsItConcerns()
    {
        var faceUp = table.cards.Where(c => c.isFront).ToList();
        var faceDown = table.cards.Where(c => !c.isFront).ToList();
        // ToList copies the paths now; a lazy query would read them after the change and compare
        // them with themselves.
        var upBefore = faceUp.Select(c => c.requestedPicture).ToList();

        SettingData.instance.cardBg.value = 2;
        Assert.All(faceDown, c => Assert.Equal("Texture/Card/CardBg/3", c.requestedPicture));
        Assert.Equal(upBefore, faceUp.Select(c => c.requestedPicture));

        SettingData.instance.cardFont.value = 2;
        Assert.All(faceUp, c => Assert.Equal($"Texture/Card/Card3/4_{c.number}_{c.GetCardType()}", c.requestedPicture));
        Assert.All(faceDown, c => Assert.Equal("Texture/Card/CardBg/3", c.requestedPicture));

        // The requested paths change at once with the setting, while the sprites are checked only
        // after two frames.
        host.Step(2);
        Assert.All(faceUp, c => Assert.Equal(c.requestedPicture, c.sprite!.address));
        Assert.All(faceDown, c => Assert.Equal("Texture/Card/CardBg/3", c.sprite!.address));
    }

    /// <summary>
    /// The refused style is a setting value counted from 0, the shown one a folder number counted
    /// from 1: (2, 1) refuses Card3 and expects Card1, (0, 2) refuses Card1 and expects Card2.
    /// </summary>
    [Theory]
    [InlineData(2, 1)] // a chosen style gives way to the first
    [InlineData(0, 2)] // the first gives way to the second
    public void A_style_whose_pictures_can_not_be_used_shows_a_stand_in_style_on_faces_and_backs(int refused, int shown)
    {
        var faceUp = table.cards.Where(c => c.isFront).ToList();
        var faceDown = table.cards.Where(c => !c.isFront).ToList();
        // Style 4 is neither refused nor expected in either case, so the later setting is a real
        // change and the expected picture cannot be a leftover.
        SettingData.instance.cardBg.value = 4;
        SettingData.instance.cardFont.value = 4;
        host.Step(2);
        var saved = Card.s_LoadPicture;
        // The refused style's faces and backs do not load (damaged, missing or oversized alike: the load gives null).
        Card.s_LoadPicture = (path, done) =>
        {
            if (path.StartsWith($"Texture/Card/Card{refused + 1}/") || path == $"Texture/Card/CardBg/{refused + 1}") done(null);
            else saved(path, done);
        };
        try
        {
            SettingData.instance.cardBg.value = refused;
            SettingData.instance.cardFont.value = refused;
            host.Step(2);
            Assert.All(faceUp, c => Assert.Equal(Card.GetFrontPath(shown - 1, c.number, c.GetCardType()), c.sprite!.address));
            Assert.All(faceDown, c => Assert.Equal($"Texture/Card/CardBg/{shown}", c.sprite!.address));
        }
        finally
        {
            Card.s_LoadPicture = saved;
        }
    }
}
