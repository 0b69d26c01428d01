namespace Platform.Audio;

/// <summary>Encoded sound data (WAV or OGG) with the facts read from its header.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string format, int channels, int frequency, int samples)
    {
        this.name = name;
        this.data = data;
        this.format = format;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public string name { get; set; }

    /// <summary>The encoded file bytes.</summary>
    public byte[] data { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string format { get; }

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Sample frames per channel; 0 when unknown.</summary>
    public int samples { get; }

    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Device handle, set when the clip is first played.</summary>
    internal object? deviceHandle { get; set; }
}
