using Platform.Scene;

namespace Platform.Audio;

/// <summary>The ear of the scene. Its static volume and pause apply to every audio source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float s_volume = 1f;
    private static bool s_pause;

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => s_volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (s_volume == v) return;
            s_volume = v;
            AudioSystem.RefreshAll();
        }
    }

    /// <summary>While true every voice is paused.</summary>
    public static bool pause
    {
        get => s_pause;
        set
        {
            if (s_pause == value) return;
            s_pause = value;
            AudioSystem.RefreshAll();
        }
    }

    internal static void ResetStatics()
    {
        s_volume = 1f;
        s_pause = false;
    }
}
