/*
 * Checks sound from two sides: the manager that registers clips by name and plays them, and the UI
 * component that announces which sound an element wants. The manager tests drive frames with
 * host.Step and read back what the recording device in host.audio was asked to play, along with
 * the logged warnings. The component tests listen to two static events, for loading and for
 * playing, and raise them by waking buttons and tapping them. One test joins both sides by routing
 * those events into the manager, so subscriptions must be in place before a button wakes.
 */
using System.Numerics;
using Framework.Core;
using Framework.Core.UI;
using Framework.Tests.Fixtures;
using Game.Framework;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Framework.Tests.Audio;

public class AudioManagerTests : FrameworkTest
{
    private readonly Engine m_engine;

    public AudioManagerTests()
    {
        // Starting the engine may itself leave plays and log lines, so both are cleared and the
        // counts in a test begin at zero.
        m_engine = StartEngine();
        host.audio.Clear();
        log.Clear();
    }

    /// <summary>A clip of a tenth of a second that only the recording device "plays".</summary>
    private static AudioClip Clip(string name) => new(name, new byte[16], "wav", 1, 10000, 1000);

    /// <summary>
    /// Looked up at every use, so after Restart it gives the new run's manager rather than the
    /// destroyed one.
    /// </summary>
    private static AudioManager Manager => AudioManager.instance;

    /// <summary>
    /// Read afresh from the log at each use, which lets a WaitFor condition see warnings that
    /// arrive later.
    /// </summary>
    private IEnumerable<string> Warnings => Lines(LogLevel.Warning);

    /// <summary>Ends the framework with its Engine object and starts a new one, as the next run of the game would.</summary>
    private void Restart()
    {
        // Destroys the engine the constructor started, then steps a frame before the next start.
        // m_engine is not reassigned, so it refers to the old engine afterwards. Stored
        // preferences are left alone.
        SceneObject.Destroy(m_engine.sceneObject);
        host.Step();
        StartEngine();
    }

    [Fact]
    public void The_manager_sits_below_the_engine_with_a_music_and_an_effects_channel()
    {
        var manager = Manager;
        Assert.Same(m_engine.transform, manager.transform.parent);
        Assert.Equal(nameof(AudioManager), manager.sceneObject.name);
        Assert.Same(manager.bgmSource, manager.transform.Find(AudioManager.BgmSourceName)!.sceneObject.GetComponent<AudioSource>());
        Assert.Same(manager.sfxSource, manager.transform.Find(AudioManager.SfxSourceName)!.sceneObject.GetComponent<AudioSource>());
        // Music must stay the first child of the manager.
        Assert.Equal(0, manager.bgmSource.sceneObject.transform.GetSiblingIndex());
        Assert.NotNull(SceneObject.FindObjectOfType<AudioListener>());
    }

    [Fact]
    public void On_first_run_both_volumes_are_one_and_nothing_is_stored()
    {
        Assert.Equal((1f, 1f), (Manager.GetVolumeBgm(), Manager.GetVolumeSfx()));
        // Reading a default volume must not write it back to the preferences.
        Assert.False(Prefs.HasKey("sfx"));
        Assert.False(Prefs.HasKey("bgm"));
    }

    [Fact]
    public void Volumes_are_stored_as_floats_and_the_next_run_starts_with_them()
    {
        Manager.SetVolumeSfx(0.5f);
        Manager.SetVolumeBgm(0.25f);
        // The fallback of -1 is no volume set here, so a missing key cannot pass for a stored
        // value.
        Assert.Equal(0.5f, Prefs.GetFloat("sfx", -1f));
        Assert.Equal(0.25f, Prefs.GetFloat("bgm", -1f));

        // The two volumes differ, so channels swapped on saving or loading would show up.
        Restart();
        var next = Manager;
        Assert.Equal(0.5f, next.sfxSource.volume);
        Assert.Equal(0.25f, next.bgmSource.volume);
        Assert.Equal((0.25f, 0.5f), (next.GetVolumeBgm(), next.GetVolumeSfx()));
    }

    [Fact]
    public void The_effects_volume_reaches_the_device()
    {
        Manager.LoadAudioClip("move", Clip("move"));
        Manager.SetVolumeSfx(0.5f);
        Manager.PlaySfx("move");
        Assert.Equal(0.5f, Assert.Single(host.audio.PlaysOf("move")).volume);
    }

