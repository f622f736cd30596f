/*
 * Runs battle, revive, catch and login scenarios against a local server and checks both the
 * replies and what the server stored. A test connects a client, logs in, sends requests through
 * the static Module_ classes and reads each reply with Expect. PlayFirstBattleWithRecord carries
 * the common path: 25 wave reports, the pass, the end report and two follow-up messages; three
 * tests use it to bring a player past the first sector. The refusal theory stops after wave 1
 * instead, so that its claims arrive while a battle runs.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class BattleFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no test sees
    /// players stored by another; Dispose then ends the server.
    /// </summary>
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Follows one new player from login to storage. The pushes are checked before the battle
    /// because they show the starting state: no sector active, one mecha with status 4 in first
    /// position, and one of goods 10008.
    /// </summary>
    [Fact]
    public void NewPlayerGetsRecordsPlaysTheFirstBattleWithoutDepartureAndIsStored()
    {
        var client = _server.Connect();
        Assert.Equal(0, client.Login("alice").code);
        var info = client.Expect<LoginPlayerInfo_S2C_1_2>();
        Assert.True(info.isNew);
        var sectors = client.Expect<SectorSectorInfo_S2C_2_1>();
        Assert.All(sectors.info, s => Assert.False(s.isActive));
        var fighters = client.Expect<FighterFighterInfo_S2C_3_1>();
        var leader = Assert.Single(fighters.info, f => f.status == 4);
        Assert.Equal(1, leader.fighter_index);
        Assert.Contains(client.Expect<GoodsInfo_S2C_11_1>().list, g => g.goodsID == 10008 && g.num == 1);
        Assert.NotEmpty(client.Expect<MailInfo_S2C_10_1>().list);

        // Fight record figures must match the end report; the one sent here carries the player id.
        PlayFirstBattleWithRecord(client, info.id, gold: 100);

        // The store is read directly, so these checks cover what was saved and not just what the
        // client was told. Sector 21 was inactive in the login push and must now be active.
        var stored = _server.Stored(info.id);
        Assert.NotNull(stored);
        Assert.True(stored.Sectors.Find(s => s.sectorID == 21)!.isActive);
        // The login's own rank records and the battle end's fresh ones.
        Assert.Equal(2, client.Received.OfType<CommentPrank_S2C_9_12>().Count());
        Assert.Equal(2, client.Received.OfType<CommentPrankdiff6_S2C_9_14>().Count());
        Assert.Equal(1u, stored.TotalPlay);
        // start gold + battle gold + award of waves 1..25
        Assert.Equal(500u + 100u + 525u, stored.Gold);
        // 25 is the last wave the helper reports.
        Assert.Equal(25u, stored.Progress[0].wave);
        var handbook = stored.Handbooks.Find(h => h.id == 101)!;
        Assert.True(handbook.active);
        Assert.Equal(1u, handbook.exp);
        // The helper reads no reply to the fight record, so a refusal would show up only in the
        // log.
        Assert.DoesNotContain(_server.LogLines(), line => line.Contains("fight record") && line.Contains("refused"));
    }

    /// <summary>
    /// Plays sector 21 in the order the server accepts: waves, pass, end, records. The player must
    /// be new or still before the first battle, since no departure is sent. A gold value of 0 is
    /// accepted too, and the same value goes into the end report and the fight record so that the
    /// two agree.
    /// </summary>
    private static void PlayFirstBattleWithRecord(TestClient client, uint playerId, uint gold)
    {
        for (uint wave = 1; wave <= 25; wave++)
        {
            // The digest of a wave report is made from the wave number alone. Each reply is
            // awaited before the next wave goes out.
            Module_2.Send_C2S_2_4(client, 1, 21, wave, client.Digest(wave));
            Assert.Equal(0, client.Expect<SectorWaveInfo_S2C_2_4>().code);
        }
        // The pass is accepted only after wave 25 has been reported; a pass sent after wave 1 is
        // one of the refusal cases.
        Module_2.Send_C2S_2_6(client, 21);
        Assert.Equal(0, client.Expect<SectorPassSector_S2C_2_6>().code);
        // Here the digest covers wave plus gold: with 100 gold it is made from 25 + 100 = 125.
        // Changing one figure without the other gets the report refused.
        Module_2.Send_C2S_2_3(client, 1, 0, 21, 25, 5, 0, gold, 300, client.Digest(25 + gold), [1001, 101]);
        Assert.Equal(0, client.Expect<SectorChallengeEnd_S2C_2_3>().code);
        Module_2.Send_C2S_2_13(client, new PFightResult { playerID = playerId, total_floor = 25, gold = gold });
        Module_2.Send_C2S_2_17(client, [new PKv { key = 101, val = 1 }]);
        // Neither of the last two messages has its reply read, so the client settles before the
        // caller looks at the store or the log.
        client.Settle();
    }

    /// <summary>
    /// The battle is finished with its end report, so the revive request finds none running and
    /// gets NoBattle.
    /// </summary>
    [Fact]
    public void AReviveOutsideABattleIsRefusedOnceTheFirstSectorIsPassed()
    {
        var client = _server.Connect();
        client.Login("rita");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        PlayFirstBattleWithRecord(client, id, gold: 0);
        Module_1.Send_C2S_1_9(client, 1, 0);
        Assert.Equal(ResultCodes.NoBattle, client.Expect<LoginAlive_S2C_1_9>().code);
    }

    /// <summary>
    /// The second login must give the same id with isNew false, which shows that the player was
    /// loaded and not created again. Gold is 500 + 40 + 525 = 1065, the same sum as in the first
    /// test with a different battle share.
    /// </summary>
    [Fact]
    public void ReturningPlayerSeesTheStoredStateAfterARestart()
    {
        var first = _server.Connect();
        first.Login("alice");
        uint id = first.Expect<LoginPlayerInfo_S2C_1_2>().id;
        PlayFirstBattleWithRecord(first, id, gold: 40);

        _server.Restart();
        var again = _server.Connect();
        Assert.Equal(0, again.Login("alice").code);
        var info = again.Expect<LoginPlayerInfo_S2C_1_2>();
        Assert.Equal(id, info.id);
        Assert.False(info.isNew);
        Assert.True(again.Expect<SectorSectorInfo_S2C_2_1>().info.Find(s => s.sectorID == 21)!.isActive);
        Assert.Equal(500u + 40u + 525u, again.Expect<LoginMoneyInfo_S2C_1_11>().gold);
        Assert.Equal(25u, again.Expect<SectorMaxfloorInfo_S2C_2_15>().maxfloorInfo[0].wave);
    }

    [Fact]
    public void TheSectorPushComesFirstOfTheRecords()
    {
        var client = _server.Connect();
        client.Login("carol");
        client.Settle();
        // The login answer, the version and the player info are left out of the list, so index 0
        // is the first record pushed after them.
        var received = client.Received.Where(m => m is not LoginLogin_S2C_1_1 and not LoginVersion_S2C_1_12 and not LoginPlayerInfo_S2C_1_2).ToList();
        Assert.IsType<SectorSectorInfo_S2C_2_1>(received[0]);
    }

    /// <summary>
    /// Each row holds a name, the claim to send and a reader for the code of its reply. Apart from
    /// the three rows about a wrong digest, the claims that carry a digest carry a matching one, so
    /// the digest is not what gets them refused: 5000 gold at wave 1 uses 5001, and mecha 1 with
    /// skin 1 uses 1001.
    /// </summary>
    public static TheoryData<string, Action<TestClient>, Func<TestClient, ushort>> Refusals => new()
    {
        { "wave report with a wrong digest", c => Module_2.Send_C2S_2_4(c, 1, 21, 1, c.Digest(2)), c => c.Expect<SectorWaveInfo_S2C_2_4>().code },
        { "wave report beyond the pass wave", c => Module_2.Send_C2S_2_4(c, 1, 21, 26, c.Digest(26)), c => c.Expect<SectorWaveInfo_S2C_2_4>().code },
        { "wave report of a sector not entered", c => Module_2.Send_C2S_2_4(c, 1, 23, 1, c.Digest(1)), c => c.Expect<SectorWaveInfo_S2C_2_4>().code },
        { "end report with a wrong digest", c => Module_2.Send_C2S_2_3(c, 1, 0, 21, 1, 0, 0, 10, 30, c.Digest(1), [1001]), c => c.Expect<SectorChallengeEnd_S2C_2_3>().code },
        { "end report with more gold than the waves give", c => Module_2.Send_C2S_2_3(c, 1, 0, 21, 1, 0, 0, 5000, 30, c.Digest(5001), [1001]), c => c.Expect<SectorChallengeEnd_S2C_2_3>().code },
        { "pass before the pass wave", c => Module_2.Send_C2S_2_6(c, 21), c => c.Expect<SectorPassSector_S2C_2_6>().code },
        { "catch with a wrong digest", c => Module_3.Send_C2S_3_7(c, 1, 2, c.Digest(1001)), c => c.Expect<FighterCatch_S2C_3_7>().code },
        { "catch of a mecha that cannot be caught", c => Module_3.Send_C2S_3_7(c, 1, 1, c.Digest(1001)), c => c.Expect<FighterCatch_S2C_3_7>().code },
        { "skin values without a catch", c => Module_3.Send_C2S_3_12(c, 1, 2, c.Digest(1002), []), c => c.Expect<FighterReplace_S2C_3_12>().code },
        { "departure to a sector beyond the first unpassed", c => Module_2.Send_C2S_2_2(c, 0, 0, 23), c => c.Expect<SectorChallengeSector_S2C_2_2>().code },
        { "departure at a difficulty not yet open", c => Module_2.Send_C2S_2_2(c, 0, 3, 21), c => c.Expect<SectorChallengeSector_S2C_2_2>().code },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ClaimsTheServerCannotConfirmAreRefused(string name, Action<TestClient> send, Func<TestClient, ushort> code)
    {
        var client = _server.Connect();
        // The name gives each row its own player. String hashes differ between processes in .NET,
        // so the account name is not the same from run to run.
        client.Login("dave-" + name.GetHashCode());
        // A battle is running: the first wave of the new player's first battle.
        Module_2.Send_C2S_2_4(client, 1, 21, 1, client.Digest(1));
        Assert.Equal(0, client.Expect<SectorWaveInfo_S2C_2_4>().code);
        send(client);
        // Any code other than 0 passes; the rows do not pin down which refusal is given.
        Assert.NotEqual(0, code(client));
    }

    [Fact]
    public void AFirstCatchKeepsItsDrawAndALaterOneOffersItsDrawWhichOnlyTheServersValuesReplace()
    {
        var client = _server.Connect();
        client.Login("erin");
        Module_2.Send_C2S_2_4(client, 1, 21, 1, client.Digest(1));
        client.Expect<SectorWaveInfo_S2C_2_4>();
        // The catch digest is made from mecha × 1000 + skin, so mecha 1 with skin 2 gives 1002.
        Module_3.Send_C2S_3_7(client, 1, 2, client.Digest(1002));
        var first = client.Expect<FighterCatch_S2C_3_7>();
        Assert.Equal(0, first.code);
        var skin = first.fighter.skinList.Find(s => s.skin == 2)!;
        Assert.True(skin.isOwn);
        // A skin without values takes the draw at once: the record says so, and nothing waits for 3_12.
        Assert.NotEmpty(first.other_value);
        Assert.Equal(Pairs(first.other_value), Pairs(skin.other_value));
        Module_3.Send_C2S_3_12(client, 1, 2, client.Digest(1002), first.other_value);
        Assert.Equal(ResultCodes.NoBattle, client.Expect<FighterReplace_S2C_3_12>().code);

        // The same skin caught again keeps its values; the new draw waits for 3_12.
        client.Clear();
        Module_3.Send_C2S_3_7(client, 1, 2, client.Digest(1002));
        var second = client.Expect<FighterCatch_S2C_3_7>();
        Assert.Equal(0, second.code);
        Assert.Equal(Pairs(first.other_value), Pairs(second.fighter.skinList.Find(s => s.skin == 2)!.other_value));

        // Keys and digest stay right and each value is one too high, so only a comparison with the
        // server's own draw can refuse it. The refusal leaves that draw waiting, as the next
        // request with the true values succeeds.
        var forged = second.other_value.Select(v => new PKv { key = v.key, val = v.val + 1 }).ToList();
        Module_3.Send_C2S_3_12(client, 1, 2, client.Digest(1002), forged);
        Assert.Equal(ResultCodes.Implausible, client.Expect<FighterReplace_S2C_3_12>().code);
        client.Clear();
        Module_3.Send_C2S_3_12(client, 1, 2, client.Digest(1002), second.other_value);
        Assert.Equal(0, client.Expect<FighterReplace_S2C_3_12>().code);
        // Applied once: a repeat finds nothing waiting.
        client.Clear();
        Module_3.Send_C2S_3_12(client, 1, 2, client.Digest(1002), second.other_value);
        Assert.Equal(ResultCodes.NoBattle, client.Expect<FighterReplace_S2C_3_12>().code);

        // Stored: the next login's roster holds the second draw.
        _server.Restart();
        var again = _server.Connect();
        again.Login("erin");
        var stored = again.Expect<FighterFighterInfo_S2C_3_1>().info.Find(f => f.fighterID == 1)!.skinList.Find(s => s.skin == 2)!;
        Assert.Equal(Pairs(second.other_value), Pairs(stored.other_value));
    }

    /// <summary>
    /// Turns the records into tuples, which compare by value. Two lists are equal when they hold
    /// the same pairs in the same order, whichever PKv objects carry them.
    /// </summary>
    private static (uint, int)[] Pairs(List<PKv> values) => [.. values.Select(v => (v.key, v.val))];

}
