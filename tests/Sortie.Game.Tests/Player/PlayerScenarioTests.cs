using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Xunit;

namespace Sortie.Game.Tests.Player;

/// <summary>A whole run of the player's side: a drag across one drop of each kind, then enemy fire until death.</summary>
public sealed class PlayerScenarioTests
{
    [Fact]
    public void AHeroCollectsEveryKindThenDiesUnderFire()
    {
        using var f = new PlayerFixture();
        f.combat.director.DropSpeed = Vector3.Zero;
        MechaHero.controlType = MechaHero.CONTROL_POS;
        var events = new List<string>();
        foreach (var name in new[] { CommonEnum.HERO_BLOOD_CHANGE, CommonEnum.HERO_CHANGE_WEAPON, CommonEnum.ADD_SKILL, CommonEnum.WEAPON_DEAD, CommonEnum.HERO_DEAD })
            CommonDispatcher.Instance.addEventListener(name, e => events.Add(e.type!));
        var hero = f.Hero(new Vector3(-10, 0, -3));
        hero.CanShoot(true);
        f.AddTalent(3100, 1, 1, 7, 1, 10, 5);
        uint[] ids = [3000, 3007, 3008, 3009, 3100, 3011, 3012];
        int[] kinds = [DropType.HP, DropType.SKILL_ICON, DropType.POWER, DropType.WEAPON, DropType.TALENT, DropType.MECHA, DropType.GOLD];
        for (int i = 0; i < ids.Length; i++)
        {
            var row = f.AddDrop(ids[i], kinds[i], value: kinds[i] == DropType.WEAPON ? [200u] : kinds[i] == DropType.MECHA ? [1u, 1u] : kinds[i] == DropType.TALENT ? [3100u] : [5u]);
            row.id = ids[i];
            f.MakeDrop(ids[i], new Vector3(-6 + 2.5f * i, 0, 0));
        }
        f.Step();
        f.model.getWeaponNum = 0;
        events.Clear();
        // the drag: the finger three units below the target line
        for (int i = 0; i <= 60; i++)
        {
            f.Touch(new Vector3(-10 + 0.4f * i, 0, -3));
            f.Step(0.05f);
        }
        f.Wait(1);
        Assert.Equal(12f, hero.Trans.position.X, 2);                      // the board edge
        Assert.Equal(11, hero.maxHP);
        Assert.Equal(200000u, f.model.GetCurrentWeapon().weaponID);
        Assert.Equal(0.1f, f.model.power_add, 4);
        Assert.Contains("AddGold(5)", f.rec.calls);
        Assert.Contains("ChangeDrop2Fighter", f.rec.calls);
        Assert.Equal(1, f.rec.Count("SelectTalentComplete"));
        Assert.Equal(
            [CommonEnum.HERO_BLOOD_CHANGE, CommonEnum.ADD_SKILL, CommonEnum.HERO_CHANGE_WEAPON, CommonEnum.WEAPON_DEAD, CommonEnum.HERO_CHANGE_WEAPON],
            events);
        Assert.Equal(0, Drop.reloadObj is null ? 0 : 1);

        // enemy fire until death
        events.Clear();
        f.Lift();
        var bullet = CombatFixture.Bullet(12000, speed: 30, life: 3);
        for (int shot = 0; shot < 30 && !hero.isDead; shot++)
        {
            f.combat.Fire(bullet, hero.Trans.position + new Vector3(0, 0, 6), yaw: 180, damage: 2);
            f.Wait(1.2f);
        }
        Assert.True(hero.isDead);
        Assert.Equal(0, hero.curHP);
        Assert.Equal(CommonEnum.HERO_DEAD, events[^1]);
        Assert.Equal(1, events.Count(e => e == CommonEnum.HERO_DEAD));
        Assert.Empty(hero.ShootPoints);
        Assert.False(hero.enable);
        Assert.All(events.Take(events.Count - 1), e => Assert.Equal(CommonEnum.HERO_BLOOD_CHANGE, e));
    }
}
