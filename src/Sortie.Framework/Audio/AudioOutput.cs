namespace Sortie.Framework;

/// <summary>
/// The run's audio device. The null device until the host installs a real one; a host that finds no
/// sound hardware calls <see cref="UseNullDevice"/>, which logs the fact once.
/// </summary>
public sealed class AudioOutput
{
    private float _volume = 1f;

    public IAudioDevice device { get; private set; } = new NullAudioDevice();

    public void Use(IAudioDevice value)
    {
        device = value;
        device.SetMasterVolume(_volume);
    }

    public void UseNullDevice(LogService log, string reason)
    {
        device = new NullAudioDevice();
        log.Warning($"no audio device ({reason}); sound is off");
    }

    /// <summary>The listener's volume, 0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            device.SetMasterVolume(_volume);
        }
    }
}
