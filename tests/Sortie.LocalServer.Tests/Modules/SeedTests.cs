/*
 * Checks that a seed.json in the data folder creates players at server start. The prepare hook
 * writes the file before the first start, and a login then shows what was stored. A restart on the
 * same folder finds both the file and the player, and the stored player wins.
 */
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class SeedTests
{
    /// <summary>
    /// The comment line is part of the test, as the reader has to accept it. Mecha 99 does not
    /// exist and must be logged without spoiling the other values.
    /// </summary>
    private const string Seed = """
        // a returning pilot for the screenshots
        [
          { "uid": "shots", "name": "Ace", "gold": 99999, "magiccube": 300, "chips": 40,
            "sectorsPassed": 2, "bestWaves": [25, 12], "mechas": [2, 99], "goods": { "10008": 4 } }
        ]
        """;

    [Fact]
    public void ASeedFileInTheDataFolderMakesThePlayerOnce()
    {
        using var server = new ServerFixture(prepare: folder => File.WriteAllText(Path.Combine(folder, "seed.json"), Seed));
        var client = server.Connect();
        client.Login("shots");
        var info = client.Expect<LoginPlayerInfo_S2C_1_2>();
        // The seeded player counts as a returning one from its first login.
        Assert.Equal(("Ace", false), (info.name, info.isNew));
        var sectors = client.Expect<SectorSectorInfo_S2C_2_1>();
        Assert.Equal([true, true, false], sectors.info.Take(3).Select(s => s.isActive));
        // The var pattern matches whatever comes; it just names the message so that two of its
        // fields fit into one comparison.
        Assert.Equal((99999u, 300), client.Expect<LoginMoneyInfo_S2C_1_11>() is var money ? (money.gold, money.magiccube) : default);
        Assert.Equal(4u, client.Expect<FighterFighterInfo_S2C_3_1>().info.Single(f => f.fighterID == 2).status);
        Assert.Equal(40u, client.Expect<FighterChipsInfo_S2C_3_11>().chips);
        // Goods are added to what a player starts with: the seed's 4 become 5.
        Assert.Equal(5u, client.Expect<GoodsInfo_S2C_11_1>().list.Single(g => g.goodsID == 10008).num);
        // Difficulties beyond the end of bestWaves are reported as wave 0.
        Assert.Equal([25u, 12u, 0u], client.Expect<SectorMaxfloorInfo_S2C_2_15>().maxfloorInfo.Take(3).Select(p => p.wave));
        Assert.Contains(server.LogLines(), line => line.Contains("no mecha 99"));

        // The rename makes the stored player differ from the file, so a seed applied a second time
        // would show as "Ace" again.
        Module_1.Send_C2S_1_10(client, "Changed");
        client.Expect<LoginRegisterName_S2C_1_10>();
        server.Restart();
        Assert.Contains(server.LogLines(), line => line.Contains("is player") && line.Contains("left as stored"));
        var again = server.Connect();
        again.Login("shots");
        Assert.Equal("Changed", again.Expect<LoginPlayerInfo_S2C_1_2>().name);
    }

    [Fact]
    public void ASeedFileThatCannotBeReadIsLoggedAndTheServerRuns()
    {
        // The text is well-formed JSON; the negative gold is what makes it unreadable. The start
        // goes on, and "x" can still log in.
        using var server = new ServerFixture(prepare: folder => File.WriteAllText(Path.Combine(folder, "seed.json"), "[ { \"uid\": \"x\", \"gold\": -5 } ]"));
        Assert.Contains(server.LogLines(), line => line.Contains("seed.json could not be read"));
        Assert.Equal(0, server.Connect().Login("x").code);
    }
}
