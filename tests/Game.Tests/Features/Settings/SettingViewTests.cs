/*
 * Taps through the settings view of a running game and checks that each choice reaches the
 * switch's pictures, the live setting or volume, and the preference store. A test starts a game,
 * opens the view, taps objects by their path and reads the results; some change settings directly
 * first to see the view pick them up. The last tests press the link buttons and listen for toasts.
 * They depend on the opener command, a static value shared by the process, which must be in place
 * before the tap.
 */
using Framework.Core;
using Game.Data;
using Game.Event;
using Game.Framework;
using Game.Widgets;
using Platform.Core;
using Platform.Storage;
using Solitaire;
using Solitaire.Settings;

namespace Game.Tests.Features.Settings;

public class SettingViewTests : FeatureTest
{
    /// <summary>
    /// Prefix for the controls inside the view's content. The close button lies outside it, at
    /// "SettingView/BtnClose".
    /// </summary>
    private const string Content = "SettingView/Content/";

    private static UIToggle Switch(string name) => Component<UIToggle>(Content + name);

    private static UIToggleGroup ModeGroup => Component<UIToggleGroup>(Content + "GameMode");

    /// <summary>
    /// Both pictures must agree with the state. A switch showing both or neither fails for either
    /// value of on, so asserting Shows with false is a real check of the off state.
    /// </summary>
    private static bool Shows(UIToggle toggle, bool on) =>
        toggle.goOn!.activeSelf == on && toggle.goOff!.activeSelf == !on;

