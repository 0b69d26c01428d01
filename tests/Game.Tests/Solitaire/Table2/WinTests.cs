/*
 * Brings a table to the edge of a win and follows what happens from there: automatic collection,
 * the win itself, the toast, the card cascade and the dialog. Most tests share ArrangeLastCover,
 * where dragging the queen 412 onto the king 313 turns up the last hidden card. With the
 * autoCollect setting on, that one drag sets off the whole chain; with it off, the cards of
 * Collected are tapped by hand in their order. Times are measured in host frames, and records are
 * read from UserData.
 */
using Game.Data;
using Game.Tests.TestSupport;
using Platform.Storage;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>Automatic collection of an open table, and the win.</summary>
public sealed class WinTests : PlayTest
{
    /// <summary>
    /// Eleven cards short of a win: every column face up and falling, stock and waste empty, except that a
    /// face-down jack lies under the black queen of column 0, which fits the red king of column 1.
    /// </summary>
    internal static void ArrangeLastCover(PlayTest test) => test.ArrangeTable(
        new[]
        {
            new[] { 111, Up(412) }, new[] { Up(313) }, new[] { Up(113), Up(212) }, new[] { Up(213), Up(112) },
            new[] { Up(413), Up(312) }, new[] { Up(211) }, new[] { Up(311) },
        },
        foundations: new[] { Run(1, 10), Run(2, 10), Run(3, 10), Run(4, 11) });

    /// <summary>The eleven cards of <see cref="ArrangeLastCover"/>, in the order they are collected.</summary>
    public static readonly int[] Collected = { 111, 211, 311, 112, 212, 312, 412, 113, 213, 313, 413 };

    /// <summary>
    /// Both ways must end with the same score but not the same steps: the drag alone counts when
    /// the table collects itself, while by hand the eleven taps add up with it to 12.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Uncovering_the_last_hidden_card_collects_the_table_when_the_setting_allows_else_the_player_finishes_by_hand(bool autoCollect)
    {
        // Written before StartGame, so the game is started with the setting in place.
        Prefs.SetString("autoCollect", autoCollect ? "True" : "False");
        StartGame();
        ArrangeLastCover(this);

        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        // Checked straight after the drag, with no wait for the table to come to rest.
        Assert.True(CardOf(111).isFront);

        if (autoCollect)
        {
            // The collection starts as the queen lands.
            host.RunUntil(() => system.isCollecting, 1);
            Assert.False(system.isTouchable);
            int start = host.frames;
            host.RunUntil(() => system.isWin, 3);
            double seconds = (host.frames - start) * host.frameTime;
            // A wait of 0.05 seconds after each of the 11 cards; each wait ends on a frame boundary.
            Assert.InRange(seconds, 11 * 0.05 - 0.02, 11 * (0.05 + 2 * host.frameTime));
            Assert.Equal(1, data.step);
        }
        else
        {
            WaitIdle();
            Assert.False(system.isWin);
            // The drag that uncovers the jack is worth 5 points, and each of the eleven cards put
            // up is worth 10, which gives 115 at the end.
            Assert.Equal(5, data.score);
            Assert.Equal(new[] { 111 }, Ids(Column(0)));
            // The order follows rising rank, so each card finds its foundation ready and lies free
            // when its turn comes. For example, 113 is under 212 until the queens have gone.
            foreach (int id in Collected)
            {
                Assert.False(system.isWin);
                TapCard(id);
                WaitFor(() => CardOf(id).isIdle && CardOf(id).pos == GameSystem.POS_END, "card " + id + " on its foundation");
            }
            Assert.Equal(12, data.step);
        }

        Assert.True(system.isWin);
        Assert.All(Enumerable.Range(0, 4), f => Assert.Equal(13, Foundation(f).Count));
        Assert.Equal(5 + 10 * Collected.Length, data.score);
        // The last collected card may still be landing when the game is won.
        host.RunUntil(() => system.cards.All(c => c.isIdle), 1);
        Assert.All(system.cards, c => Assert.Same(system.GetCardRoot(GameSystem.POS_END, c.col), c.transform.parent));
    }

