/*
 * Feeds each listed reply to a fresh run whose player holds two fighters, one rune kind and one
 * sector. The whole player record is serialized before and after, so a change anywhere in it shows
 * up as a text difference. Each reply must also leave at least one log line and let no exception
 * escape.
 */
using System.Text.Json;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

/// <summary>Replies that name what the player record does not hold are logged and change nothing.</summary>
public sealed class GuardedRepliesTests
{
    /// <summary>
    /// Most rows use id 99, which the prepared player does not hold. The others name something held
    /// but point outside it, such as ability 9 of fighter 1.
    /// </summary>
    public static TheoryData<string, IProtocolMessage> Replies => new()
    {
        { "one sector absent", new SectorOneSector_S2C_2_5 { sector_id = 99, info = new PSector { sectorID = 99 } } },
        { "passed sector absent", new SectorPassSector_S2C_2_6 { info = new PSector { sectorID = 99, isActive = true } } },
        { "achievement absent", new SectorGetAward_S2C_2_8 { achievePoint = 5, achieve = new PKv { key = 99, val = 3 } } },
        { "activated sector absent", new SectorActiveSector_S2C_2_10 { sector_id = 99 } },
        { "weapon skin of a weapon without entry", new SectorActiveWeaponSkin_S2C_2_20 { weapon = 99, skin = 1 } },
        { "level of a mecha absent", new FighterLevelUp_S2C_3_5 { fighterID = 99, level = 3 } },
        { "ability of a mecha absent", new FighterUpgrade_S2C_3_6 { fighterID = 99, type = 0 } },
        { "ability index out of range", new FighterActive_S2C_3_10 { fighterID = 1, type = 9 } },
        { "skin of a mecha absent", new FighterChangeSkin_S2C_3_8 { fighter = new PFighter { fighterID = 99, skin = 2 } } },
        { "one-key skin of a mecha absent", new FighterOnekeySkin_S2C_3_9 { skin = [new PKv { key = 99, val = 2 }] } },
        { "replace without a catch", new FighterReplace_S2C_3_12() },
        { "sold rune kind absent", new RuneRuneSell_S2C_4_3 { id = 99, index = 0 } },
        { "sold copy out of range", new RuneRuneSell_S2C_4_3 { id = 7, index = 5 } },
        { "bought rune kind absent", new RuneRuneBuy_S2C_4_4 { id = 99 } },
        { "equipped copy out of range", new RuneRuneEquip_S2C_4_5 { id = 7, index = 3, pos = 1 } },
        { "unequipped copy out of range", new RuneRuneLeft_S2C_4_6 { id = 7, index = 200 } },
        { "task absent", new TaskAwardDaily_S2C_6_2 { id = 99 } },
        { "read mail absent", new MailReadMail_S2C_10_2 { mail_id = 99 } },
        { "taken mail absent", new MailGetAwards_S2C_10_3 { mail_id = 99 } },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void AReplyAboutSomethingAbsentIsLoggedAndIgnored(string name, IProtocolMessage reply)
    {
        var run = new NetTestRun();
        run.GiveRoster();
        // Kind 7 has two copies, so the valid indexes are 0 and 1, and the replies with index 3, 5
        // and 200 miss.
        run.Context.Player.runes = [new PRune { id = 7, ownList = [0, 2] }];
        run.Context.Player.sectors = [new PSector { sectorID = 21 }];
        string before = Snapshot(run);

        // Catching the exception here lets the assertion below report it as the test's result.
        var failure = Record.Exception(() => run.Link.Deliver(reply));

        Assert.Null(failure);
        Assert.True(run.Shell.Logs.Count > 0, name);
        Assert.Equal(before, Snapshot(run));
    }

    /// <summary>
    /// The serializer skips public fields unless IncludeFields is set, and a change held in one
    /// would then go unnoticed.
    /// </summary>
    private static string Snapshot(NetTestRun run) =>
        JsonSerializer.Serialize(run.Context.Player, new JsonSerializerOptions { IncludeFields = true });
}
