/*
 * Plays clips through a growing pool of SoundPlayer objects, tagging each with a resource path and
 * a channel. PlaySceneAudio and PlayEffectAudio pass their channel's stored volume and mute to
 * PlayClip, which loads the clip, takes an idle player or makes one, sets it up and starts it. The
 * channel setters and the stop, pause and resume methods then walk the same pool and select
 * players by channel, path or state.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Background music (one looped track) and effects by resource path, with volume and mute per channel.</summary>
public sealed class SoundManager : Singleton<SoundManager>, ISoundSeam
{
    private bool _effectMute;
    private float _effectVolumn = 1f;
    private bool _sceneMute;
    private float _sceneVolumn = 1f;
    /// <summary>
    /// Grows only when PlayClip finds no idle player, and entries stay for reuse, so its size
    /// follows the most sounds held at once.
    /// </summary>
    private readonly List<SoundPlayer> _soundList = new();
    private bool _speechMute;

    public IReadOnlyList<SoundPlayer> Players => _soundList;

    public bool EffectMute
    {
        get => _effectMute;
        set { _effectMute = value; ForChannel(EnumSoundType.Effect, p => p.Mute = value); }
    }

    public float EffectVolumn
    {
        get => _effectVolumn;
        // The range is 0 to 1, so 1.5 is stored as 1; players get the clamped copy, not the raw
        // value.
        set { _effectVolumn = Math.Clamp(value, 0f, 1f); float v = _effectVolumn; ForChannel(EnumSoundType.Effect, p => p.Volumn = v); }
    }

    public bool SceneMute
    {
        get => _sceneMute;
        set { _sceneMute = value; ForChannel(EnumSoundType.Scene, p => p.Mute = value); }
    }

    public float SceneVolumn
    {
        get => _sceneVolumn;
        set { _sceneVolumn = Math.Clamp(value, 0f, 1f); float v = _sceneVolumn; ForChannel(EnumSoundType.Scene, p => p.Volumn = v); }
    }

    public bool SpeechMute
    {
        get => _speechMute;
        set { _speechMute = value; ForChannel(EnumSoundType.Speech, p => p.Mute = value); }
    }

    /// <summary>
    /// Reaches idle players too, which does no harm because PlayClip sets volume and mute again
    /// before each reuse.
    /// </summary>
    private void ForChannel(EnumSoundType type, Action<SoundPlayer> set)
    {
        foreach (var p in _soundList) if (p.SoundType == type) set(p);
    }

    public void PlayClip(string? url, EnumSoundType type, bool loop, float volumn, bool mute)
    {
        if (string.IsNullOrEmpty(url)) return;
        try
        {
            var clip = ResourcesManager.GetRes(url) as AudioClip;
            SoundPlayer? player = null;
            // The first idle player wins. A paused one counts as playing, so with A sounding, B
            // paused and C finished, C is reused and B keeps its place.
            foreach (var p in _soundList)
            {
                if (!p.IsPlaying)
                {
                    player = p;
                    break;
                }
            }
            if (player is null)
            {
                player = new SoundPlayer(clip);
                lock (_soundList) _soundList.Add(player);
            }
            else
            {
                player.SetOwnerAndClip(clip);
            }
            // Set before Play, so the sound starts with its own loop, mute and volume instead of
            // those of the player's previous clip.
            player.SounID = url;
            player.SoundType = type;
            player.Loop = loop;
            player.Mute = mute;
            player.Volumn = volumn;
            if (clip is not null) player.Play();
        }
        catch (Exception e)
        {
            DebugLog.Error(e.ToString());
        }
    }

    public void PlayEffectAudio(string url, bool loop = false) => PlayClip(url, EnumSoundType.Effect, loop, EffectVolumn, EffectMute);

    public void PlaySceneAudio(string soundId, bool loop = true)
    {
        if (string.IsNullOrEmpty(soundId) || IsPlaying(soundId)) return;
        // Stopping first keeps music to one track and frees that player, so the PlayClip call
        // below can reuse it.
        StopBMG();
        PlayClip(soundId, EnumSoundType.Scene, loop, SceneVolumn, SceneMute);
    }

    public bool IsPlaying(string soundId)
    {
        foreach (var p in _soundList) if (p.SounID == soundId && p.IsPlaying) return true;
        return false;
    }

    public bool StopBMG()
    {
        foreach (var p in _soundList)
        {
            if (p.SoundType != EnumSoundType.Scene) continue;
            p.Stop();
            return true;
        }
        return false;
    }

    public void Stop(string soundId)
    {
        foreach (var p in _soundList)
        {
            if (p.SounID == soundId && p.IsPlaying)
            {
                p.Stop();
                return;
            }
        }
    }

    public void StopAll()
    {
        foreach (var p in _soundList) if (p.IsPlaying) p.Stop();
        // With the clip gone, a later ResumeBMG starts nothing, since SoundPlayer.Play returns
        // early without one.
        foreach (var p in _soundList) p.Clip = null;
    }

    public void FreeAllSound() => StopAll();

    public void FreeUnusedAudio() { }

    public void PauseBMG()
    {
        foreach (var p in _soundList) if (p.SoundType == EnumSoundType.Scene) p.Pause();
    }

    public void ResumeBMG()
    {
        foreach (var p in _soundList) if (p.SoundType == EnumSoundType.Scene) p.Play();
    }

    public void PauseAll()
    {
        // IsPlaying is also true for paused players, hence the second test. Idle players are
        // skipped so that they don't get the pause flag, which would make ResumeAll start them.
        foreach (var p in _soundList) if (p.IsPlaying && !p.IsPause()) p.Pause();
    }

    public void ResumeAll()
    {
        foreach (var p in _soundList) if (p.IsPause()) p.Play();
    }

    public void StopOwnerAllSound(object? owner)
    {
        // Clips stay assigned here, unlike in StopAll.
        foreach (var p in _soundList) if (p.IsPlaying) p.Stop();
    }

    public void StopOwnerSound(object? owner, string soundId)
    {
        foreach (var p in _soundList) if (p.IsPlaying && p.Clip?.name == soundId) p.Stop();
    }
}
