namespace Sortie.Framework;

/// <summary>A device that plays nothing, so runs without sound hardware go on as usual.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;

    public bool isAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop) => ++_next == 0 ? ++_next : _next;

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void SetMasterVolume(float volume) { }

    public void Update() { }
}