    [Fact]
    public void AFreshStoreShowsTheDefaultsAndWritesNothing()
    {
        StartGame();
        Open<SettingView>("SettingView");

        foreach (var name in new[] { "ToggleHint", "ToggleCollect", "ToggleMusic", "ToggleAudio" })
        {
            Assert.True(Switch(name).isOn, name);
            Assert.True(Shows(Switch(name), true), name + " shows its on picture");
        }
        // The index of a toggle in the group doubles as the stored mode value, so the order of the
        // toggles must follow the GameMode constants.
        Assert.Equal(GameMode.OneCard, ModeGroup.GetActiveToggleIndex());
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleOneCard"), true));
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleThreeCard"), false));

        var settings = SettingData.instance;
        Assert.True(settings.autoHint.value);
        Assert.True(settings.autoCollect.value);
        Assert.Equal((0, 0, 0, 0), (settings.cardFont.value, settings.cardBg.value, settings.deskBg.value, settings.gameMode.value));
        Assert.Equal((1f, 1f), (AudioManager.instance.GetVolumeBgm(), AudioManager.instance.GetVolumeSfx()));
        // Setting a switch to the state it shows reports nothing, so nothing reaches the store.
        foreach (var key in new[] { "autoHint", "autoCollect", "gameMode", "bgm", "sfx" })
            Assert.False(Prefs.HasKey(key), key);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.StartsWith("SettingView"));
    }

    [Theory]
    [InlineData("ToggleHint", "autoHint")]
    [InlineData("ToggleCollect", "autoCollect")]
    public void ASwitchTapStoresItsSettingAsText(string toggle, string key)
    {
        StartGame();
        Open<SettingView>("SettingView");

        Tap(Content + toggle);
        Assert.False(Switch(toggle).isOn);
        Assert.True(Shows(Switch(toggle), false));
        // The "absent" default tells a missing key from a stored "False".
        Assert.Equal("False", Prefs.GetString(key, "absent"));
        // A new StorageData with the default true can only give false by reading the store, so
        // this shows the setting would survive a restart.
        Assert.False(new StorageData<bool>(key, true).value);

        Tap(Content + toggle);
        Assert.Equal("True", Prefs.GetString(key, "absent"));
        Assert.True(Shows(Switch(toggle), true));
    }

    [Theory]
    [InlineData("ToggleMusic", "bgm")]
    [InlineData("ToggleAudio", "sfx")]
    public void ASoundSwitchTapSetsAndStoresItsVolume(string toggle, string key)
    {
        StartGame();
        Open<SettingView>("SettingView");
        var audio = AudioManager.instance;
        // The row's key also picks the audio source whose live volume has to follow the switch.
        var source = key == "bgm" ? audio.bgmSource : audio.sfxSource;

        Tap(Content + toggle);
        Assert.Equal(0f, source.volume);
        // The default of -1 is neither of the two volumes a switch sets, 0 for off and 1 for on,
        // so a key that was not written fails here.
        Assert.Equal(0f, Prefs.GetFloat(key, -1f));

        Tap(Content + toggle);
        Assert.Equal(1f, source.volume);
        Assert.Equal(1f, Prefs.GetFloat(key, -1f));
    }

    [Fact]
    public void TheMusicSwitchSilencesThePlayingMusic()
    {
        StartGame();
        // Last() on the next line throws on an empty sequence, so the music must have begun first.
        WaitFor(() => host.audio.PlaysOf("bgm").Any(), "music playing");
        int voice = host.audio.PlaysOf("bgm").Last().voice;
        Open<SettingView>("SettingView");

        Tap(Content + "ToggleMusic");
        // The voice noted before the taps is checked both times: the switch changes the volume of
        // music that is already playing instead of waiting for the next track.
        Assert.Equal(0f, host.audio.VolumeOf(voice));
        Tap(Content + "ToggleMusic");
        Assert.Equal(1f, host.audio.VolumeOf(voice));
    }

    [Fact]
    public void TheDrawModeGroupIgnoresATapOnTheChosenModeAndStoresANewOne()
    {
        StartGame();
        Open<SettingView>("SettingView");
        var reported = new List<int>();
        // Added after the view has opened, because a show can itself report a mode; the list then
        // holds only what the taps cause.
        ModeGroup.OnValueChange += reported.Add;

        Tap(Content + "GameMode/ToggleOneCard");
        Assert.Empty(reported);
        Assert.False(Prefs.HasKey("gameMode"));
        // In a group a tap on the chosen toggle must not turn it off, or no mode would be chosen.
        Assert.True(Component<UIToggle>(Content + "GameMode/ToggleOneCard").isOn);

        Tap(Content + "GameMode/ToggleThreeCard");
        Assert.Equal(new[] { GameMode.ThreeCard }, reported);
        Assert.Equal(GameMode.ThreeCard, Prefs.GetInt("gameMode", -1));
        Assert.Equal(GameMode.ThreeCard, SettingData.instance.gameMode.value);
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleThreeCard"), true));
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleOneCard"), false));

        Tap(Content + "GameMode/ToggleThreeCard");
        // Still the single report of the first change: a second tap on the same mode adds none.
        Assert.Equal(new[] { GameMode.ThreeCard }, reported);
        Assert.Equal("三张", GameMode.GetModeName(SettingData.instance.gameMode.value));
    }

    [Fact]
    public void ADrawModeChosenDuringAGameAppliesFromTheNextDeal()
    {
        StartGame();
        Open<SettingView>("SettingView");
        Tap(Content + "GameMode/ToggleThreeCard");
        Tap("SettingView/BtnClose");
        Settle();
        // GameData holds the mode of the running deal, apart from the setting, which is already
        // three cards. Changing it at once would alter the rules in the middle of a game.
        Assert.Equal(GameMode.OneCard, GameData.instance.gameMode);

        // Starting a new deal is what carries the setting over into GameData.
        EventManager.Post<RestartEvent>(null);
        host.Step(2);
        Assert.Equal(GameMode.ThreeCard, GameData.instance.gameMode);
    }

    [Fact]
    public void EachShowReadsTheSettingsAgain()
    {
        StartGame();
        // These values are changed behind the view's back, before it opens; the hint switch is
        // left alone as a control.
        SettingData.instance.autoCollect.value = false;
        SettingData.instance.gameMode.value = GameMode.ThreeCard;
        AudioManager.instance.SetVolumeSfx(0f);
        var reported = new List<int>();

        var view = Open<SettingView>("SettingView");
        Assert.False(Switch("ToggleCollect").isOn);
        Assert.False(Switch("ToggleAudio").isOn);
        Assert.True(Switch("ToggleHint").isOn);
        Assert.Equal(GameMode.ThreeCard, ModeGroup.GetActiveToggleIndex());
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleThreeCard"), true));

        Tap("SettingView/BtnClose");
        Settle();
        Assert.False(ui.IsViewActive("SettingView"));

        // The view is hidden while the mode goes back to one card, and its group still stands on
        // three cards from the first show. The next show therefore moves the group, which counts
        // as a change and reports once.
        SettingData.instance.gameMode.value = GameMode.OneCard;
        ModeGroup.OnValueChange += reported.Add;
        Open<SettingView>("SettingView");
        Assert.Equal(new[] { GameMode.OneCard }, reported);
        Assert.True(Shows(Component<UIToggle>(Content + "GameMode/ToggleOneCard"), true));
        // After a close and a second show the view must rest at height 0 again, not where the
        // close left it.
        Assert.Equal(0f, view.rectElement.localPosition.Y);
    }

    [Theory]
    [InlineData("BtnPrivacy", "https://www.pellwick.com/privacy.php")]
    [InlineData("BtnContact", "mailto:quorrel@pellwick.com")]
    public void TheLinkButtonsOpenTheAddressesOfTheSettings(string button, string expected)
    {
        // In place before the tap, so the address goes to the recorder, from which Next hands it
        // out.
        using var links = new LinkRecorder();
        StartGame();
        Open<SettingView>("SettingView");

        Tap(Content + button);
        Assert.Equal(expected, links.Next());
        Assert.True(ui.IsViewActive("SettingView"));
    }

    /// <summary>
    /// With noOpener the command names a program that does not exist and the button's own toast is
    /// due; without it the link opens and the toast is null, meaning none may appear.
    /// </summary>
    [Theory]
    [InlineData("BtnPrivacy", true, "Could not open the page")]
    [InlineData("BtnContact", true, "Could not open mail")]
    [InlineData("BtnPrivacy", false, null)]
    [InlineData("BtnContact", false, null)]
    public void ALinkButtonThatOpensNothingSaysSoInAToast(string button, bool noOpener, string? toast)
    {
        using var links = new LinkRecorder();
        if (noOpener) Platform.App.Application.urlOpenerCommand = "/nonexistent/xdg-open";
        StartGame();
        var toasts = new List<string>();
        EventManager.Register<ToastEvent>(e => toasts.Add(e!.text));
        Open<SettingView>("SettingView");

        Tap(Content + button);
        host.Step(2);
        if (toast != null) Assert.Equal(new[] { toast }, toasts);
        else
        {
            // The recorder hands over the address first, so the missing toast is judged for a link
            // that really went out.
            links.Next();
            Assert.Empty(toasts);
        }
    }
    /// <summary>
    /// Here launching succeeds and only the exit status tells of the failure, so a successful start
    /// must not be taken as an opened link.
    /// </summary>
    [Theory]
    [InlineData("BtnPrivacy", "Could not open the page")]
    [InlineData("BtnContact", "Could not open mail")]
    public void An_opener_that_starts_but_ends_in_failure_gets_the_toast_of_a_missing_one(string button, string toast)
    {
        string dir = Directory.CreateTempSubdirectory("opener-").FullName;
        string saved = Platform.App.Application.urlOpenerCommand;
        try
        {
            // What xdg-open does when it finds no program for the address: it ends with status 3.
            string opener = Path.Combine(dir, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
            // A new file is not executable on Unix, so the script could not be started without
            // this. SetUnixFileMode throws on Windows, hence the condition.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Platform.App.Application.urlOpenerCommand = opener;
            StartGame();
            var toasts = new List<string>();
            EventManager.Register<ToastEvent>(e => toasts.Add(e!.text));
            Open<SettingView>("SettingView");

            Tap(Content + button);
            // The opener runs outside the game: its end is waited for in real time, a frame at a time.
            for (int i = 0; i < 500 && toasts.Count == 0; i++)
            {
                // Each round is one frame and a 10 ms pause, so 500 rounds allow at least five
                // seconds; the loop ends at the first toast.
                host.Step();
                Thread.Sleep(10);
            }
            // Two more frames give a second toast the chance to show up, which the comparison with
            // a single text would catch.
            host.Step(2);
            Assert.Equal(new[] { toast }, toasts);
        }
        finally
        {
            // Put back first, so the shared command no longer names a script in the directory that
            // is deleted next.
            Platform.App.Application.urlOpenerCommand = saved;
            Directory.Delete(dir, true);
        }
    }
}
