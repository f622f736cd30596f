/*
 * Exercises the rules for runes, chests and affix sets through the client's requests and checks
 * both the reply and the stored player. Cases that need an unusual state read the player with
 * Stored, change it, and pass it to Put, which writes it while the server is down and logs in
 * again. Put ends the earlier connections, so a test must go on with the client it returns. Tests
 * with other prices, balances or seeds start their own server.
 */
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>The rune list, the rune slots' groups, the chests' price and rewards and the affix prices.</summary>
public sealed class RuneChestAffixRuleTests : IDisposable
{
    /// <summary>
    /// The balance is picked for the sums below: two chests leave 500, and the affix requests leave
    /// 2350.
    /// </summary>
    private readonly ServerFixture _server = new(rules => rules.StartGold = 2500);
    private readonly TestClient _client;
    private readonly uint _id;

    public RuneChestAffixRuleTests()
    {
        _client = _server.Connect();
        _client.Login("rule-player");
        _id = _client.Expect<LoginPlayerInfo_S2C_1_2>().id;
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Settles the client before reading, so that the requests already sent are reflected in the
    /// stored state.
    /// </summary>
    private PlayerState Stored()
    {
        _client.Settle();
        return _server.Stored(_id)!;
    }

    /// <summary>Stores a changed state with the server stopped, restarts it and logs the player in again.</summary>
    private static TestClient Put(ServerFixture server, PlayerState state, string uid)
    {
        // The state is written between stop and start, so the old server cannot overwrite it and
        // the new one loads it at login. Restart also disposes the clients connected so far.
        server.Restart(whileStopped: () =>
        {
            using var store = new SqliteGameStore(server.Folder, _ => { });
            store.Write(w => w.SavePlayer(state, uid));
        });
        var client = server.Connect();
        client.Login(uid);
        return client;
    }

    [Fact]
    public void ANewPlayerHearsOfEveryRuneKindInTableOrderWithoutCopies()
    {
        var list = _client.Expect<RuneRuneInfo_S2C_4_1>();
        // The order counts here, as the sequences are compared element by element.
        Assert.Equal([1u, 2u, 3u], list.info.Select(r => r.id));
        Assert.All(list.info, r => Assert.Empty(r.ownList));
    }

    [Fact]
    public void AKindAddedToTheTableLaterIsAppendedAtTheNextLoginAndOwnedCopiesStay()
    {
        _client.Expect<RuneRuneInfo_S2C_4_1>();
        Module_4.Send_C2S_4_4(_client, 1);
        Assert.Equal(0, _client.Expect<RuneRuneBuy_S2C_4_4>().code);
        // A list stored before kinds 2 and 3 existed: only kind 3 and kind 1 with its copy.
        var state = Stored();
        // Removing kind 2 and reversing turns 1, 2, 3 into 3, 1. The login keeps that order and
        // appends the absent kind, giving 3, 1, 2.
        state.Runes.RemoveAll(r => r.id == 2);
        state.Runes.Reverse();
        var again = Put(_server, state, "rule-player");
        var list = again.Expect<RuneRuneInfo_S2C_4_1>();
        Assert.Equal([3u, 1u, 2u], list.info.Select(r => r.id));
        // Kind 1 now stands at index 1 and still has its bought copy, which has the number 0.
        Assert.Equal([(byte)0], list.info[1].ownList);
    }

    /// <summary>
    /// The slot groups do not follow the type numbers: type 1 belongs in the highest group and type
    /// 2 in the lowest. The rows probe the edges of the groups and the slots 0 and 31 just outside
    /// them. Code 0 means equipped, 406 refused.
    /// </summary>
    public static TheoryData<uint, byte, ushort> Slots => new()
    {
        // rune (its type), slot → code
        { 1, 21, 0 },       // type 1 into 21 to 30
        { 1, 30, 0 },
        { 1, 1, 406 },
        { 1, 20, 406 },
        { 2, 1, 0 },        // type 2 into 1 to 10
        { 2, 10, 0 },
        { 2, 11, 406 },
        { 3, 11, 0 },       // type 3 into 11 to 20
        { 3, 21, 406 },
        { 2, 0, 406 },
        { 2, 31, 406 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void ARuneGoesOnlyIntoASlotOfItsGroup(uint rune, byte slot, ushort code)
    {
        var state = Stored();
        // Raises the balance so that buying any of the three kinds succeeds and the equip reply
        // alone decides the case.
        state.Rune = 5000;
        var client = Put(_server, state, "rule-player");
        Module_4.Send_C2S_4_4(client, rune);
        Assert.Equal(0, client.Expect<RuneRuneBuy_S2C_4_4>().code);
        // The 0 names the copy just bought, the first one of its kind.
        Module_4.Send_C2S_4_5(client, rune, 0, slot);
        Assert.Equal(code, client.Expect<RuneRuneEquip_S2C_4_5>().code);
    }

    [Fact]
    public void AChestCostsOneThousandGoldOfEitherKindAndTooLittleGoldBuysNothing()
    {
        // Two chests of kind 1 cost 2 × 1000, which leaves 500 of the 2500 gold, too little for
        // the kind 2 chest asked for next.
        Module_12.Send_C2S_12_3(_client, 1, 2);
        Assert.Equal(0, _client.Expect<SupplyBuy_S2C_12_3>().code);
        // The condition passes over the money message with the starting balance and waits for the
        // one after the purchase.
        Assert.Equal(500u, _client.Expect<LoginMoneyInfo_S2C_1_11>(m => m.gold == 500).gold);
        Module_12.Send_C2S_12_3(_client, 2, 1);
        Assert.Equal(ResultCodes.NoMoney, _client.Expect<SupplyBuy_S2C_12_3>().code);
        var state = Stored();
        // A new player already owns one chest of each kind, so kind 1 ends at 1 + 2 = 3 and kind 2
        // stays at 1 after the refusal.
        Assert.Equal((3u, 1u, 500u), (state.Box1, state.Box2, state.Gold));
    }

    [Fact]
    public void AChestPriceFromTheSettingsIsWhatIsTaken()
    {
        using var server = new ServerFixture(rules => { rules.StartGold = 1000; rules.ChestPrice = 300; });
        var client = server.Connect();
        client.Login("cheap");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        // Three chests at 300 take 900 of the 1000 gold and leave 100.
        Module_12.Send_C2S_12_3(client, 2, 3);
        Assert.Equal(0, client.Expect<SupplyBuy_S2C_12_3>().code);
        client.Settle();
        Assert.Equal(100u, server.Stored(id)!.Gold);
    }

    [Fact]
    public void AnOpenedChestGivesFiveRewardsMechaPartsOrRunes()
    {
        // No purchase is needed: this opens the chest a new player starts with, and the count in
        // the reply drops to 0.
        Module_12.Send_C2S_12_2(_client, 1);
        var mecha = _client.Expect<SupplyOpen_S2C_12_2>();
        Assert.Equal((0, 0u, 5), (mecha.code, mecha.num, mecha.list.Count));
        Assert.All(mecha.list, kv => Assert.InRange(kv.key, 30001u, 30999u));

        Module_12.Send_C2S_12_2(_client, 2);
        var rune = _client.Expect<SupplyOpen_S2C_12_2>();
        Assert.Equal((0, 0u, 5), (rune.code, rune.num, rune.list.Count));
        Assert.All(rune.list, kv => Assert.InRange(kv.key, 1u, 3u));
        var state = Stored();
        // A new player holds no copies, so the sum is exactly the five rewards.
        Assert.Equal(5, state.Runes.Sum(r => r.ownList.Count));
        // Every reward went into the record: a kind drawn twice holds two copies.
        foreach (var group in rune.list.GroupBy(kv => kv.key))
            Assert.Equal(group.Count(), state.Runes.Single(r => r.id == group.Key).ownList.Count);
    }

    [Fact]
    public void AffixSetsCostOneHundredAndFiftyGoldOnceTheFreeCountsAreUsed()
    {
        var state = Stored();
        // Without free counts or magiccube, gold is the one means left to pay with.
        state.AffixCreateNum = 0;
        state.AffixRefreshNum = 0;
        state.Magiccube = 0;
        var client = Put(_server, state, "rule-player");
        Module_14.Send_C2S_14_2(client);
        Assert.Equal(0, client.Expect<AffixCreateAffix_S2C_14_2>().code);
        Module_14.Send_C2S_14_3(client);
        Assert.Equal(0, client.Expect<AffixRefreshAffix_S2C_14_3>().code);
        client.Settle();
        var after = _server.Stored(_id)!;
        // The create and the refresh request take 150 gold together, 2500 down to 2350, and
        // magiccube stays at 0.
        Assert.Equal((2500u - 150u, 0), (after.Gold, after.Magiccube));
    }

    [Fact]
    public void AnAffixSetWithTooLittleGoldIsRefused()
    {
        using var server = new ServerFixture(rules => rules.StartGold = 99);
        var client = server.Connect();
        client.Login("poor");
        uint id = client.Expect<LoginPlayerInfo_S2C_1_2>().id;
        client.Settle();
        var state = server.Stored(id)!;
        // The free count has to be gone, or the request would not need the 99 gold at all.
        state.AffixCreateNum = 0;
        var again = Put(server, state, "poor");
        Module_14.Send_C2S_14_2(again);
        Assert.Equal(ResultCodes.NoMoney, again.Expect<AffixCreateAffix_S2C_14_2>().code);
    }

    [Fact]
    public void ASeedGivesChestsAndRuneCopies()
    {
        using var server = new ServerFixture(rules => rules.Seeds.Add(new PlayerSeed
        {
            Uid = "seeded", BestWaves = [25], Box1 = 4, Box2 = 2, Runes = new() { [2] = 3, [99] = 1 },
        }));
        var client = server.Connect();
        client.Login("seeded");
        var runes = client.Expect<RuneRuneInfo_S2C_4_1>();
        Assert.Equal(3, runes.info.Single(r => r.id == 2).ownList.Count);
        var chests = client.Expect<SupplyInfo_S2C_12_1>();
        Assert.Equal((4u, 2u), (chests.box1Num, chests.box2Num));
        Assert.Contains(server.LogLines(), line => line.Contains("no rune 99"));
    }
}
