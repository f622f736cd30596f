/*
 * Exercises the sign-in calendar, the store, the cut of mail attachments and the rules that shape
 * a new player. Apart from the mail test, which calls ServerContent.CutMails directly, each test
 * starts its own ServerFixture, adjusts the rules or the clock, logs a client in and compares the
 * replies. Expect takes a message out of the client's Received list, so a repeated Expect of one
 * type reads the next message. Money and store messages pushed at login must therefore be read or
 * cleared before an action whose own push is checked.
 */
using Sortie.Data.Records;
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The sign-in calendar's day roll, the store's listing rule and bonus, mail attachments and the first-sector option.</summary>
public sealed class DailyAndStoreRuleTests
{
    /// <summary>
    /// Asks for the calendar and returns both marks from the one reply, so a test compares whether
    /// today is signed and the day count together.
    /// </summary>
    private static (bool Signed, uint Date) SignInfo(TestClient client)
    {
        Module_13.Send_C2S_13_5(client);
        var info = client.Expect<CollectSignInfo_S2C_13_5>();
        return (info.hassign, info.signDate);
    }

    [Fact]
    public void TheSignDateCountsTheDaysTakenBeforeTodayAndMovesOnOnlyWithTheDay()
    {
        using var server = new ServerFixture();
        var day = DateTime.UtcNow.Date.AddHours(12);
        // The lambda captures the variable, not its value, so each later assignment to day moves
        // the server's clock without another call. Starting at noon UTC keeps the steps of one day
        // well away from midnight.
        server.Host.SetGameClock(() => day);
        var client = server.Connect();
        client.Login("calendar");
        uint gold = client.Expect<LoginMoneyInfo_S2C_1_11>().gold;
        client.Clear();

        Module_13.Send_C2S_13_4(client);
        Assert.Equal(0, client.Expect<CollectSignHandle_S2C_13_4>().code);
        // the first day's row (1000) pays 100 gold
        Assert.Equal(gold + 100, client.Expect<LoginMoneyInfo_S2C_1_11>().gold);
        // asked twice on the signing day: the same marks, today taken
        Assert.Equal((true, 0u), SignInfo(client));
        // Asking must not change anything: the count stays 0 because the day signed today is not
        // yet a day before today.
        Assert.Equal((true, 0u), SignInfo(client));
        Module_13.Send_C2S_13_4(client);
        // The second signing on one day is refused with 405, and the checks below show that it
        // added nothing to the count.
        Assert.Equal(405, client.Expect<CollectSignHandle_S2C_13_4>().code);

        // a day not signed does not count
        day = day.AddDays(1);
        // Day 1 was signed and now lies before today, so the count is 1 and today is open.
        Assert.Equal((false, 1u), SignInfo(client));
        day = day.AddDays(1);
        // The day just skipped leaves the count at 1, so the calendar follows days taken and not
        // days gone by.
        Assert.Equal((false, 1u), SignInfo(client));

        // days 2 to 7 signed one a day; after the table's last row the calendar starts again
        for (uint taken = 1; taken < 7; taken++)
        {
            Module_13.Send_C2S_13_4(client);
            Assert.Equal(0, client.Expect<CollectSignHandle_S2C_13_4>().code);
            Assert.Equal((true, taken), SignInfo(client));
            day = day.AddDays(1);
            // With taken = 1 the signing gives (true, 1) and the next day (false, 2). With taken =
            // 6 the seventh row has been paid, so the next day shows 0 instead of 7.
            Assert.Equal((false, taken < 6 ? taken + 1 : 0u), SignInfo(client));
        }
    }

    [Fact]
    public void ARowThatCannotBeRepeatedIsRefusedOnceOwnedAndTheBonusRowPaysItsBonus()
    {
        // The seed gives enough for both purchases below: 300 of 1000 rune coins and 10 of 30
        // cubes.
        using var server = new ServerFixture(rules => rules.Seeds.Add(new PlayerSeed { Uid = "buyer", Rune = 1000, Magiccube = 30 }));
        var client = server.Connect();
        client.Login("buyer");
        var benefit = client.Expect<StoreBenefit_S2C_7_4>();
        Assert.Equal(100u, benefit.all);
        // Row 3 is the one row with a bonus of its own; its 120 is a percentage of the normal
        // amount, used in the last purchase.
        Assert.Equal([(3u, 120)], benefit.list.Select(kv => (kv.key, kv.val)));
        uint gold = client.Expect<LoginMoneyInfo_S2C_1_11>().gold;
        client.Clear();

        // row 11: a skin for 300 rune coins, not repeatable
        Module_7.Send_C2S_7_1(client, 11);
        Assert.Equal(0, client.Expect<StoreTaskInfo_S2C_7_1>().code);
        Module_7.Send_C2S_7_1(client, 11);
        Assert.Equal(405, client.Expect<StoreTaskInfo_S2C_7_1>().code);
        // 1000 − 300 = 700. Only the first purchase may push a rune update, so after this one is
        // taken none may be left, which proves that the refused purchase charged nothing.
        Assert.Equal(700u, client.Expect<RuneRuneUpdate_S2C_4_11>().rune);
        client.Settle();
        Assert.Empty(client.Received.OfType<RuneRuneUpdate_S2C_4_11>());

        // row 3: 1000 gold for 10 cubes, +20 %
        Module_7.Send_C2S_7_1(client, 3);
        Assert.Equal(0, client.Expect<StoreTaskInfo_S2C_7_1>().code);
        // 1000 gold at 120 % is 1200, and 30 − 10 leaves 20 cubes. The "is var" pattern matches
        // whatever it is given; it only names the message so that two of its fields can be read.
        Assert.Equal((gold + 1200, 20), client.Expect<LoginMoneyInfo_S2C_1_11>() is var money ? (money.gold, money.magiccube) : default);
    }

