/*
 * Checks at which wave a battle of sector 21 may be passed, with and without the shipped content
 * tables. PlayTo plays one battle on a fresh player, from login through an optional departure and
 * the wave reports to the pass request, and returns the code of that request. The theories compare
 * this code with 0, which means granted. The longer tests send the messages themselves to follow
 * the state after a pass and the limit on wave reports.
 */
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The pass wave by mode: the scene row's wave in mode 0, 25 in every other mode.</summary>
public sealed class PassWaveTests
{
    /// <summary>
    /// The departure and each wave report must succeed, or the helper fails at once. Only the code
    /// of the pass request goes back to the caller, which decides whether a refusal is right.
    /// </summary>
    private static ushort PlayTo(ServerFixture server, uint mode, uint lastWave, bool depart)
    {
        var client = server.Connect();
        Assert.Equal(0, client.Login("pass-" + mode + "-" + depart).code);
        client.Settle();
        // Without a departure the wave reports themselves open the new player's first battle,
        // which follows the tutorial rule where there is a tutorial row.
        if (depart)
        {
            Module_2.Send_C2S_2_2(client, mode, 0, 21);
            Assert.Equal(0, client.Expect<SectorChallengeSector_S2C_2_2>().code);
        }
        // With lastWave 0 the loop does not run, so the pass is asked for without any wave
        // reported.
        for (uint wave = 1; wave <= lastWave; wave++)
        {
            Module_2.Send_C2S_2_4(client, mode, 21, wave, client.Digest(wave));
            Assert.Equal(0, client.Expect<SectorWaveInfo_S2C_2_4>().code);
        }
        Module_2.Send_C2S_2_6(client, 21);
        return client.Expect<SectorPassSector_S2C_2_6>().code;
    }

    /// <summary>
    /// Reads the content from the Resources folder beside the test assembly, which the build must
    /// have copied there. A plain ServerFixture has neither the scene rows nor the tutorial row
    /// these tests rely on.
    /// </summary>
    private static ServerFixture Shipped() => new(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));

    [Theory]
    [InlineData(0u, 10u, true, true)]    // the shipped scene row of sector 21 passes mode 0 at wave 10
    [InlineData(0u, 9u, true, false)]
    [InlineData(1u, 10u, true, false)]   // a departure in mode 1 needs 25
    [InlineData(1u, 25u, true, true)]
    [InlineData(1u, 2u, false, true)]    // the first battle on the shipped tutorial row passes at its own wave
    [InlineData(1u, 1u, false, true)]
    [InlineData(1u, 0u, false, false)]   // ... but not without having reported one
    public void A_pass_is_granted_at_the_pass_wave_of_the_battle_mode(uint mode, uint lastWave, bool depart, bool granted)
    {
        using var server = Shipped();
        Assert.Equal(granted, PlayTo(server, mode, lastWave, depart) == 0);
    }

    [Theory]
    [InlineData(10u, false)]
    [InlineData(25u, true)]
    public void Without_a_tutorial_row_the_first_battle_needs_the_pass_wave(uint lastWave, bool granted)
    {
        // Wave 10 is refused and 25 granted although no departure was sent, so the easier pass of
        // a first battle comes from the tutorial row and not from the missing departure.
        using var server = new ServerFixture();
        Assert.Equal(granted, PlayTo(server, 1, lastWave, depart: false) == 0);
    }

    [Fact]
    public void The_tutorial_passes_once_and_the_next_login_finds_sector_21_passed()
    {
        using var server = Shipped();
        var client = server.Connect();
        Assert.Equal(0, client.Login("tutorial-once").code);
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        client.Settle();
        // The first report may name wave 2 directly; wave 1 need not come before it here.
        Module_2.Send_C2S_2_4(client, 1, 21, 2, client.Digest(2));
        Assert.Equal(0, client.Expect<SectorWaveInfo_S2C_2_4>().code);
        Module_2.Send_C2S_2_6(client, 21);
        var pass = client.Expect<SectorPassSector_S2C_2_6>();
        Assert.Equal((0, true), (pass.code, pass.info.isActive));
        // The sector is passed already, so the same request now fails, while the end of the battle
        // below is still accepted.
        Module_2.Send_C2S_2_6(client, 21);
        Assert.NotEqual(0, client.Expect<SectorPassSector_S2C_2_6>().code);
        Module_2.Send_C2S_2_3(client, 1, 0, 21, 2, 0, 0, 0, 60, client.Digest(2), []);
        Assert.Equal(0, client.Expect<SectorChallengeEnd_S2C_2_3>().code);

        // Stored: the first sector is passed, so the next login does not start the tutorial again
        // and a later battle of sector 21 is a departure that needs the pass wave.
        var again = server.Connect();
        Assert.Equal(0, again.Login("tutorial-once").code);
        // Looks in the saved state itself, because that is what the next login and the next battle
        // go by.
        Assert.Contains(server.Stored(id)!.Sectors, s => s.sectorID == 21 && s.isActive);
        again.Settle();
        // The very report that was accepted before the pass is now refused, since this player is
        // past the first battle and has sent no departure.
        Module_2.Send_C2S_2_4(again, 1, 21, 2, again.Digest(2));
        Assert.NotEqual(0, again.Expect<SectorWaveInfo_S2C_2_4>().code);
    }

    [Fact]
    public void Without_scene_rows_mode_0_passes_at_25()
    {
        using var server = new ServerFixture();
        // Wave 10 is enough in mode 0 with the shipped scene row. Here there is no such row, so
        // the same battle is refused.
        Assert.NotEqual(0, PlayTo(server, 0, 10, depart: true));
    }

    [Fact]
    public void A_mode_0_wave_report_past_the_scene_wave_is_refused()
    {
        using var server = new ServerFixture(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var client = server.Connect();
        client.Login("pass-beyond");
        client.Settle();
        // The mode is chosen with the departure, so it must come before the reports, which name
        // mode 0 as well.
        Module_2.Send_C2S_2_2(client, 0, 0, 21);
        client.Expect<SectorChallengeSector_S2C_2_2>();
        for (uint wave = 1; wave <= 11; wave++)
        {
            Module_2.Send_C2S_2_4(client, 0, 21, wave, client.Digest(wave));
            // Waves 1 to 10 must be accepted and 11 refused: in mode 0 the scene row's wave also
            // limits the reports, not the 25 of the other modes.
            Assert.Equal(wave <= 10, client.Expect<SectorWaveInfo_S2C_2_4>().code == 0);
        }
    }
}
