/*
 * Plays audio clips through raylib and tracks each started play as a voice under an integer id.
 * Play creates the voice, and Pause, Resume, Stop and SetVolume look it up by that id, doing
 * nothing when it is unknown. Update has to run regularly: it feeds music streams, restarts
 * looping sounds and releases voices that have ended. Loaded sounds outlive their voices and are
 * freed in Dispose.
 */
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Sound through raylib's audio device. Short clips load once as sounds and each play is an alias
/// of it, so voices overlap; clips longer than <see cref="StreamAbove"/> seconds stream as music.
/// A clip that cannot be decoded is logged once and stays silent.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const float StreamAbove = 8f;

    private readonly LogService _log;
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list reused by each Update, so collecting ended voices needs no new list per call.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly List<Sound> _sounds = new();
    private int _next;

    private RaylibAudioDevice(LogService log) => _log = log;

    /// <summary>Opens the device; null when there is none.</summary>
    public static RaylibAudioDevice? Open(LogService log)
    {
        RaylibApi.InitAudioDevice();
        if (!RaylibApi.IsAudioDeviceReady()) return null;
        return new RaylibAudioDevice(log);
    }

    public bool isAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Ids count up from 1 and skip 0: if the counter wraps round to 0, it is advanced again
        // and 1 is used.
        int id = ++_next == 0 ? ++_next : _next;
        var voice = new Voice { loop = loop };
        // A clip of exactly 8 seconds, or a longer one without a file, takes the sound path below.
        if (clip.length > StreamAbove && clip.file is not null)
        {
            var music = RaylibApi.LoadMusicStream(clip.file);
            if (!RaylibApi.IsMusicValid(music))
            {
                Failed(clip);
                // The id is returned without a voice stored, so later calls with it do nothing.
                return id;
            }
            // Music is a struct, so looping must be set before it is copied into the voice.
            music.Looping = loop;
            voice.music = music;
            voice.isMusic = true;
            RaylibApi.SetMusicVolume(music, volume);
            RaylibApi.PlayMusicStream(music);
        }
        else
        {
            if (clip.deviceHandle is not SoundHandle handle)
            {
                // The handle is kept on the clip even when loading failed, so later plays stay
                // silent without another load.
                clip.deviceHandle = handle = Load(clip);
            }
            if (!handle.valid) return id;
            voice.sound = RaylibApi.LoadSoundAlias(handle.sound);
            RaylibApi.SetSoundVolume(voice.sound, volume);
            RaylibApi.PlaySound(voice.sound);
        }
        _voices[id] = voice;
        return id;
    }

    private SoundHandle Load(AudioClip clip)
    {
        Sound sound = default;
        if (clip.file is not null) sound = RaylibApi.LoadSound(clip.file);
        else if (clip.encoded is not null)
        {
            var wave = RaylibApi.LoadWaveFromMemory(clip.format, clip.encoded);
            if (RaylibApi.IsWaveValid(wave))
            {
                sound = RaylibApi.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples, so the wave can be freed here.
                RaylibApi.UnloadWave(wave);
            }
        }
        bool valid = RaylibApi.IsSoundValid(sound);
        if (!valid) Failed(clip);
        else _sounds.Add(sound);
        return new SoundHandle { sound = sound, valid = valid };
    }

    private void Failed(AudioClip clip) => _log.Error($"sound '{clip.name}' ({clip.file ?? "in memory"}) cannot be played");

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.paused = true;
        if (v.isMusic) RaylibApi.PauseMusicStream(v.music);
        else RaylibApi.PauseSound(v.sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.paused = false;
        if (v.isMusic) RaylibApi.ResumeMusicStream(v.music);
        else RaylibApi.ResumeSound(v.sound);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) RaylibApi.SetMusicVolume(v.music, volume);
        else RaylibApi.SetSoundVolume(v.sound, volume);
    }

    public void SetMasterVolume(float volume) => RaylibApi.SetMasterVolume(volume);

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing; without this skip it would be
            // restarted or released.
            if (v.paused) continue;
            if (v.isMusic)
            {
                RaylibApi.UpdateMusicStream(v.music);
                if (!v.loop && !RaylibApi.IsMusicStreamPlaying(v.music)) _finished.Add(id);
            }
            else if (!RaylibApi.IsSoundPlaying(v.sound))
            {
                // raylib sounds have no loop flag, so a loop restarts at the first Update after
                // its end.
                if (v.loop) RaylibApi.PlaySound(v.sound);
                else _finished.Add(id);
            }
        }
        // Removal waits until the loop is over, so the dictionary is not changed while it is
        // enumerated.
        foreach (int id in _finished)
            if (_voices.Remove(id, out var v)) Release(v);
    }

    private static void Release(Voice v)
    {
        if (v.isMusic)
        {
            RaylibApi.StopMusicStream(v.music);
            RaylibApi.UnloadMusicStream(v.music);
        }
        else
        {
            RaylibApi.StopSound(v.sound);
            RaylibApi.UnloadSoundAlias(v.sound);
        }
    }

    public void Dispose()
    {
        // Aliases share their source sound's samples, so voices go first, then the sounds, and the
        // device last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds) RaylibApi.UnloadSound(s);
        _sounds.Clear();
        RaylibApi.CloseAudioDevice();
    }

    /// <summary>
    /// A class, so that setting paused on a looked-up voice changes the one in the dictionary.
    /// </summary>
    private sealed class Voice
    {
        public Sound sound;
        public Music music;
        public bool isMusic;
        public bool loop;
        public bool paused;
    }

    private sealed class SoundHandle
    {
        public Sound sound;
        public bool valid;
    }
}
