namespace Sortie.Framework;

/// <summary>
/// Plays a clip. <see cref="Play"/> starts from the beginning, or resumes where a
/// <see cref="Pause"/> left off; a paused source is not playing. A clip that is not looped stops
/// being played when its length has passed in real time (time scale does not slow sound).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum State { Stopped, Playing, Paused }

    private State _state;
    private int _voice;
    private double _position;     // seconds into the clip when last resumed or paused
    private double _resumedAt;    // unscaled time of the last start or resume

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _mute;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) Device.SetVolume(_voice, EffectiveVolume);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    public bool isPlaying
    {
        get
        {
            if (_state != State.Playing || clip is null) return false;
            if (loop) return true;
            if (time < clip.length) return true;
            // Finished on its own: the next Play starts from the beginning.
            _state = State.Stopped;
            _position = 0;
            _voice = 0;
            return false;
        }
    }

    /// <summary>Seconds into the clip (wrapped when looping).</summary>
    public float time
    {
        get
        {
            double t = _state == State.Playing ? _position + (Now - _resumedAt) : _position;
            if (clip is { length: > 0 } c && loop) t %= c.length;
            return (float)t;
        }
    }

    private IAudioDevice Device => gameObject.World.Run.Service<AudioOutput>().device;

    private double Now => gameObject.World.Run.time.realtimeSinceStartup;

    protected internal override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        // A source switched off falls silent, as a player expects when a screen closes.
        Stop();
    }

    public void Play()
    {
        if (clip is null)
        {
            DebugLog.Warning($"{this}: Play without a clip");
            return;
        }
        if (_state == State.Paused)
        {
            UnPause();
            return;
        }
        if (_voice != 0) Device.Stop(_voice);
        _voice = Device.Play(clip, EffectiveVolume, loop);
        _position = 0;
        _resumedAt = Now;
        _state = State.Playing;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        _position = time;
        _state = State.Paused;
        Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _resumedAt = Now;
        _state = State.Playing;
        Device.Resume(_voice);
    }

    public void Stop()
    {
        if (_voice != 0 && _gameObject is { _isAsset: false }) Device.Stop(_voice);
        _voice = 0;
        _state = State.Stopped;
        _position = 0;
    }
}
