using Platform.Audio;
using Platform.Core;

namespace Platform.Testing;

/// <summary>An audio device that plays nothing and records every request, for tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>One play request: the clip's name, the volume and loop flag it started with, the frame.</summary>
    public readonly record struct PlayRecord(string clip, float volume, bool loop, int frame, int voice);

    private sealed class Voice
    {
        public required AudioClip clip;
        public bool loop;
        public bool paused;
        public float volume;
        public float startedAt;
        public float pausedFor;
        public float pausedAt;
    }

    private readonly Dictionary<int, Voice> m_voices = new();
    private int m_nextVoice;

    public bool Available => true;

    /// <summary>Every play request in order.</summary>
    public List<PlayRecord> plays { get; } = new();

    /// <summary>Voices stopped by request, in order.</summary>
    public List<int> stops { get; } = new();

    /// <summary>Names of the clips prepared, in order.</summary>
    public List<string> loads { get; } = new();

    public List<string> unloads { get; } = new();

    public IEnumerable<PlayRecord> PlaysOf(string clipName) => plays.Where(p => p.clip == clipName);

    /// <summary>The current volume of a voice still known to the device, or null.</summary>
    public float? VolumeOf(int voice) => m_voices.TryGetValue(voice, out var v) ? v.volume : null;

    public bool IsPaused(int voice) => m_voices.TryGetValue(voice, out var v) && v.paused;

    public void Clear()
    {
        plays.Clear();
        stops.Clear();
        loads.Clear();
        unloads.Clear();
    }

    public object? Load(AudioClip clip)
    {
        loads.Add(clip.name);
        return clip;
    }

    public void Unload(object handle)
    {
        if (handle is AudioClip c) unloads.Add(c.name);
    }

    public int Play(object handle, float volume, bool loop)
    {
        if (handle is not AudioClip clip) return 0;
        int id = ++m_nextVoice;
        m_voices[id] = new Voice { clip = clip, loop = loop, volume = volume, startedAt = Time.unscaledTime };
        plays.Add(new PlayRecord(clip.name, volume, loop, Time.frameCount, id));
        return id;
    }

    public void Stop(int voice)
    {
        if (m_voices.Remove(voice)) stops.Add(voice);
    }

    public void Pause(int voice)
    {
        if (!m_voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        v.pausedAt = Time.unscaledTime;
    }

    public void Resume(int voice)
    {
        if (!m_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        v.pausedFor += Time.unscaledTime - v.pausedAt;
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_voices.TryGetValue(voice, out var v)) v.volume = volume;
    }

    /// <summary>A voice plays until stopped, or, without loop, for its clip's length of frame time.</summary>
    public bool IsPlaying(int voice)
    {
        if (!m_voices.TryGetValue(voice, out var v) || v.paused) return false;
        if (v.loop || v.clip.length <= 0f) return true;
        return Time.unscaledTime - v.startedAt - v.pausedFor < v.clip.length;
    }

    public void Update() { }

    public void Dispose() => m_voices.Clear();
}