    [Fact]
    public void Music_loops_on_the_music_channel_and_a_second_start_changes_nothing()
    {
        // Registered as "Audio/bgm" but named "bgm": the manager looks up the first, the device
        // records the second.
        var bgm = Clip("bgm");
        Manager.LoadAudioClip("Audio/bgm", bgm);
        Manager.PlayBgm("Audio/bgm");
        host.Step();
        Manager.PlayBgm("Audio/bgm");
        host.Step(3);

        var play = Assert.Single(host.audio.plays);
        Assert.Equal("bgm", play.clip);
        Assert.True(play.loop);
        Assert.Same(bgm, Manager.bgmSource.clip);
        Assert.True(Manager.bgmSource.isPlaying);
        // Music runs as the source's own clip, not as a one-shot.
        Assert.Equal(0, Manager.sfxSource.oneShotCount);
        Assert.Empty(host.audio.stops);
    }

    [Fact]
    public void Another_music_clip_replaces_the_first_and_StopBgm_clears_it()
    {
        Manager.LoadAudioClip("a", Clip("a"));
        Manager.LoadAudioClip("b", Clip("b"));
        Manager.PlayBgm("a");
        host.Step();
        Manager.PlayBgm("b");
        host.Step();
        Assert.Equal(new[] { "a", "b" }, host.audio.plays.Select(p => p.clip));

        // The static shortcut acts on the same manager. Unlike stopping the source itself, it also
        // lets go of the clip.
        BaseObject.StopBgm();
        Assert.Null(Manager.bgmSource.clip);
        Assert.False(Manager.bgmSource.isPlaying);

        Manager.PlayBgm(); // no clip left: nothing to restart
        host.Step();
        Assert.Equal(2, host.audio.plays.Count);
    }

    [Fact]
    public void PlayBgm_without_a_name_restarts_a_stopped_clip_looping()
    {
        Manager.LoadAudioClip("bgm", Clip("bgm"));
        Manager.PlayBgm("bgm");
        host.Step();
        // Stops the source directly, which leaves its clip in place for PlayBgm to start again.
        Manager.bgmSource.Stop();
        Manager.PlayBgm();
        host.Step();
        // Counts looping plays only, so a restart that forgot to loop would give 1.
        Assert.Equal(2, host.audio.PlaysOf("bgm").Count(p => p.loop));
    }

    [Fact]
    public void Mute_pause_and_resume_act_on_the_music_channel()
    {
        Manager.LoadAudioClip("bgm", Clip("bgm"));
        Manager.PlayBgm("bgm");
        host.Step();
        // The device's handle for this play; volume and pause state are asked for by it.
        int voice = host.audio.plays[0].voice;

        Manager.MuteBgm();
        Assert.Equal(0f, host.audio.VolumeOf(voice));
        // Resuming undoes the mute, so the pause that follows starts from an audible channel.
        Manager.ResumeBgm();
        Assert.Equal(1f, host.audio.VolumeOf(voice));
        Manager.PauseBgm();
        Assert.True(host.audio.IsPaused(voice));
    }

    [Fact]
    public void Overlay_effects_play_once_per_frame_in_the_order_asked()
    {
        Manager.LoadAudioClip("click", Clip("click"));
        Manager.LoadAudioClip("move", Clip("move"));
        var asker = new SceneObject("Asker").AddComponent<LifecycleAdapter>();
        // Stays -1 until the first update, so the requests are made in one frame although two are
        // stepped.
        int frame = -1;
        asker.update = () =>
        {
            if (frame >= 0) return;
            frame = Time.frameCount;
            Manager.PlaySfxOverlay("click");
            Manager.PlaySfxOverlay("move");
            Manager.PlaySfxOverlay("click");
            Assert.Empty(host.audio.plays); // not before the late-update phase
        };
        host.Step(2);

        // Three requests give two plays: the second "click" is dropped and the order of first
        // asking is kept.
        Assert.Equal(new[] { "click", "move" }, host.audio.plays.Select(p => p.clip));
        // The plays carry the number of the frame that asked, so they are put off within that
        // frame and not to the next.
        Assert.All(host.audio.plays, p => Assert.Equal(frame, p.frame));

        // Duplicates are dropped within a frame only; asked again later, the click plays a second
        // time.
        Manager.PlaySfxOverlay("click");
        host.Step();
        Assert.Equal(2, host.audio.PlaysOf("click").Count());
    }

