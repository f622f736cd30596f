/*
 * Exercises SoundManager and its list of players: one music track, effects beside it, pausing,
 * stopping, volumes and start-up settings. Players are made on demand and reused, so many checks
 * rest on their order: after one music and one effect call, index 0 is the music and index 1 the
 * effect. Pausing keeps a player reserved, whereas StopAll strips its clip and frees it.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class SoundTests
{
    private const string Login = "Music/BMG/ms_denglu_1";
    private const string Menu = "Music/BMG/ms_mainui_1";
    private const string Click = "Music/Effect/dianji_beixuan_1";
    private const string Other = "Music/Effect/dianji_beixuan_2";

    /// <summary>
    /// Asking for the playing track again must not add a player, and another track takes over the
    /// same player instead of sounding beside it.
    /// </summary>
    [Fact]
    public void Music_is_one_track_that_is_not_restarted_and_is_replaced_by_another()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio(Login, true);
        f.host.RunSeconds(0.5f);
        var player = Assert.Single(sound.Players);
        sound.PlaySceneAudio(Login, true);
        Assert.Single(sound.Players);
        sound.PlaySceneAudio(Menu, true);
        Assert.Same(player, Assert.Single(sound.Players));
        Assert.Equal(Menu, player.SounID);
        Assert.True(sound.IsPlaying(Menu));
        Assert.False(sound.IsPlaying(Login));
        Assert.True(player.Loop);
    }

    [Fact]
    public void Pausing_everything_keeps_paused_players_reserved_and_resumes_exactly_them()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio(Menu, true);
        sound.PlayEffectAudio(Click, true);
        sound.PauseAll();
        // A copy is needed because the next effect adds a third player. Only the two paused ones
        // are to be compared after ResumeAll.
        var paused = sound.Players.ToList();
        Assert.All(paused, p => Assert.True(p.IsPause()));
        // Both players are paused but still hold their sounds, so the effect must get a new one at
        // index 2.
        sound.PlayEffectAudio(Other);
        Assert.Equal(3, sound.Players.Count);
        Assert.False(sound.Players[2].IsPause());
        sound.ResumeAll();
        Assert.All(paused, p => Assert.False(p.IsPause()));
        Assert.True(sound.IsPlaying(Menu));
        Assert.True(sound.IsPlaying(Click));
    }

    /// <summary>
    /// StopBMG keeps the clip on the player, so ResumeBMG can start it again. After StopAll the
    /// clip is gone and a resume has nothing to play.
    /// </summary>
    [Fact]
    public void Music_paused_continues_and_music_stopped_with_its_clip_starts_again()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio(Menu, true);
        sound.PauseBMG();
        Assert.True(sound.Players[0].IsPause());
        sound.ResumeBMG();
        Assert.True(sound.IsPlaying(Menu));
        Assert.True(sound.StopBMG());
        Assert.False(sound.IsPlaying(Menu));
        sound.ResumeBMG();
        Assert.True(sound.IsPlaying(Menu));
    }

    /// <summary>
    /// Reuse takes the first idle player, whatever it played before: the former music player
    /// becomes an Effect player, and the count stays at 2.
    /// </summary>
    [Fact]
    public void StopAll_leaves_idle_players_without_clips_that_the_next_sounds_reuse_in_order()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio(Menu, true);
        sound.PlayEffectAudio(Click, true);
        sound.StopAll();
        Assert.All(sound.Players, p => Assert.False(p.IsPlaying));
        Assert.All(sound.Players, p => Assert.Null(p.Clip));
        var first = sound.Players[0];
        sound.PlayEffectAudio(Other);
        Assert.Equal(Other, first.SounID);
        Assert.Equal(EnumSoundType.Effect, first.SoundType);
        Assert.Equal(2, sound.Players.Count);
    }

    /// <summary>
    /// Setting 1.5 stores 1, -0.2 stores 0, and 0.4 is kept. The effect player takes the stored
    /// value while the music player stays at 1, so the channels are independent.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volumes_are_clamped_and_set_on_the_players_of_their_channel(float set, float stored)
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio(Menu, true);
        sound.PlayEffectAudio(Click, true);
        sound.EffectVolumn = set;
        Assert.Equal(stored, sound.EffectVolumn);
        Assert.Equal(stored, sound.Players[1].Volumn, 4);
        Assert.Equal(1f, sound.Players[0].Volumn, 4);
        sound.SpeechMute = true;
        Assert.True(sound.SpeechMute);
        Assert.False(sound.Players[0].Mute);
    }

    /// <summary>
    /// The failed effect leaves a player behind. It must count as idle, or each missing sound would
    /// use up another player; the next effect plays on that same one.
    /// </summary>
    [Fact]
    public void A_missing_sound_plays_nothing_and_leaves_its_player_free()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlayEffectAudio("Music/Effect/none_such");
        var player = Assert.Single(sound.Players);
        Assert.False(player.IsPlaying);
        sound.PlayEffectAudio(Click);
        Assert.Single(sound.Players);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// Goes through the loading of Main, so the settings must be stored first. A flag of 0 mutes
    /// the channel but keeps its volume: 0 and 40 give muted at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 1, 70, true, 0.4f, false, 0.7f)]
    [InlineData(1, 100, 0, 0, false, 1f, true, 0f)]
    public void Start_up_applies_the_stored_volumes_and_mutes(int bmgOn, int bmg, int etgOn, int etg,
        bool sceneMute, float sceneVolume, bool effectMute, float effectVolume)
    {
        using var f = new StartupFixture();
        Settings.SetInt("BMGEnable", bmgOn);
        Settings.SetInt("BMGValue", bmg);
        Settings.SetInt("ETGEnable", etgOn);
        Settings.SetInt("ETGValue", etg);
        f.LoadMain();
        f.host.Step();
        var sound = SoundManager.Instance;
        Assert.Equal((sceneMute, effectMute), (sound.SceneMute, sound.EffectMute));
        Assert.Equal(sceneVolume, sound.SceneVolumn, 4);
        Assert.Equal(effectVolume, sound.EffectVolumn, 4);
        // Applying the settings must not lead to a warning from the manager's setters.
        Assert.False(f.host.log.Contains("SoundManager.Set", LogLevel.Warning));
    }

    /// <summary>
    /// PauseBMG comes after StopAll on purpose: neither resume call may treat a player without a
    /// clip as paused music, start it or warn about it.
    /// </summary>
    [Fact]
    public void Resuming_players_that_hold_no_clip_plays_nothing_and_logs_nothing()
    {
        using var f = new UiFixture();
        var sound = SoundManager.Instance;
        sound.PlaySceneAudio("Music/BMG/ms_mainui_1", true);
        sound.PlayEffectAudio(SoundPlayer.BUTTON_1, true);
        sound.StopAll();
        sound.PauseBMG();
        sound.ResumeBMG();
        sound.ResumeAll();
        Assert.False(f.host.log.Contains("without a clip", LogLevel.Warning));
        Assert.All(sound.Players, p => Assert.False(p.IsPlaying));

        // Speech has only its flag: setting it changes no player of the other channels.
        sound.PlayEffectAudio(SoundPlayer.BUTTON_2);
        sound.SpeechMute = true;
        Assert.True(sound.SpeechMute);
        Assert.All(sound.Players, p => Assert.False(p.Mute));
    }
}