    [Fact]
    public void ABonusNamingNoStoreRowIsLoggedAndNotSent()
    {
        // Key 77 has no row in the store table, while the bonus for row 3 stays in place and must
        // still be sent.
        using var server = new ServerFixture(rules => rules.StoreBenefits[77] = 150);
        var client = server.Connect();
        client.Login("badge");
        Assert.Equal([3u], client.Expect<StoreBenefit_S2C_7_4>().list.Select(kv => kv.key));
        Assert.Contains(server.LogLines(), line => line.Contains("store row 77"));
    }

    /// <summary>
    /// Gold takes one of the three places, so 200 gold leaves room for two goods and 0 gold for
    /// three. Goods are kept from the front. The last two rows are exactly at the limit: their text
    /// must come back unchanged, spaces included, and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(200u, "10008,1;10004,3;10014,1;10001,2", "10008,1;10004,3", true)]
    [InlineData(0u, "10008,1;10004,3;10014,1;10001,2", "10008,1;10004,3;10014,1", true)]
    [InlineData(200u, "10008,1;10004,3", "10008,1;10004,3", false)]
    [InlineData(0u, "10008,1; 10004,3 ;10014,1", "10008,1; 10004,3 ;10014,1", false)]
    public void AMailRowWithMoreThanThreeAttachmentsIsCutToThree(uint gold, string goods, string kept, bool logged)
    {
        var log = new List<string>();
        var mails = new Dictionary<uint, SysMailData> { [5] = new() { unikey = 5, id = 5, gold = gold, goods = goods } };
        // The result is read back from the same dictionary, and the callback collects the log
        // lines.
        ServerContent.CutMails(mails, log.Add);
        Assert.Equal((gold, kept), (mails[5].gold, mails[5].goods));
        Assert.Equal(logged, log.Exists(line => line.Contains("mail row 5")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheFirstSectorOptionMakesNewPlayersWithTheFirstBattlePassed(bool option, bool passed)
    {
        using var server = new ServerFixture(rules => rules.FirstSectorPassed = option);
        var client = server.Connect();
        client.Login("menu");
        var sectors = client.Expect<SectorSectorInfo_S2C_2_1>().info;
        // Single also fails if the first sector is missing from the list or appears twice.
        Assert.Equal(passed, sectors.Single(s => s.sectorID == ServerContent.FirstSector).isActive);
        Assert.All(sectors.Where(s => s.sectorID != ServerContent.FirstSector), s => Assert.False(s.isActive));
    }
    [Fact]
    public void TheNewPlayerSeedMakesEveryFirstLoginAsItSaysAndLeavesSeededPlayersAlone()
    {
        using var server = new ServerFixture(rules =>
        {
            // This seed applies to a uid without a seed of its own. The player "seeded" has one
            // that names only gold, so it must show 5 gold and no passed sector rather than a mix
            // of both seeds.
            rules.NewPlayerSeed = new PlayerSeed { Gold = 77777, SectorsPassed = 2, BestWaves = [25] };
            rules.Seeds.Add(new PlayerSeed { Uid = "seeded", Gold = 5 });
        });
        // Two guests are tried because the seed must serve each new player and not be used up by
        // the first.
        foreach (var (uid, gold, passed) in new[] { ("guest-1", 77777u, 2), ("guest-2", 77777u, 2), ("seeded", 5u, 0) })
        {
            var client = server.Connect();
            client.Login(uid);
            Assert.Equal(passed, client.Expect<SectorSectorInfo_S2C_2_1>().info.Count(s => s.isActive));
            Assert.Equal(gold, client.Expect<LoginMoneyInfo_S2C_1_11>().gold);
        }
    }
}