    [Fact]
    public void PlaySfx_overlaps_a_sound_that_is_still_playing()
    {
        // Both calls fall in the same frame and both are heard, where PlaySfxOverlay would merge
        // them.
        Manager.LoadAudioClip("click", Clip("click"));
        BaseObject.PlaySfx("click");
        BaseObject.PlaySfx("click");
        Assert.Equal(2, host.audio.PlaysOf("click").Count());
        Assert.Equal(2, Manager.sfxSource.oneShotCount);
    }

    [Fact]
    public void Registry_failures_are_warnings_and_nothing_plays()
    {
        Manager.PlaySfx("ghost");
        BaseObject.PlayBgm("ghost");
        Manager.UnloadAudioClip("ghost");
        // The cast picks the clip overload, since a bare null would fit the address overload as
        // well.
        Manager.LoadAudioClip("nothing", (AudioClip?)null);
        Manager.LoadAudioClip("missing", "Audio/missing");
        host.Step();

        // Compared in call order and to the letter, double space included. The first three come
        // from playing an effect, playing music and unloading, which share one text. Other
        // warnings are filtered out by their prefix.
        Assert.Equal(new[]
        {
            "clipName: ghost is not loaded.",
            "clipName: ghost is not loaded.",
            "clipName: ghost is not loaded.",
            "clipName: nothing  null",
            "clipName: missing path: Audio/missing can not find resources.",
        }, Warnings.Where(w => w.StartsWith("clipName")));
        Assert.Empty(host.audio.plays);
        Assert.Null(Manager.FindAudioClip("nothing"));
    }

    [Fact]
    public void A_registered_name_keeps_its_clip_until_unloaded()
    {
        var first = Clip("first");
        Manager.LoadAudioClip("sound", first);
        // Loading under a taken name does not replace the clip; it has to be unloaded first.
        Manager.LoadAudioClip("sound", Clip("second"));
        Assert.Same(first, Manager.FindAudioClip("sound"));

        Manager.UnloadAudioClip("sound");
        Assert.Null(Manager.FindAudioClip("sound"));
        Manager.PlaySfx("sound");
        Assert.Contains("clipName: sound is not loaded.", Warnings);
    }

    [Fact]
    public void Clips_load_by_address_at_once_or_in_a_later_frame()
    {
        // The first argument is the name to register, the second the address to load from; here
        // they are equal.
        Manager.LoadAudioClip("Audio/move", "Audio/move");
        Assert.Equal("move", Manager.FindAudioClip("Audio/move")!.name);

        Manager.LoadAudioClipAsync("Audio/click", "Audio/click");
        Manager.PlaySfx("Audio/click"); // asked before the load has finished
        Assert.Contains("clipName: Audio/click is not loaded.", Warnings);
        Assert.Empty(host.audio.plays);

        WaitFor(() => Manager.FindAudioClip("Audio/click") != null, "click loaded");
        Manager.PlaySfx("Audio/click");
        // Exactly one play: the request made too early was dropped with a warning, not kept until
        // the load finished.
        Assert.Single(host.audio.PlaysOf("click"));
    }

    [Fact]
    public void An_async_load_keeps_a_clip_registered_meanwhile_and_warns_when_the_address_is_missing()
    {
        var mine = Clip("mine");
        // The order matters: the load is started first and the name is taken before it can finish,
        // so its late result meets a registered clip.
        Manager.LoadAudioClipAsync("Audio/click", "Audio/click");
        Manager.LoadAudioClip("Audio/click", mine);
        Manager.LoadAudioClipAsync("gone", "Audio/gone");
        WaitFor(() => Warnings.Any(w => w.StartsWith("clipName: gone")), "missing load reported");
        // The awaited warning belongs to the other load, so two more frames give the click load
        // time to finish too.
        host.Step(2);

        Assert.Same(mine, Manager.FindAudioClip("Audio/click"));
        Assert.Contains("clipName: gone path: Audio/gone can not find resources.", Warnings);
    }

