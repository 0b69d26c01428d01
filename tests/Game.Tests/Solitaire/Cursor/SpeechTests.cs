/*
 * Plays short arranged tables by keyboard and compares what a SpeechRecorder collected with the
 * expected sentences. Each test creates its recorder before starting the game or saying anything,
 * and disposes it at the end. The recorder's texts and spoken lists show what was said and in
 * which language, while Received(n) gives the argument lists that reached the speech processes,
 * with the spoken text as the last argument. Tests that need several utterances to arrive call
 * Received between them, because a newer utterance can replace one still waiting.
 */
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Input;
using Platform.Storage;
using Solitaire;
using Solitaire.Game;
using Solitaire.Speech;

namespace Game.Tests.Solitaire.Cursor;

/// <summary>
/// "Read aloud": the table speaks in the interface's language through the desktop's speech service, one process
/// per utterance with the text as one argument, each cutting off the one before; without the service a toast says
/// so once and nothing else changes.
/// </summary>
public sealed class SpeechTests : PlayTest
{
    /// <summary>
    /// The lambda looks the system up when the driver needs it, so the driver works on the table of
    /// the latest start.
    /// </summary>
    private CursorDriver keys => new(host, () => system);

    private void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => host.PressKey(key, modifiers);

    /// <summary>
    /// Settings and language are set before the start, so the game comes up already speaking that
    /// language. Automatic collection is off, so only the test's own moves are made and spoken.
    /// </summary>
    private void StartSpeaking(SystemLanguage language)
    {
        SetSetting("readAloud", true);
        SetSetting("autoCollect", false);
        Application.systemLanguage = language;
        StartGame();
    }

