namespace Sortie.Framework;

/// <summary>
/// A sound by its facts (length, channels, sample rate) and the file it plays from. Headless runs
/// read only the header; the audio device decodes the file when it plays.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(float length, int channels, int frequency)
    {
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => (int)MathF.Round(length * frequency);

    /// <summary>The sound file on disk (".wav" or ".ogg").</summary>
    public string? file { get; init; }

    /// <summary>The file's bytes when it is not on disk.</summary>
    public byte[]? encoded { get; init; }

    /// <summary>The kind extension of the file (".wav" or ".ogg").</summary>
    public string format { get; init; } = ".wav";

    /// <summary>Owned by the audio device.</summary>
    public object? deviceHandle { get; set; }
}
