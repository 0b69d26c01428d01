using System.Numerics;
using Framework.Core;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// Plays the game's sounds: a registry of loaded clips by name, one looping music channel, one channel for
/// short effects, and the two volumes, kept in the preference store under "sfx" and "bgm". Overlay effects
/// requested during a frame play once, in that frame's late-update phase. Without a sound device everything
/// works the same and nothing is heard.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const string BgmSourceName = "AudioManagerBgmAudioSource";
    public const string SfxSourceName = "AudioManagerSfxAudioSource";

    /// <summary>The sound-effect volume, 0 to 1.</summary>
    public StorageData<float> sfx { get; private set; } = null!;

    /// <summary>The music volume, 0 to 1.</summary>
    public StorageData<float> bgm { get; private set; } = null!;

    private AudioSource m_audioSourceBgm = null!;
    private AudioSource m_audioSourceSfx = null!;
    private readonly Dictionary<string, AudioClip> m_clips = new(StringComparer.Ordinal);
    private LateUpdateAdapter m_LateUpdateAdapter = null!;
    private readonly List<string> m_OverlaySfxClips = new();

    /// <summary>The music channel.</summary>
    public AudioSource bgmSource => m_audioSourceBgm;

    /// <summary>The effects channel.</summary>
    public AudioSource sfxSource => m_audioSourceSfx;

    protected override void OnInit()
    {
        sfx = new StorageData<float>("sfx", 1f, IsVolume);
        bgm = new StorageData<float>("bgm", 1f, IsVolume);

        if (SceneObject.FindObjectOfType<AudioListener>(includeInactive: true) == null)
            sceneObject.AddComponent<AudioListener>();

        m_audioSourceBgm = CreateSource(BgmSourceName);
        m_audioSourceSfx = CreateSource(SfxSourceName);

        m_LateUpdateAdapter = sceneObject.AddComponent<LateUpdateAdapter>();
        m_LateUpdateAdapter.lateUpdate = PlayOverlaySfx;

        m_audioSourceBgm.volume = bgm.value;
        m_audioSourceSfx.volume = sfx.value;
    }

    // A volume is a share of full loudness; anything else (a negative, NaN, a hand-edited 50) is not one.
    private static bool IsVolume(float v) => v is >= 0f and <= 1f;

    private AudioSource CreateSource(string name)
    {
        var child = new SceneObject(name, transform);
        child.transform.localPosition = Vector3.Zero;
        return child.AddComponent<AudioSource>();
    }

    // ---- registry ----

    /// <summary>Registers a clip under a name; a name that is registered keeps its clip.</summary>
    public void LoadAudioClip(string clipName, AudioClip? clip)
    {
        if (m_clips.ContainsKey(clipName)) return;
        if (clip == null)
        {
            Log.Warning("clipName: {0}  null", clipName);
            return;
        }
        m_clips[clipName] = clip;
    }

    /// <summary>Loads the clip at <paramref name="path"/> now (blocking) and registers it, unless the name is registered.</summary>
    public void LoadAudioClip(string clipName, string path)
    {
        if (m_clips.ContainsKey(clipName)) return;
        var clip = ResManager.instance.Load<AudioClip>(path);
        if (clip == null)
        {
            Log.Warning("clipName: {0} path: {1} can not find resources.", clipName, path);
            return;
        }
        m_clips[clipName] = clip;
    }

    /// <summary>Starts loading the clip at <paramref name="path"/>; it is registered when it arrives, unless the name was taken meanwhile.</summary>
    public void LoadAudioClipAsync(string clipName, string path)
    {
        if (m_clips.ContainsKey(clipName)) return;
        ResManager.instance.LoadAsync<AudioClip>(path, clip =>
        {
            if (clip == null)
            {
                Log.Warning("clipName: {0} path: {1} can not find resources.", clipName, path);
                return;
            }
            m_clips.TryAdd(clipName, clip);
        });
    }

    /// <summary>Forgets the name; the clip asset itself stays loaded.</summary>
    public void UnloadAudioClip(string clipName)
    {
        if (!m_clips.Remove(clipName)) Log.Warning("clipName: {0} is not loaded.", clipName);
    }

    public AudioClip? FindAudioClip(string clipName) => m_clips.GetValueOrDefault(clipName);

    // ---- effects ----

    /// <summary>Plays the clip once on the effects channel at full scale, over any effect still sounding.</summary>
    public void PlaySfx(string clipName)
    {
        if (!m_clips.TryGetValue(clipName, out var clip))
        {
            Log.Warning("clipName: {0} is not loaded.", clipName);
            return;
        }
        m_audioSourceSfx.PlayOneShot(clip, 1f);
    }

    /// <summary>Queues the effect for the end of the frame; asked for several times in a frame, it plays once.</summary>
    public void PlaySfxOverlay(string sfxName)
    {
        if (!m_OverlaySfxClips.Contains(sfxName)) m_OverlaySfxClips.Add(sfxName);
    }

    private void PlayOverlaySfx()
    {
        if (m_OverlaySfxClips.Count == 0) return;
        var names = m_OverlaySfxClips.ToArray();
        m_OverlaySfxClips.Clear();
        foreach (var name in names) PlaySfx(name);
    }

    // ---- music ----

    /// <summary>
    /// With a name: makes that clip the music and starts it looping unless the music is playing already.
    /// Without: restarts the current music when it is not playing.
    /// </summary>
    public void PlayBgm(string? clipName = null)
    {
        if (clipName == null)
        {
            if (!m_audioSourceBgm.isPlaying && m_audioSourceBgm.clip != null) StartBgm();
            return;
        }
        if (!m_clips.TryGetValue(clipName, out var clip))
        {
            Log.Warning("clipName: {0} is not loaded.", clipName);
            return;
        }
        m_audioSourceBgm.clip = clip;
        if (!m_audioSourceBgm.isPlaying) StartBgm();
    }

    private void StartBgm()
    {
        m_audioSourceBgm.Play();
        m_audioSourceBgm.loop = true;
    }

    public void StopBgm()
    {
        m_audioSourceBgm.Stop();
        m_audioSourceBgm.clip = null;
    }

    public void MuteBgm() => m_audioSourceBgm.mute = true;

    public void ResumeBgm() => m_audioSourceBgm.mute = false;

    public void PauseBgm() => m_audioSourceBgm.Pause();

    // ---- volumes ----

    /// <summary>Sets the music volume and stores it at once.</summary>
    public void SetVolumeBgm(float value)
    {
        m_audioSourceBgm.volume = value;
        bgm.value = value;
    }

    /// <summary>Sets the effects volume and stores it at once.</summary>
    public void SetVolumeSfx(float value)
    {
        m_audioSourceSfx.volume = value;
        sfx.value = value;
    }

    public float GetVolumeBgm() => m_audioSourceBgm.volume;

    public float GetVolumeSfx() => m_audioSourceSfx.volume;
}
