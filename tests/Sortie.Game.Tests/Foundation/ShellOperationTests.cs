/*
 * Starts NetContext with a fake link and the real GameShell, then checks what arrives at the sound
 * manager and at the inventory seam. Stored settings have to be written before NetContext.Init,
 * which applies them, and the fake popup has to be in place before the link delivers its message.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.Game.Tests.Foundation;

/// <summary>What the controllers ask of the client through the shell reaches the client's own services.</summary>
public sealed class ShellOperationTests
{
    /// <summary>
    /// Stored volumes are percentages and the flags mean "on", so they are inverted into mutes:
    /// music 0 and 40 become volume 0.4 and muted, effects 1 and 70 become 0.7 and audible.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 1, 70, 0.4f, true, 0.7f, false)]
    [InlineData(1, 100, 0, 0, 1f, false, 0f, true)]
    public void TheStoredSoundSettingsSetTheChannelsAtStartUp(int musicOn, int music, int effectsOn, int effects, float musicVolume, bool musicMuted, float effectVolume, bool effectsMuted)
    {
        using var f = new GameFixture();
        Settings.SetInt(SettingController.BMGENABLE, musicOn);
        Settings.SetInt(SettingController.BMGVALUE, music);
        Settings.SetInt(SettingController.ETGENABLE, effectsOn);
        Settings.SetInt(SettingController.ETGVALUE, effects);

        NetContext.Init(new FakeLink(), GameShell.Current);

        var sound = SoundManager.Instance;
        Assert.Equal((musicVolume, musicMuted), (sound.SceneVolumn, sound.SceneMute));
        Assert.Equal((effectVolume, effectsMuted), (sound.EffectVolumn, sound.EffectMute));
    }

    [Fact]
    public void AGatherRewardReachesTheRewardPopup()
    {
        using var f = new GameFixture();
        var link = new FakeLink();
        NetContext.Init(link, GameShell.Current);
        var popup = new FakeSeams();
        ClientSeams.Current.Inventory = popup;

        // The 30 gold must arrive as the pair 10000 and 30 in exactly one popup call.
        link.Deliver(new CollectCollect_S2C_13_1 { gold = 30 });

        Assert.Equal([10000u, 30u], Assert.Single(popup.Of<Seam.ShowAwardsPanel>()).Award);
    }
}
