/*
 * Tests what a fighter's role row brings into battle: passive skills, which raise abilities or
 * give one thing at the start, and awakenings, which swap skill, wing and weapon ids. A test
 * writes the lists straight into the role table of a PlayerFixture, runs the manager's Init
 * methods and then reads the player model, the recorded calls or the log. The managers are shared
 * instances that keep state between Init calls, so several tests call Init again to show that the
 * old state is gone. OneWeaponDrops stands in for the drop tables where a passive draws a weapon
 * or a talent.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Game.Tests.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Combat;

/// <summary>The battle's drop tables as the passives see them: one weapon to hand out, one talent.</summary>
internal sealed class OneWeaponDrops : IDropTables
{
    // The player's side keeps using the drops it had: the pool and the scene's drops.
    private readonly IDropTables _before = BattleContext.Current.Drops;
    /// <summary>
    /// Counts requests, including those answered with null, so a test can tell "never asked" from
    /// "asked and got nothing".
    /// </summary>
    public int weaponsDrawn;
    public SysWeaponData? weapon = PlayerFixture.Weapon(200000, 0, 10);
    public uint talent = 60;

    /// <summary>
    /// Hands the weapon out once and null afterwards, so a passive that drew twice could not equip
    /// a second weapon.
    /// </summary>
    public SysWeaponData? GetRandomWeapon()
    {
        weaponsDrawn++;
        var w = weapon;
        weapon = null;
        return w;
    }

    /// <summary>
    /// Unlike the weapon, the talent is not used up, so a repeated draw would show up as a second
    /// LearnTalent call.
    /// </summary>
    public uint GetRandomTalent() => talent;
    /// <summary>
    /// These calls go on to the drops that were current when this object was created. It must
    /// therefore be created after the fixture has installed its own, or the fixture would not
    /// record the calls the tests count.
    /// </summary>
    public void CreateOldWeaponDrop(uint weaponId) => _before.CreateOldWeaponDrop(weaponId);
    public void LearnTalent(uint talentId) => _before.LearnTalent(talentId);
    public void Cycle(Drop drop) => _before.Cycle(drop);
}

public sealed class PassiveSkillTests
{
    /// <summary>The fixture's lead fighter (role 1, skin 1) with a passive on its role row, read by the real manager.</summary>
    private static PlayerFixture Battle(params int[] passive)
    {
        var f = new PlayerFixture();
        // Clears the fixture's prepared passive values, so that the results come from the manager
        // reading the role row.
        f.skillBook.values = null;
        Role(1001).passive_skill_value = passive.ToList();
        return f;
    }

    /// <summary>
    /// Returns the row held in the table, so a change to it is what the managers read. The key is
    /// the fighter's id times 1000 plus the skin: fighter 1 with skin 1 is 1001, fighter 2 with
    /// skin 1 is 2001.
    /// </summary>
    private static SysRoleData Role(uint key) => CombatFixture.Table<SysRoleData>()[key];

    private static PSkin Skin(uint skin, bool own, params (uint key, int val)[] values) => new()
    {
        fighterID = 1, skin = skin, isOwn = own, other_value = values.Select(v => new PKv { key = v.key, val = v.val }).ToList(),
    };

    // the lead wears skin 1 and has 10 hit points of its own; its role's property passive adds 50 under key 0 (hit points)
    public static TheoryData<string, PSkin[], float, uint> SkinBonuses() => new()
    {
        { "no skin values", [], 60, 0 },
        { "the worn skin's key 10 lands on key 0", [Skin(1, true, (10, 5))], 65, 0 },
        { "an owned skin not worn, first key 10 or less, counts not", [Skin(2, true, (10, 5))], 60, 0 },
        { "an owned skin not worn, first key above 10, counts", [Skin(2, true, (20, 7), (3, 2))], 67, 2 },
        { "a skin not owned counts not, worn or not", [Skin(1, false, (10, 5)), Skin(2, false, (20, 7))], 60, 0 },
        { "a worn skin's key 13 adds to key 3", [Skin(1, true, (10, 5), (13, 4))], 65, 4 },
    };

    /// <summary>
    /// The base is 10 + 50 = 60 hit points. Keys 10 and 20 land on key 0, and 13 on key 3, while 3
    /// stays 3. For an owned skin that is not worn, the first key decides for the whole list: (20,
    /// 7), (3, 2) gives 67 hit points and 2 under key 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinBonuses))]
    public void PropertyPassivesAndSkinBonusesRaiseTheMechasAbilities(string what, PSkin[] skins, float hp, uint key3)
    {
        using var f = Battle(PassiveSkillDataManager.PASSIVE_SKILL_TYPE_PROPERTY, 0, 50);
        // The worn skin comes first without bonus values, so the manager must cope with a null
        // other_value; the row's skins follow it.
        f.fighter.skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }, .. skins];
        var passives = PassiveSkillDataManager.Instance;
        passives.InitPassiveAbility();
        passives.InitPassiveAbility(); // each battle entry rebuilds the table, never adds to the last one's
        // The hero is created after the passive table is built, so its hit points already include
        // the bonuses.
        var hero = f.Hero(Vector3.Zero);
        Assert.True(hp == hero.maxHP, $"{what}: the mecha has {hero.maxHP} hit points, expected {hp}");
        Assert.Equal(key3, passives.GetPassiveValue(3));
        Assert.Equal(f.fighter.ability[5] + key3, f.model.GetAbilityLevel(f.fighter, AbilityType.violent));
    }

    [Fact]
    public void OnlyTheLineUpLeadersPassivesApplyAndAFighterWithoutARoleRowIsSkippedWithALogLine()
    {
        using var f = Battle(PassiveSkillDataManager.PASSIVE_SKILL_TYPE_PROPERTY, 0, 50);
        Role(2001).passive_skill_value = [PassiveSkillDataManager.PASSIVE_SKILL_TYPE_PROPERTY, 0, 900];
        var second = new PFighter { fighterID = 2, skin = 1, status = 4, fighter_index = 2, level = 1, ability = [10, 5, 0, 2, 1, 1, 0, 0] };
        // The second fighter is listed first on purpose: the leader must be found by the line-up
        // data, not by the place in the list. Choosing wrongly would give 900 instead of 50.
        NetContext.Current.Player.fighters = [second, f.fighter];
        var passives = PassiveSkillDataManager.Instance;
        passives.InitPassiveAbility();
        Assert.Equal(50u, passives.GetPassiveValue(0));

        Role(1001).passive_skill_value = [PassiveSkillDataManager.PASSIVE_SKILL_TYPE_PROPERTY, 0]; // no value
        passives.InitPassiveAbility();
        // The earlier 50 has to vanish although the new row is unusable: a property passive that
        // is too short adds nothing and is only logged.
        Assert.Equal(0u, passives.GetPassiveValue(0));
        Assert.True(f.Logged("role 1001 has a property passive without [7, key, value]"));

        f.fighter.fighterID = 77; // a lead whose role has no row
        passives.InitPassiveAbility();
        // Both entry points must get past the missing role row without throwing.
        passives.InitPassive();
        Assert.Equal(0u, passives.GetPassiveValue(0));
        Assert.True(f.Logged("fighter 77 skin 1 has no role row"));
    }

    // passive [type, value] → (charges of the charge skill, lives, weapon slot 2, score fighters, talents learnt)
    public static TheoryData<int, int, uint, int, uint, int, int> OpeningPassives() => new()
    {
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_SKILLNUM, 0, 2, 1, 0, 0, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_WEAPON, 200, 1, 1, 200000, 0, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_RANDOM_WEAPON, 0, 1, 1, 200000, 0, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_ALIVE, 3, 1, 1, 0, 0, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_TALENT, 0, 1, 1, 0, 0, 1 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_SCORE_FIGHT, 3, 1, 1, 0, 3, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_PROPERTY, 3, 1, 1, 0, 0, 0 },
        { PassiveSkillDataManager.PASSIVE_SKILL_TYPE_ADD_ALIVE, 2, 1, 3, 0, 0, 0 },
        { 9, 2, 1, 1, 0, 0, 0 },
    };

    /// <summary>
    /// A row with no effect, such as type 9, shows the starting state: one charge, one life and
    /// only the first weapon. Against that, the charge passive makes 1 + 1 = 2 charges, ADD_ALIVE
    /// with 2 makes 1 + 2 = 3 lives, and ALIVE with 3 leaves the lives at 1. WEAPON with value 200
    /// equips weapon 200000.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpeningPassives))]
    public void EachOpeningPassiveGivesItsOneThingWhenTheOpeningFlightEnds(int type, int value, uint charges, int lives, uint weapon2, int scoreFighters, int talents)
    {
        using var f = Battle(type, value, 0);
        BattleContext.Current.Drops = new OneWeaponDrops();
        f.AddTalent(60, 5, 5, 18, 0); // a talent that slows the enemy bullets, nothing more
        // InitData runs first to set up the model's starting values; the passives are then applied
        // on top of them.
        f.model.InitData();
        PassiveSkillDataManager.Instance.InitPassive();
        Assert.Equal(charges, f.model.GetSkillNum(PlayerFixture.Skill0)); // the lead's charge skill
        Assert.Equal(1u, f.model.GetSkillNum(PlayerFixture.Skill1));       // its cooldown skill counts no charges
        Assert.Equal(lives, f.model.aliveNum);
        Assert.Equal(weapon2 != 0 ? 2u : 1u, f.model.currentWeapon);
        // Yields 0 while the first slot is in use, which is how the table writes "no second
        // weapon".
        Assert.Equal(weapon2, f.model.currentWeapon == 2 ? f.model.GetCurrentWeapon().weaponID : 0u);
        Assert.Equal(scoreFighters, f.rec.Count("AddScoreFighter"));
        Assert.Equal(talents, f.rec.Count("Drops.LearnTalent(60)"));
    }

    /// <summary>
    /// On difficulties 3 and 4 the drop table must not even be asked, so the count of draws is
    /// checked as well as the weapon in hand.
    /// </summary>
    [Theory]
    [InlineData(0u, 1)]
    [InlineData(2u, 1)]
    [InlineData(3u, 0)]
    [InlineData(4u, 0)]
    public void ARandomWeaponPassiveGivesOneWeaponButNoneOnTheFixedWeaponDifficulties(uint difficulty, int drawn)
    {
        using var f = Battle(PassiveSkillDataManager.PASSIVE_SKILL_TYPE_RANDOM_WEAPON, 0, 0);
        var drops = new OneWeaponDrops();
        BattleContext.Current.Drops = drops;
        NetContext.Current.Model.SelectDiff = difficulty;
        PassiveSkillDataManager.Instance.InitPassive();
        Assert.Equal(drawn, drops.weaponsDrawn);
        Assert.Equal(drawn == 1, f.model.currentWeapon == 2);
    }
}

public sealed class AwakenSkillTests
{
    // awaken_skill row, wing level of the lead → AwakenSkill(501), AwakenSkill(502), AwakenExtraSkill(1), AwakenExtraSkill(2), AwakenWing(), AwakenWeapon(100), AwakenWeapon(101)
    public static TheoryData<uint[], uint, uint[]> Awakenings() => new()
    {
        { [1, 501, 601], 1, [601, 502, 0, 0, 0, 100, 101] },
        { [1, 501, 601], 0, [501, 502, 0, 0, 0, 100, 101] },
        { [2, 7], 1, [501, 502, 0, 0, 7, 100, 101] },
        { [3, 1, 505], 2, [501, 502, 505, 0, 0, 100, 101] },
        { [4, 100, 200], 1, [501, 502, 0, 0, 0, 200, 101] },
        { [1, 501], 1, [501, 502, 0, 0, 0, 100, 101] },
        { [], 1, [501, 502, 0, 0, 0, 100, 101] },
    };

    /// <summary>
    /// The row's first number selects the kind: 1 swaps a skill, 2 gives a wing, 3 an extra skill
    /// by slot, 4 swaps a weapon. So [1, 501, 601] turns 501 into 601 and leaves 502 alone. Skills
    /// and weapons without a match return their own id, extra skills and wings return 0. At wing
    /// level 0, or with a row too short or empty, nothing is swapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Awakenings))]
    public void AnAwakenedLeadersRowSwapsOnlyTheIdsOfItsOwnKind(uint[] row, uint wingLevel, uint[] expected)
    {
        using var f = new PlayerFixture();
        CombatFixture.Table<SysRoleData>()[1001].awaken_skill = row.ToList();
        f.fighter.ability[6] = wingLevel;
        var awaken = AwakenSkillManager.Instance;
        awaken.Init(f.fighter);
        uint[] got =
        [
            awaken.AwakenSkill(501), awaken.AwakenSkill(502), awaken.AwakenExtraSkill(1), awaken.AwakenExtraSkill(2),
            awaken.AwakenWing(), awaken.AwakenWeapon(100), awaken.AwakenWeapon(101),
        ];
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ANewInitForgetsTheLastLeadersAwakeningAndAMissingRoleRowIsLogged()
    {
        using var f = new PlayerFixture();
        CombatFixture.Table<SysRoleData>()[1001].awaken_skill = [1, 501, 601];
        f.fighter.ability[6] = 1;
        var awaken = AwakenSkillManager.Instance;
        awaken.Init(f.fighter);
        // Shows that the awakening is loaded; without this, the later checks for 501 could pass
        // with nothing to forget.
        Assert.Equal(601u, awaken.AwakenSkill(501));

        f.fighter.ability[6] = 0;
        awaken.Init(f.fighter);
        Assert.Equal(501u, awaken.AwakenSkill(501));

        // The wing level is raised again first, so that only the null fighter can explain the
        // answer 501.
        f.fighter.ability[6] = 1;
        awaken.Init(null);
        Assert.Equal(501u, awaken.AwakenSkill(501));
        Assert.Null(awaken.GetValueListByType(AwakenSkillManager.AWAKEN_TYPE_SKILL));

        // Loads the awakening once more, so that the missing role row has something to clear.
        awaken.Init(f.fighter);
        f.fighter.skin = 9; // a skin without a role row
        awaken.Init(f.fighter);
        Assert.Equal(501u, awaken.AwakenSkill(501));
        Assert.True(f.Logged("AwakenSkillManager: fighter 1 skin 9 has no role row"));
    }
}
