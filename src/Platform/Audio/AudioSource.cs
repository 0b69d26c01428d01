using Platform.Core;
using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// Plays clips on the process' audio device: one main voice (<see cref="clip"/>, looping or not) and
/// any number of overlapping one-shots. The main voice starts on the device at the end of the frame
/// <see cref="Play"/> was called in, so loop and volume set in the same frame apply to it; the
/// source reports playing at once. Time runs in real frame time; paused application frames stop it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    private struct OneShot
    {
        public int voice;
        public AudioClip clip;
        public float scale;
        public float elapsed;
    }

    private AudioClip? m_clip;
    private bool m_loop;
    private float m_volume = 1f;
    private bool m_mute;
    private State m_state;
    private int m_voice;
    private bool m_startPending;
    private bool m_devicePaused;
    private float m_time;
    private readonly List<OneShot> m_oneShots = new();

    /// <summary>The clip of the main voice. Assigning another clip stops the main voice.</summary>
    public AudioClip? clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            StopMain();
            m_clip = value;
        }
    }

    /// <summary>Whether the main voice repeats; takes effect at the next start.</summary>
    public bool loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => m_volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (m_volume == v) return;
            m_volume = v;
            Refresh();
        }
    }

    public bool mute
    {
        get => m_mute;
        set
        {
            if (m_mute == value) return;
            m_mute = value;
            Refresh();
        }
    }

    /// <summary>When set, the clip starts when the source is enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends, <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool isPlaying => m_state == State.Playing;

    /// <summary>Seconds into the main voice's clip.</summary>
    [NoClone]
    public float time
    {
        get => m_time;
        set => m_time = Math.Max(0f, value);
    }

    private float Effective(float scale) => m_mute ? 0f : m_volume * scale * AudioListener.volume;

    private static IAudioDevice Device => AudioSystem.Device;

    public void Play()
    {
        if (m_clip == null)
        {
            Log.Warning("audio source on {0} has no clip to play", sceneObject.name);
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning("audio source on {0} is disabled and cannot play", sceneObject.name);
            return;
        }
        StopMain();
        m_state = State.Playing;
        m_time = 0f;
        m_startPending = true;
    }

    /// <summary>Plays a clip once over whatever else sounds, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning("audio source on {0} was given no clip for a one-shot", sceneObject.name);
            return;
        }
        if (!isActiveAndEnabled) return;
        var handle = AudioSystem.Prepare(oneShot);
        if (handle == null) return;
        float scale = Math.Max(0f, volumeScale);
        int voice = SafePlay(handle, Effective(scale), false);
        if (AudioListener.pause && voice != 0) Device.Pause(voice);
        m_oneShots.Add(new OneShot { voice = voice, clip = oneShot, scale = scale });
    }

    public void Stop()
    {
        StopMain();
        StopOneShots();
    }

    public void Pause()
    {
        if (m_state != State.Playing) return;
        m_state = State.Paused;
        Refresh();
    }

    public void UnPause()
    {
        if (m_state != State.Paused) return;
        m_state = State.Playing;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (!AudioSystem.s_sources.Contains(this)) AudioSystem.s_sources.Add(this);
        if (playOnAwake && m_clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.s_sources.Remove(this);
    }

    protected override void OnDestroy()
    {
        Stop();
        AudioSystem.s_sources.Remove(this);
    }

    private void StopMain()
    {
        if (m_voice != 0) Device.Stop(m_voice);
        m_voice = 0;
        m_state = State.Stopped;
        m_startPending = false;
        m_devicePaused = false;
        m_time = 0f;
    }

    private void StopOneShots()
    {
        foreach (var shot in m_oneShots)
            if (shot.voice != 0) Device.Stop(shot.voice);
        m_oneShots.Clear();
    }

    internal void StopSilently() => Stop();

    internal void StopClip(AudioClip c)
    {
        if (ReferenceEquals(m_clip, c)) StopMain();
        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_oneShots[i].clip, c)) continue;
            if (m_oneShots[i].voice != 0) Device.Stop(m_oneShots[i].voice);
            m_oneShots.RemoveAt(i);
        }
    }

    /// <summary>Brings the device's voices in line with volume, mute, pause and the listener.</summary>
    internal void Refresh()
    {
        bool listenerPause = AudioListener.pause;
        if (m_voice != 0)
        {
            Device.SetVolume(m_voice, Effective(1f));
            bool shouldPause = m_state == State.Paused || listenerPause;
            if (shouldPause && !m_devicePaused) { Device.Pause(m_voice); m_devicePaused = true; }
            else if (!shouldPause && m_devicePaused) { Device.Resume(m_voice); m_devicePaused = false; }
        }
        foreach (var shot in m_oneShots)
        {
            if (shot.voice == 0) continue;
            Device.SetVolume(shot.voice, Effective(shot.scale));
            if (listenerPause || m_state == State.Paused) Device.Pause(shot.voice);
            else Device.Resume(shot.voice);
        }
    }

    private static int SafePlay(object handle, float volume, bool loop)
    {
        try { return Device.Play(handle, volume, loop); }
        catch (Exception e)
        {
            Log.Warning("audio device failed to play: {0}", e.Message);
            return 0;
        }
    }

    /// <summary>End of frame: starts pending voices, advances time and retires finished voices.</summary>
    internal void Tick(float dt)
    {
        if (m_startPending && m_state == State.Playing && m_clip != null)
        {
            m_startPending = false;
            var handle = AudioSystem.Prepare(m_clip);
            m_voice = handle == null ? 0 : SafePlay(handle, Effective(1f), m_loop);
            m_devicePaused = false;
            if (m_voice != 0 && AudioListener.pause) { Device.Pause(m_voice); m_devicePaused = true; }
            dt = 0f; // the voice starts now
        }

        bool running = !AudioListener.pause;
        if (m_state == State.Playing && running && m_clip != null)
        {
            float length = m_clip.length;
            m_time += dt;
            if (m_loop)
            {
                if (length > 0f) m_time %= length;
            }
            else if (Finished(m_voice, length, m_time))
            {
                if (m_voice != 0) Device.Stop(m_voice);
                m_voice = 0;
                m_state = State.Stopped;
                m_time = 0f;
            }
        }

        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            var shot = m_oneShots[i];
            if (running && m_state != State.Paused) shot.elapsed += dt;
            m_oneShots[i] = shot;
            if (Finished(shot.voice, shot.clip.length, shot.elapsed))
            {
                if (shot.voice != 0) Device.Stop(shot.voice);
                m_oneShots.RemoveAt(i);
            }
        }
    }

    // A known length decides; without one, the device's report does (nothing sounding: done).
    private static bool Finished(int voice, float length, float elapsed)
    {
        if (length > 0f) return elapsed >= length;
        return voice == 0 || !Device.IsPlaying(voice);
    }

    /// <summary>Number of one-shot voices still sounding.</summary>
    public int oneShotCount => m_oneShots.Count;
}
