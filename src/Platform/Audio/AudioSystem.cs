using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The process-wide sound output. The host sets <see cref="Device"/>; clips are prepared on it when
/// first played and released through <see cref="ReleaseClip"/> when the clip is unloaded.
/// </summary>
public static class AudioSystem
{
    private static IAudioDevice s_device = new NullAudioDevice();
    private static readonly HashSet<AudioClip> s_prepared = new(ReferenceEqualityComparer.Instance);
    internal static readonly List<AudioSource> s_sources = new();

    /// <summary>The device sounds go to; a silent one until the host gives a real one.</summary>
    public static IAudioDevice Device
    {
        get => s_device;
        set
        {
            var next = value ?? new NullAudioDevice();
            if (ReferenceEquals(next, s_device)) return;
            // Voices and prepared clips belong to the old device.
            foreach (var source in s_sources.ToArray()) source.StopSilently();
            foreach (var clip in s_prepared)
            {
                if (clip.deviceHandle != null) TryUnload(s_device, clip.deviceHandle);
                clip.deviceHandle = null;
            }
            s_prepared.Clear();
            s_device = next;
        }
    }

    /// <summary>The device handle of a clip, preparing it on first use; null when it cannot be played.</summary>
    internal static object? Prepare(AudioClip clip)
    {
        if (clip.deviceHandle != null) return clip.deviceHandle;
        try
        {
            clip.deviceHandle = s_device.Load(clip);
        }
        catch (Exception e)
        {
            Log.Warning("audio clip {0} cannot be prepared: {1}", clip.name, e.Message);
            clip.deviceHandle = null;
        }
        if (clip.deviceHandle != null) s_prepared.Add(clip);
        return clip.deviceHandle;
    }

    /// <summary>Stops every voice of the clip and frees its device data (the asset layer calls this on unload).</summary>
    public static void ReleaseClip(AudioClip clip)
    {
        foreach (var source in s_sources.ToArray()) source.StopClip(clip);
        if (clip.deviceHandle != null) TryUnload(s_device, clip.deviceHandle);
        clip.deviceHandle = null;
        s_prepared.Remove(clip);
    }

    private static void TryUnload(IAudioDevice device, object handle)
    {
        try { device.Unload(handle); }
        catch (Exception e) { Log.Warning("audio clip release failed: {0}", e.Message); }
    }

    /// <summary>Recomputes the volume of every voice (listener volume, pause or mute changed).</summary>
    internal static void RefreshAll()
    {
        foreach (var source in s_sources.ToArray()) source.Refresh();
    }

    /// <summary>End of every frame: pending voices start, time advances, finished voices retire.</summary>
    internal static void EndOfFrame()
    {
        if (s_sources.Count == 0) return;
        float dt = Time.unscaledDeltaTime;
        foreach (var source in s_sources.ToArray()) source.Tick(dt);
    }

    /// <summary>Runtime reset: the listener is back to full volume; the device stays.</summary>
    internal static void Reset()
    {
        foreach (var source in s_sources.ToArray()) source.StopSilently();
        s_sources.Clear();
        AudioListener.ResetStatics();
    }
}
