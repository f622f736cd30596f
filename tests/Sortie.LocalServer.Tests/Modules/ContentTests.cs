/*
 * Checks how the server combines the shipped tables in the Resources folder with its built-in
 * rows. Some tests call ServerContent.Load and look at the merged content and its log; others
 * start a server on the same folder and see the effect through a client, in the starting roster,
 * the name filter and the gift codes. The last test loads a folder with one damaged table and no
 * others, which leaves the built-in rows to supply the content.
 */
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.LocalServer.Game;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class ContentTests
{
    [Fact]
    public void TheServerReadsTheBuiltTablesAndFillsOnlyTheKeysTheyLack()
    {
        var log = new List<string>();
        var content = ServerContent.Load(Path.Combine(AppContext.BaseDirectory, "Resources"), log.Add);
        // from the content set
        Assert.Equal("revive card", content.Goods[10008].name);
        Assert.Equal(10005u, content.Role(1, 1)!.default_weapon);
        // The weapon table is keyed by weapon × 1000 here, so default weapon 10005 is found under
        // 10005000, as weapon 101 is under 101000 below.
        Assert.True(content.Weapons.ContainsKey(10005000));
        Assert.Equal("chips", content.Goods[10013].name);
        Assert.Equal("nothing found", content.Goods[10014].name);
        // a key the content set lacks comes from the built-in rows, and the log says so
        Assert.Equal("Sector22", content.Sectors[22].name);
        Assert.Contains(log, line => line.Contains("SysSectorData") && line.Contains("built-in rows fill"));
        Assert.Equal("Weapon.101", content.Weapons[101000].name);
        // a player's list is in id order, as the client's markers are; the sectors open along their
        // chain from the first battle's 21 (21, 11 … 16), then the built-in 22 to 25 the table lacks
        Assert.Equal([11u, 12u, 13u, 14u, 15u, 16u, 21u, 22u, 23u, 24u, 25u], content.OpenSectorIds());
        Assert.Equal([21u, 11u, 12u, 13u, 14u, 15u, 16u, 22u, 23u, 24u, 25u], content.InOpeningOrder(content.OpenSectorIds()));
    }

    [Fact]
    public void ANewPlayersFightersStartAtTheirStartingLevelsAndTheStartingMechasAreOwned()
    {
        using var server = new ServerFixture(configure: rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var client = server.Connect();
        Assert.Equal(0, client.Login("hana").code);
        var fighters = client.Expect<Sortie.Protocol.Messages.FighterFighterInfo_S2C_3_1>();
        // The content is loaded a second time, apart from the server, to give the expected values;
        // its log is dropped.
        var content = ServerContent.Load(Path.Combine(AppContext.BaseDirectory, "Resources"), _ => { });
        Assert.NotEmpty(fighters.info);
        foreach (var f in fighters.info)
        {
            // The row is looked up by mecha and skin together, as each fighter is sent with the
            // skin it wears. An ability entry starts above 0 only if its first number is 1: with a
            // maximum of 5, the hit points would start at 5 and not at 10.
            var role = content.Role(f.fighterID, f.skin)!;
            // hit points 10 and shield 1 (never above the row's maximum), every other entry 0
            Assert.Equal(role.ability.Select((r, i) => i < 2 && r[0] == 1 ? Math.Min(i == 0 ? 10u : 1u, (uint)r[2]) : 0u), f.ability);
        }
        // the shipped roster: mechas 1 and 2 owned (1 leads), 3 catchable, 4 not owned, 5 closed
        var byId = fighters.info.ToDictionary(f => f.fighterID);
        Assert.Equal((4, (byte)1, 0u), (byId[1].status, byId[1].fighter_index, byId[1].skin));
        Assert.Equal((4, (byte)0), (byId[2].status, byId[2].fighter_index));
        Assert.Equal([3, 2, 1], new[] { byId[3].status, byId[4].status, byId[5].status });
        // the hit-point level the client makes the mecha's hit points of
        Assert.True(byId[1].ability[0] >= 10);
    }

    [Fact]
    public void TheBuiltInMoneyRowsAndTheShippedGoodsTableNameTheSameCurrencies()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data", "SysGoodsData.bytes");
        var shipped = TableDecoder.DecodeTable<SysGoodsData>("Config/Data/SysGoodsData", File.ReadAllBytes(path))!;
        var builtIn = DefaultContent.Create().Goods;
        // Picks the rows of type 1 and sorts their ids, so the order in which either dictionary
        // holds its rows does not matter.
        uint[] Money(Dictionary<uint, SysGoodsData> rows) => rows.Values.Where(g => g.type == 1).Select(g => g.id).Order().ToArray();
        Assert.Equal([10000u, 10001u, 10003u, 10004u, 10013u], Money(shipped));
        Assert.Equal(Money(builtIn), Money(shipped));
        // a row both sides hold has the same kind on both
        foreach (var (key, row) in shipped)
            if (builtIn.TryGetValue(key, out var own)) Assert.Equal((row.id, own.type), (own.id, row.type));
    }

    /// <summary>
    /// A listed word is found anywhere inside a name: "xfuckx" is refused with 406 although letters
    /// surround the word.
    /// </summary>
    [Theory]
    [InlineData("Ace", 0)]
    [InlineData("ace傻瓜pilot", 406)]
    [InlineData("FUCKer", 0)] // the list is matched as written, as the client's check does
    [InlineData("xfuckx", 406)]
    public void ANameHoldingAWordOfTheShippedFilterIsRefused(string name, int code)
    {
        using var server = new ServerFixture(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var client = server.Connect();
        client.Login("namer");
        Sortie.Protocol.Messages.Module_1.Send_C2S_1_10(client, name);
        var reply = client.Expect<Sortie.Protocol.Messages.LoginRegisterName_S2C_1_10>();
        Assert.Equal(code, reply.code);
        // The two sides must agree: an accepted name comes back in the reply, and a refused one
        // must not.
        Assert.Equal(code == 0, reply.name == name);
    }

    [Fact]
    public void TheShippedGiftCodesAreTakenOncePerPlayerInAnyCase()
    {
        using var server = new ServerFixture(rules => rules.ContentFolder = Path.Combine(AppContext.BaseDirectory, "Resources"));
        var client = server.Connect();
        client.Login("gifts");
        // The balance pushed at login is the base for the later check, so it is read before any
        // code is redeemed.
        int cubes = client.Expect<Sortie.Protocol.Messages.LoginMoneyInfo_S2C_1_11>().magiccube;
        ushort Redeem(string code)
        {
            Sortie.Protocol.Messages.Module_9.Send_C2S_9_4(client, code);
            return client.Expect<Sortie.Protocol.Messages.CommentGift_S2C_9_4>().code;
        }
        Assert.Equal(0, Redeem("cubes"));
        Assert.Equal(cubes + 20, client.Expect<Sortie.Protocol.Messages.LoginMoneyInfo_S2C_1_11>().magiccube);
        // The same code in capitals counts as already taken and gives 405, whereas a code that
        // does not exist gives 404.
        Assert.Equal(405, Redeem("CUBES"));
        Assert.Equal(0, Redeem("SecondChance"));
        Assert.Equal(404, Redeem("NOPE"));
    }

    [Fact]
    public void AMissingOrDamagedTableFallsBackToTheBuiltInRows()
    {
        // The GUID gives each run its own folder, so runs at the same time do not disturb each
        // other.
        string folder = Path.Combine(Path.GetTempPath(), "sortie-content-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Config", "Data"));
        // Three bytes are no readable table, which covers the damaged case; the other tables have
        // no file at all, which covers the missing one.
        File.WriteAllBytes(Path.Combine(folder, "Config", "Data", "SysSectorData.bytes"), [1, 2, 3]);
        var log = new List<string>();
        try
        {
            var content = ServerContent.Load(folder, log.Add);
            // The five sectors are the built-in 21 to 25; nothing from the damaged file is kept.
            Assert.Equal(5, content.Sectors.Count);
            Assert.Contains(log, line => line.Contains("SysSectorData.bytes could not be read"));
            Assert.NotEmpty(content.Roles);
        }
        finally
        {
            // Runs even when an assertion above fails, so the temporary folder is not left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