    [Fact]
    public void The_win_counts_once_drops_the_saved_game_and_shows_the_toast_then_the_cascade_then_the_dialog_with_the_time()
    {
        StartGame();
        // A move and a save come first, so that there is a stored game for the win to drop.
        TapCard(Stock[^1]);
        WaitIdle();
        system.SaveGame();
        Assert.True(Prefs.HasKey("KEY_GAME_INFO"));

        ArrangeLastCover(this);
        // 125 seconds read as 00:02:05. The collection takes under a second, so the dialog's time
        // still begins with 00:02:0.
        data.time = 125 * GameSystem.TICKS_PER_SECOND;
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isWin, 3);
        int won = host.frames;

        var stats = UserData.instance;
        Assert.Equal((1, 1, 1, 1), (stats.gameCount.value, stats.winCount.value, stats.linkWinCount.value, stats.maxLinkWinCount.value));
        // The earlier draw from the stock is not in this count; only the drag made on the arranged
        // table is.
        Assert.Equal(1, stats.minStep.value);
        Assert.False(Prefs.HasKey("KEY_GAME_INFO"));
        Assert.False(system.isClockRunning);
        Assert.Single(host.audio.PlaysOf("win"));
        Assert.False(system.isTouchable);

        host.RunUntil(() => toasts.Contains("Deal solved!"), 2);
        int toast = host.frames;
        // The toast follows the win by half a second, give or take a few frames.
        Assert.InRange((toast - won) * host.frameTime, 0.5 - 0.02, 0.5 + 3 * host.frameTime);

