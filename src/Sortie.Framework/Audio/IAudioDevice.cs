namespace Sortie.Framework;

/// <summary>
/// Where sound goes: the desktop backend's device, or <see cref="NullAudioDevice"/> when there is no
/// sound card or no window. Voices are numbers the device hands out on <see cref="Play"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for the null device: nothing is heard.</summary>
    bool isAvailable { get; }

    /// <summary>Starts the clip from its beginning; returns a voice id (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>The listener's master volume, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once a frame: streams music and reclaims finished voices.</summary>
    void Update();
}
