/*
 * Tests AudioSource against the host's audio object, which records the loads, plays, stops and
 * unloads it receives. Tests drive time with host.Step and host.Run, then compare the source's own
 * state with those records. Play waits for the end of the frame, while PlayOneShot reaches the
 * host at once, so the order of calls and steps matters.
 */
using Platform.Audio;
using Platform.Scene;
using Platform.Tests.Testing;

namespace Platform.Tests.Audio;

public class AudioSourceTests : HostTest
{
    // 0.5 s of 16-bit mono at 8 kHz; the bytes themselves are never decoded here.
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new byte[16], "wav", 1, 8000, (int)(8000 * seconds));

    /// <summary>
    /// The source sits on a new scene object, which the last test deactivates through
    /// source.sceneObject.
    /// </summary>
    private static AudioSource Source() => new SceneObject("AudioManagerBgmAudioSource").AddComponent<AudioSource>();

    [Fact]
    public void Play_starts_at_the_end_of_the_frame_with_what_the_frame_set_and_stops_at_the_clip_end()
    {
        var source = Source();
        var bgm = Clip("Audio/bgm");
        source.clip = bgm;
        source.Play();
        source.loop = true; // set after Play in the same frame: the voice still loops
        source.volume = 0.5f;
        // The source reports playing as soon as Play is called, although the host has received
        // nothing before the step.
        Assert.True(source.isPlaying);
        Assert.Empty(host.audio.plays);
        host.Step();
        var play = Assert.Single(host.audio.plays);
        Assert.Equal(("Audio/bgm", 0.5f, true, 1), (play.clip, play.volume, play.loop, play.frame));

        source.clip = bgm; // the same clip again changes nothing audible
        host.Run(2);
        Assert.True(source.isPlaying);
        Assert.Single(host.audio.plays);

        var once = Clip("Audio/win", 0.25f);
        source.clip = once;
        // Assigning a different clip ends the current playback at once, without a step.
        Assert.False(source.isPlaying);
        source.loop = false;
        source.Play();
        host.Step(10);
        // The 0.25 s clip is still running after the first of the two equal steps and over after
        // the second.
        Assert.True(source.isPlaying);
        host.Step(10);
        Assert.False(source.isPlaying);
        Assert.Equal(1, host.audio.loads.Count(n => n == "Audio/bgm"));
    }

    [Fact]
    public void One_shots_overlap_scale_their_volume_and_follow_listener_mute_and_stop()
    {
        var source = Source();
        source.volume = 0.8f;
        var click = Clip("Audio/click");
        source.PlayOneShot(click, 0.5f);
        source.PlayOneShot(click);
        // The source volume times the scale: 0.8 × 0.5 = 0.4, and 0.8 × 1 when no scale is given.
        // No step is needed before the plays appear.
        Assert.Equal(new[] { 0.4f, 0.8f }, host.audio.plays.Select(p => p.volume));
        Assert.All(host.audio.plays, p => Assert.False(p.loop));
        Assert.Equal(2, source.oneShotCount);
        Assert.Single(host.audio.loads); // prepared once

        AudioListener.volume = 0.5f;
        // Listener volume reaches voices already running: 0.8 × 0.5 × 0.5 = 0.2, compared to five
        // decimals because of float rounding.
        Assert.Equal(0.2f, host.audio.VolumeOf(host.audio.plays[0].voice)!.Value, 5);
        source.mute = true;
        // Muting sets the running voice to zero but does not end it.
        Assert.Equal(0f, host.audio.VolumeOf(host.audio.plays[1].voice)!.Value);

        source.Stop();
        Assert.Equal(0, source.oneShotCount);
        Assert.Equal(2, host.audio.stops.Count);

        AudioSystem.ReleaseClip(click);
        Assert.Equal(new[] { "Audio/click" }, host.audio.unloads);
    }

    [Fact]
    public void Pause_and_disable_silence_the_source()
    {
        var source = Source();
        source.clip = Clip("Audio/bgm");
        source.loop = true;
        source.Play();
        host.Step();
        // The voice number identifies this playback in the host's later pause and stop records.
        int voice = host.audio.plays[0].voice;
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(host.audio.IsPaused(voice));
        source.UnPause();
        Assert.True(source.isPlaying);
        Assert.False(host.audio.IsPaused(voice));

        source.sceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Deactivating the object stops the voice for good, where Pause only held it.
        Assert.Contains(voice, host.audio.stops);
        source.Play(); // a disabled source cannot play
        host.Step();
        Assert.Single(host.audio.plays);
    }
}