        // The kings leave first, one foundation after the other, and keep moving frame after frame.
        Assert.True(system.isCascading);
        // With the first king leaving at once, two and a half intervals see three launches, at 0,
        // 1 and 2. The fourth king is still on its pile, and so is 112, the next card of the first
        // foundation.
        host.Run(2.5 * GameSystem.CASCADE_LAUNCH_INTERVAL);
        Assert.All(new[] { 113, 213, 313 }, id => Assert.Same(system.rootMove, CardOf(id).transform.parent));
        Assert.All(new[] { 413, 112 }, id => Assert.Same(system.GetCardRoot(GameSystem.POS_END, CardOf(id).col), CardOf(id).transform.parent));
        var flying = system.cards.First(c => c.transform.parent == system.rootMove && c.sceneObject.activeSelf);
        var seen = new List<System.Numerics.Vector3>();
        // Five different positions in five frames show that the card really travels and is not
        // just parented to rootMove.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(flying.transform.position);
            host.Step();
        }
        Assert.Equal(5, seen.Distinct().Count());
        Assert.False(ui.IsViewActive("WinView"));

        host.RunUntil(() => ui.IsViewActive("WinView"), GameSystem.CASCADE_TIME_MAX + 1);
        int dialog = host.frames;
        // The dialog may not cut the cascade short before 2 seconds, nor wait for it beyond its
        // maximum.
        Assert.InRange((dialog - toast) * host.frameTime, 2.0, GameSystem.CASCADE_TIME_MAX + 3 * host.frameTime);
        Assert.False(system.isCascading);
        Assert.True(system.isTouchable);
        Assert.True(system.isWin);
        // The won table is left whole under the dialog.
        Assert.All(system.cards, c => Assert.Same(system.GetCardRoot(GameSystem.POS_END, c.col), c.transform.parent));
        Assert.All(system.cards, c => Assert.True(c.sceneObject.activeSelf));

        host.Run(0.5);
        Assert.Equal(data.score.ToString(), Text("WinView/Content/TextScore"));
        Assert.Equal(data.step.ToString(), Text("WinView/Content/TextStep"));
        Assert.Equal(global::Solitaire.Win.WinView.FormatTime(data.time), Text("WinView/Content/TextTime"));
        Assert.StartsWith("00:02:0", Text("WinView/Content/TextTime"));
        // The first win is the best there is.
        Assert.True(Active("WinView/Content/BestTime") && Active("WinView/Content/BestScore"));
        // Still one game: showing the dialog must not record the win a second time.
        Assert.Equal(1, UserData.instance.gameCount.value);

        // Won: no saving, and the table refuses moves and aids.
        system.SaveGame();
        Assert.False(Prefs.HasKey("KEY_GAME_INFO"));
    }

    /// <summary>
    /// The moments at which the player can cut in. The last one comes right after the win, while
    /// the half second before the toast is still running.
    /// </summary>
    public enum Skip { Press, Key, PressBeforeTheCascade }

    [Theory]
    [InlineData(Skip.Press)]
    [InlineData(Skip.Key)]
    [InlineData(Skip.PressBeforeTheCascade)]
    public void A_press_or_a_key_during_the_cascade_shows_the_dialog_at_once_over_the_whole_won_table(Skip skip)
    {
        // A fixed size keeps the point pressed below inside the screen and near its left edge.
        host.SetScreenSize(1280, 720);
        StartGame();
        ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isWin, 3);
        if (skip != Skip.PressBeforeTheCascade)
        {
            host.RunUntil(() => system.isCascading, 2);
            host.Run(0.6);
            // Without a card in flight the test would prove nothing about bringing the cards back.
            Assert.Contains(system.cards, c => c.transform.parent == system.rootMove);
        }

        var blank = new System.Numerics.Vector2(20, 700);
        if (skip == Skip.Key) host.PressKey(Platform.Input.Key.Space, Platform.Input.KeyModifiers.None);
        else host.Press(blank);
        // A single frame is allowed, and the button is still held down, so the dialog must answer
        // the press and not the release.
        host.Step();
        Assert.True(ui.IsViewActive("WinView"), "the dialog is up in the frame of the press");
        Assert.False(system.isCascading || system.isWinSequencePlaying);
        if (skip != Skip.Key) host.Release(blank);
        Assert.All(system.cards, c => Assert.Same(system.GetCardRoot(GameSystem.POS_END, c.col), c.transform.parent));
        Assert.All(system.cards, c => Assert.True(c.sceneObject.activeSelf && c.isIdle));

        // Nothing of the cascade comes back later, and the dialog stays.
        host.Run(GameSystem.CASCADE_TIME_MAX);
        Assert.True(ui.IsViewActive("WinView"));
        Assert.All(system.cards, c => Assert.Same(system.GetCardRoot(GameSystem.POS_END, c.col), c.transform.parent));
    }

    /// <summary>
    /// The stored bests are 120 points and 90 seconds, and each is judged by itself. With 100
    /// points in 60 seconds only the time is new; with 150 in 200 only the score is.
    /// </summary>
    [Theory]
    [InlineData(100, 60, false, true)]
    [InlineData(100, 200, false, false)]
    [InlineData(150, 200, true, false)]
    [InlineData(150, 60, true, true)]
    public void The_dialog_says_new_best_time_and_new_best_score_only_when_the_win_beats_the_stored_bests(int score, int seconds, bool bestScore, bool bestTime)
    {
        // An earlier win of 120 points in 90 seconds.
        UserData.instance.RecordWonGame(90 * GameSystem.TICKS_PER_SECOND, 40);
        UserData.instance.bestScore.value = 120;
        StartGame();
        ArrangeLastCover(this);
        // The last cover and the collection add 5 + 110 points.
        data.score = score - 115;
        data.time = seconds * GameSystem.TICKS_PER_SECOND;
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isWin, 3);
        Assert.Equal(score, data.score);
        host.RunUntil(() => ui.IsViewActive("WinView"), GameSystem.CASCADE_TIME_MAX + 2);
        host.Run(0.5);

        Assert.Equal((bestTime, bestScore), (Active("WinView/Content/BestTime"), Active("WinView/Content/BestScore")));
        Assert.Equal(bestScore ? score : 120, UserData.instance.bestScore.value);
        // The time must equal the whole seconds set above, although the collection itself takes
        // about half a second more.
        Assert.Equal(bestTime ? seconds * GameSystem.TICKS_PER_SECOND : 90 * GameSystem.TICKS_PER_SECOND, UserData.instance.minTime.value);
    }

    private static bool Active(string path) => Platform.Testing.TestHost.Find(ViewRoot + path).activeSelf;

    /// <summary>
    /// Both layouts hold the same fifteen cards and differ only in where 113 lies. On top of it,
    /// 209 and 104 fall in rank across two suits; without it, 209 covers the lower 104, which has
    /// to go up first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_column_falling_in_rank_qualifies_for_collection_whatever_its_suits_and_a_rising_one_does_not(bool falling)
    {
        StartGame();
        // Suit 1 from 4 up and suit 2 from 9 up are on the table, all face up; the rest is on the foundations.
        var columns = falling
            ? new[] { new[] { 113, 209, 104 }, new[] { 112, 111, 110, 108, 105 }, new[] { 213, 212, 211, 210 }, new[] { 109, 107, 106 } }
            : new[] { new[] { 104, 209 }, new[] { 112, 111, 110, 108, 105 }, new[] { 213, 212, 211, 210 }, new[] { 113, 109, 107, 106 } };
        ArrangeTable(columns.Select(c => c.Select(Up).ToArray()).ToArray(),
            foundations: new[] { Run(1, 3), Run(2, 8), Run(3, 13), Run(4, 13) });
        Assert.Equal(falling, system.CheckAutoCollect());
        // Qualifying for collection is not yet a win, so this is false for both layouts.
        Assert.False(system.CheckWin());
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.75)]
    public void The_best_time_is_the_time_the_clock_showed_at_the_win_to_the_second(double intoTheSecond)
    {
        // Collection is turned off so that the test decides when the last card goes up.
        Prefs.SetString("autoCollect", "False");
        StartGame();
        ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        WaitIdle();
        // 413 is held back. The game stays open and its clock runs on until that card is tapped.
        foreach (int id in Collected.SkipLast(1))
        {
            TapCard(CardOf(id));
            WaitIdle();
        }
        // Some way into a second of play, the last card goes up.
        host.RunUntil(() => Text("GameView/Content/Time/Value") == "00:01:41", 120);
        // At 0.75 into the second, rounding to the nearest would give 102. The record must stay at
        // the 101 seconds the clock shows as 00:01:41.
        host.Run(intoTheSecond);
        TapCard(CardOf(Collected[^1]));
        host.RunUntil(() => system.isWin, 2);
        string shown = Text("GameView/Content/Time/Value");

        Assert.Equal("00:01:41", shown);
        Assert.Equal(101 * GameSystem.TICKS_PER_SECOND, UserData.instance.minTime.value);
        Assert.Equal(101 * GameSystem.TICKS_PER_SECOND, UserData.instance.allTime.value);
    }

    [Fact]
    public void A_press_during_the_collection_ends_it_with_every_card_on_its_foundation_and_the_win()
    {
        StartGame();
        ArrangeLastCover(this);
        DragCard(CardOf(412), GameSystem.POS_CONTENT, 1);
        host.RunUntil(() => system.isCollecting, 1);
        // A few frames in, the collection is under way but far from its end, so the tap still has
        // cards to put up.
        host.Step(4);
        int score = data.score;

        // The win is expected directly after the tap, with no further frames run for the remaining
        // cards to fly.
        host.Tap(new System.Numerics.Vector2(270, 300));
        Assert.True(system.isWin);
        Assert.False(system.isCollecting);
        Assert.All(system.GetCardsGroup(GameSystem.POS_END), f => Assert.Equal(13, f.Count));
        Assert.All(system.cards, AssertAtRest);
        // Every card collected scored, whether it flew or was put up at once.
        Assert.Equal(5 + 10 * Collected.Length, data.score);
        Assert.True(data.score >= score);
    }

    /// <summary>
    /// Paths start at the root of the views, so the same helper reads the game view and the win
    /// dialog.
    /// </summary>
    private static string Text(string path) =>
        Platform.Testing.TestHost.Find(ViewRoot + path).GetComponent<Platform.UI.Text>()!.text;
}
