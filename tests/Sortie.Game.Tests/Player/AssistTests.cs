/*
 * Checks battery pickups, the separated copy of the mecha and the assist mecha, using a
 * PlayerFixture that supplies the hero, the weapon model, queued random values and a record of
 * battle calls. Tests build actors on bare game objects, place them near or far from the hero and
 * let time pass with Step or Wait before reading the outcome. A battery gets its start position in
 * its first step, so it can be moved elsewhere only after that. Pickups are judged by the recorded
 * AddBattleInfo and RemoveActor calls as well as by the disposed flag.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Player;

public sealed class AssistTests
{
    private static EnemyResource Battery(PlayerFixture f, Vector3 at)
    {
        var go = new GameObject("battery");
        var b = go.AddComponent<EnemyResource>();
        b.SetInfo(new ActorBaseVo());
        // The first step puts the battery at the top of the board, so the wanted position must be
        // set after it or it would be overwritten.
        f.Step();
        b.Trans.position = at;
        return b;
    }

    [Fact]
    public void ABatteryStartsAtTheTopAndIsCollectedUnderAFullRing()
    {
        using var f = new PlayerFixture();
        // Without drop speed the battery stays where the test puts it, and only the ring's time
        // matters.
        f.combat.director.DropSpeed = Vector3.Zero;
        var hero = f.Hero(new Vector3(0, 0, 20));
        var go = new GameObject("battery");
        var b = go.AddComponent<EnemyResource>();
        b.SetInfo(new ActorBaseVo());
        // Queued before the step that places the battery, which draws it for x: 0.75 gives 5.
        f.random.Push(0.75f);
        f.Step();
        Assert.Equal(new Vector3(5, 0, 23), b.Trans.position);       // 10 × 0.5, 0, 23
        // One unit from the hero, close enough for the ring to start filling.
        b.Trans.position = new Vector3(1, 0, 20);
        int gets = 0, sucks = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.GET_RESOURCE, _ => gets++);
        CommonDispatcher.Instance.addEventListener(CommonEnum.SUCK_RESOURCE, _ => sucks++);
        f.Wait(1.3f);
        Assert.True(b.disposed);
        Assert.Equal((1, 1), (gets, sucks));
        Assert.Contains("AddBattleInfo(10006,1,True)", f.rec.calls);
        Assert.Equal(1, f.rec.Count("RemoveActor"));
        _ = hero;
    }

    [Fact]
    public void LeavingBeforeTheRingFillsPlaysItBackAndItCanBeTakenLater()
    {
        using var f = new PlayerFixture();
        f.combat.director.DropSpeed = Vector3.Zero;
        var hero = f.Hero(Vector3.Zero);
        var b = Battery(f, new Vector3(1, 0, 0));
        // Long enough to start the ring but not to fill it.
        f.Wait(0.5f);
        Assert.True(b.reloading);
        // Read before the hero leaves, because playback starts at the mirrored point: a ring
        // filled to 0.4 plays back from 0.6.
        float t = b.reloadEffectAnimator!.GetCurrentAnimatorStateInfo(0).normalizedTime;
        hero.ResetTartPos(new Vector3(9, 0, 0));
        // A tiny step switches the animation while hardly moving it on, so the comparison to one
        // decimal holds.
        f.Step(0.001f);
        var info = b.reloadEffectAnimator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("back"));
        Assert.Equal(1 - t, info.normalizedTime, 1);
        f.Wait(0.3f);
        hero.ResetTartPos(Vector3.Zero);
        f.Wait(1.5f);
        Assert.True(b.disposed);
        Assert.Equal(1, f.rec.Count("AddBattleInfo(10006"));
    }

    [Fact]
    public void ABatteryScrolledOffTheBoardCountsNothingAndOneCollectedAtTheBorderEndsOnce()
    {
        using var f = new PlayerFixture();
        f.combat.director.DropSpeed = new Vector3(0, 0, -30);
        // Far from the falling battery, so it leaves the board without being collected.
        f.Hero(new Vector3(9, 0, 30));
        var off = Battery(f, new Vector3(0, 0, -25));
        f.Wait(1);
        Assert.True(off.disposed);
        Assert.Equal(0, f.rec.Count("AddBattleInfo"));
        Assert.Equal(1, f.rec.Count("RemoveActor"));
        // collected in the frame it crosses the border: disposed once
        var edge = Battery(f, new Vector3(0, 0, -31));
        edge.GetResource();
        f.Step();
        // One removal for each of the two batteries; a third would mean the second was disposed
        // twice.
        Assert.Equal(2, f.rec.Count("RemoveActor"));
    }

    [Fact]
    public void TheSeparatedCopyTakesTheOtherSlotOrTheCurrentWeapon()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        hero.CanShoot(true);
        var go = new GameObject("copy");
        var copy = go.AddComponent<MechaSeparated>();
        copy.SetInfo(hero.mechaVo!);
        // Only one weapon is owned so far, so the copy falls back to the hero's current one.
        copy.ArmFromSlots(hero.currentWeapon);
        Assert.Same(hero.currentWeapon, copy.weaponData);
        Assert.Equal(3f, copy.ShootPoints[0].damage);               // plain damage
        f.model.GetNewWeapon(200);                                   // slot 2 selected: slot 1 is the other
        f.model.ChangeWeapon();
        copy.ArmFromSlots(hero.currentWeapon);
        Assert.Equal(200000u, copy.weaponData!.unikey);
        Assert.Equal("mecha_1_attack", copy.attackName);
        Assert.True(f.Logged("attackName = mecha_1_attack"));
    }

    [Fact]
    public void TheSeparationSkillMakesAnArmedCopyWhereTheMechaStandsAndTheEndRemovesIt()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(new Vector3(4, 0, -6));
        hero.CanShoot(true);
        var skill = new Sortie.Game.Combat.SkillSeparated();
        Assert.True(skill.Start(new SysSkillData { id = 20, type = 20 }, hero, false, 0));
        var copy = Assert.IsType<MechaSeparated>(skill._separated);
        Assert.Equal("SPACESHIP_dravik", copy.gameObject.name);
        // The copy stands at the model's position if the hero has a model, otherwise at the hero's
        // own object.
        Assert.Equal((hero.Model ?? hero.gameObject).transform.position, copy.transform.position);
        Assert.Same(hero.currentWeapon, copy.weaponData);
        Assert.NotEmpty(copy.ShootPoints);
        skill.Dispose();
        // The shoot points must be gone at once, while the object itself is checked after one more
        // step.
        Assert.Empty(copy.ShootPoints);
        f.Step();
        Assert.False(copy.gameObject.Exists());
        Assert.Null(skill._separated);
    }

    [Fact]
    public void TheAssistMechaTakesBatteriesUpToFullPower()
    {
        using var f = new PlayerFixture();
        f.Hero(new Vector3(5, 0, -10));
        var counterGo = new GameObject("counter");
        var counter = counterGo.AddComponent<MechaResource>();
        f.Step();
        // Six cells in stock: the assist takes two below, which leaves four.
        counter.PowerUp(6);
        var go = new GameObject("assist");
        go.transform.position = new Vector3(5, 0, -12);
        var assist = go.AddComponent<MechaAssit>();
        assist.SetInfo(new MechaVo { fighterVo = new PFighter { fighterID = 1, skin = 1 } });
        assist.mechaResource = counter;
        // Starts at half power, so 0.5 is missing. At 0.3 a cell that takes two cells, and 0.5 +
        // 0.6 goes past full.
        assist.SetChangeValue(0.5f, false);
        assist.PowerUp();
        Assert.Equal(4, counter.num);                                  // ceil(0.5 / 0.3) = 2 cells
        Assert.Equal(1f, assist.powerValue, 4);                        // 1.1 clamped
        f.Wait(0.3f);                                                  // in range, but full: no battery taken
        Assert.Equal(4, counter.num);
        // The shown value is already on its way up from 0.5.
        Assert.True(assist.PowerTweenValue > 0.5f);
        f.Wait(2);                                                     // the slow drain lets it take one again
        // Exactly one more cell is taken, from 4 to 3, once enough power has drained.
        Assert.Equal(3, counter.num);
        counter.Clear();
    }
}
