using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Game.Tests.Battle;
using Sortie.Game.Tests.Combat;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class SkillAndTalentTests
{
    private static SkillItem Item(PlayerFixture f, uint id) => f.model.GetSkillItem(id)!;

    [Theory]
    [InlineData(0u, 0, 0, 0u, 1u, 3u)]      // no ability 2: one charge of 3
    [InlineData(0u, 1, 0, 0u, 3u, 5u)]      // ability 2: +2, up to 5
    [InlineData(6u, 1, 0, 0u, 1u, 5u)]      // difficulty 6: one charge
    [InlineData(0u, 0, 2, 0u, 3u, 3u)]      // passive 20 adds
    [InlineData(0u, 0, 0, 4u, 5u, 3u)]      // affix 8 adds: the start may pass the maximum
    public void InitSkillSetsChargesAndMaximum(uint diff, int a2, int passive20, uint affix8, uint num, uint max)
    {
        using var f = new PlayerFixture();
        GameInfoModel.Instance.SelectDiff = diff;
        f.fighter.ability[6] = (uint)a2;
        if (passive20 != 0) f.rec.passives[20] = (uint)passive20;
        if (affix8 != 0)
        {
            f.combat.Add(new SysAffixData { unikey = 8, id = 8, type = 8, data = [(int)affix8] });
            AffixManager.Instance.Init([diff, 8], diff);
        }
        f.model.InitSkill(f.fighter);
        Assert.Equal(num, Item(f, PlayerFixture.Skill0).num);
        Assert.Equal(max, Item(f, PlayerFixture.Skill0).maxNum);
    }

    [Theory]
    [InlineData(0u, 5u, 10f)]     // factor 1
    [InlineData(10u, 4u, 8f)]     // max(0.8, 0.7)
    [InlineData(3u, 4u, 9.1f)]    // 0.91
    public void AbilityFourShortensEnergyAndCooldowns(uint a4, uint maxpower, float cd)
    {
        using var f = new PlayerFixture();
        f.fighter.ability[2] = a4;
        f.model.InitSkill(f.fighter);
        Assert.Equal(maxpower, Item(f, PlayerFixture.Skill0).maxpower);
        Assert.Equal(cd, Item(f, PlayerFixture.Skill1).cd, 4);
        Assert.Equal(0u, Item(f, PlayerFixture.Skill1).maxpower);
    }

    [Fact]
    public void EnergyFillsOneChargePerCallThenStopsAtFull()
    {
        using var f = new PlayerFixture();
        var item = new SkillItem { skillData = new SysSkillData { cd = [0, 5] }, maxpower = 5, power = 4, num = 1, maxNum = 3 };
        f.Hero(Vector3.Zero);
        item.AddPower(7);
        Assert.Equal((2u, 6u), (item.num, item.power));
        item.AddPower(0);
        Assert.Equal((3u, 1u), (item.num, item.power));
        item.AddPower(9);
        Assert.Equal((3u, 1u), (item.num, item.power));
        // an over-full start is left as it is by energy and by added charges
        var over = new SkillItem { skillData = item.skillData, maxpower = 5, num = 6, maxNum = 5 };
        over.AddPower(50);
        over.AddSkill(1);
        Assert.Equal((6u, 0u), (over.num, over.power));
        // cooldown skills pass energy and charges by
        var cool = new SkillItem { skillData = new SysSkillData { cd = [1, 10] }, num = 1, maxNum = 3 };
        cool.AddPower(99);
        cool.AddSkill(2);
        Assert.Equal(1u, cool.num);
    }

    [Fact]
    public void ScoreFighterChargesAskTheTeamAndFireTriggerSix()
    {
        using var f = new PlayerFixture();
        var item = new SkillItem { skillData = new SysSkillData { cd = [3, 4] }, maxpower = 4, num = 0, maxNum = 5 };
        item.AddPower(4);
        Assert.Equal(1u, item.num);
        Assert.Equal(1, f.rec.Count("UpdateScoreFighter"));
    }

    [Fact]
    public void UseSkillRefusesAsEachKindSays()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        var tips = new List<string>();
        var m = f.model;
        // kind 0 with a charge: used; 1.9 s later nothing at all, even with charges
        Item(f, PlayerFixture.Skill0).num = 2;
        m.UseSkill(PlayerFixture.Skill0, 0);
        Assert.Equal(1, f.rec.Count("Skill.Use(501,0)"));
        Assert.Equal(1u, Item(f, PlayerFixture.Skill0).num);
        f.realTime += 1.9f;
        m.UseSkill(PlayerFixture.Skill0, 0);
        Assert.Equal(1, f.rec.Count("Skill.Use(501"));
        Assert.False(f.Logged("empty"));
        // empty kind 0: the name and the "empty" word, no use
        f.realTime += 5;
        Item(f, PlayerFixture.Skill0).num = 0;
        m.UseSkill(PlayerFixture.Skill0, 0);
        Assert.Equal(1, f.rec.Count("Skill.Use(501"));
        // kind 1: 6 s after a use of a 10 s cooldown it refuses
        m.UseSkill(PlayerFixture.Skill1, 1);
        Assert.Equal(1, f.rec.Count("Skill.Use(502,1)"));
        f.realTime += 6;
        m.UseSkill(PlayerFixture.Skill1, 1);
        Assert.Equal(1, f.rec.Count("Skill.Use(502"));
        f.realTime += 4.1f;
        m.UseSkill(PlayerFixture.Skill1, 1);
        Assert.Equal(2, f.rec.Count("Skill.Use(502"));
        // the hero refuses: nothing is spent
        f.skills.answer = false;
        f.realTime += 20;
        uint before = Item(f, PlayerFixture.Skill1).num;
        m.UseSkill(PlayerFixture.Skill1, 0);
        Assert.Equal(before, Item(f, PlayerFixture.Skill1).num);
        Assert.Equal(2, f.rec.Count("Stats.UseSkill(502)"));
        // unknown id: nothing
        m.UseSkill(999, 0);
    }

    [Fact]
    public void OnceSkillsAndScoreFighterSkillsCannotBeUsedAgain()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero, new Protocol.Records.PFighter { fighterID = 2, skin = 1, ability = [1, 0, 0, 0, 0, 0, 0, 0] });
        f.model.InitSkill(new Protocol.Records.PFighter { fighterID = 2, skin = 1, ability = [1] });
        f.model.UseSkill(PlayerFixture.Skill2, 0);
        f.realTime += 100;
        f.model.UseSkill(PlayerFixture.Skill2, 0);
        f.model.UseSkill(PlayerFixture.Skill3, 0);
        Assert.Equal(1, f.rec.Count("Skill.Use("));
    }

    [Fact]
    public void AHurtWithScoreFightersCutsEveryChargeButKeepsTheOnceSkillsTime()
    {
        using var f = new PlayerFixture();
        var pf = new Protocol.Records.PFighter { fighterID = 2, skin = 1, ability = [1] };
        f.Hero(Vector3.Zero);
        f.model.InitSkill(pf);
        Item(f, PlayerFixture.Skill3).num = 2;
        f.model.SubtractScore();
        Assert.Equal(1u, Item(f, PlayerFixture.Skill3).num);
        Assert.Equal(0f, Item(f, PlayerFixture.Skill2).lastUseTime);
        Assert.Equal(f.realTime, Item(f, PlayerFixture.Skill3).lastUseTime);
        Assert.Equal(1, f.rec.Count("UpdateScoreFighter"));
        Assert.Equal(1, f.model.GetSkillType3Num());
        // no kind-3 skill: nothing
        f.model.InitSkill(f.fighter);
        f.model.SubtractScore();
        Assert.Equal(1u, Item(f, PlayerFixture.Skill0).num);
        Assert.Equal(-1, f.model.GetSkillType3Num());
    }

    [Fact]
    public void ChangeSkillKeepsThePlaceInTheOrder()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        Item(f, PlayerFixture.Skill0).lastUseTime = 5;
        Item(f, PlayerFixture.Skill1).lastUseTime = 6;
        m.ChangeSkill1(PlayerFixture.Skill3);
        m.ChangeSkill2(PlayerFixture.Skill2);
        Assert.Equal([PlayerFixture.Skill3, PlayerFixture.Skill2], m.skillNumDic.Select(kv => kv.Key));
        Assert.Equal(0, Item(f, PlayerFixture.Skill3).lastUseTime);
        Assert.Equal(6, Item(f, PlayerFixture.Skill2).lastUseTime);
        Assert.Equal(PlayerFixture.Skill3, m.GetSkill1ID());
        // a missing place or skill: nothing changes, logged
        m.InitSkill(new Protocol.Records.PFighter { fighterID = 8, skin = 1, ability = [1] });
        m.ChangeSkill2(PlayerFixture.Skill0);
        m.ChangeSkill1(0);
        Assert.Equal([PlayerFixture.Skill1], m.skillNumDic.Select(kv => kv.Key));
        Assert.True(f.Logged("nothing changes"));
    }

    [Fact]
    public void WeaponSlotsSwapFillAndReplace()
    {
        using var f = new PlayerFixture();
        var m = f.model;
        Assert.False(m.ChangeWeapon());
        Assert.DoesNotContain(SoundManager.Instance.Players, p => p.SounID.Contains("weapon", StringComparison.Ordinal));
        m.GetNewWeapon(200);
        Assert.Equal((2u, 200000u, 100000u), (m.currentWeapon, m.weapon2.weaponID, m.weapon1.weaponID));
        Assert.Equal(10u, m.perViolentPower);
        m.GetNewWeapon(100);                                  // both full: the selected slot is replaced
        Assert.Equal((2u, 100000u, 100000u), (m.currentWeapon, m.weapon2.weaponID, m.weapon1.weaponID));
        Assert.Equal(2, m.getWeaponNum);
        Assert.True(m.ChangeWeapon());
        Assert.Equal(1u, m.currentWeapon);
        // the default weapon keeps its power
        m.weapon1.weaponPower = 40;
        m.weapon1.weaponID = BattleModel.DEFAULT_WEAPON;
        Assert.Equal(40, m.weapon1.weaponPower);
        m.weapon1.weaponID = 200000;
        Assert.Equal(100, m.weapon1.weaponPower);
    }

    // ---- talents ----

    [Fact]
    public void APropertyTalentAddsItsStepEachLevel()
    {
        using var f = new PlayerFixture();
        f.AddTalent(1, 1, 1, 7, 1, 10, 5);
        for (int i = 0; i < 3; i++) f.model.LearnTalent(1);
        Assert.Equal(0.2f, f.model.power_add, 5);             // 0.1 + 0.05 + 0.05
        Assert.Equal(3u, f.model.GetTalent(1)!.level);
        Assert.Equal(3, f.rec.Count("Drops.LearnTalent(1)"));
    }

    [Fact]
    public void APercentHitPointTalentAddsHalfTheHerosMaximum()
    {
        using var f = new PlayerFixture();
        f.AddTalent(2, 1, 1, 0, 2, 50, 0);
        f.model.LearnTalent(2);                                // without a hero: 50 % of 0
        Assert.Equal(0, f.model.extra_hp);
        f.model.InitData();
        var hero = f.Hero(Vector3.Zero);
        Assert.Equal(10, hero.maxHP);
        f.model.LearnTalent(2);
        Assert.Equal(15, hero.maxHP);
        Assert.Equal(15, hero.curHP);
    }

    // kind, value, check
    public static TheoryData<int, int> AtOnceKinds() => new()
    {
        { 1, 0 }, { 2, 0 }, { 3, 0 }, { 4, 0 }, { 5, 0 }, { 6, 0 }, { 7, 0 }, { 8, 0 }, { 9, 3 }, { 10, 0 }, { 11, 42 }, { 12, 0 },
        { 13, 0 }, { 14, 0 }, { 15, 0 }, { 16, 0 }, { 17, 2 }, { 18, 0 }, { 19, 0 }, { 20, 0 }, { 21, 0 }, { 22, 0 }, { 23, 0 }, { 24, 0 },
    };

    [Theory]
    [MemberData(nameof(AtOnceKinds))]
    public void EveryAtOnceKindDoesItsOneThing(int kind, int value)
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        var m = f.model;
        var partnerGo = new GameObject("partner");
        var partner = partnerGo.AddComponent<MechaAssistPartner>();
        API.CurrentPartner = partner;
        foreach (var kv in m.skillNumDic) { kv.Value.num = 1; kv.Value.power = 5; kv.Value.maxpower = 10; }
        m.violentPower = 0;
        float hp = hero.curHP;
        f.AddTalent(50, 5, 5, kind, value);
        var s0 = Item(f, PlayerFixture.Skill0);
        var s1 = Item(f, PlayerFixture.Skill1);
        if (kind == 22) f.random.Push(0.1f);                    // role 2, whose second skill is 504
        m.LearnTalent(50);
        Assert.Equal(kind == 1 ? hp + 4 : hp, hero.curHP);
        Assert.Equal(kind == 2 ? 1 : 0, f.rec.Count("CreatePartner"));
        Assert.Equal(kind == 3 ? 1 : 0, f.rec.Count("CreateAssistPartner(202)"));
        Assert.Equal(kind == 4, partner.canMissile);
        Assert.Equal(kind switch { 5 => 2, 6 => 3, 7 => 4, _ => 1 }, partner.powerType);
        Assert.Equal(kind == 8 ? 10012u : 10008u, m.hurtBuff);
        Assert.Equal(kind == 9 ? 3 : 0, f.rec.Count("AddScoreFighter"));
        Assert.Equal(kind == 10 ? 0.8f : 1f, m.scoreRatio, 5);
        Assert.Equal(kind == 11 ? [42u] : [], m.doubleWaveList);
        Assert.Equal(kind == 12 ? 3u : 1u, s0.num);
        Assert.Equal((kind == 13, kind == 14, kind == 15), (CreatePorgressTransport.drop_blood, CreatePorgressTransport.drop_skill, CreateProgressRandomTime.drop_blood));
        Assert.Equal(kind == 16 ? 10020u : 10019u, m.shieldBuff);
        Assert.Equal(kind == 17 ? 2u : 0u, m.extra_add_hp);
        Assert.Equal(kind == 18 ? 0.9f : 1f, m.bullet_speed_ratio);
        Assert.Equal(kind == 19 ? 8f : 10f, s1.cd, 4);
        Assert.Equal(kind == 20 ? 4u : 5u, s0.power);
        Assert.Equal(kind == 21, m.GetSkill1ID() != PlayerFixture.Skill0);
        Assert.Equal(kind == 22, m.GetSkill2ID() != PlayerFixture.Skill1);
        Assert.Equal(kind == 23 ? 100f : 0f, m.violentPower);  // 200, capped at 100
    }

    [Fact]
    public void AnAtOnceTalentRunsAgainWhenLearnedAgainAndTypeZeroIsNotKept()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        f.model.maxViolentPower = 1000;
        f.model.violentPower = 0;
        f.AddTalent(60, 5, 5, 23);
        f.model.LearnTalent(60);
        f.model.LearnTalent(60);
        Assert.Equal(400, f.model.violentPower);
        Assert.Single(f.model.talentModel.Effects);
        f.AddTalent(61, 0, 5, 1);
        float hp = API.CurrentMecha is MechaHero h ? h.curHP : 0;
        f.model.LearnTalent(61);
        f.model.LearnTalent(61);
        Assert.Null(f.model.GetTalent(61));                     // not kept: each learning is level 1 again
        Assert.Equal(hp + 8, ((MechaHero)API.CurrentMecha!).curHP);
        f.AddTalent(62, 4, 5, 1);                               // type 4: nothing
        f.model.LearnTalent(62);
        Assert.Equal(hp + 8, ((MechaHero)API.CurrentMecha!).curHP);
    }

    [Theory]
    [InlineData(new int[0], 9990u, 2039u)]
    [InlineData(new[] { 13 }, 9991u, 2039u)]
    [InlineData(new[] { 14 }, 9992u, 2039u)]
    [InlineData(new[] { 13, 14 }, 9993u, 2039u)]
    [InlineData(new[] { 15 }, 9990u, 2041u)]
    public void ASpawnTalentPickedUpChangesWhatTheTransportAndMeteoriteChaptersMake(int[] kinds, uint carrier, uint meteorite)
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        var spawner = new RecordingSpawner();
        BattleContext.Current.Enemies = spawner;
        var director = SceneControl.Instance;
        director.sceneData = new SysSceneData { unikey = 1101, id = 1101, sectorID = 11 };
        director.currentWave = 1;
        f.combat.SetTable(
            (1u, new SysMonstertypeData { unikey = 1, id = 1, sectorID = 11, typeID = 39, monsterList = [[10000, 2039]] }),
            (2u, new SysMonstertypeData { unikey = 2, id = 2, sectorID = 11, typeID = 41, monsterList = [[10000, 2041]] }));
        foreach (int kind in kinds)
        {
            uint id = 3300 + (uint)kind;
            f.AddTalent(id, 1, 5, kind);
            f.AddDrop(id, DropType.TALENT, value: [id]);
            var drop = f.MakeDrop(id, new Vector3(0.5f, 0, 0));        // beside the mecha: it flies into it
            f.Frames(5);
            Assert.True(drop.isDead);
        }

        var transport = new CreatePorgressTransport();
        transport.Start(new WaveInfo(new SysWaveData { id = 1, eventType = WaveInfo.CREATE_TRANSPORT, data1 = [1, 1, 1, 10000, 0, 0], data1_mode4 = [1, 1, 1, 10000, 0, 0], data2 = "[0]", time = [0, 10] }));
        var meteorites = new CreateProgressRandomTime();
        meteorites.Start(new WaveInfo(new SysWaveData { id = 2, eventType = WaveInfo.CREATE_METEOROLITE, data2 = "1", time = [0, 10] }));
        bool carried = false;
        for (int frame = 0; frame < 120; frame++)
        {
            f.Step();
            carried |= transport.Update();
            meteorites.Update();
        }
        Assert.True(carried);
        Assert.Equal([carrier], spawner.made.Where(m => m.id >= 9990).Select(m => m.id));
        var rocks = spawner.made.Where(m => m.id < 9990).Select(m => m.id).ToList();
        Assert.NotEmpty(rocks);
        Assert.All(rocks, id => Assert.Equal(meteorite, id));
    }

    [Fact]
    public void TheSkillChangeTalentNameShowsTheSkillItGives()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        CombatFixture.Table<SysTalentData>()[70] = new SysTalentData { unikey = 70, id = 70, type = 5, name = "talent.swap", value = [5, 21] };
        f.random.Push(0.9f);                                    // draws role 8 (the hero is role 1, 13 excepted)
        string name = f.model.talentModel.GetTalentName(70);
        Assert.Equal("Swap for Nova", name);
        f.random.Push(0.1f);
        f.model.LearnTalent(70);
        Assert.Equal(PlayerFixture.Skill1, f.model.GetSkill1ID());
    }

    [Fact]
    public void ANoHurtTalentGivesItsBuffAfterQuietGameTimeAndAHitRestartsTheWait()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.AddTalent(80, 8, 8, 5, 10012);
        f.model.LearnTalent(80);
        f.Frames(4 * 60);
        f.model.ExcuteEffect(8, null);                          // a hit at 4 s
        f.Frames(4 * 60);
        Assert.False(hero.GetBuffControl().HasBuffByID(10012));
        f.Frames(62);
        Assert.True(hero.GetBuffControl().HasBuffByID(10012));
        // paused: game time stands
        hero.RemoveBuff(10012);
        Time.timeScale = 0;
        f.Frames(10 * 60);
        Assert.False(hero.GetBuffControl().HasBuffByID(10012));
    }

    [Fact]
    public void TriggerSevenRunsNothingAndTalentsWithoutParametersAreLearnedWithoutEffect()
    {
        using var f = new PlayerFixture();
        f.Hero(Vector3.Zero);
        foreach (uint t in new uint[] { 2, 3, 7, 10 }) f.AddTalent(90 + t, 1, (int)t, 1, 2);
        foreach (uint t in new uint[] { 2, 3, 7, 10 }) Assert.True(f.model.LearnTalent(90 + t));
        Assert.Equal(4, f.model.GetAllTalent().Count);
        Assert.Empty(f.model.talentModel.Effects);
        Assert.Equal(4, f.host.log.Entries.Count(e => e.Message.Contains("has no effect", StringComparison.Ordinal)));
        f.model.ExcuteEffect(7, 3u);
    }

    [Fact]
    public void SkillAndHurtTriggersHealOrUseTheirSkill()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.AddTalent(100, 1, 4, 1);
        f.AddTalent(101, 1, 6, 1);
        f.AddTalent(102, 1, 9, 1, (int)PlayerFixture.Skill2);
        foreach (uint id in new uint[] { 100, 101, 102 }) f.model.LearnTalent(id);
        float hp = hero.curHP;
        f.model.ExcuteEffect(4, null);
        f.model.ExcuteEffect(6, null);
        Assert.Equal(hp + 2, hero.curHP);
        f.model.ExcuteEffect(9, null);
        Assert.Equal(1, f.rec.Count("Skill.Use(503,0)"));
        // the effects never made by a row type still act when made
        var full = new TalentFullBloodEffect();
        full.Excute(null);
        Assert.Equal(hero.maxHP, hero.curHP);
        var change = new TalentChangeSkill();
        change.SetVo(new TalentItem { talentData = new SysTalentData { value = [9, 1, (int)PlayerFixture.Skill3] } });
        change.Excute(null);
        Assert.Equal(1, f.rec.Count("Skill.Use(504,0)"));
        var kill = new TalentKillEffect();
        kill.SetVo(new TalentItem { talentData = new SysTalentData { value = [1, 0, 1, 1, 1] } });
        Assert.NotNull(kill.vo);
        kill.Excute(null);
    }
}
