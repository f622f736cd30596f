/*
 * Checks the battle model's arithmetic and state: property bonuses, reset, weapon slots, rage,
 * skin and device enhancement, score trading and the fly phase. A test builds a PlayerFixture,
 * drives its model directly and compares the getters, or the calls that the fixture's recorder
 * logged. The property test works from the PropertyAdds table, reading fields by name through Read
 * and Fields. Much of the input sits in singletons such as GameInfoModel and SectorController, so
 * a test that changes them calls InitData afterwards to make the model take the new values.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class BattleModelTests
{
    // id, value added, the field it lands in (read back through a getter), expected change; null = nothing
    public static TheoryData<int, float, string, float> PropertyAdds() => new()
    {
        { 1, 5, "none", 0 }, { 2, 5, "none", 0 }, { 3, 5, "none", 0 }, { 4, 5, "none", 0 }, { 5, 5, "none", 0 }, { 6, 5, "none", 0 },
        { 7, 10, "power_add", 0.1f }, { 8, 10, "bossRatio", 0.1f }, { 9, 10, "strikeHurtRatio", -0.1f }, { 10, 10, "meteoroliteRatio", 0.1f },
        { 11, 10, "assistBuffTimeRatio", 0.1f }, { 12, 10, "skillHurtRatio", 0.1f }, { 13, 10, "debuffHurtRatio", 0.1f },
        { 14, 10, "debuffTimeRatio", 0.1f }, { 15, 10, "assistBuffValueRatio", 0.1f }, { 16, 2, "partnerLevel", 2 },
        { 18, 10, "parry", 0.1f }, { 19, 10, "hurtRatio", -0.1f }, { 20, 5, "crit_skill", 5 }, { 21, 10, "crit", 0.1f },
        { 22, 10, "speed_ratio", 0.1f }, { 23, 5, "none", 0 }, { 29, 5, "none", 0 }, { 30, 10, "none", 0 }, { 31, 10, "wing_add", 0.1f },
        { 32, 10, "missile_add", 0.1f }, { 33, 10, "power_cd", 0.1f }, { 34, 10, "wing_cd", 0.1f }, { 35, 10, "missile_cd", 0.1f },
        { 36, 3, "hp_add", 3 }, { 37, 5, "none", 0 }, { 99, 5, "none", 0 },
    };

    /// <summary>
    /// Maps a field name to its getter so that the theory can compare fields in a loop. An unknown
    /// name gives NaN, and since a comparison with NaN is false, a name listed in Fields without a
    /// case here fails the test instead of passing unnoticed.
    /// </summary>
    private static float Read(BattleModel m, string field) => field switch
    {
        "power_add" => m.power_add, "bossRatio" => m.bossRatio, "strikeHurtRatio" => m.strikeHurtRatio,
        "meteoroliteRatio" => m.meteoroliteRatio, "assistBuffTimeRatio" => m.assistBuffTimeRatio, "skillHurtRatio" => m.skillHurtRatio,
        "debuffHurtRatio" => m.debuffHurtRatio, "debuffTimeRatio" => m.debuffTimeRatio, "assistBuffValueRatio" => m.assistBuffValueRatio,
        "partnerLevel" => m.partnerLevel, "parry" => m.parry, "hurtRatio" => m.hurtRatio, "crit_skill" => m.crit_skill, "crit" => m.crit,
        "speed_ratio" => m.speed_ratio, "wing_add" => m.wing_add, "missile_add" => m.missile_add, "power_cd" => m.power_cd,
        "wing_cd" => m.wing_cd, "missile_cd" => m.missile_cd, "hp_add" => m.hp_add, _ => float.NaN,
    };

    /// <summary>
    /// The fields watched for side effects. A new model field has to be added both here and in
    /// Read, otherwise a property id that changes it by mistake goes undetected. The table's "none"
    /// is deliberately absent, so for those ids no field is expected to move.
    /// </summary>
    private static readonly string[] Fields =
    [
        "power_add", "bossRatio", "strikeHurtRatio", "meteoroliteRatio", "assistBuffTimeRatio", "skillHurtRatio", "debuffHurtRatio",
        "debuffTimeRatio", "assistBuffValueRatio", "partnerLevel", "parry", "hurtRatio", "crit_skill", "crit", "speed_ratio",
        "wing_add", "missile_add", "power_cd", "wing_cd", "missile_cd", "hp_add",
    ];

    /// <summary>
    /// Takes a snapshot of the watched fields, applies one property and expects the named field
    /// alone to differ. Percent properties are divided by 100, so id 7 with 10 adds 0.1 to
    /// power_add, while ids 16, 20 and 36 add the raw number. Ids 9 and 19 subtract: 10 gives -0.1.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropertyAdds))]
    public void EachPropertyIdChangesItsOwnFieldOnly(int id, float value, string field, float change)
    {
        using var f = new PlayerFixture();
        var m = f.model;
        var before = Fields.ToDictionary(n => n, n => Read(m, n));
        m.AddProerHandle(id, value);
        foreach (var n in Fields)
        {
            // Compared as a difference from the snapshot, because some fields don't start at 0;
            // the assist ratios, for example, start at 1.
            float expected = before[n] + (n == field ? change : 0);
            Assert.True(MathF.Abs(expected - Read(m, n)) < 1e-5f, $"property {id}: {n} is {Read(m, n)}, expected {expected}");
        }
        // A partner level change must also refresh the partner once; no other id may trigger that
        // call.
        Assert.Equal(id == 16 ? 1 : 0, f.rec.Count("RefreshPartner"));
    }

    // id → what the table reads (after crit = 0.2, power_add = 0.3, parry 0.1, hp_add 2)
    public static TheoryData<uint, float> PropertyReads() => new()
    {
        { 0, 0 }, { 1, 0.2f }, { 2, 0.2f }, { 3, 0 }, { 4, 0.2f }, { 5, 0 }, { 6, 0 }, { 7, 0 }, { 8, 1 }, { 9, 1 }, { 16, 0 }, { 17, 0 },
        { 18, 0.1f }, { 21, 0.2f }, { 25, 0 }, { 30, 0.3f }, { 36, 2 }, { 37, 0 },
    };

    /// <summary>
    /// Sets four properties to distinct values so that a read from the wrong column shows up. Ids
    /// 1, 2, 4 and 21 all return the crit of 0.2, and id 30 returns power_add although adding to id
    /// 30 changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropertyReads))]
    public void ThePropertyTableReadsItsColumn(uint id, float expected)
    {
        using var f = new PlayerFixture();
        f.model.AddProerHandle(21, 20);
        f.model.AddProerHandle(7, 30);
        f.model.AddProerHandle(18, 10);
        f.model.AddProerHandle(36, 2);
        Assert.Equal(expected, f.model.GetPropertyValue(id), 4);
    }

    /// <summary>
    /// Property 0 takes two routes: with no hero the amount is kept in extra_hp, and with a hero on
    /// the field it raises maxHP at once and announces the change.
    /// </summary>
    [Fact]
    public void PropertyZeroRaisesTheHerosHitPointsAndReadsThem()
    {
        using var f = new PlayerFixture();
        f.model.AddProerHandle(0, 5);                       // without a hero: remembered only
        Assert.Equal(5, f.model.extra_hp);
        var hero = f.Hero(Vector3.Zero);
        float max = hero.maxHP;
        int events = 0;
        // Registered after the hero exists, so the count covers only the add of 3 below.
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_BLOOD_CHANGE, _ => events++);
        f.model.AddProerHandle(0, 3);
        Assert.Equal(max + 3, hero.maxHP);
        Assert.Equal(max + 3, f.model.GetPropertyValue(0));
        Assert.Equal(1, events);
    }

    /// <summary>
    /// Dirties state from several features first, because a reset that misses one of them would
    /// carry it into the next battle. The fly effect is checked for existence before InitData,
    /// otherwise the later null check would prove nothing.
    /// </summary>
    [Fact]
    public void ResetAfterABattleOfRageSlowMotionAndAFlyPhase()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        m.OpenOrCloseViolent();
        m.isTimeSlow = true;
        m.SetCanShoot([0, 1], "Effect/spark");
        m.aliveNum = 0;
        m.kill_boss = 3;
        m.AddProerHandle(11, 50);
        m.AddProerHandle(15, 50);
        m.relive_point = 100;
        m.doubleWaveList.Add(4);
        Assert.NotNull(m.flyEffect);

        m.InitData();
        Assert.False(m.isViolent);
        Assert.Equal(m.maxViolentPower, m.violentPower);
        Assert.Equal(1, m.aliveNum);
        Assert.Equal(0u, m.kill_boss);
        // The assist ratios return to 1, their neutral factor, not to 0.
        Assert.Equal(1, m.assistBuffTimeRatio);
        Assert.Equal(1, m.assistBuffValueRatio);
        Assert.Equal(0, m.relive_point);
        Assert.Empty(m.doubleWaveList);
        Assert.False(m.isTimeSlow);                          // no slowing skill runs in a new battle
        Assert.Equal(0u, m.actionType);
        Assert.Null(m.flyEffect);
        Assert.Equal(345, m.random_seed);
        Assert.Equal(100000u, m.weapon1.weaponID);
        Assert.Equal(0u, m.weapon2.weaponID);
        Assert.Equal(BattleModel.HURT_BUFF, m.hurtBuff);
        Assert.Equal(BattleModel.HURT_BUFFID, m.shieldBuff);
    }

    /// <summary>
    /// A reply entry becomes a weapon id by a factor of 1000, so 200 fills a slot with 200000. The
    /// slots depend on order: when the first entry has no row, slot 2 stays empty even though the
    /// second entry, 100, is valid.
    /// </summary>
    [Theory]
    [InlineData(3, new uint[] { 200, 100 }, 200000u, 100000u)]
    [InlineData(4, new uint[] { 200, 100 }, 200000u, 100000u)]
    [InlineData(3, new uint[] { 200 }, 200000u, 0u)]             // short reply: slot 2 empty, logged
    [InlineData(4, new uint[] { }, 100000u, 0u)]                 // nothing: the role's default
    [InlineData(3, new uint[] { 777, 100 }, 100000u, 0u)]        // no such weapon row
    [InlineData(3, new uint[] { 200, 777 }, 200000u, 0u)]
    [InlineData(2, new uint[] { 200, 100 }, 100000u, 0u)]        // other difficulties ignore the reply
    public void ModeFiveWeaponsFillBothSlotsOnlyWhenTheyExist(uint diff, uint[] reply, uint slot1, uint slot2)
    {
        using var f = new PlayerFixture();
        GameInfoModel.Instance.SelectDiff = diff;
        SectorController.Instance.mode5weapon = reply.ToList();
        f.model.InitData();
        Assert.Equal(slot1, f.model.weapon1.weaponID);
        Assert.Equal(slot2, f.model.weapon2.weaponID);
        // A log line is expected exactly when difficulty 3 or 4 got a reply that couldn't fill
        // both slots. Difficulty 2 ignores the reply, so it must stay quiet.
        bool complete = reply.Length == 2 && reply[0] == 200 && reply[1] == 100;
        Assert.Equal(diff is 3 or 4 && !complete, f.Logged("BattleModel:"));
    }

    /// <summary>
    /// InitData has to run after SelectDiff changes, because the maximum is worked out there.
    /// Adding 50 to 80 would give 130, so the result of 90 shows the cap.
    /// </summary>
    [Fact]
    public void RageIsFullAtStartNinetyInDifficultySixAndCapsAdds()
    {
        using var f = new PlayerFixture();
        Assert.Equal(100u, f.model.maxViolentPower);
        Assert.Equal(100, f.model.violentPower);
        GameInfoModel.Instance.SelectDiff = 6;
        f.model.InitData();
        Assert.Equal(90u, f.model.maxViolentPower);
        f.model.violentPower = 80;
        f.model.AddViolent(50);
        Assert.Equal(90, f.model.violentPower);
    }

    /// <summary>
    /// Rage drains by weapon power times elapsed time. At power 10 the 0.5 points last 0.5 / 10 =
    /// 0.05 seconds, which the two steps of 0.04 and 0.011 straddle.
    /// </summary>
    [Fact]
    public void RageOfHalfAPointAtPowerTenEndsAfterAFiftiethOfASecondOfFire()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        m.weapon1.weaponID = 200000;                                  // power 10
        m.InitViolent(f.fighter);
        m.violentPower = 0;
        m.OpenOrCloseViolent();
        Assert.False(m.isViolent);                                    // nothing at 0
        m.violentPower = 0.5f;
        m.OpenOrCloseViolent();
        Assert.True(m.isViolent);
        f.Step(0.04f);                                                // 0.4 drained: still on
        m.Update();
        Assert.True(m.isViolent);
        // Brings the drain to 0.51, just past the 0.5 available; the rest is held at 0 and doesn't
        // go negative.
        f.Step(0.011f);
        m.Update();
        Assert.False(m.isViolent);
        Assert.Equal(0, m.violentPower);
    }

    /// <summary>
    /// The result is 1 + power_add + enhancement / 100, here 1 + 0.2 + 0.1. With HasFightList off,
    /// the skin's share drops out and 1.2 remains.
    /// </summary>
    [Fact]
    public void PowerUpValueAddsEnhanceAndWeaponBonus()
    {
        using var f = new PlayerFixture();
        f.fighter.skinList[0].other_value = [new PKv { key = 7, val = 10 }];   // key % 10 = 7 on the shown skin
        f.model.power_add = 0.2f;
        Assert.Equal(1.3f, f.model.GetPowerUpValue(), 4);
        f.rec.HasFightList = false;
        Assert.Equal(1.2f, f.model.GetPowerUpValue(), 4);
    }

    /// <summary>
    /// Skin keys match a property by their last digit, so 17 and 27 both count for property 7.
    /// Skins that aren't owned are left out, which is why the value of 100 never appears in the
    /// sum.
    /// </summary>
    [Fact]
    public void EnhanceCountsSkinsPassivesKeysAndDevices()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        CombatFixture.Table<SysRoleData>()[1001].passive_skill_value = [7, 7, 4];
        var fighter = new PFighter
        {
            fighterID = 1, skin = 1,
            skinList =
            [
                new PSkin { fighterID = 1, skin = 1, isOwn = true, other_value = [new PKv { key = 17, val = 3 }, new PKv { key = 8, val = 50 }] },
                new PSkin { fighterID = 1, skin = 2, isOwn = true, other_value = [new PKv { key = 27, val = 5 }] },   // key > 10: counts on any skin
                new PSkin { fighterID = 1, skin = 3, isOwn = true, other_value = [new PKv { key = 7, val = 9 }] },    // other skin, key ≤ 10: not
                new PSkin { fighterID = 1, skin = 4, isOwn = false, other_value = [new PKv { key = 27, val = 100 }] },
            ],
        };
        // passive 4 from skin 1's role row; 3 + 5 by key; no device (ability 2 is 0)
        Assert.Equal(4 + 3 + 5, m.GetEnhance(fighter, 1, 7));
        // The device bonus of 2 is looked up on the fixture's roster fighter, not on the fighter
        // passed in, whose abilities stay untouched.
        f.fighter.ability[6] = 1;                                       // a device on the roster's fighter
        Assert.Equal(4 + 3 + 5 + 2, m.GetEnhance(fighter, 1, 7));
        Assert.Equal(50, m.GetEnhance(fighter, 1, 8));
    }

    /// <summary>
    /// Each call multiplies the ratio by 0.8, then multiplies the current price by the new ratio
    /// and truncates it. The price therefore falls faster than the ratio: 20 × 0.8 = 16, then 16 ×
    /// 0.64 = 10.24, giving 10.
    /// </summary>
    [Fact]
    public void CutScoreRatioCompoundsAndTradesScoreForAFighter()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        Assert.Equal(20u, m.nextScoreValue);
        m.CutScoreRatio();
        Assert.Equal(0.8f, m.scoreRatio, 5);
        Assert.Equal(16u, m.nextScoreValue);
        m.CutScoreRatio();
        Assert.Equal(0.64f, m.scoreRatio, 5);
        Assert.Equal(10u, m.nextScoreValue);
        Assert.Equal(0, f.rec.Count("AddScoreFighter"));
        m.score = 12;
        m.CutScoreRatio();
        Assert.Equal(5u, m.nextScoreValue);                              // truncate(0.512 × 10)
        // The new price of 5 is paid, not the old 10: 12 - 5 = 7. The 7 left would cover another
        // 5, yet one call makes only one trade.
        Assert.Equal(7u, m.score);
        Assert.Equal(1, f.rec.Count("AddScoreFighter"));
    }

    /// <summary>
    /// Entering the phase with [0, 1] stops shooting and creates the effect; [1, 0] removes the
    /// effect and allows shooting again. The recorded order matters, since a swapped pair would
    /// leave the fighter unable to shoot after the phase.
    /// </summary>
    [Fact]
    public void ThePhaseSwitchCyclesItsFlyEffect()
    {
        using var f = new PlayerFixture();
        f.model.SetCanShoot([0, 1], "Effect/spark");
        var fly = f.model.flyEffect;
        Assert.NotNull(fly);
        Assert.Equal(1u, f.model.actionType);
        f.model.SetCanShoot([1, 0], "");
        Assert.Null(f.model.flyEffect);
        Assert.Equal(["SetShootStatus(False)", "SetShootStatus(True)"], f.rec.calls.Where(c => c.StartsWith("SetShoot", StringComparison.Ordinal)));
    }
}
