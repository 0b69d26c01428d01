using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Sound output through raylib. Looping voices are music streams (decoded as they play);
/// one-shot voices are aliases of one decoded sound, so an effect can overlap itself without
/// decoding it again. Without a sound device every call is accepted and nothing plays.
/// Music is refilled by a thread of its own while it plays, so it never stutters while the frame
/// loop sleeps; one lock keeps that thread and the game's calls apart.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // A music stream's two buffers hold this many frames each (about 90 ms at 44.1 kHz); the
    // pump refills them at half that interval.
    const int MusicBufferFrames = 4096;
    const int PumpMilliseconds = 40;

    /// <summary>A clip prepared for this device; the decoded sound is made on its first one-shot.</summary>
    sealed class Prepared(AudioClip clip)
    {
        public readonly AudioClip clip = clip;
        public Sound sound;
        public bool soundLoaded;
        public bool soundFailed;
    }

    sealed class Voice
    {
        public required Prepared source;
        public Sound alias;
        public Music music;
        public GCHandle musicData;
        public bool isMusic;
        public bool paused;
    }

    readonly Dictionary<int, Voice> m_voices = new();
    readonly HashSet<Prepared> m_prepared = new();
    readonly List<int> m_finished = new();
    int m_nextVoice = 1;
    bool m_disposed;
    readonly object m_lock = new();
    readonly AutoResetEvent m_musicStarted = new(false);
    Thread? m_pump;

    public bool Available { get; }

    RaylibAudioDevice(bool available) => Available = available;

    /// <summary>Opens the default sound device; reports in one line when there is none.</summary>
    public static RaylibAudioDevice Open()
    {
        SilenceAlsa();
        RaylibLog.Muted = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            RaylibLog.Muted = false;
        }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) HostLog.Info("audio: no sound device, running silent");
        else Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        return new RaylibAudioDevice(ready);
    }

    public object? Load(AudioClip clip)
    {
        lock (m_lock) return LoadLocked(clip);
    }

    object? LoadLocked(AudioClip clip)
    {
        if (!Available) return clip;
        if (clip.data.Length == 0 || (clip.format != "wav" && clip.format != "ogg")) return null;
        var p = new Prepared(clip);
        m_prepared.Add(p);
        return p;
    }

    public void Unload(object handle)
    {
        lock (m_lock) UnloadLocked(handle);
    }

    void UnloadLocked(object handle)
    {
        if (handle is not Prepared p || !m_prepared.Remove(p)) return;
        foreach (var (id, v) in m_voices.ToArray())
            if (v.source == p) StopVoice(id, v);
        if (p.soundLoaded)
        {
            Raylib.UnloadSound(p.sound);
            p.soundLoaded = false;
        }
    }

    public int Play(object handle, float volume, bool loop)
    {
        lock (m_lock) return PlayLocked(handle, volume, loop);
    }

    int PlayLocked(object handle, float volume, bool loop)
    {
        if (!Available || m_disposed || handle is not Prepared p) return 0;
        var voice = loop ? StartMusic(p) : StartSound(p);
        if (voice == null) return 0;
        int id = m_nextVoice++;
        if (m_nextVoice == int.MaxValue) m_nextVoice = 1;
        m_voices[id] = voice;
        ApplyVolume(voice, volume);
        if (voice.isMusic)
        {
            Raylib.PlayMusicStream(voice.music);
            StartPump();
        }
        else Raylib.PlaySound(voice.alias);
        return id;
    }

    Voice? StartMusic(Prepared p)
    {
        // The stream decodes from the clip's own bytes while it plays, so they are pinned (not copied: a
        // minute of music is megabytes) until it stops.
        byte[] data = p.clip.data;
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        Music music;
        fixed (byte* type = FileType(p.clip))
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)pin.AddrOfPinnedObject(), data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            pin.Free();
            HostLog.Warning($"audio: cannot play \"{p.clip.name}\"");
            return null;
        }
        music.Looping = true;
        return new Voice { source = p, music = music, musicData = pin, isMusic = true };
    }

    Voice? StartSound(Prepared p)
    {
        if (!p.soundLoaded)
        {
            if (p.soundFailed) return null;
            Wave wave;
            fixed (byte* type = FileType(p.clip))
            fixed (byte* data = p.clip.data)
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, p.clip.data.Length);
            if (wave.SampleCount == 0)
            {
                p.soundFailed = true;
                HostLog.Warning($"audio: cannot play \"{p.clip.name}\"");
                return null;
            }
            p.sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            p.soundLoaded = Raylib.IsSoundValid(p.sound);
            if (!p.soundLoaded)
            {
                p.soundFailed = true;
                return null;
            }
        }
        return new Voice { source = p, alias = Raylib.LoadSoundAlias(p.sound) };
    }

    static byte[] FileType(AudioClip clip) => clip.format == "ogg" ? ".ogg\0"u8.ToArray() : ".wav\0"u8.ToArray();

    public void Stop(int voice)
    {
        lock (m_lock)
            if (m_voices.TryGetValue(voice, out var v)) StopVoice(voice, v);
    }

    public void Pause(int voice)
    {
        lock (m_lock)
        {
            if (!m_voices.TryGetValue(voice, out var v) || v.paused) return;
            v.paused = true;
            if (v.isMusic) Raylib.PauseMusicStream(v.music);
            else Raylib.PauseSound(v.alias);
        }
    }

    public void Resume(int voice)
    {
        lock (m_lock)
        {
            if (!m_voices.TryGetValue(voice, out var v) || !v.paused) return;
            v.paused = false;
            if (v.isMusic)
            {
                Raylib.ResumeMusicStream(v.music);
                m_musicStarted.Set();
            }
            else Raylib.ResumeSound(v.alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (m_lock)
            if (m_voices.TryGetValue(voice, out var v)) ApplyVolume(v, volume);
    }

    static void ApplyVolume(Voice v, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.isMusic) Raylib.SetMusicVolume(v.music, volume);
        else Raylib.SetSoundVolume(v.alias, volume);
    }

    public bool IsPlaying(int voice)
    {
        lock (m_lock) return m_voices.TryGetValue(voice, out var v) && !v.paused;
    }

    /// <summary>Once a frame: one-shot voices that have ended are let go.</summary>
    public void Update()
    {
        lock (m_lock)
        {
            if (!Available || m_voices.Count == 0) return;
            foreach (var (id, v) in m_voices)
                if (!v.isMusic && !v.paused && !Raylib.IsSoundPlaying(v.alias)) m_finished.Add(id);
            foreach (int id in m_finished) StopVoice(id, m_voices[id]);
            m_finished.Clear();
        }
    }

    void StartPump()
    {
        m_musicStarted.Set();
        if (m_pump != null) return;
        m_pump = new Thread(Pump) { IsBackground = true, Name = "music" };
        m_pump.Start();
    }

    /// <summary>Refills the music streams while any plays; sleeps without waking while none does.</summary>
    void Pump()
    {
        while (true)
        {
            bool playing = false;
            lock (m_lock)
            {
                if (m_disposed) return;
                foreach (var v in m_voices.Values)
                {
                    if (!v.isMusic || v.paused) continue;
                    Raylib.UpdateMusicStream(v.music);
                    playing = true;
                }
            }
            if (playing) Thread.Sleep(PumpMilliseconds);
            else m_musicStarted.WaitOne();
        }
    }

    void StopVoice(int id, Voice v)
    {
        m_voices.Remove(id);
        if (v.isMusic)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            v.musicData.Free();
        }
        else
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        m_musicStarted.Set();
        m_pump?.Join();
        if (!Available) return;
        lock (m_lock)
        {
            foreach (var p in m_prepared.ToArray()) UnloadLocked(p);
            Raylib.CloseAudioDevice();
        }
    }

    // ALSA prints its own complaints to stderr when there is no card; the one line above says it all.
    [UnmanagedCallersOnly]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&IgnoreAlsaError);
    }
}
