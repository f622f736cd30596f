/*
 * Exercises the player's mecha through a simulated battle: set-up, steering, weapons, incoming
 * hits, revival, drops, settings and the hand-over between two mechas. Apart from the board-height
 * check, the tests open a PlayerFixture, create a hero with it, drive time through Step, Frames or
 * Wait, then read the hero, the battle model or the calls noted in f.rec. The control type and
 * factor are static on MechaHero, so steering tests that depend on them set them before moving.
 * Hits come from RecordingHit, whose counters show how far the hero got in handling them.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Player;

/// <summary>A hitter that counts how often it is asked for its damage and effect.</summary>
internal sealed class RecordingHit : IHitAble
{
    /// <summary>
    /// With these defaults a plain new RecordingHit() costs one hit point, which the tests rely on
    /// when they expect 10 to become 9.
    /// </summary>
    public float damage = 1;
    public int damageType = DamageUtil.DAMAGE_TYPE_BULLET_ENEMY;
    public string effect = "";
    public List<uint>? buffs = null;
    /// <summary>
    /// These tell a hit that was refused before its damage was read from one that was read and cost
    /// nothing; hit points alone look the same in both cases.
    /// </summary>
    public int damageAsked, effectAsked;

    public void TestHit() { }
    public float GetDamage() { damageAsked++; return damage; }
    public int GetDamageType() => damageType;
    public string GetHitEffect() { effectAsked++; return effect; }
    public List<uint>? GetBuffInfo() => buffs;
    public Vector3 HitPostion() => Vector3.Zero;
    public FightActorBase? GetOwner() => null;
    public int GetProperty() => 0;
}

public sealed class MechaHeroTests
{
    /// <summary>
    /// The height stays at 18 until the screen is taller than 16:9, then grows with the ratio: 2340
    /// / 1080 is 1.21875 times 16 / 9, and 18 × 1.21875 = 21.9375. The 3:4 screen would scale to
    /// 13.5, yet it keeps 18.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 21.9375f)]
    [InlineData(1080, 1920, 18f)]
    [InlineData(1536, 2048, 18f)]
    [InlineData(432, 768, 18f)]
    public void BoardHeightGrowsOnlyPastSixteenByNine(int w, int h, float expected) =>
        Assert.Equal(expected, HeroSteering.BoardHeight(w, h), 4);

    /// <summary>
    /// Ability level and passive add up before the affix percentage applies, and the result is
    /// rounded down. Under difficulties 5 and 6 the mecha has a single hit point, whatever level,
    /// passive and affix say.
    /// </summary>
    [Theory]
    [InlineData(0u, 10u, 0u, 0, 10f)]
    [InlineData(0u, 10u, 2u, 25, 15f)]     // floor(12 × 1.25)
    [InlineData(5u, 10u, 0u, 0, 1f)]
    [InlineData(6u, 10u, 2u, 25, 1f)]
    public void HitPointsComeFromTheHitPointAbility(uint diff, uint level, uint passive, int affix, float hp)
    {
        using var f = new PlayerFixture();
        GameInfoModel.Instance.SelectDiff = diff;
        f.fighter.ability[0] = level;
        if (passive != 0) f.rec.passives[0] = passive;
        if (affix != 0)
        {
            // The affix row has to be in the table before Init is handed its id, and all of this
            // must precede f.Hero, because the hit points are fixed while the hero is set up.
            f.combat.Add(new SysAffixData { unikey = 9, id = 9, type = 9, data = [affix] });
            AffixManager.Instance.Init([diff, 9], diff);
        }
        var hero = f.Hero(Vector3.Zero);
        Assert.Equal((hp, hp), (hero.curHP, hero.maxHP));
    }

    [Fact]
    public void AFighterWithoutAbilitiesKeepsOneHitPoint()
    {
        using var f = new PlayerFixture();
        // This fighter carries no ability list at all, so the hit points have to fall back to 1
        // instead of being looked up.
        var hero = f.Hero(Vector3.Zero, new PFighter { fighterID = 1, skin = 1 });
        Assert.Equal(1, hero.maxHP);
    }

    [Fact]
    public void SetInfoSizesSpeedShieldAndMarksTheCollider()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        // Counted per sixtieth of a second, 0.3 is the 18 units a second that the steering tests
        // measure.
        Assert.Equal(0.3f, hero.MaxSpeed, 4);                        // speed level 1
        Assert.Equal(30f, hero.maxShileldPower);                     // 40 − 2 × 5
        Assert.Equal(0.1f, ((SphereCollider)hero.GetHitElement().collider!).radius, 4);
        Assert.NotNull(hero.colliderEffect?.go);
        Assert.Same(hero.GetHitElement().colliderTrans, hero.colliderEffect!.go!.transform.parent);
        Assert.False(hero.Model!.transform.Find("texiao")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Runs one frame with no finger down before the test touches the screen, so the touch that
    /// follows is seen by a hero that is already updating.
    /// </summary>
    private static MechaHero Steering(PlayerFixture f, Vector3 at)
    {
        var hero = f.Hero(at);
        f.Step();
        return hero;
    }

    [Fact]
    public void AbsoluteSteeringFlies18UnitsASecondTowardsThreeAheadOfTheFinger()
    {
        using var f = new PlayerFixture();
        MechaHero.controlType = MechaHero.CONTROL_POS;
        var hero = Steering(f, Vector3.Zero);
        f.Touch(new Vector3(0, 0, 9));
        f.Step(0.1f);
        Assert.Equal(12f, hero.targetPos.Z, 2);
        // 18 units a second for 0.1 s gives 1.8, while the target lies 3 beyond the finger's 9.
        Assert.Equal(1.8f, hero.Trans.position.Z, 2);
        Assert.True(hero.isMoving);
        // The remaining 10.2 units are covered within these frames, and the mecha has to stop on
        // the target without overshooting.
        f.Frames(60);
        Assert.Equal(12f, hero.Trans.position.Z, 2);
        f.Touch(new Vector3(30, 0, 40));                               // clamped to the board
        f.Step();
        // The finger at 30 is held to 12, and 40 + 3 = 43 is held to 18.
        Assert.Equal((12f, 18f), (hero.targetPos.X, hero.targetPos.Z));
    }

    [Fact]
    public void RelativeSteeringMovesByTheDragTimesTheFactorAndTheFirstFrameDoesNotJump()
    {
        using var f = new PlayerFixture();
        MechaHero.controlType = MechaHero.CONTROL_RELATIVE;
        MechaHero.controlValue = 2;
        var hero = Steering(f, new Vector3(0, 0, -5));
        f.Touch(new Vector3(6, 0, 6));
        f.Step();
        // The first touched frame only records where the drag begins. The finger is 6 units to the
        // side and 11 ahead of the mecha, and none of that may reach the target.
        Assert.Equal(new Vector3(0, 0, -5), hero.targetPos);
        f.Touch(new Vector3(7, 0, 6));
        f.Step();
        // The finger moved 1 unit and the factor is 2, so the target moves 2.
        Assert.Equal(2f, hero.targetPos.X, 2);
        // in the tunnel it steers absolutely
        f.rec.suidao = true;
        f.Touch(new Vector3(-4, 0, 0));
        f.Step();
        // Absolute steering again puts the target 3 ahead of the finger. Rounding lets the exact
        // tuple comparison tolerate small float errors.
        Assert.Equal((-4f, 3f), (MathF.Round(hero.targetPos.X, 2), MathF.Round(hero.targetPos.Z, 2)));
        // lifting: the target stops where the mecha is
        f.rec.suidao = false;
        f.Lift();
        f.Step();
        Assert.Equal(hero.Trans.position, hero.targetPos);
        f.Touch(new Vector3(0, 0, 0));
        f.Step();
        Assert.Equal(hero.Trans.position, hero.targetPos);          // a new drag starts without a jump
    }

    [Fact]
    public void ARayThatMissesLeavesTheTargetAndTinyGapsDoNotMove()
    {
        using var f = new PlayerFixture();
        MechaHero.controlType = MechaHero.CONTROL_POS;
        var hero = Steering(f, Vector3.Zero);
        // The finger's position is found by a ray against this object; once it is inactive the ray
        // hits nothing and the old target must stand.
        GameObject.Find("plane")!.SetActive(false);
        f.Touch(new Vector3(5, 0, 5));
        f.Step();
        Assert.Equal(Vector3.Zero, hero.targetPos);
        // The plane is still off, so the held finger cannot overwrite this target. The gap is
        // about 0.042 units long, too short to start a move.
        hero.targetPos = new Vector3(0.03f, 0, 0.03f);
        f.Step();
        Assert.False(hero.isMoving);
        Assert.Equal(Vector3.Zero, hero.Trans.position);
    }

    [Fact]
    public void SlowMotionSteersOnUnscaledTime()
    {
        using var f = new PlayerFixture();
        MechaHero.controlType = MechaHero.CONTROL_POS;
        var hero = Steering(f, Vector3.Zero);
        f.combat.clock.ignoreScaleTime = true;
        f.combat.clock.timeScale = 0.4f;
        Time.timeScale = 0.4f;
        // No finger is down, so the target is set directly, far enough away that none of the steps
        // below reaches it.
        hero.targetPos = new Vector3(0, 0, 10);
        f.Step(0.1f);
        // With ignoreScaleTime set, the full 0.1 s counts in spite of the 0.4 scale: 18 × 0.1 =
        // 1.8. Once it is cleared the next step is scaled, 18 × 0.1 × 0.4 = 0.72.
        Assert.Equal(1.8f, hero.Trans.position.Z, 2);
        f.combat.clock.ignoreScaleTime = false;
        f.Step(0.1f);
        Assert.Equal(1.8f + 0.72f, hero.Trans.position.Z, 2);
        Time.timeScale = 0;                                          // paused: nothing moves
        f.Step(0.1f);
        Assert.Equal(2.52f, hero.Trans.position.Z, 2);
    }

    [Fact]
    public void BankingStopsNearThirtyAndLevelsOutAtRest()
    {
        using var f = new PlayerFixture();
        var hero = Steering(f, Vector3.Zero);
        hero.targetPos = new Vector3(12, 0, 0);
        // Keeps the strongest tilt seen on the way, since the offset at the end of the flight need
        // not be the largest. Moving right tilts towards negative Z.
        float least = 0;
        // Ends because the mecha lands on 12 exactly: at 0.9 units a step that takes 14 steps.
        while (hero.Trans.position.X < 12)
        {
            f.Step(0.05f);
            least = MathF.Min(least, hero.rotationOffset.Z);
        }
        // The lower bound is 30 plus one 0.05 s step of 7.5 degrees, with a little room for float
        // error.
        Assert.InRange(least, -37.5f - 1e-3f, -30f);                 // the limit passed by at most one step
        f.Frames(60, 0.05f);
        Assert.Equal(Vector3.Zero, hero.rotationOffset);
        Assert.Equal(0, hero.Model!.transform.eulerAngles.Z, 2);
    }

    // ---- weapons ----

    [Fact]
    public void TheWeaponBuildHangsModelsPointsAnimationAndTheLoopOnce()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        // The listener is added before the first build, so the count covers CanShoot and the two
        // InitShootPoint calls: 1 + 2 = 3.
        int changes = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _ => changes++);
        hero.CanShoot(true);
        Assert.Equal(2, hero.Weapons.Count);
        Assert.Equal("gun", hero.Weapons[0].name);                  // skin 0: the icon only
        Assert.Same(hero.Model!.transform.Find("gun_l"), hero.Weapons[0].transform.parent);
        Assert.False(hero.Weapons[0].transform.Find("texiao")!.gameObject.activeSelf);
        Assert.Single(hero.ShootPoints);
        Assert.Same(hero.Weapons[0].transform.Find("shootpoint"), hero.ShootPoints[0].transform);
        Assert.Equal("mecha_1_attack", hero.attackName);
        Assert.Equal(3f, hero.ShootPoints[0].damage);
        Assert.True(hero.loopPlaying);
        Assert.Equal(1, SoundManager.Instance.Players.Count(p => p.SounID == "Music/Effect/loop" && p.IsPlaying));
        // Building again must replace the weapons without starting a second copy of the looping
        // sound, although each build still raises the change event.
        hero.InitShootPoint();
        hero.InitShootPoint();
        Assert.Equal(1, SoundManager.Instance.Players.Count(p => p.SounID == "Music/Effect/loop" && p.IsPlaying));
        Assert.Equal(3, changes);
        // rage: the violent lists, anchors 0 and 2, its skill
        f.model.OpenOrCloseViolent();
        Assert.Equal("mecha_2_attack", hero.attackName);
        // Anchor 0 is the mecha's own model, while anchor 2 is the shoot point of the second
        // weapon.
        Assert.Equal(2, hero.ShootPoints.Count);
        Assert.Same(hero.Model.transform, hero.ShootPoints[0].transform);
        Assert.Same(hero.Weapons[1].transform.Find("shootpoint"), hero.ShootPoints[1].transform);
        Assert.Equal(1, f.rec.Count("Skill.Use(503,0)"));
        // a skinned weapon: the skin fills {1}; boss damage times the power-up
        f.model.OpenOrCloseViolent();
        f.model.GetNewWeapon(100);
        // The id is the weapon number times 1000 plus the skin: 100 × 1000 + 2. It is written
        // straight into the model, so the InitShootPoint below is needed to rebuild the weapon
        // from it.
        f.model.weapon2.weaponID = 100002;
        hero.InitShootPoint();
        Assert.Equal("gun skin 2", hero.Weapons[1].name);
        f.model.power_add = 0.5f;
        f.combat.director.fightingBoss = true;
        // No rebuild follows the power-up and the boss flag, so this call alone has to carry them
        // into the existing points: 7 × (1 + 0.5) = 10.5.
        hero.RefresDamage();
        Assert.Equal(10.5f, hero.ShootPoints[0].damage, 3);
        hero.CanShoot(false);
        Assert.False(hero.loopPlaying);
        Assert.Equal(0, SoundManager.Instance.Players.Count(p => p.SounID == "Music/Effect/loop" && p.IsPlaying));
    }

    [Fact]
    public void AutomaticFirePlaysTheAttackAndDrainsRageOnlyWhileFiring()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Step();
        f.model.OpenOrCloseViolent();
        float rage = f.model.violentPower;
        f.Frames(30);
        // Rage is already open here, so the exact equality shows that being in rage costs nothing
        // until the mecha may fire.
        Assert.Equal(rage, f.model.violentPower);                   // cannot fire: no drain
        hero.CanShoot(true);
        f.Frames(30);
        Assert.True(f.model.violentPower < rage);
    }

    // ---- hits ----

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.0f, true)]
    public void TheFirstSecondIsInvincible(float after, bool counts)
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        // The two rows pin the edge: after 0.9 s the hero is still protected, after 1.0 s it no
        // longer is.
        f.Wait(after);
        var hit = new RecordingHit();
        hero.BeHit(hit);
        Assert.Equal(counts ? 9 : 10, hero.curHP);
        // A refused hit is dropped before its damage is read, hence 0 and not just unchanged hit
        // points.
        Assert.Equal(counts ? 1 : 0, hit.damageAsked);
    }

    [Fact]
    public void ParryDrawsOnlyWhenSetAndAsksTheHitterAfterIt()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Wait(1.5f);
        // With no parry chance set, a hit must not use up a random number, or the sequence seen by
        // later draws would shift.
        int draws = f.random.draws;
        hero.BeHit(new RecordingHit());
        Assert.Equal(draws, f.random.draws);
        f.model.parry = 0.5f;
        // Against a chance of 0.5, the draw of 0.4 parries the next hit and 0.6 lets the one after
        // it through.
        f.random.Push(0.4f, 0.6f);
        var parried = new RecordingHit();
        hero.BeHit(parried);
        Assert.Equal(0, parried.damageAsked + parried.effectAsked);
        var taken = new RecordingHit();
        hero.BeHit(taken);
        Assert.Equal(1, taken.damageAsked);
        // The first hit and the last cost 1 each and the parried one nothing: 10 − 1 − 1 = 8.
        Assert.Equal(8, hero.curHP);
    }

    [Fact]
    public void TheShieldAbsorbsAnyHitAndOtherProtectionLeavesTheCharge()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Wait(1.5f);
        hero.AddBuff(ShieldProtect.BUFFID, hero);
        hero.shileldPower = 12;
        // The hit of 50 far exceeds the charge of 12. The shield still takes all of it: the charge
        // ends at 0, nothing spills over to the hit points, and the shield buff gives way to the
        // hurt buff.
        hero.BeHit(new RecordingHit { damage = 50 });
        Assert.Equal(10, hero.curHP);
        Assert.Equal(0, hero.shileldPower);
        Assert.False(hero.GetBuffControl().HasBuffByID(ShieldProtect.BUFFID));
        Assert.True(hero.GetBuffControl().HasBuffByID(BattleModel.HURT_BUFFID));
        Assert.Equal(1, f.rec.Count("Hud.CancalShieldEffect"));
        Assert.Contains("Shake(0.3,1,False)", f.rec.calls);
        hero.AddBuff(77, hero);                                      // another protecting buff
        hero.shileldPower = 7;
        // Protection from a buff other than the shield stops the hit without touching the charge,
        // so 7 stays 7.
        hero.BeHit(new RecordingHit { damage = 50 });
        Assert.Equal(10, hero.curHP);
        Assert.Equal(7, hero.shileldPower);
    }

    /// <summary>
    /// The contact ratio is 0.9 in all three rows but only type 3 feels it: 2 × 0.9 = 1.8 leaves
    /// 8.2. For type 6 the extra is added to the full damage, 1 + 1 = 2, leaving 8; with the ratio
    /// it would have been 8.1.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, 0f, 8.2f)]     // contact 2 × 0.9
    [InlineData(1f, 6, 1f, 8f)]       // extra damage 1
    [InlineData(50f, 6, 0f, 0f)]      // never below 0
    public void DamageTakesContactRatioAndExtraDamage(float damage, int type, float extra, float hp)
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Wait(1.5f);
        f.model.strikeHurtRatio = 0.9f;
        f.rec.extra_damage = extra;
        hero.BeHit(new RecordingHit { damage = damage, damageType = type });
        Assert.Equal(hp, hero.curHP, 4);
    }

    [Fact]
    public void AHurtingHitRunsTheTriggersAndTheAfterHitBuff()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Wait(1.5f);
        int blood = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_BLOOD_CHANGE, _ => blood++);
        hero.BeHit(new RecordingHit { damage = 2 });
        // Filtered to three kinds of call because others may be noted in between; their relative
        // order is part of what is checked.
        Assert.Equal(["Shake(0.3,1,True)", "Hurt(2)", "SubcatchMechaFighter"], f.rec.calls.Where(c => c.StartsWith("Shake", StringComparison.Ordinal) || c.StartsWith("Hurt", StringComparison.Ordinal) || c.StartsWith("Subcatch", StringComparison.Ordinal)));
        Assert.Equal(1, blood);
        Assert.True(hero.GetBuffControl().HasBuffByID(BattleModel.HURT_BUFF));
        // a hit of 0: an event but nothing more
        f.rec.calls.Clear();
        // The list was cleared and is compared whole this time, so neither a shake nor a catch may
        // follow a hit of 0.
        hero.BeHit(new RecordingHit { damage = 0 });
        Assert.Equal(["Hurt(0)"], f.rec.calls);
    }

    /// <summary>
    /// A revival costs 100 points and restores half of the 10 hit points. With 99 the hero dies and
    /// the points stay unspent.
    /// </summary>
    [Theory]
    [InlineData(100, false, 5f, 0)]
    [InlineData(99, true, 0f, 99)]
    public void RevivePointsBringTheMechaBackAtHalf(int points, bool dies, float hp, int left)
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        // Firing is switched on first so that there are shoot points for the death to clear away.
        hero.CanShoot(true);
        f.Wait(1.5f);
        f.model.relive_point = points;
        int dead = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_DEAD, _ => dead++);
        hero.BeHit(new RecordingHit { damage = 10 });
        Assert.Equal(hp, hero.curHP);
        Assert.Equal(left, f.model.relive_point);
        Assert.Equal(dies, hero.isDead);
        Assert.Equal(dies ? 1 : 0, dead);
        Assert.Equal(!dies, hero.enable);
        if (!dies) return;
        Assert.True(hero.mechaVo!.isDead);
        Assert.Empty(hero.ShootPoints);
        Assert.Contains("Skill.ClearUpdate", f.rec.calls);
        Assert.Contains(SoundManager.Instance.Players, p => p.SounID == "Music/Effect/dead");
        var later = new RecordingHit();
        // A dead hero refuses the hit before reading its damage, so it cannot die twice.
        hero.BeHit(later);
        Assert.Equal(0, later.damageAsked);
        hero.AliveHandle();
        Assert.False(hero.isDead);
    }

    // ---- drops eaten ----

    [Fact]
    public void EatingEachKindOfDrop()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.model.extra_add_hp = 2;
        // Kind 10 hands out this talent, so it has to exist before that drop is eaten.
        f.AddTalent(3001, 1, 1, 7, 1, 10, 5);
        for (uint kind = 0; kind <= 13; kind++)
        {
            // The value list depends on the kind: kind 9 needs a weapon number, kind 11 a pair,
            // and the rest get 7, the amount seen again in the score and gold calls.
            var row = f.AddDrop(3000 + kind, (int)kind, value: kind == 9 ? [200u] : kind == 11 ? [1u, 1u] : [7u]);
            // The drop is still made as 3010 below, but its row now carries the id of the talent
            // added above.
            if (kind == 10) row.id = 3001;
        }
        f.rec.calls.Clear();
        // Charges start from zero so that the skill counts checked below come from the drops
        // alone.
        foreach (var s in f.model.skillNumDic) s.Value.num = 0;
        // One hero eats all fourteen kinds in turn, so the checks below read results that have
        // added up over the whole loop.
        for (uint kind = 0; kind <= 13; kind++)
        {
            var drop = f.MakeDrop(3000 + kind, Vector3.Zero);
            hero.Eat(drop);
        }
        // 10 to begin with, plus the extra 2 and the drop's own 1.
        Assert.Equal(13, hero.maxHP);                                // + extra 2 + 1
        Assert.Contains("SetValue(10,3)", f.rec.calls);
        Assert.Contains("AddBattleInfo(10008,13,False)", f.rec.calls);
        Assert.Contains("SetValue(11,1)", f.rec.calls);               // kind 7: one charge, kind 8: energy 7 fills one more
        Assert.Contains("AddScore(7)", f.rec.calls);
        // Kind 7 gives the first charge; the energy of kind 8 fills the second and leaves 2 over.
        Assert.Equal((2u, 2u), (f.model.GetSkillItem(PlayerFixture.Skill0)!.num, f.model.GetSkillItem(PlayerFixture.Skill0)!.power));
        Assert.Contains("CreateOldWeaponDrop(200)", f.rec.calls);      // kind 9
        // Weapon 200 becomes 200 × 1000 with skin 0.
        Assert.Equal(200000u, f.model.weapon2.weaponID);
        Assert.Equal(0.1f, f.model.power_add, 4);                      // kind 10
        Assert.Contains("SetValue(7,3001)", f.rec.calls);
        Assert.Contains("Hud.ShowCircleCatch(20,1,1)", f.rec.calls);   // kind 11
        Assert.Contains("ChangeDrop2Fighter", f.rec.calls);
        Assert.Contains("AddGold(7)", f.rec.calls);                    // kind 12
    }

    // ---- what the settings and the server replies reach ----

    [Fact]
    public void SettingsAndRepliesReachTheSteeringTheControlAndTheRevives()
    {
        using var f = new PlayerFixture();
        var steering = HeroSteering.Current;
        // No hero exists yet, so the static call has to return quietly.
        MechaHero.EnableCurrentControl(false);                       // outside a battle: nothing happens
        steering.SetControlType(false);
        // A stored value v stands for a factor of 1 + v / 50, so 40 gives 1.8 and the 100 loaded
        // below gives 3. The slider at 0.5 gives 1 + 2 × 0.5 = 2.
        steering.SetControlValue(1 + 40 / 50f);
        Assert.Equal((MechaHero.CONTROL_POS, 1.8f), (MechaHero.controlType, MechaHero.controlValue));
        steering.SetControlSlider(0.5f);
        Assert.Equal(2f, MechaHero.controlValue);
        Settings.SetInt("relativeCTL", 1);
        Settings.SetInt("RELATIVEVALUE", 100);
        steering.LoadSettings();
        Assert.Equal((MechaHero.CONTROL_RELATIVE, 3f), (MechaHero.controlType, MechaHero.controlValue));
        var hero = f.Hero(Vector3.Zero);
        MechaHero.EnableCurrentControl(false);
        Assert.False(hero.enable);
        MechaHero.EnableCurrentControl(true);
        Assert.True(hero.enable);
        f.model.aliveNum = 2;
        f.model.DecreaseAliveNum();
        Assert.Equal(1, f.model.aliveNum);
    }

    [Fact]
    public void FreezingTweensTheAnimatorDownAndBackAndHidingChangesSpeed()
    {
        using var f = new PlayerFixture();
        var hero = f.Hero(Vector3.Zero);
        f.Step();
        // A speed other than 1 shows that thawing brings back the speed from before the freeze and
        // not a default.
        hero.animator!.speed = 1.5f;
        hero.SetFrozen(true);
        // Longer than the tween, so the speed is read after it has settled.
        f.Wait(0.6f);
        Assert.Equal(0, hero.animator.speed, 3);
        hero.SetFrozen(false);
        f.Wait(0.6f);
        Assert.Equal(1.5f, hero.animator.speed, 3);
        hero.Hiding(true);
        Assert.Equal(0.6f, hero.MaxSpeed);
        hero.Hiding(false);
        Assert.Equal(0.3f, hero.MaxSpeed);
    }

    [Fact]
    public void HidingTakesTheMechaOutAndAnotherTakesOverItsStatus()
    {
        using var f = new PlayerFixture();
        var first = f.Hero(Vector3.Zero);
        first.CanShoot(true);
        first.controlPos = new Vector3(10, 20, 0);
        int models = 0;
        CommonDispatcher.Instance.addEventListener(CommonEnum.MODEL_STATUS_CHANGE, _ => models++);
        first.Hide();
        Assert.False(first.gameObject.activeSelf);
        Assert.Empty(first.ShootPoints);
        Assert.Empty(first.Weapons);
        var second = f.Hero(new Vector3(2, 0, 0));
        // The effect is set while the second mecha exists but has not taken over; ConverStatus
        // must then hang it on that mecha's model.
        f.model.SetCanShoot([0, 1], "Effect/spark");
        second.ConverStatus(first);
        Assert.True(second.GetCanshoot());
        Assert.Equal(first.controlPos, second.controlPos);
        Assert.Same(second.Model!.transform, f.model.flyEffect!.go!.transform.parent);
        second.ShowModel(false);
        Assert.False(second.Model.activeSelf);
        // The listener has been in place since before Hide, so neither Hide nor ConverStatus
        // raised this event; the single one comes from ShowModel.
        Assert.Equal(1, models);
        Assert.Equal(1, f.rec.Count("Hud.UpdateModelStatus"));
    }
}
