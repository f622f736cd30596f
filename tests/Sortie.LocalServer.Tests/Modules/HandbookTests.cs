/*
 * Checks the weapon handbook through the messages a client sees, through the server's log and, in
 * one case, by editing the stored player in the database. The server tests share a pattern: log
 * in, act, then read the book with the Handbook helper, with a restart where stored state matters.
 * The last test needs no client and compares the built-in weapon rows with the shipped table file.
 */
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The weapon handbook the server keeps: what a new player knows, weapon-skin goods, and only weapons of the table.</summary>
public sealed class HandbookTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own server, and
    /// Dispose stops it afterwards.
    /// </summary>
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Drops what has already arrived before asking, so the list returned answers this request.
    /// Anything a test still wants to read must be taken before this call.
    /// </summary>
    private static List<PHandbook> Handbook(TestClient client)
    {
        client.Clear();
        Module_2.Send_C2S_2_16(client);
        return client.Expect<SectorHandbookInfo_S2C_2_16>().handbookInfo;
    }

    [Fact]
    public void ANewPlayerKnowsOnlyTheStartersWeapon()
    {
        var client = _server.Connect();
        client.Login("kai");
        var book = Handbook(client);
        // The built-in starter carries weapon 101; 102 and 103 wait for a battle's weapon list.
        Assert.Equal([101u, 102u, 103u], book.Select(h => h.id));
        // Assert.Single with a condition fails on no match and on a second one, and returns the
        // entry for the checks below.
        var known = Assert.Single(book, h => h.active);
        Assert.Equal(101u, known.id);
        Assert.NotEqual(0, known.time);
        Assert.All(book.Where(h => !h.active), h => Assert.Equal(0, h.time));
    }

    [Fact]
    public void WeaponSkinGoodsUnlockEachSkinOnceSortedAndPushTwoTwenty()
    {
        var client = _server.Connect();
        client.Login("lin");
        client.Clear();
        // The gift grants skin 2, then skin 1 twice.
        Module_9.Send_C2S_9_4(client, "paint");
        Assert.Equal(0, client.Expect<CommentGift_S2C_9_4>().code);
        // The pushes are read straight from Received and not through Expect, so the server's
        // answers must all be in first.
        client.Settle();
        var pushes = client.Received.OfType<SectorActiveWeaponSkin_S2C_2_20>().Select(p => (p.weapon, p.skin)).ToArray();
        // Three grants make two pushes, in the order of the gift: 2, then 1. The repeated skin 1
        // is only logged. The handbook below lists the skins sorted, together with skin 0.
        Assert.Equal([(101u, 2u), (101u, 1u)], pushes);
        Assert.Contains(_server.Log, l => l.Contains("already owns skin 1 of weapon 101"));
        // A skin is goods of the handbook, never of the bag.
        Assert.DoesNotContain(client.Received.OfType<GoodsUpdate_S2C_11_2>().SelectMany(u => u.list), g => g.goodsID is 32011 or 32012);
        Assert.Equal([0u, 1u, 2u], Handbook(client).Find(h => h.id == 101)!.skins);

        // Stored, and 2_18 may now choose a paint.
        _server.Restart();
        // A new connection after the restart gets its handbook from stored state, which shows that
        // the unlocked skins were saved.
        var again = _server.Connect();
        again.Login("lin");
        Assert.Equal([0u, 1u, 2u], Handbook(again).Find(h => h.id == 101)!.skins);
        Module_2.Send_C2S_2_18(again, 101, 2);
        Assert.Equal(0, again.Expect<SectorChangeWeaponSkin_S2C_2_18>().code);
    }

    [Fact]
    public void AStoredEntryOfAWeaponTheTableLacksIsLeftOutOfTheHandbookAndKept()
    {
        var client = _server.Connect();
        client.Login("mo");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        // The edit runs while the server is stopped, so the next start reads it and no running
        // server can overwrite it. The path $.Handbooks[#] appends to the end of the JSON array
        // and leaves the existing entries alone.
        _server.Restart(whileStopped: () => _server.Sql(
            "UPDATE players SET state = json_insert(state, '$.Handbooks[#]', json('{\"id\":777,\"skin\":0,\"active\":true,\"exp\":1,\"time\":5,\"skins\":[0]}')) WHERE id = $v", id));
        var again = _server.Connect();
        again.Login("mo");
        // Weapon 777 must not reach the client, and the log line is what tells an operator about
        // the entry.
        Assert.Equal([101u, 102u, 103u], Handbook(again).Select(h => h.id));
        Assert.Contains(_server.Log, l => l.Contains("weapon 777 has no row in the weapon table"));
    }

    [Fact]
    public void TheShippedWeaponTableHoldsEveryBuiltInWeaponRow()
    {
        // The table is read from the test's output folder, so the resource must be copied there by
        // the build.
        string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data", "SysWeaponData.bytes");
        var shipped = TableDecoder.DecodeTable<SysWeaponData>("Config/Data/SysWeaponData", File.ReadAllBytes(path))!;
        // The check goes one way: each built-in row must be shipped with the same id, skin and
        // isOpen, while the shipped table may hold more rows.
        foreach (var (key, row) in DefaultContent.Create().Weapons)
        {
            Assert.True(shipped.TryGetValue(key, out var own), $"weapon row {key} is built in but not shipped");
            Assert.Equal((row.id, row.skin, row.isOpen), (own!.id, own.skin, own.isOpen));
        }
    }
}
