using System.Numerics;
using Game.Tests.TestSupport;
using Platform.Input;
using Solitaire;
using Solitaire.Game;

namespace Game.Tests.Solitaire.Table2;

/// <summary>
/// The automatic hint, on the test clock: after eight seconds without input the next hint plays as the hint
/// button plays it, again after every further quiet stretch; never with the setting off or while the player
/// is busy, and never as a "NoPrompts" toast.
/// </summary>
public sealed class AutoHintTests : PlayTest
{
    // The highlight goes under the card a demonstration moves, from its first frame.
    private Card? Demonstrated()
    {
        var light = system.rectPromptLight!;
        return light.sceneObject.activeSelf ? system.cards.FirstOrDefault(c => c.transform == light.parent) : null;
    }

    /// <summary>
    /// Every column filled, two hints: the black queen onto the red king, then the red jack onto the queen (the
    /// other cards are black and not aces, so nothing else fits anywhere).
    /// </summary>
    private void ArrangeTwoHints() =>
        Arrange(new[] { new[] { Up(113) }, new[] { Up(212) }, new[] { Up(405) }, new[] { Up(407) }, new[] { Up(111) }, new[] { Up(409) }, new[] { Up(403) } });

    /// <summary>Steps frame by frame for <paramref name="seconds"/>; returns the card of each demonstration that began, in order.</summary>
    private List<int> Watch(double seconds, Action<int>? eachFrame = null)
    {
        var seen = new List<int>();
        bool showing = false;
        int frames = (int)Math.Ceiling(seconds / host.frameTime);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
            host.Step();
            var card = Demonstrated();
            if (card != null && !showing) seen.Add(card.m_cardId);
            showing = card != null;
        }
        return seen;
    }

    [Fact]
    public void After_eight_quiet_seconds_the_next_hint_plays_as_the_button_plays_it_once_per_pause_in_input()
    {
        StartGame(seed: 6);
        ArrangeTwoHints();
        host.PressKey(Key.A); // some input: the wait starts from here

        host.Run(GameSystem.AUTO_HINT_IDLE - 0.1);
        Assert.Null(Demonstrated());
        host.Run(0.2);
        Assert.Equal(212, Demonstrated()?.m_cardId);
        // The button's demonstration: sound, the table closed, the card to the hint's column and back.
        Assert.Single(host.audio.PlaysOf("move"));
        Assert.False(system.isTouchable);
        WaitIdle();
        Assert.Equal(new[] { 212 }, Ids(Column(1)));
        Assert.Equal(0, data.step);

        // No input, no further hint: a table left alone comes to rest.
        Assert.Empty(Watch(3 * (GameSystem.AUTO_HINT_IDLE + 1.2)));
        // Each new pause in input shows the next hint once, then the first again.
        host.Move(new Vector2(20, 20));
        Assert.Equal(new[] { 111 }, Watch(2 * (GameSystem.AUTO_HINT_IDLE + 1.2)));
        host.PressKey(Key.A);
        Assert.Equal(new[] { 212 }, Watch(2 * (GameSystem.AUTO_HINT_IDLE + 1.2)));
        Assert.Empty(toasts);
    }

    [Fact]
    public void With_the_setting_off_no_hint_ever_shows()
    {
        SetSetting("autoHint", false);
        StartGame(seed: 6);
        ArrangeTwoHints();
        Assert.Empty(Watch(3 * GameSystem.AUTO_HINT_IDLE));

        // Switched on in the settings, it waits a full stretch from the next input.
        SettingData.instance.autoHint.value = true;
        host.Move(new Vector2(20, 20));
        Assert.Equal(new[] { 212 }, Watch(GameSystem.AUTO_HINT_IDLE + 0.5));
    }

    [Fact]
    public void While_the_player_keeps_going_no_hint_shows()
    {
        StartGame(seed: 6);
        ArrangeTwoHints();
        int every = (int)(5.0 / host.frameTime);
        // A move of the mouse, a key, a draw from the stock: each starts the wait again.
        var seen = Watch(4 * GameSystem.AUTO_HINT_IDLE, frame =>
        {
            if (frame % every != every - 1) return;
            switch (frame / every % 3)
            {
                case 0: EventSystem.InjectPointerMove(new Vector2(30 + frame % 7, 40)); break;
                case 1: Input.InjectKey(Key.A); break;
                default: EventSystem.InjectPointerDown(PointOn(Stock[^1])); EventSystem.InjectPointerUp(PointOn(Stock[^1])); break;
            }
        });
        Assert.Empty(seen);
        Assert.True(Waste.Count > 0);
    }

    [Fact]
    public void A_table_without_a_card_move_gets_no_hint_and_no_toast()
    {
        StartGame(seed: 6);
        // Only the stock could move (black cards, no ace, no empty column), and draws are never hinted.
        Arrange(new[] { new[] { Up(402) }, new[] { Up(404) }, new[] { Up(406) }, new[] { Up(408) }, new[] { Up(410) }, new[] { Up(412) }, new[] { Up(203) } });
        Assert.Empty(Watch(3 * GameSystem.AUTO_HINT_IDLE));
        Assert.Empty(toasts);
    }

    [Fact]
    public void No_hint_shows_over_a_dialog()
    {
        StartGame(seed: 6);
        ArrangeTwoHints();
        TapMenu("BtnMenu");
        Assert.Empty(Watch(3 * GameSystem.AUTO_HINT_IDLE));
    }
    [Theory]
    [InlineData(0.05)] // the hint's card still waiting to leave
    [InlineData(0.35)] // on its way
    [InlineData(0.7)]  // at the destination, before it jumps back
    public void A_press_at_any_moment_of_the_hint_ends_it_with_every_card_in_place_and_turns_the_stock_card(double into)
    {
        StartGame(seed: 6);
        ArrangeTwoHints();
        host.PressKey(Key.A);
        host.RunUntil(() => Demonstrated() != null, GameSystem.AUTO_HINT_IDLE + 1, "the automatic hint");
        host.Run(into);
        Assert.NotNull(Demonstrated());
        var top = Stock[^1];

        TapCard(top);
        Assert.Null(Demonstrated());
        Assert.False(system.isPrompting);
        WaitIdle();
        Assert.Equal(new[] { top.m_cardId }, Ids(Waste));
        Assert.Equal(1, data.step);
        var queen = Column(1)[0];
        Assert.Same(system.GetCardRoot(POS_CONTENT, 1), queen.transform.parent);
        Assert.Equal(system.GetContentCardPosition(POS_CONTENT, 1, 0), queen.transform.localPosition);
    }

    [Fact]
    public void No_hint_shows_while_the_window_has_no_focus_and_the_wait_starts_again_when_it_is_back()
    {
        StartGame(seed: 6);
        ArrangeTwoHints();
        try
        {
            Platform.App.Application.SetFocused(false);
            host.PressKey(Key.A);
            Assert.Empty(Watch(3 * GameSystem.AUTO_HINT_IDLE));
            Platform.App.Application.SetFocused(true);
            Assert.Equal(new[] { 212 }, Watch(GameSystem.AUTO_HINT_IDLE + 0.5));
        }
        finally
        {
            Platform.App.Application.SetFocused(true);
        }
    }
}
