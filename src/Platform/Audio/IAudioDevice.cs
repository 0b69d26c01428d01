namespace Platform.Audio;

/// <summary>
/// The sound output a host gives the platform layer. Clips are prepared once and played
/// as voices; a looping voice is music (streamed), a one-shot voice may overlap itself.
/// A device without sound hardware reports <see cref="Available"/> false and accepts
/// every call without effect, so the game runs on silently.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool Available { get; }

    /// <summary>Prepares a clip for playback; returns an opaque handle, or null if it cannot be played.</summary>
    object? Load(AudioClip clip);

    void Unload(object handle);

    /// <summary>Starts a voice of a loaded clip and returns its id (0 when nothing plays).</summary>
    int Play(object handle, float volume, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Called once per frame by the host (feeds music streams, reaps finished voices).</summary>
    void Update();
}

/// <summary>A device that plays nothing; used when no sound card is present.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool Available => false;
    public object? Load(AudioClip clip) => clip;
    public void Unload(object handle) { }
    public int Play(object handle, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
    public void Dispose() { }
}