    [Fact]
    public void Without_a_sound_device_everything_works_and_nothing_is_heard()
    {
        // Replaces the recording device, so host.audio staying empty below shows that nothing
        // reaches the old one.
        AudioSystem.Device = new NullAudioDevice();
        Manager.LoadAudioClip("Audio/bgm", "Audio/bgm");
        Manager.LoadAudioClip("Audio/click", "Audio/click");
        Manager.PlayBgm("Audio/bgm");
        Manager.PlaySfx("Audio/click");
        Manager.PlaySfxOverlay("Audio/click");
        Manager.SetVolumeBgm(0.3f);
        host.Step(3);

        // The source keeps its playing state without a device, so game code that asks for it
        // behaves the same on a silent machine.
        Assert.True(Manager.bgmSource.isPlaying);
        Assert.Equal(0.3f, Prefs.GetFloat("bgm", -1f));
        Assert.Empty(host.audio.plays);
        Assert.Empty(Warnings);
        Assert.Empty(Lines(LogLevel.Error));
    }
}

public class UIAudioClipPlayerTests : FrameworkTest
{
    private readonly List<string> m_loads = new();
    private readonly List<string> m_plays = new();

    public UIAudioClipPlayerTests()
    {
        // Subscribed here because a button announces its sound on waking, before a test could
        // attach to it. The handlers only record paths, so no sound is needed.
        UIAudioClipPlayer.onAudioLoadEvent += m_loads.Add;
        UIAudioClipPlayer.onAudioPlayEvent += m_plays.Add;
        UIAudioClipPlayer.commonClickPath = "Audio/click";
    }

    /// <summary>A 100 x 100 button at (x, 0) with a click-sound component, woken the way a view asset wakes it.</summary>
    private static SceneObject Button(string name, float x, string? clipPath = null)
    {
        var o = new SceneObject(name);
        // Components added to an active object could wake before clipPath is set and announce the
        // wrong path, so the object is switched on last.
        o.SetActive(false); // the path is set before the element wakes
        var t = o.transform;
        // With anchors and pivot at zero, x is the button's left edge: one at 200 covers 200 to
        // 300, and a tap at 250, 50 hits its middle.
        t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero;
        t.sizeDelta = new Vector2(100, 100);
        t.anchoredPosition = new Vector2(x, 0);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var player = o.AddComponent<UIAudioClipPlayer>();
        // Without a path the property is left untouched, which makes the component fall back to
        // the common click.
        if (clipPath != null) player.clipPath = clipPath;
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void An_element_without_a_path_announces_and_plays_the_common_click()
    {
        Button("Ok", 0);
        // Checked before the tap: loading is announced on waking, so the clip can be ready when it
        // is first needed.
        Assert.Equal(new[] { "Audio/click" }, m_loads);
        host.Tap(50, 50);
        Assert.Equal(new[] { "Audio/click" }, m_plays);
    }

    [Fact]
    public void An_element_with_its_own_path_uses_it()
    {
        Button("Shuffle", 200, "Audio/shuffle");
        Assert.Equal(new[] { "Audio/shuffle" }, m_loads);
        host.Tap(250, 50);
        host.Tap(250, 50);
        // Two taps, two announcements: repeated plays are not merged here.
        Assert.Equal(new[] { "Audio/shuffle", "Audio/shuffle" }, m_plays);
    }

    [Fact]
    public void Routed_to_the_audio_manager_a_tap_plays_the_click_once_loaded()
    {
        StartEngine();
        // Added beside the recording handlers from the constructor. The path serves as both name
        // and address.
        UIAudioClipPlayer.onAudioLoadEvent += p => AudioManager.instance.LoadAudioClipAsync(p, p);
        UIAudioClipPlayer.onAudioPlayEvent += p => AudioManager.instance.PlaySfx(p);
        Button("A", 0);
        // Both buttons announce the same path, so the clip is asked for twice; the second load
        // must pass without a warning.
        Button("B", 200);
        WaitFor(() => AudioManager.instance.FindAudioClip("Audio/click") != null, "click loaded");

        host.Tap(250, 50);
        // One play for the one button tapped, although both share the sound.
        Assert.Single(host.audio.PlaysOf("click"));
        Assert.DoesNotContain(Lines(LogLevel.Warning), w => w.StartsWith("clipName"));
    }

    [Fact]
    public void A_world_reset_drops_the_subscriptions()
    {
        // The events and the common path are static and would otherwise carry handlers from one
        // test world into the next. Ending this host and starting another must leave them empty.
        host.Dispose();
        using var next = Platform.Testing.TestHost.Start();
        Assert.Null(UIAudioClipPlayer.onAudioPlayEvent);
        Assert.Null(UIAudioClipPlayer.onAudioLoadEvent);
        Assert.Equal("", UIAudioClipPlayer.commonClickPath);
    }
}
