using System.Numerics;
using Sortie.Data.Records;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Xunit;

namespace Sortie.Game.Tests.Player;

/// <summary>The buffs that reach into the battle state: a property bonus, the loss of skill charges, a rage charge.</summary>
public sealed class HeroBuffTests
{
    private const uint Property = 170, LongerProperty = 171, CutSkill = 172, Rage = 173;

    private static PlayerFixture Battle()
    {
        var f = new PlayerFixture();
        f.combat.Add(new SysBuffData { unikey = Property, id = Property, type = BuffControl.BUFF_TYPE_PROPERTY, time = 1, value = "[21,10]" });
        f.combat.Add(new SysBuffData { unikey = LongerProperty, id = LongerProperty, type = BuffControl.BUFF_TYPE_PROPERTY, time = 3, value = "[21,40]" });
        f.combat.Add(new SysBuffData { unikey = CutSkill, id = CutSkill, type = BuffControl.BUFF_TYPE_CUT_SKILL, time = 1, isDebuff = true });
        f.combat.Add(new SysBuffData { unikey = Rage, id = Rage, type = BuffControl.BUFF_TYPE_CHARGE_VIOLENT, time = 1 });
        return f;
    }

    [Theory]
    // the mecha's assist value and time ratios (as battle properties 15 and 11, in percent) → crit while it lasts, seconds it lasts
    [InlineData(0, 0, 0.1f, 1f)]
    [InlineData(50, 100, 0.15f, 2f)]
    public void APropertyBuffRaisesTheMechasBattlePropertyForItsTimeAndTakesExactlyThatBack(int valuePercent, int timePercent, float crit, float seconds)
    {
        using var f = Battle();
        var hero = f.Hero(Vector3.Zero);
        var m = f.model;
        m.AddProerHandle(15, valuePercent);
        m.AddProerHandle(11, timePercent);
        m.AddProerHandle(21, 20); // a crit of 0.2 from elsewhere stays
        hero.AddBuff(Property, null);
        Assert.Equal(0.2f + crit, m.crit, 4);
        f.Wait(seconds - 0.2f);
        Assert.Equal(0.2f + crit, m.crit, 4);
        f.Wait(0.4f);
        Assert.Equal(0.2f, m.crit, 4);
        Assert.Empty(hero.GetBuffControl()._buffList);
    }

    [Fact]
    public void ARenewedPropertyBuffKeepsItsFirstBonusAndTheSameBuffsOnAnEnemyLeaveTheBattleStateAlone()
    {
        using var f = Battle();
        var hero = f.Hero(Vector3.Zero);
        var m = f.model;
        hero.AddBuff(Property, null);
        hero.AddBuff(LongerProperty, null); // the longer row renews the running buff: its time, not its bonus
        Assert.Equal(0.1f, m.crit, 4);
        f.Wait(2.5f);
        Assert.Equal(0.1f, m.crit, 4);
        f.Wait(1f);
        Assert.Equal(0f, m.crit, 4);

        var enemy = f.combat.Enemy<TestEnemy>(new Vector3(0, 0, 10));
        enemy.AddBuff(LongerProperty, hero);
        enemy.AddBuff(CutSkill, hero);
        enemy.AddBuff(Rage, hero);
        Assert.Equal(0f, m.crit, 4);
        Assert.Equal(1u, m.GetSkillNum(PlayerFixture.Skill0));
        Assert.Equal(0, f.rec.Count("UpdateScoreFighter"));
        enemy.GetBuffControl().Clear();
        Assert.Equal(0f, m.crit, 4);
    }

    [Fact]
    public void ACutSkillBuffTakesOneChargeOfEverySkillAndRestartsTheCooldowns()
    {
        using var f = Battle();
        var hero = f.Hero(Vector3.Zero);
        var m = f.model;
        var charge = m.GetSkillItem(PlayerFixture.Skill0)!;
        var timed = m.GetSkillItem(PlayerFixture.Skill1)!;
        charge.num = 2;
        f.realTime = 100;
        hero.AddBuff(CutSkill, null);
        Assert.Equal(1u, charge.num);
        Assert.Equal(100f, timed.lastUseTime);
        Assert.Equal(1, f.rec.Count("UpdateScoreFighter"));

        f.realTime = 105; // half the 10 s cooldown of the timed skill has passed since the cut
        m.UseSkill(PlayerFixture.Skill1, 0);
        Assert.DoesNotContain("Skill.Use(502,0)", f.rec.calls);

        f.Wait(1.2f);
        hero.AddBuff(CutSkill, null);
        hero.AddBuff(CutSkill, null); // the second renews the running buff and takes nothing more
        Assert.Equal(0u, charge.num);
        f.Wait(1.2f);
        hero.AddBuff(CutSkill, null);
        Assert.Equal(0u, charge.num); // no charge below none
    }

    [Theory]
    [InlineData(0f, 80f)]
    [InlineData(50f, 100f)]
    [InlineData(100f, 100f)]
    public void ARageBuffChargesTheMechasRageByEightyUpToItsMaximum(float before, float after)
    {
        using var f = Battle();
        var hero = f.Hero(Vector3.Zero);
        var m = f.model;
        Assert.Equal(100u, m.maxViolentPower);
        m.violentPower = before;
        hero.AddBuff(Rage, null);
        Assert.Equal(after, m.violentPower);
        f.Wait(1.2f);
        Assert.Equal(after, m.violentPower); // its end takes nothing back
        Assert.Empty(hero.GetBuffControl()._buffList);
    }
}
