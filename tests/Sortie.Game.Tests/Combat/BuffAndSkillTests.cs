/*
 * Drives the battle code for buffs, skills, affixes, shoot points and formations through a
 * CombatFixture and checks the state it leaves behind. A test usually registers data rows with
 * f.Add, creates actors, starts a buff or skill by id or row, moves time on with Step or Frames,
 * then reads flags, lists, hit points or log lines. One step is 1/60 s, so the frame counts sit
 * just before and just after the moment a time runs out. A SkillControl made by a test is moved on
 * by calling its Update by hand after each step. Tests also read and write shared state such as
 * BulletFactory.Instance, AffixManager.Instance, API and Time.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Testing;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Combat;

/// <summary>
/// Covers buffs started through an actor's AddBuff: their flags and factors, renewal, ticks of
/// healing or hurt, and the reuse of ended buff objects.
/// </summary>
public class BuffTests
{
    /// <summary>
    /// The id doubles as unikey, so each row in one test needs an id of its own. The defaults give
    /// a buff with no value, no effect and no debuff mark; tests name only what matters to them.
    /// </summary>
    private static SysBuffData Buff(uint id, int type, float time, string value = "", string resource = "", bool debuff = false) =>
        new() { unikey = id, id = id, type = type, time = time, value = value, resourceID = resource, isDebuff = debuff };

    /// <summary>
    /// Each row pairs a buff type with the flag it must raise. Three different types share the
    /// protect flag, so that flag alone doesn't tell which of them is running.
    /// </summary>
    [Theory]
    [InlineData(BuffControl.BUFF_TYPE_SILENT, "silent")]
    [InlineData(BuffControl.BUFF_TYPE_FROZEN, "frozen")]
    [InlineData(BuffControl.BUFF_TYPE_HIDING, "hiding")]
    [InlineData(BuffControl.BUFF_TYPE_PROTECT, "protect")]
    [InlineData(BuffControl.BUFF_TYPE_PROTECT_ONCE, "protect")]
    [InlineData(BuffControl.BUFF_TYPE_WEAPON_POWER, "weaponPower")]
    [InlineData(BuffControl.BUFF_TYPE_PROTECT_AREA, "protect")]
    public void StatusBuffsSetTheirFlagForTheirTime(int type, string flag)
    {
        using var f = new CombatFixture();
        f.Add(Buff(100, type, 1f));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var c = enemy.GetBuffControl();
        // The last arm catches every other name, so a mistyped flag in the test data would
        // silently read weaponPowerStatus instead of failing.
        bool Flag() => flag switch
        {
            "silent" => c.silentStatus, "frozen" => c.frozenStatus, "hiding" => c.hidingStatus,
            "protect" => c.protectStatus, _ => c.weaponPowerStatus,
        };
        enemy.AddBuff(100, null);
        Assert.True(Flag());
        // The buff lasts 1 s, or 60 frames. After 55 frames (0.92 s) the flag must still stand;
        // ten more make 65 (1.08 s), when the flag must have dropped and the buff must have left
        // the list.
        f.Frames(55);
        Assert.True(Flag());
        f.Frames(10);
        Assert.False(Flag());
        Assert.Empty(c._buffList);
    }

    /// <summary>
    /// Values are in ten-thousandths: "5000" sets cutOff to 0.5 and "15000" sets powerRatio to 1.5.
    /// Both factors rest at 1, and the end of a buff must bring its factor back there.
    /// </summary>
    [Fact]
    public void ShootSpeedAndPowerScaleThePointsAndComeBackToOne()
    {
        using var f = new CombatFixture();
        f.Add(Buff(101, BuffControl.BUFF_TYPE_SPEED_UP_SHOOT, 1f, "5000"));
        f.Add(Buff(102, BuffControl.BUFF_TYPE_POWER_UP, 1f, "15000"));
        // Same type as 101 but longer, and with a different value. If renewal applied the value
        // again, cutOff would move away from 0.5, so the difference makes a second application
        // visible.
        f.Add(Buff(103, BuffControl.BUFF_TYPE_SPEED_UP_SHOOT, 3f, "2500"));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        // The point must be in enemy.ShootPoints before the buffs start, as the factors are then
        // read from this one point.
        var point = f.ShootPointAt(CombatFixture.Point(25001, cd: 1), Vector3.Zero, owner: enemy);
        enemy.ShootPoints.Add(point);
        enemy.AddBuff(101, null);
        enemy.AddBuff(102, null);
        Assert.Equal(0.5f, point.cutOff);
        Assert.Equal(1.5f, point.powerRatio);
        enemy.AddBuff(103, null); // longer: renews the running buff, applies nothing again
        Assert.Equal(0.5f, point.cutOff);
        Assert.True(enemy.GetBuffControl().HasBuffByID(103));
        Assert.False(enemy.GetBuffControl().HasBuffByID(101));
        f.Frames(70);
        Assert.Equal(1f, point.powerRatio); // power lasted its 1 s
        Assert.Equal(0.5f, point.cutOff);   // the renewed shoot speed runs 3 s from its renewal
        // Makes 200 frames (3.33 s) since the renewal, past the 3 s of buff 103, so the shoot
        // speed has ended too.
        f.Frames(130);
        Assert.Equal(1f, point.cutOff);
    }

    /// <summary>
    /// Two buffs of one type never stand side by side here: the second either renews the first or
    /// is ignored. Row 111 lasts 0.2 s, less than the 1 s of row 110, so 110 stays in place under
    /// its own id.
    /// </summary>
    [Fact]
    public void RenewalTakesOnlyALongerRowAndExpireThenReAddInOneFrameWorks()
    {
        using var f = new CombatFixture();
        f.Add(Buff(110, BuffControl.BUFF_TYPE_NOTHING, 1f));
        f.Add(Buff(111, BuffControl.BUFF_TYPE_NOTHING, 0.2f));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var c = enemy.GetBuffControl();
        enemy.AddBuff(110, null);
        enemy.AddBuff(111, null);
        Assert.True(c.HasBuffByID(110));
        f.Frames(62);
        Assert.Empty(c._buffList);
        // No frame passes between finding the list empty and adding the same id again, so the
        // ended buff must not block or swallow the new start.
        enemy.AddBuff(110, null);
        Assert.Single(c._buffList);
    }

    /// <summary>
    /// The two types run as separate buffs but raise the same flag, so the end of the shorter one
    /// must not clear what the longer one still holds.
    /// </summary>
    [Fact]
    public void ProtectSixAndTwentyTogetherKeepTheActorProtectedUntilBothEnd()
    {
        using var f = new CombatFixture();
        f.Add(Buff(10010, BuffControl.BUFF_TYPE_PROTECT, 2f, resource: "Effect/ring"));
        f.Add(Buff(10008, BuffControl.BUFF_TYPE_PROTECT_ONCE, 0.5f, resource: "Effect/ring"));
        var mecha = f.Mecha(Vector3.Zero);
        mecha.AddBuff(10010, mecha);
        mecha.AddBuff(10008, mecha);
        // At 40 frames (0.67 s) the 0.5 s buff is gone and the 2 s buff remains, hence one entry
        // and the flag still up. The later 90 frames make 130 (2.17 s), past both.
        f.Frames(40);
        Assert.True(mecha.GetBuffControl().protectStatus);
        Assert.Single(mecha.GetBuffControl()._buffList);
        f.Frames(90);
        Assert.False(mecha.GetBuffControl().protectStatus);
    }

    /// <summary>
    /// The change is amount × ratio × 2 ticks, and the ratio counts only for the mecha as giver: 30
    /// × 1.5 × 2 = 90, but 30 × 2 = 60 from an enemy. A negative amount hurts: −20 × 2 = −40.
    /// </summary>
    [Theory]
    // giver, amount: heal ticks of [amount, 1 s] over 2.1 s of scaled time
    [InlineData("mecha", 30f, 1.5f, 90f)]
    [InlineData("enemy", 30f, 1.5f, 60f)]
    [InlineData("none", -20f, 1f, -40f)]
    public void HealTicksRaiseHitPointsAndMaximumOrHurtAsBodyDamage(string giver, float amount, float assistRatio, float change)
    {
        using var f = new CombatFixture();
        f.model.assistBuffValueRatio = assistRatio;
        f.Add(Buff(120, BuffControl.BUFF_TYPE_ADD_HP, 5f, $"[{amount},1]"));
        var mecha = f.Mecha(new Vector3(5, 0, 5));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        FightActorBase? by = giver switch { "mecha" => mecha, "enemy" => enemy, _ => null };
        enemy.AddBuff(120, by);
        // Read after AddBuff, so only what the ticks do from here on is measured. The buff lasts 5
        // s and can't end within the 126 frames (2.1 s).
        float hp = enemy.curHP, max = enemy.maxHP;
        f.Frames(126);
        Assert.Equal(hp + change, enemy.curHP, 1);
        // Healing lifts the maximum by the same amount as the hit points, so a heal is not cut off
        // at full health. Hurt leaves the maximum alone.
        Assert.Equal(change > 0 ? max + change : max, enemy.maxHP, 1);
        if (change < 0) Assert.All(enemy.hitters, h => Assert.Equal(DamageUtil.DAMAGE_TYPE_BODY, h.GetDamageType()));
    }

    /// <summary>
    /// Worked through: the partner's level gives 30 × 3 × 2 ticks = 180 and −20 × 3 × 2 = −120,
    /// while the mecha's own ratio gives 30 × 1.5 × 2 = 90 and −20 × 1.5 × 2 = −60.
    /// </summary>
    [Theory]
    // With an assist partner of level 3 in the battle: only the player's mecha's own heal and hurt buffs take
    // its assist ratio (1.5); every other giver, an enemy among them, takes the partner's level.
    // owner, giver, amount of [amount, 1 s]; the change of hit points over 2.1 s (two ticks)
    [InlineData("enemy", "mecha", 30f, 90f)]
    [InlineData("enemy", "enemy", 30f, 180f)]
    [InlineData("enemy", "partner", 30f, 180f)]
    [InlineData("enemy", "none", 30f, 180f)]
    [InlineData("mecha", "enemy", -20f, -120f)]
    [InlineData("mecha", "mecha", -20f, -60f)]
    public void WithAPartnerHealAndHurtBuffsOfOtherGiversThanTheMechaTakeThePartnersLevel(string owner, string giver, float amount, float change)
    {
        using var f = new CombatFixture();
        f.model.assistBuffValueRatio = 1.5f;
        f.Add(Buff(121, BuffControl.BUFF_TYPE_ADD_HP, 5f, $"[{amount},1]"));
        var mecha = f.Mecha(new Vector3(5, 0, 5));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var partner = new GameObject("partner").AddComponent<Sortie.Game.Player.MechaAssistPartner>();
        partner.level = 3;
        // The partner has to be the current one in API before the buff is added. It counts for
        // givers other than the mecha, even when there is no giver at all.
        API.CurrentPartner = partner;
        FightActorBase target = owner == "mecha" ? mecha : enemy;
        FightActorBase? by = giver switch { "mecha" => mecha, "enemy" => enemy, "partner" => partner, _ => null };
        target.AddBuff(121, by);
        float hp = target.curHP;
        f.Frames(126);
        // the test mecha records the damage it is dealt; the test enemy takes it off its hit points
        float changed = target == mecha ? -mecha.damages.Sum() : target.curHP - hp;
        Assert.Equal(change, changed, 1);
    }

    /// <summary>
    /// A debuffTimeRatio of 2 stretches the mecha's 1 s freeze to 2 s, while a freeze from another
    /// giver keeps its 1 s. At 90 frames (1.5 s) the two differ, which is why the check falls
    /// there.
    /// </summary>
    [Fact]
    public void DebuffsGivenByTheMechaLastLongerAndUnknownIdsAndTypesAreLogged()
    {
        using var f = new CombatFixture();
        f.model.debuffTimeRatio = 2;
        f.Add(Buff(130, BuffControl.BUFF_TYPE_FROZEN, 1f, debuff: true));
        f.Add(Buff(131, 17, 1f));
        var mecha = f.Mecha(new Vector3(5, 0, 5));
        var a = f.Enemy<TestEnemy>(Vector3.Zero);
        var b = f.Enemy<TestEnemy>(Vector3.One);
        a.AddBuff(130, mecha);
        b.AddBuff(130, b);
        Assert.True(a.HasDebuff());
        f.Frames(90);
        Assert.True(a.GetBuffControl().frozenStatus);
        Assert.False(b.GetBuffControl().frozenStatus);
        // Row 131 exists but has a type that no buff handles, while 99999 has no row at all. Both
        // must be logged and neither may throw.
        a.AddBuff(131, null);
        a.AddBuff(99999, null);
        Assert.True(f.Logged("unkown buff type 17"));
        Assert.True(f.Logged("unknown buff id 99999"));
    }

    /// <summary>
    /// The row's buff list carries the chance and the buff id: 3000 stands for 0.3, and 140 is the
    /// freeze. A draw below the chance hands the buff out, a draw at or above it does not.
    /// </summary>
    [Fact]
    public void ABulletHandsOutItsBuffPairsByChance()
    {
        using var f = new CombatFixture();
        f.Add(Buff(140, BuffControl.BUFF_TYPE_FROZEN, 5f, debuff: true));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var row = CombatFixture.Bullet(34001, "Bullet/needle");
        row.buff = new() { 3000, 140, 9999 };
        f.random.Push(0.5f); // the pair's draw (no crit chance, no crit roll): 0.5 ≥ 0.3, no freeze
        f.Fire(row, Vector3.Zero, side: GroupType.ME);
        f.Step();
        Assert.False(enemy.GetBuffControl().frozenStatus);
        // 0.1 is below 0.3, so the same row now freezes. The draw must be pushed before the shot
        // is stepped, since the hit takes the next number from f.random.
        f.random.Push(0.1f);
        f.Fire(row, Vector3.Zero, side: GroupType.ME);
        f.Step();
        Assert.True(enemy.GetBuffControl().frozenStatus);
    }

    // ---- ended buffs kept per type ----

    private static readonly int[] Kinds =
    [
        BuffControl.BUFF_TYPE_SILENT, BuffControl.BUFF_TYPE_SPEED_UP_SHOOT, BuffControl.BUFF_TYPE_ADD_HP, BuffControl.BUFF_TYPE_FROZEN,
        BuffControl.BUFF_TYPE_HIDING, BuffControl.BUFF_TYPE_PROTECT, BuffControl.BUFF_TYPE_PROTECT_SECTOR1, BuffControl.BUFF_TYPE_PROTECT_BOSS_SECTOR1,
        BuffControl.BUFF_TYPE_POWER_UP, BuffControl.BUFF_TYPE_NOTHING, BuffControl.BUFF_TYPE_PROTECT_AREA, BuffControl.BUFF_TYPE_PROPERTY,
        BuffControl.BUFF_TYPE_WEAPON_POWER, BuffControl.BUFF_TYPE_ADD_WEAPON_POWER, BuffControl.BUFF_TYPE_CUT_SKILL, BuffControl.BUFF_TYPE_PROTECT_ONCE,
        BuffControl.BUFF_TYPE_CHARGE_VIOLENT,
    ];

    /// <summary>Every kind, ended each way a buff ends: its time runs out (a shield: its points), it is removed, its actor dies.</summary>
    public static TheoryData<int, string> KindsAndEnds()
    {
        var data = new TheoryData<int, string>();
        foreach (int kind in Kinds)
            foreach (var end in new[] { "time", "remove", "clear" })
                data.Add(kind, end);
        return data;
    }

    /// <summary>Every field of the kind and its bases, named, for comparing a kept buff with a new one.</summary>
    private static List<string> Fields(object buff)
    {
        // Walks up the base types because reflection on a derived type doesn't return the private
        // fields of its bases. DeclaredOnly keeps inherited fields from being listed once per
        // level. Values are compared by their text, so an object without its own ToString shows
        // only its type name.
        var list = new List<string>();
        for (var t = buff.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                list.Add($"{t.Name}.{field.Name} = {field.GetValue(buff) ?? "null"}");
        return list;
    }

    /// <summary>
    /// An ended buff goes to an idle store by type and is handed out at the next start. Anything
    /// left in it from its former life would leak into the next one, so its fields must match those
    /// of a freshly made object before it is reused.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindsAndEnds))]
    public void AnEndedBuffIsKeptAsANewOneOfItsKindAndServesTheNextStartOfItsType(int kind, string end)
    {
        using var f = new CombatFixture();
        // One value and one effect serve all kinds, so the row must stay readable for each of
        // them: a two-part list whose first number also works as a factor or an amount.
        f.Add(Buff(200, kind, 0.5f, "[5000,1]", "Effect/spark"));
        var mecha = f.Mecha(new Vector3(5, 0, 5));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var c = enemy.GetBuffControl();
        // The shield kinds live on the actor's shield points; with none they would end in the next
        // frames instead of in the way under test. It is set again before the second start for the
        // same reason.
        enemy.shield = 50;
        // Given by the mecha, while the second start has no giver, so a reference to the first
        // giver kept in the idle buff would show in the field comparison.
        enemy.AddBuff(200, mecha);
        var first = Assert.Single(c._buffList);
        f.Frames(10);
        switch (end)
        {
            case "time":
                enemy.shield = 0; // the shields end with their points, the others with their time
                // With the 10 frames before, this makes 40 frames (0.67 s), past the 0.5 s of the
                // row. The other two ends come at 10 frames (0.17 s), while the buff is still
                // running.
                f.Frames(30);
                break;
            case "remove":
                Assert.True(enemy.RemoveBuff(200));
                break;
            default:
                c.Clear();
                break;
        }
        Assert.Empty(c._buffList);
        var kept = c.IdleOf(kind);
        Assert.Same(first, kept);
        // CreateInstance needs a public constructor without parameters on each buff kind. Compare
        // before the next AddBuff, as that fills the fields again.
        Assert.Equal(Fields(Activator.CreateInstance(kept!.GetType())!), Fields(kept));

        enemy.shield = 50;
        enemy.AddBuff(200, null);
        Assert.Same(first, Assert.Single(c._buffList));
        // The only idle buff of this type has been taken out, so the store must no longer offer
        // it; otherwise two starts could share one object.
        Assert.Null(c.IdleOf(kind));
    }

    /// <summary>
    /// The second life is the point of the test: an end mark left from the first would keep the
    /// reused shield from ending, and protectStatus would stay up. The row's 99 s rule out an end
    /// by time.
    /// </summary>
    [Theory]
    [InlineData(BuffControl.BUFF_TYPE_PROTECT_SECTOR1)]
    [InlineData(BuffControl.BUFF_TYPE_PROTECT_BOSS_SECTOR1)]
    public void AnEnemyShieldTakenAgainFromThePoolEndsAgainWhenItsPointsAreGone(int kind)
    {
        using var f = new CombatFixture();
        f.Add(new SysBuffData { unikey = 161, id = 161, type = kind, time = 99, resourceID = "Effect/closing", other = new() { "Effect/spark", "Effect/spark" } });
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var c = enemy.GetBuffControl();
        BuffBase? first = null;
        for (int life = 0; life < 2; life++)
        {
            enemy.shield = 50;
            enemy.AddBuff(161, null);
            // Set only in the first life; in the second the check against it proves that the same
            // object came back.
            first ??= c._buffList[0];
            Assert.Same(first, Assert.Single(c._buffList));
            Assert.True(c.protectStatus);
            f.Frames(10);
            enemy.shield = 0;
            f.Step();
            Assert.Empty(c._buffList);
            Assert.False(c.protectStatus, $"the shield's life {life + 1} ended");
        }
    }

    /// <summary>
    /// The buff lasts 0.1 s (6 frames) and a round runs 10, so each round goes through a whole
    /// start, end and return to the idle store. A round that ended too early would measure renewal
    /// instead of reuse.
    /// </summary>
    [Fact]
    public void AHurtBuffStartedAgainAndAgainAllocatesNothingOnceWarm()
    {
        using var f = new CombatFixture();
        f.Add(Buff(10008, BuffControl.BUFF_TYPE_PROTECT_ONCE, 0.1f, resource: "Effect/ring"));
        var mecha = f.Mecha(Vector3.Zero);
        long bytes = Allocation.LeastPerRound(() =>
        {
            mecha.AddBuff(10008, mecha);
            f.Frames(10);
        });
        Assert.False(mecha.GetBuffControl().protectStatus);
        Assert.Equal(0, bytes);
    }
}

/// <summary>
/// Covers skills started through SkillControl.UseSkill, whose result tells whether the skill could
/// act. Skills that last stay in _skillLogic until Update finds them finished.
/// </summary>
public class SkillTests
{
    /// <summary>
    /// The data strings are read by position, and their meaning changes with the kind, so their
    /// order must follow the kind under test.
    /// </summary>
    private static SysSkillData Skill(uint id, int kind, params string[] data) => new() { unikey = id, id = id, sub_type = kind, data = data.ToList() };

    /// <summary>
    /// Gives a control of its own with an enemy as owner; the false matches that, while tests with
    /// a mecha pass true. Callers must run the control's Update themselves.
    /// </summary>
    private static (SkillControl control, TestEnemy actor) Runner(CombatFixture f)
    {
        var actor = f.Enemy<TestEnemy>(new Vector3(0, 0, 10));
        var control = new SkillControl();
        control.SetOwner(actor, false);
        return (control, actor);
    }

    /// <summary>
    /// The exclusive row is refused while it is running, but a row without the mark may run twice,
    /// which leaves 1 + 2 = 3 running skills. Their time is 1 s, so 70 steps (1.17 s) finish them
    /// all.
    /// </summary>
    [Fact]
    public void ExclusiveSkillsRunOnceAndOthersSideBySide()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35001));
        f.Add(CombatFixture.Point(25001, 35001, cd: 0.5f));
        var (control, _) = Runner(f);
        var timed = Skill(36001, SkillConst.SKILL_TYPE_SHOOTPOINT, "25001", "5", "1");
        timed.exclusive = true;
        Assert.True(control.UseSkill(timed));
        Assert.False(control.UseSkill(timed));
        var free = Skill(36002, SkillConst.SKILL_TYPE_SHOOTPOINT, "25001", "5", "1");
        Assert.True(control.UseSkill(free));
        Assert.True(control.UseSkill(free));
        Assert.Equal(3, control._skillLogic.Count);
        for (int i = 0; i < 70; i++) { f.Step(); control.Update(); }
        Assert.Empty(control._skillLogic);
        // The exclusive skill is free again once its earlier run has left the list. Cancelling an
        // id that isn't running must then leave it untouched.
        Assert.True(control.UseSkill(timed));
        control.CancelSkill(99);
        Assert.Single(control._skillLogic);
    }

    /// <summary>
    /// For a monster with animat_grow, the skill's 1 s is divided by the director's bulletSpeed of
    /// 2, giving 0.5 s. It must still run after 28 steps (0.47 s) and be over after 32 (0.53 s).
    /// </summary>
    [Fact]
    public void ATimedShootPointOfAGrowingEnemyRunsTheShorterTime()
    {
        using var f = new CombatFixture();
        f.director.bulletSpeed = 2;
        f.Add(CombatFixture.Bullet(35002));
        f.Add(CombatFixture.Point(25002, 35002, cd: 0.1f));
        var (control, actor) = Runner(f);
        ((MonsterVo)actor.GetVo()!).sysMonsterData = new SysMonsterData { animat_grow = true };
        control.UseSkill(Skill(36003, SkillConst.SKILL_TYPE_SHOOTPOINT, "25002", "5", "1"));
        for (int i = 0; i < 28; i++) { f.Step(); control.Update(); }
        Assert.Single(control._skillLogic);
        for (int i = 0; i < 4; i++) { f.Step(); control.Update(); }
        Assert.Empty(control._skillLogic);
        Assert.True(f.Logged("shootpointPath = 25002"));
    }

    [Fact]
    public void AMissileVolleyFiresItsCountFirstInTheFirstStep()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35003));
        f.Add(CombatFixture.Point(35003, cd: 99));
        var (control, _) = Runner(f);
        Assert.True(control.UseSkill(Skill(36004, SkillConst.SKILL_TYPE_MULTIMISSILE, "35003", "3", "7")));
        // Updated without a step first: the first missile is due at time zero and must not wait
        // for the gap between missiles. BulletFactory's id serves as a count of bullets made.
        control.Update();
        Assert.Equal(1, BulletFactory.Instance.id);
        for (int i = 0; i < 30; i++) { f.Step(); control.Update(); }
        Assert.Equal(3, BulletFactory.Instance.id);
        Assert.Empty(control._skillLogic);
    }

    /// <summary>
    /// The grid has 5 columns by 4 rows, so 20 cells. 25 drops can't each have their own cell, so
    /// the rain falls back to 20 and logs it; exactly 20 is still allowed and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(25, 20)]
    public void TheRainUsesEveryCellOnceAndCapsAtTwenty(int drops, int fall)
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35004, life: 30));
        var (control, _) = Runner(f);
        control.UseSkill(Skill(36005, SkillConst.SKILL_TYPE_BULLET_RAIN, "35004", drops.ToString(), "5", "3"));
        // 200 steps (3.3 s) let all drops fall, while their life of 30 s keeps the early ones in
        // the live list to be counted. Distinct positions prove that no cell was used twice.
        for (int i = 0; i < 200; i++) { f.Step(); control.Update(); }
        var cells = BulletFactory.Instance.GetBulletList().Where(b => b is not null).Select(b => b!.transform.position).ToList();
        Assert.Equal(fall, cells.Count);
        Assert.Equal(fall, cells.Distinct().Count());
        Assert.All(cells, p => Assert.Contains(p.X, new float[] { -10, -5, 0, 5, 10 }));
        Assert.Equal(drops > 20, f.Logged("a rain of 25 drops"));
    }

    [Fact]
    public void WhenTheRainEndsEveryDropStillFallingFiresItsSubPointOnceAndDiesButAReusedDropIsLeftAlone()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35103, "Bullet/needle", life: 5));
        var sub = CombatFixture.Point(25103, 35103, cd: 99);
        sub.init_cd = new() { 0, 99 }; // a fixed start delay of 99 s: never fires by itself within the drop's life
        f.Add(sub);
        var drop = CombatFixture.Bullet(35102, life: 30);
        drop.shoot_point = new() { new() { 30, 0, 25103 } };
        f.Add(drop);
        var (control, _) = Runner(f);
        // the plan's draws pick the first free cell each time: (−10, −16), (−10, −11), (−10, −6), (−10, −1)
        f.random.Push(0, 0, 0, 0);
        var mecha = f.Mecha(new Vector3(-10, 0, -11)); // the second drop falls on the player's mecha and is spent
        Assert.True(control.UseSkill(Skill(36009, SkillConst.SKILL_TYPE_BULLET_RAIN, "35102", "4", "0.4", "3")));
        var rain = (SkillBulletRain)control._skillLogic[0];
        int Subs() => BulletFactory.Instance.GetBulletList().Count(b => b is not null && !b.IsDead && b.bulletId == 35103);
        // 15 steps are 0.25 s, by which time two drops have fallen. A spent drop keeps its place
        // in _bulletBase, so index 1 is still the second drop.
        for (int i = 0; i < 15; i++) { f.Step(); control.Update(); }
        Assert.Equal(2, rain._bulletBase.Count);
        var spent = rain._bulletBase[1];
        Assert.False(spent.gameObject.activeSelf, "the drop on the mecha hit it and went back to the pool");
        Assert.Single(mecha.damages);
        f.Step();
        var reused = f.Fire(CombatFixture.Bullet(35104, life: 30), new Vector3(8, 0, 8));
        Assert.Same(spent, reused); // another shot now owns the spent drop's object
        for (int i = 0; i < 5; i++) { f.Step(); control.Update(); } // to 0.35 s
        Assert.Equal(3, rain._bulletBase.Count); // the fourth drop, due at 0.45 s, never falls: the rain lasts 0.4 s
        var falling = new[] { rain._bulletBase[0], rain._bulletBase[2] };
        // Stops at the very step the rain ends, with 60 steps as a limit against an endless loop.
        // The sub points fire only in the step after, so the counts below must be taken before it.
        for (int i = 0; i < 60 && control._skillLogic.Count > 0; i++) { f.Step(); control.Update(); }
        Assert.Empty(control._skillLogic);
        Assert.Equal(0, Subs());
        int made = BulletFactory.Instance.id;
        f.Step();
        Assert.Equal(2, Subs()); // the two drops still falling fire their sub points once
        Assert.Equal(made + 2, BulletFactory.Instance.id);
        f.Frames(2);
        Assert.All(falling, b => Assert.False(b.gameObject.activeSelf, "a drop dies once its sub point has fired"));
        Assert.True(reused.gameObject.activeSelf, "the shot that took the spent drop's object lives on");
        Assert.Equal(35104u, reused.bulletId);
        Assert.Equal(new Vector3(8, 0, 8), reused.transform.position);
        // Half a second more shows that the sub points fired once and no more: the count of
        // bullets made must not move.
        f.Frames(30);
        Assert.Equal(made + 2, BulletFactory.Instance.id);
    }

    /// <summary>
    /// Traced: 23 gives index 3 − 1 = 2, which is 25013; 21 gives index 0, which is 25011. 20 gives
    /// −1 and 29 gives 8, both outside the three entries, so the skill is refused and logged.
    /// </summary>
    [Theory]
    // sector id: kind 18 reads cd[(id % 10) − 1]; a sector ending in 0 has no entry
    [InlineData(23u, 25013u, true)]
    [InlineData(21u, 25011u, true)]
    [InlineData(20u, 0u, false)]
    [InlineData(29u, 0u, false)]
    public void TheSectorsLastDigitChoosesTheShootPoint(uint sector, uint expected, bool used)
    {
        using var f = new CombatFixture();
        f.director.sectorID = sector;
        f.Add(CombatFixture.Bullet(35005));
        foreach (uint id in new uint[] { 25011, 25012, 25013 }) f.Add(CombatFixture.Point(id, 35005, cd: 1));
        var (control, _) = Runner(f);
        var row = Skill(36006, SkillConst.SKILL_TYPE_SHOOTPOINT_LIST, "0", "5", "2");
        row.cd = new() { 25011, 25012, 25013 };
        Assert.Equal(used, control.UseSkill(row));
        if (used) Assert.Equal(expected, ((SkillShootPoint)control._skillLogic[0])._shootPoint!.ShootpointData.id);
        else Assert.True(f.Logged("has no entry in the cd list"));
    }

    [Fact]
    public void UnknownKindsAnswerFalseAndTheClearSkillKillsOnceBulletsOfOthers()
    {
        using var f = new CombatFixture();
        var (control, actor) = Runner(f);
        Assert.False(control.UseSkill(Skill(36007, 17)));
        Assert.True(f.Logged("has kind 17"));
        var mecha = f.Mecha(new Vector3(0, 0, -5));
        var clear = new SkillControl();
        clear.SetOwner(mecha, true);
        f.Add(CombatFixture.Bullet(35006));
        f.Add(CombatFixture.Point(25020, 35006, cd: 5, shootTime: 5));
        // A life of 9 s means the shot can't run out within the single step below, so its going
        // inactive comes from the clear skill. Its owner is the enemy, not the mecha that clears.
        var enemyShot = f.Fire(CombatFixture.Bullet(35007, life: 9), new Vector3(3, 0, 3), owner: actor);
        Assert.True(clear.UseSkill(Skill(36008, SkillConst.SKILL_TYPE_CLEAR_BULLET, "25020", "1", "1")));
        f.Step();
        clear.Update();
        Assert.False(enemyShot.gameObject.activeSelf);
    }

    /// <summary>
    /// The 8 s are counted in real time, so the slowed clock doesn't stretch them: 8 × 60 = 480
    /// steps. At 470 the scale is still 0.4, and at 485 everything must be back.
    /// </summary>
    [Fact]
    public void SlowMotionLastsEightRealSecondsForThePlayerAndRestoresEverything()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35010, life: 0.1f));
        var mecha = f.Mecha(new Vector3(0, 0, -10));
        var control = new SkillControl();
        control.SetOwner(mecha, true);
        Assert.True(control.UseSkill(Skill(36010, SkillConst.SKILL_TYPE_TIME_SLOW, "35010", "1")));
        Assert.Equal(0.4f, Time.timeScale, 3);
        Assert.True(f.clock.ignoreScaleTime);
        Assert.True(f.model.isTimeSlow);
        // This one starts when the scale is already 0.4. The end of both must still give 1, not
        // the value the second one found.
        Assert.True(control.UseSkill(Skill(36010, SkillConst.SKILL_TYPE_TIME_SLOW, "35010", "1"))); // a second, not exclusive
        for (int i = 0; i < 470; i++) { f.Step(); control.Update(); }
        Assert.Equal(0.4f, Time.timeScale, 3);
        for (int i = 0; i < 15; i++) { f.Step(); control.Update(); }
        Assert.Equal(1f, Time.timeScale, 3);
        Assert.False(f.clock.ignoreScaleTime);
        Assert.False(f.model.isTimeSlow);
    }

    [Fact]
    public void BuffListsRenewOneBuffAndTheKindsThatCannotActAnswerFalse()
    {
        using var f = new CombatFixture();
        foreach (uint id in new uint[] { 150, 151, 152 })
            f.Add(new SysBuffData { unikey = id, id = id, type = BuffControl.BUFF_TYPE_NOTHING, time = id - 149 });
        var (control, actor) = Runner(f);
        Assert.True(control.UseSkill(Skill(36011, SkillConst.SKILL_TYPE_ADDBUFF, "150", "151", "152")));
        Assert.Single(actor.GetBuffControl()._buffList);
        Assert.True(actor.GetBuffControl().HasBuffByID(152));
        Assert.Empty(control._skillLogic);
        // Refused because there is no partner, so API.CurrentPartner must be empty here. The
        // separating skill is refused because the owner is an enemy.
        Assert.False(control.UseSkill(Skill(36012, SkillConst.SKILL_TYPE_FRIEND_USE_SKILL, "36011")));
        Assert.False(control.UseSkill(Skill(36013, SkillConst.SKILL_TYPE_SEPARATED)));
        Assert.True(f.Logged("no assist partner"));
        Assert.True(f.Logged("only a mecha of the player's side can separate"));
        Assert.True(control.UseSkill(Skill(36014, SkillConst.SKILL_TYPE_CHARGE_VIOLENT)));
        Assert.Contains("AddViolent(60)", f.model.calls);
    }

    [Fact]
    public void AFlashByTapTeleportsAtOnceClampedToTheBoard()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35011, life: 9));
        var mecha = f.Mecha(new Vector3(0, 0, -10));
        var control = new SkillControl();
        control.SetOwner(mecha, true);
        // A tap is kept in screen coordinates, so the wanted board point is projected through the
        // camera first. X 20 lies outside the board and is clamped to 12, while Z 5 is inside and
        // stays.
        API.lastClickPos = f.camera.WorldToScreenPoint(new Vector3(20, 0, 5));
        Assert.True(control.UseSkill(Skill(36015, SkillConst.SKILL_TYPE_FLASH, "35011", "1", "2"), SkillControl.USE_TYPE_CLICK));
        Assert.Equal(12f, mecha.transform.position.X, 1);
        Assert.Equal(5f, mecha.transform.position.Z, 1);
        Assert.Equal(0, BulletFactory.Instance.LiveCount);
    }
}

/// <summary>
/// The first number of the list is the difficulty its affix ids belong to. With 2 chosen, −20 gives
/// a factor of 0.8 and 10 gives 1.1; with 3 chosen nothing is active, both factors stay 1 and the
/// unknown id isn't logged.
/// </summary>
public class AffixTests
{
    [Theory]
    [InlineData(2u, 0.8f, 1.1f)]
    [InlineData(3u, 1f, 1f)]
    public void AffixesOfTheChosenDifficultyAreActiveAndUnknownIdsAreSkipped(uint chosen, float damage, float bulletScale)
    {
        using var f = new CombatFixture();
        f.Add(new SysAffixData { unikey = 101, id = 101, type = AffixManager.TYPE_DEDUCT_DAMAGE, data = new() { -20 } });
        f.Add(new SysAffixData { unikey = 205, id = 205, type = AffixManager.TYPE_INCREASE_BULLET, data = new() { 10 } });
        // Same type as 205, but its 50 is not added: the expected scale stays 1.1.
        f.Add(new SysAffixData { unikey = 206, id = 206, type = AffixManager.TYPE_INCREASE_BULLET, data = new() { 50 } });
        var affixes = AffixManager.Instance;
        affixes.Init(new() { 2, 101, 999, 205, 206 }, chosen);
        Assert.Equal(damage, affixes.GetPercentValueByType(AffixManager.TYPE_DEDUCT_DAMAGE), 4);
        Assert.Equal(bulletScale, affixes.GetPercentValueByType(AffixManager.TYPE_INCREASE_BULLET), 4);
        Assert.Equal(chosen == 2, f.Logged("unknown affix id 999"));
        // Fired after Init, so the bullet takes its size from the affixes now active.
        var shot = f.Fire(CombatFixture.Bullet(37001), Vector3.Zero);
        Assert.Equal(bulletScale, shot.transform.localScale.X, 4);
    }
}

/// <summary>
/// Stands in for the battle's formations and notes the time and row of each spawn instead of making
/// enemies.
/// </summary>
internal sealed class RecordingFormations : Sortie.Game.Battle.IFormations
{
    public readonly List<(float time, uint row)> spawned = new();

    /// <summary>
    /// Reports that it is finished on the call that brings the count to zero: with 30, the
    /// thirtieth Update returns true. The skill must keep updating it until then.
    /// </summary>
    private sealed class Spawn(int frames) : Sortie.Game.Battle.IFormationSpawn
    {
        private int _left = frames;
        public bool Update() => --_left <= 0;
    }

    /// <summary>
    /// Packs the request into the row's key so the test can see what was asked for: type 1 and
    /// difficulty 2 give 102, type 4 and difficulty 5 give 405. This stays unambiguous while the
    /// difficulty is below 100.
    /// </summary>
    public IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff) =>
        new Dictionary<uint, List<SysArrayData>> { [1] = new() { new SysArrayData { unikey = type * 100 + diff } } };

    public Sortie.Game.Battle.IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode)
    {
        spawned.Add((Time.time, row.unikey));
        return new Spawn(30);
    }
}

/// <summary>
/// Covers an actor's handling of its shoot points and the buffs and skills that change the actor
/// itself or bring in others.
/// </summary>
public class ActorAndKindTests
{
    /// <summary>
    /// A frozen actor returns −1, and its points keep their full 0.5 s of cooldown through the
    /// step. Once thawed, points 0 and 1 both give a cue and the later index wins. Point 2 has a
    /// shootTime of 0 and gives none while 0.5 s remain.
    /// </summary>
    [Fact]
    public void AFrozenActorsPointsHoldAndTheLastCueWins()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35020));
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var cue = CombatFixture.Point(25030, 35020, cd: 1, shootTime: 1);
        var later = CombatFixture.Point(25031, 35020, cd: 1, shootTime: 0);
        enemy.ShootPoints.Add(f.ShootPointAt(cue, Vector3.Zero, owner: enemy, startDelay: 0.5f));
        enemy.ShootPoints.Add(f.ShootPointAt(cue, Vector3.Zero, owner: enemy, startDelay: 0.5f));
        enemy.ShootPoints.Add(f.ShootPointAt(later, Vector3.Zero, owner: enemy, startDelay: 0.5f));
        enemy.SetFrozen(true);
        f.Step();
        Assert.Equal(-1, enemy.ShootPointHandle());
        Assert.Equal(0.5f, enemy.ShootPoints[0].cooldown);
        enemy.SetFrozen(false);
        Assert.Equal(1, enemy.ShootPointHandle());
    }

    /// <summary>
    /// The buff and its visual end at different times: protection drops in the step after the
    /// points reach zero, while the effect first plays its Close state and is gone 70 frames later.
    /// </summary>
    [Fact]
    public void AnEnemyShieldEndsWhenItsPointsAreGoneWithItsCloseState()
    {
        using var f = new CombatFixture();
        f.Add(new SysBuffData { unikey = 160, id = 160, type = BuffControl.BUFF_TYPE_PROTECT_SECTOR1, time = 99, resourceID = "Effect/closing", other = new() { "Effect/spark", "Effect/spark" } });
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        enemy.shield = 50;
        enemy.AddBuff(160, null);
        Assert.True(enemy.GetBuffControl().protectStatus);
        Assert.Equal(new[] { "Effect/spark", "Effect/spark" }, enemy.shieldInfo);
        // Fetched while the buff is still in the list, as there is no way to reach the visual
        // through the list once the shield has ended.
        var visual = enemy.GetBuffControl()._buffList[0].Visual!.go!;
        f.Frames(10);
        enemy.shield = 0;
        f.Step();
        Assert.Empty(enemy.GetBuffControl()._buffList);
        Assert.False(enemy.GetBuffControl().protectStatus);
        Assert.True(visual.GetComponent<Sortie.Framework.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Close"));
        f.Frames(70);
        Assert.False(visual.Exists());
    }

    [Fact]
    public void TheChargeHidesAndStopsTheActorThenRestoresItWithProtection()
    {
        using var f = new CombatFixture();
        f.Add(CombatFixture.Bullet(35021));
        f.Add(CombatFixture.Point(25032, 35021, cd: 0.3f, shootTime: 0.3f));
        // The skill's data doesn't name this id; the charge adds buff 10008 by itself at its end,
        // so the row must be registered. Its 1 s outlasts the whole run of 41 steps (0.68 s), so
        // it is still there when checked.
        f.Add(new SysBuffData { unikey = 10008, id = 10008, type = BuffControl.BUFF_TYPE_PROTECT_ONCE, time = 1 });
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var control = new SkillControl();
        control.SetOwner(enemy, false);
        control.UseSkill(new SysSkillData { unikey = 36020, id = 36020, sub_type = SkillConst.SKILL_TYPE_CHONGFENG, data = new() { "25032", "1", "0.5" } });
        f.Step();
        control.Update();
        Assert.False(enemy.Model!.activeSelf);
        for (int i = 0; i < 40; i++) { f.Step(); control.Update(); }
        Assert.True(enemy.Model.activeSelf);
        Assert.True(enemy.GetBuffControl().HasBuffByID(10008));
    }

    /// <summary>
    /// The data is read in groups of time, type and difficulty: 0 s with 1 and 2, then 3 s with 4
    /// and 5. The first spawns at the first Update and the second about 3 s after the start.
    /// </summary>
    [Fact]
    public void FormationsSpawnOnTheirTimesAndTheSkillEndsAfterTheLast()
    {
        using var f = new CombatFixture();
        var formations = new RecordingFormations();
        BattleContext.Current.Formations = formations;
        var enemy = f.Enemy<TestEnemy>(Vector3.Zero);
        var control = new SkillControl();
        control.SetOwner(enemy, false);
        float start = Time.time;
        control.UseSkill(new SysSkillData { unikey = 36021, id = 36021, sub_type = SkillConst.SKILL_TYPE_ARRAY, data = new() { "0", "1", "2", "3", "4", "5", "9" } });
        control.Update();
        Assert.Single(formations.spawned);
        // The last spawn comes near step 180 and needs 30 more updates to finish, so about 210
        // steps; 400 is only a limit that keeps a skill that never ends from hanging the test.
        for (int i = 0; i < 400 && control._skillLogic.Count > 0; i++) { f.Step(); control.Update(); }
        Assert.Equal(new uint[] { 102, 405 }, formations.spawned.Select(s => s.row));
        Assert.InRange(formations.spawned[1].time - start, 2.95f, 3.1f);
        Assert.Empty(control._skillLogic);
    }
}
