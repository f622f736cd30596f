using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Player;

/// <summary>The buffs the game gives by a fixed id exist in the shipped buff table.</summary>
public sealed class ShippedBuffRowTests
{
    public static TheoryData<uint, string> FixedBuffs => new()
    {
        // Without it a revived or fielded mecha flies in unguarded and can fall before it arrives.
        { FighterManager.PROTECET_BUFF, "the fly-in guard" },
        { ShieldProtect.BUFFID, "the recharging shield" },
        { MechaAssit.BUFF_ID, "the assist beam" },
        { BattleModel.HURT_BUFFID, "the guard after a hit" },
        { BattleModel.HURT_LONG_BUFFID, "the long guard after a hit" },
    };

    [Theory]
    [MemberData(nameof(FixedBuffs))]
    public void A_buff_given_by_its_fixed_id_has_a_shipped_row(uint id, string what)
    {
        using var game = new GameFixture();
        var row = DataCenter.Instance.getSysVoByID<SysBuffData>(id, false);
        Assert.True(row is not null, $"{what}: buff {id} is not in the shipped table");
    }
}
