using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The pass wave by mode: the scene row's wave in mode 0, 25 in every other mode.</summary>
public sealed class PassWaveTests
{
    private static ushort PlayTo(ServerFixture server, uint mode, uint lastWave, bool depart)
    {
        var client = server.Connect();
        Assert.Equal(0, client.Login("pass-" + mode + "-" + depart).code);
        client.Settle();
        if (depart)
        {
            Module_2.Send_C2S_2_2(client, mode, 0, 21);
            Assert.Equal(0, client.Expect<SectorChallengeSector_S2C_2_2>().code);
        }
        for (uint wave = 1; wave <= lastWave; wave++)
        {
            Module_2.Send_C2S_2_4(client, mode, 21, wave, client.Digest(wave));
            Assert.Equal(0, client.Expect<SectorWaveInfo_S2C_2_4>().code);
        }
        Module_2.Send_C2S_2_6(client, 21);
        return client.Expect<SectorPassSector_S2C_2_6>().code;
    }

    [Theory]
    [InlineData(0u, 10u, true, true)]    // the shipped scene row of sector 21 passes mode 0 at wave 10
    [InlineData(0u, 9u, true, false)]
    [InlineData(1u, 10u, false, false)]  // the first battle (mode 1) still needs 25
    [InlineData(1u, 25u, false, true)]
    public void A_pass_is_granted_at_the_pass_wave_of_the_battle_mode(uint mode, uint lastWave, bool depart, bool granted)
    {
        using var server = new ServerFixture(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        Assert.Equal(granted, PlayTo(server, mode, lastWave, depart) == 0);
    }

    [Fact]
    public void Without_scene_rows_mode_0_passes_at_25()
    {
        using var server = new ServerFixture();
        Assert.NotEqual(0, PlayTo(server, 0, 10, depart: true));
    }

    [Fact]
    public void A_mode_0_wave_report_past_the_scene_wave_is_refused()
    {
        using var server = new ServerFixture(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var client = server.Connect();
        client.Login("pass-beyond");
        client.Settle();
        Module_2.Send_C2S_2_2(client, 0, 0, 21);
        client.Expect<SectorChallengeSector_S2C_2_2>();
        for (uint wave = 1; wave <= 11; wave++)
        {
            Module_2.Send_C2S_2_4(client, 0, 21, wave, client.Digest(wave));
            Assert.Equal(wave <= 10, client.Expect<SectorWaveInfo_S2C_2_4>().code == 0);
        }
    }
}
