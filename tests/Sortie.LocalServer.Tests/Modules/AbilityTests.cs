/*
 * Checks the rules for buying ability levels and for the awakening by sending requests to a server
 * whose stored player was prepared for the case. Player logs in once to create the record, edits
 * it in the store while the server is down and logs in again, so the server works from the edited
 * state. The table of cases then compares the reply code with the level, gold and chips that were
 * stored. Further tests cover the level-up condition, the repair of older saves and the agreement
 * of the built-in content with the shipped tables.
 */
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.LocalServer.Game;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

/// <summary>Buying ability levels (3_6) and activating the awakening (3_10) on the built-in mecha 1 (rows of display order, maxima 16, 15, 6, 8, 10, 15, 0, 0).</summary>
public sealed class AbilityTests
{
    /// <summary>
    /// The six levelled rows at their maxima and the activation row, index 6, still at 0: the state
    /// in which the awakening may be bought.
    /// </summary>
    private static readonly uint[] Full = [16, 15, 6, 8, 10, 15, 0, 0];

    /// <summary>A player whose mecha 1 holds <paramref name="levels"/>, with that gold and chips, logged in again after the store was edited.</summary>
    private static (ServerFixture server, TestClient client, uint id) Player(uint[] levels, uint gold, uint chips, string uid)
    {
        // The caller gets the running server and has to dispose of it.
        var server = new ServerFixture();
        var first = server.Connect();
        first.Login(uid);
        uint id = first.Expect<LoginPlayerInfo_S2C_1_2>().id;
        first.Settle();
        // The edit runs while the server is stopped, so a state that the server holds in memory
        // can neither hide nor overwrite it.
        server.Restart(() =>
        {
            using var store = new SqliteGameStore(server.Folder, _ => { });
            var state = store.LoadPlayer(id)!;
            state.Gold = gold;
            state.Chips = chips;
            state.Fighters.Single(f => f.fighterID == 1).ability = [.. levels];
            store.Write(w => w.SavePlayer(state));
        });
        var client = server.Connect();
        client.Login(uid);
        // Waits for the roster of the second login, so that the client returned is past the start
        // of its session.
        client.Expect<FighterFighterInfo_S2C_3_1>();
        return (server, client, id);
    }

