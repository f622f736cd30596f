/*
 * Wraps one AudioSource, adding a pause flag that the pool in SoundManager relies on to tell a
 * paused sound from a finished one. The constructor attaches the source to the shared listener
 * object, creating and registering that object if needed. Members reach the source through Source,
 * so once it is destroyed, reads give defaults and writes do nothing.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A reusable player around one sound source on the audio listener object.</summary>
public sealed class SoundPlayer
{
    public const string BUTTON_1 = "Music/Effect/dianji_beixuan_1";
    public const string BUTTON_2 = "Music/Effect/dianji_beixuan_2";
    public const string BUTTON_3 = "Music/Effect/dianji_beixuan_3";

    private readonly AudioSource? _audioSource;
    private EnumSoundType _soundType = EnumSoundType.Scene;
    public string SounID = "";
    /// <summary>
    /// Set by Pause and cleared by Play and Stop; while set, IsPlaying stays true even though the
    /// source is silent.
    /// </summary>
    private bool _isPause;

    public SoundPlayer(AudioClip? clip)
    {
        var owner = API.AudioListener;
        if (owner is null || !owner.Exists())
        {
            // Sounds still need a home before the UI root exists (tests, early start-up).
            owner = new GameObject("SoundPlayers");
            Objects.KeepAcrossScenes(owner);
            // Registered so that the next SoundPlayer adds its source to this object instead of
            // making another.
            API.AudioListener = owner;
        }
        _audioSource = owner.AddComponent<AudioSource>();
        _audioSource.playOnAwake = false;
        SetOwnerAndClip(clip);
    }

    private AudioSource? Source => _audioSource is { } s && s.Exists() ? s : null;

    public void SetOwnerAndClip(AudioClip? clip)
    {
        if (Source is { } s) s.clip = clip;
    }

    public EnumSoundType SoundType { get => _soundType; set => _soundType = value; }

    public AudioClip? Clip { get => Source?.clip; set { if (Source is { } s) s.clip = value; } }

    public bool Loop { get => Source?.loop ?? false; set { if (Source is { } s) s.loop = value; } }

    public float Volumn { get => Source?.volume ?? 0f; set { if (Source is { } s) s.volume = value; } }

    public bool Mute { get => Source?.mute ?? false; set { if (Source is { } s) s.mute = value; } }

    /// <summary>
    /// Counting a paused player as playing stops SoundManager from handing it to another sound.
    /// </summary>
    public bool IsPlaying => _isPause || (Source?.isPlaying ?? false);

    public bool IsPause() => _isPause;

    public void Play()
    {
        var s = Source;
        if (s is null) return;
        if (s.clip is null)
        {
            // Nothing to play (cleared by StopAll or a missing resource): the player is simply idle.
            _isPause = false;
            return;
        }
        if (_isPause)
        {
            _isPause = false;
            s.UnPause();
            // If unpausing did not set the source going, for example because it had nothing under
            // way to continue, the clip is started afresh.
            if (!s.isPlaying) s.Play();
            return;
        }
        s.Play();
    }

    public void Pause()
    {
        Source?.Pause();
        _isPause = true;
    }

    public void Stop()
    {
        _isPause = false;
        Source?.Stop();
    }
}