    /// <summary>
    /// The first five sentences stand in the order in which they must be spoken; the sixth is a
    /// format whose {0} takes the final score.
    /// </summary>
    public static TheoryData<SystemLanguage, string[]> Texts => new()
    {
        {
            SystemLanguage.English, new[]
            {
                "Column 1: seven of diamonds, 2 cards face down beneath",
                "Picked up seven of diamonds",
                "Column 2: eight of diamonds",
                "Not allowed there",
                "Seven of diamonds to column 3. Turned up two of hearts",
                "You won! Score {0}",
            }
        },
        {
            SystemLanguage.ChineseSimplified, new[]
            {
                "第1列：方块7，下面扣着2张牌",
                "拿起方块7",
                "第2列：方块8",
                "这里不能放",
                "方块7放到第3列。翻开了红桃2",
                "你赢了！得分{0}",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_cursor_a_move_a_refusal_and_the_win_are_spoken_in_the_interface_language(SystemLanguage language, string[] expected)
    {
        using var speech = new SpeechRecorder();
        StartSpeaking(language);
        // The red eight (308) refuses the red seven (307) and the black eight (208) takes it,
        // which uncovers 102, the two of hearts named in the fifth sentence.
        Arrange(new[] { new[] { 101, 102, Up(307) }, new[] { Up(308) }, new[] { Up(208) } });

        keys.Show();
        keys.PickUp(PileAddress.Column(0));
        keys.GoTo(PileAddress.Column(1));
        Press(Key.Enter);
        keys.GoTo(PileAddress.Column(2));
        Press(Key.Enter);
        WaitIdle();
        // Other utterances, such as the cursor reaching column 3, are filtered out and repeats are
        // collapsed, so this checks the order in which the five sentences were first spoken.
        Assert.Equal(expected[..5], speech.texts.Where(t => expected.Contains(t)).Distinct());
        Assert.All(speech.spoken, s => Assert.Equal(language == SystemLanguage.English ? "en" : "zh", s.language));

        // One card short of a win: the last king goes up from the keyboard.
        ArrangeTable(new[] { new[] { Up(413) } }, foundations: new[] { Run(1, 13), Run(2, 13), Run(3, 13), Run(4, 12) });
        // Foundation 3 holds clubs up to the queen, so the king of clubs completes the fourth
        // suit.
        keys.Move(CardOf(413), PileAddress.Foundation(3));
        WaitFor(() => system.isWin, "the win");
        Assert.Contains(string.Format(expected[5], data.score), speech.texts);
    }

    [Theory]
    [InlineData(101, "ace of hearts", "红桃A")]
    [InlineData(212, "queen of spades", "黑桃Q")]
    [InlineData(313, "king of diamonds", "方块K")]
    [InlineData(410, "ten of clubs", "梅花10")]
    [InlineData(411, "jack of clubs", "梅花J")]
    public void Cards_are_named_by_the_games_own_names_never_by_their_ids(int id, string english, string chinese)
    {
        using var speech = new SpeechRecorder();
        StartSpeaking(SystemLanguage.English);
        Assert.Equal(english, TableSpeech.CardName(CardOf(id)));
        Assert.DoesNotContain(id.ToString(), TableSpeech.CardName(CardOf(id)));

        // The language changes before the restart, so the restarted game must name the same card
        // in Chinese.
        Application.systemLanguage = SystemLanguage.ChineseSimplified;
        Restart();
        Assert.Equal(chinese, TableSpeech.CardName(CardOf(id)));
    }

    [Fact]
    public void R_reads_the_whole_table_and_the_hint_is_spoken()
    {
        using var speech = new SpeechRecorder();
        StartSpeaking(SystemLanguage.English);
        Arrange(new[] { new[] { Up(307) }, new[] { Up(208) } }, waste: new[] { 101 });

        Press(Key.R);
        string table = speech.texts.Last();
        Assert.StartsWith("Column 1: seven of diamonds. Column 2: eight of spades. Column 3: empty.", table);
        Assert.Contains("Foundation 1: empty", table);
        Assert.Contains("Waste: ace of hearts, 1 card", table);
        // Two column cards and one waste card leave 52 - 3 = 49 for the stock.
        Assert.EndsWith("Stock: 49 cards", table);

        Press(Key.H);
        Assert.Equal("Hint: seven of diamonds to column 2", speech.texts.Last());
    }

    [Fact]
    public void An_undo_and_every_toast_are_spoken()
    {
        using var speech = new SpeechRecorder();
        StartSpeaking(SystemLanguage.English);
        Arrange(new[] { new[] { Up(307) }, new[] { Up(208) } });
        keys.Move(CardOf(307), PileAddress.Column(1));
        WaitIdle();

        Press(Key.Z, KeyModifiers.Control);
        // Asserted before WaitIdle: the undo is spoken at the key press, not when the card lands.
        Assert.Equal("Undone: seven of diamonds back to column 1", speech.texts.Last());
        WaitIdle();
        // The only move is already undone, so this press finds an empty journal and the toast's
        // own text is spoken.
        Press(Key.Z, KeyModifiers.Control);
        host.Step();
        Assert.Equal("Nothing to undo", toasts.Last());
        Assert.Equal("Nothing to undo", speech.texts.Last());
    }

    [Fact]
    public void Every_utterance_is_one_process_that_cancels_the_last_and_a_quote_or_semicolon_stays_inside_its_one_argument()
    {
        using var speech = new SpeechRecorder();
        // Quotes, a semicolon, substitutions and dashes would all mean something to a shell; the
        // whole string must arrive unchanged as one argument.
        string nasty = "It's \"7\"; touch /tmp/spoken-$$ && echo `id` | $(rm -rf x) -- -C";
        SpeechService.Say(nasty, "en");
        // Waits until the first utterance has arrived, since a second one queued too early could
        // replace it.
        speech.Received(1);
        // The text starts like an option; the "--" before it in the argument list ends the
        // options, so it is taken as text.
        SpeechService.Say("-r 100 second", "zh");

        var received = speech.Received(2);
        Assert.Equal(new[] { "--cancel", "--language", "en", "--application-name", "Solitaire", "--", nasty }, received[0]);
        Assert.Equal(new[] { "--cancel", "--language", "zh", "--application-name", "Solitaire", "--", "-r 100 second" }, received[1]);
    }

    [Fact]
    public void A_backlog_of_utterances_behind_a_slow_service_speaks_only_its_newest()
    {
        // Each hand-over takes 0.4 seconds, so the second and third utterances are queued while
        // the first may still be under way, and the third replaces the second.
        using var speech = new SpeechRecorder(handOverSeconds: 0.4);
        SpeechService.Say("first", "en");
        SpeechService.Say("second", "en");
        SpeechService.Say("third", "en");
        Assert.True(SpeechService.Flush(TimeSpan.FromSeconds(10)));
        Thread.Sleep(600);
        // Whether "first" arrives is left open, so the number to read comes from the files
        // present. With none, the list is empty and the last assertion fails.
        var said = Directory.Exists(speech.outFolder) ? speech.Received(Directory.GetFiles(speech.outFolder, "utt-*").Length) : new();
        Assert.DoesNotContain(said, a => a[^1] == "second");
        Assert.Equal("third", said[^1][^1]);
    }

    [Fact]
    public void The_table_starts_one_speech_process_per_utterance_when_read_aloud_is_on_and_none_when_it_is_off()
    {
        using var speech = new SpeechRecorder();
        StartGame();
        Arrange(new[] { new[] { Up(307) } });
        // With the setting off, this press only shows the cursor on column 1, in silence; the
        // later press moves it to column 2, which was dealt nothing.
        Press(Key.Right);
        Assert.Empty(speech.spoken);

        Press(Key.S, KeyModifiers.Control | KeyModifiers.Alt);
        Assert.True(SettingData.instance.readAloud.value);
        Assert.Equal("True", Prefs.GetString("readAloud"));
        // Lets the announcement arrive before the next key press speaks, so that both utterances
        // are counted.
        speech.Received(1);
        Press(Key.Right);
        var received = speech.Received(2);
        Assert.Equal(new[] { "Read aloud on", "Column 2: empty" }, received.Select(r => r[^1]));
        Assert.Contains("Read aloud on", toasts);
    }

    [Fact]
    public void Without_the_speech_service_turning_the_setting_on_gives_one_toast_and_nothing_else_changes()
    {
        using var speech = new SpeechRecorder(installed: false);
        StartGame();
        Arrange(new[] { new[] { Up(307) }, new[] { Up(208) } });

        Press(Key.S, KeyModifiers.Control | KeyModifiers.Alt);
        host.Run(0.2);
        Assert.Equal(new[] { ReadAloud.MissingText }, toasts);
        // The setting stays on even though there is no service to speak.
        Assert.True(SettingData.instance.readAloud.value);

        keys.Move(CardOf(307), PileAddress.Column(1));
        WaitIdle();
        Press(Key.R);
        host.Run(0.2);
        Assert.Equal(new[] { 208, 307 }, Ids(Column(1)));
        // The move and the table reading after the first toast must not raise a second one.
        Assert.Single(toasts);
        Assert.Empty(speech.spoken);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Read aloud: off", "Read aloud: on")]
    [InlineData(SystemLanguage.ChineseSimplified, "朗读：关", "朗读：开")]
    public void A_focused_settings_switch_is_read_with_its_state(SystemLanguage language, string off, string on)
    {
        using var speech = new SpeechRecorder();
        Application.systemLanguage = language;
        StartGame();
        TapMenu("BtnMenu");
        host.Run(0.5);
        var row = Platform.Testing.TestHost.Find(ViewRoot + "SettingView/Content/ToggleReadAloud").transform;
        Assert.Equal(off, DialogFocusSpeech.Describe(row));

        host.Tap(row.worldRect.center);
        host.Step();
        Assert.True(SettingData.instance.readAloud.value);
        // The description is built from the switch's state at the time of the call, so the same
        // row now reads as on.
        Assert.Equal(on, DialogFocusSpeech.Describe(row));
        // Calling the focus handler directly checks the spoken text without depending on where Tab
        // would lead.
        DialogFocusSpeech.OnFocusChanged(row);
        Assert.Equal(on, speech.texts.Last());

        // Ctrl+Alt+S works over the dialog too, and its switch follows.
        Press(Key.S, KeyModifiers.Control | KeyModifiers.Alt);
        Assert.False(SettingData.instance.readAloud.value);
        Assert.Equal(off, DialogFocusSpeech.Describe(row));
    }

    [Fact]
    public void Each_control_the_keyboard_moves_to_in_a_dialog_is_read()
    {
        using var speech = new SpeechRecorder();
        StartGame();
        // Turned on after the start, and before the dialog opens, so the focus moves below are
        // spoken.
        SettingData.instance.readAloud.value = true;
        TapMenu("BtnMenu");
        host.Run(0.5);
        for (int i = 0; i < 3; i++)
        {
            Press(Key.Tab);
            host.Step();
            var focused = Game.Framework.UI.UIManager.instance.focus.current;
            Assert.NotNull(focused);
            // The expected text is taken from whichever control has the focus, so the test does
            // not depend on the dialog's tab order.
            Assert.Equal(DialogFocusSpeech.Describe(focused!.transform), speech.texts.Last());
        }
    }
}