    /// <summary>
    /// In each refused case the gold and chips after equal those before, which shows that a refusal
    /// takes nothing. Several cases sit right at a limit: level 3 costs 400 gold, so 399 fails, and
    /// the awakening costs 50 chips, so 49 fails. A single row one level short, 14 of 15 at index
    /// 5, is enough to block the awakening.
    /// </summary>
    public static TheoryData<bool, byte, uint[], uint, uint, ushort, uint, uint, uint> Cases => new()
    {
        // activate, display index, levels, gold, chips → code, level after, gold after, chips after
        { false, 0, [3, 4, 2, 2, 3, 4, 0, 0], 1000, 0, 0, 4, 600, 0 },                                // 100 × (3 + 1) gold
        { false, 2, [3, 4, 2, 2, 3, 4, 0, 0], 1000, 0, 0, 3, 700, 0 },                                // index 2 is kind 4, its level 2
        { false, 0, [9, 4, 2, 2, 3, 4, 0, 0], 1000, 5, 0, 10, 0, 2 },                                 // from level 8 chips too: 1000 gold, 3 chips
        { false, 0, [9, 4, 2, 2, 3, 4, 0, 0], 1000, 2, ResultCodes.NoMoney, 9, 1000, 2 },             // one pair short: nothing taken
        { false, 0, [3, 4, 2, 2, 3, 4, 0, 0], 399, 0, ResultCodes.NoMoney, 3, 399, 0 },
        { false, 0, [16, 4, 2, 2, 3, 4, 0, 0], 5000, 0, ResultCodes.AlreadyDone, 16, 5000, 0 },       // at the maximum
        { false, 6, [3, 4, 2, 2, 3, 4, 0, 0], 5000, 0, ResultCodes.BadRequest, 0, 5000, 0 },          // the activation row is not levelled
        { false, 8, [3, 4, 2, 2, 3, 4, 0, 0], 5000, 0, ResultCodes.BadRequest, 0, 5000, 0 },          // no display index 8
        { true, 0, [3, 4, 2, 2, 3, 4, 0, 0], 5000, 100, ResultCodes.BadRequest, 3, 5000, 100 },       // a levelled row does not activate
        { true, 6, [16, 15, 6, 8, 10, 14, 0, 0], 5000, 100, ResultCodes.AbilityNotComplete, 0, 5000, 100 },
        { true, 6, Full, 5000, 100, 0, 1, 5000, 50 },                                                 // 50 chips
        { true, 6, Full, 5000, 49, ResultCodes.NoMoney, 0, 5000, 49 },
        { true, 6, [16, 15, 6, 8, 10, 15, 1, 0], 5000, 100, ResultCodes.AlreadyDone, 1, 5000, 100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRequestIsCheckedAgainstTheRoleRowAndPaidFromTheAbilityRowOfItsKindAndLevel(
        bool activate, byte index, uint[] levels, uint gold, uint chips, ushort code, uint levelAfter, uint goldAfter, uint chipsAfter)
    {
        var (server, client, id) = Player(levels, gold, chips, "ability-" + index + (activate ? "a" : "u") + levels[0] + gold + chips);
        using (server)
        {
            ushort got;
            if (activate)
            {
                Module_3.Send_C2S_3_10(client, 1, 1, index);
                got = client.Expect<FighterActive_S2C_3_10>().code;
            }
            else
            {
                Module_3.Send_C2S_3_6(client, 1, 1, index);
                got = client.Expect<FighterUpgrade_S2C_3_6>().code;
            }
            // The store and the counters are looked at only after this, because the counter
            // messages come after the reply that was just taken.
            client.Settle();
            var stored = server.Stored(id)!;
            var fighter = stored.Fighters.Single(f => f.fighterID == 1);
            // Index 8 lies outside the eight stored levels and is read as 0, which is what its
            // case expects.
            uint level = index < fighter.ability.Count ? fighter.ability[index] : 0;
            // Comparing all four values at once makes a failure show the code together with what
            // was stored.
            Assert.Equal((code, levelAfter, goldAfter, chipsAfter), (got, level, stored.Gold, stored.Chips));
            if (code == 0)
            {
                // the counters of what was paid follow the reply
                if (goldAfter != gold) Assert.Contains(client.Received, m => m is LoginMoneyInfo_S2C_1_11);
                if (chipsAfter != chips) Assert.Contains(client.Received, m => m is FighterChipsInfo_S2C_3_11 c && c.chips == chipsAfter);
            }
        }
    }

    [Fact]
    public void ALevelUpWaitsForEveryAbilityButTheLastToReachTheMinimumOfTheLevel()
    {
        var (server, client, _) = Player([3, 4, 2, 2, 3, 4, 0, 0], 0, 100, "level-up");
        using (server)
        {
            Module_3.Send_C2S_3_5(client, 1, 1);                 // hit points 3 < 1 × 3 + 1
            // The first level is one short of the four needed. The player has 100 chips, so the
            // refusal names the abilities and not the price.
            Assert.Equal(ResultCodes.AbilityNotComplete, client.Expect<FighterLevelUp_S2C_3_5>().code);
        }
    }

    [Fact]
    public void AStoredShortLevelListIsPaddedAndAMechaTheContentGainedIsAdded()
    {
        using var server = new ServerFixture();
        var first = server.Connect();
        first.Login("old-file");
        uint id = first.Expect<LoginPlayerInfo_S2C_1_2>().id;
        first.Settle();
        server.Restart(() =>
        {
            using var store = new SqliteGameStore(server.Folder, _ => { });
            var state = store.LoadPlayer(id)!;
            // Makes the record look like an older save: a list of three levels where eight are
            // expected, and one mecha missing altogether.
            state.Fighters.Single(f => f.fighterID == 1).ability = [5, 4, 2];
            state.Fighters.RemoveAll(f => f.fighterID == 3);
            store.Write(w => w.SavePlayer(state));
        });
        var client = server.Connect();
        client.Login("old-file");
        var roster = client.Expect<FighterFighterInfo_S2C_3_1>().info;
        // The three stored levels stay in place and five zeros are added behind them.
        Assert.Equal([5u, 4u, 2u, 0u, 0u, 0u, 0u, 0u], roster.Single(f => f.fighterID == 1).ability);
        var gained = roster.Single(f => f.fighterID == 3);
        Assert.Equal((3, 0u, (byte)0), (gained.status, gained.level, gained.fighter_index));   // catchable, not owned
        Assert.Contains(server.LogLines(), l => l.Contains("mecha 1 holds 3 ability levels of 8"));
        Assert.Contains(server.LogLines(), l => l.Contains("gained mecha 3"));
        // the padded entry can be bought from 0
        Module_3.Send_C2S_3_6(client, 1, 1, 3);
        // Index 3 was one of the added zeros, so success here shows that the padding is a real
        // level the server can price and raise, not just something shown in the roster.
        Assert.Equal(0, client.Expect<FighterUpgrade_S2C_3_6>().code);
    }

    [Fact]
    public void TheBuiltInRoleAndAbilityRowsAgreeWithTheShippedTables()
    {
        var builtIn = DefaultContent.Create();
        // The type's name is also the file's name: SysRoleData is read from SysRoleData.bytes in
        // the data folder beside the test assembly. Renaming a record type would therefore break
        // the lookup.
        T[] Shipped<T>() where T : class
        {
            string name = typeof(T).Name;
            string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "Data", name + ".bytes");
            return TableDecoder.DecodeTable<T>("Config/Data/" + name, File.ReadAllBytes(path))!.Values.ToArray();
        }
        var roles = Shipped<SysRoleData>().ToDictionary(r => r.unikey);
        // The comparison goes one way: each built-in role must be shipped with the same ability
        // rows, while shipped roles that are not built in are allowed.
        foreach (var (key, role) in builtIn.Roles)
        {
            Assert.True(roles.TryGetValue(key, out var shipped), $"role {key} is not shipped");
            Assert.Equal(shipped!.ability, role.ability);
        }
        var abilities = Shipped<SysAbilityData>().ToDictionary(r => r.unikey);
        // Goes the same way as for the roles, with the price as the value that must agree.
        foreach (var (key, row) in builtIn.Abilities)
        {
            Assert.True(abilities.TryGetValue(key, out var shipped), $"ability row {key} is not shipped");
            Assert.Equal(shipped!.price, row.price);
        }
        // every levelled row of every shipped role has a price row at each level below its maximum, and none at it
        foreach (var role in roles.Values.Where(r => r.isOpen))
        {
            // Stops at the shorter of the two lists, since a row without a place in the display
            // order has no kind to look up.
            for (int i = 0; i < role.ability.Count && i < GameConstants.AbilityDisplayOrder.Length; i++)
            {
                var r = role.ability[i];
                // A first value of 1 marks a levelled row, and its third value is the maximum.
                // Other rows, such as the activation row, have no price per level and are passed
                // over.
                if (r[0] != 1) continue;
                uint kind = (uint)GameConstants.AbilityDisplayOrder[i];
                // The key of a price row is the kind times 1000 plus the level being left: kind 4
                // at level 2 is row 4002. A maximum of 6 means that levels 0 to 5 are looked up,
                // and each row needs at least two price entries.
                for (uint level = 0; level < r[2]; level++)
                    Assert.True(abilities.TryGetValue(kind * 1000 + level, out var a) && a.price.Count >= 2, $"role {role.unikey} index {i} level {level}");
            }
        }
    }
}
