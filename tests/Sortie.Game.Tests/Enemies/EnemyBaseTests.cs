/*
 * Pins down what an enemy does apart from its AI: how hits cost it hit points or shield, how it
 * touches the mecha, and what a spawn, a pause or a hide sets up and puts back. Each test writes a
 * monster row, spawns from it and then hits the enemy or steps frames, reading results from the
 * enemy and from the fixture's recorders. The row must be complete before Spawn, which reads it.
 * Enemies are pooled, so several tests check that a new life or a second call does not keep stale
 * values.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class EnemyDamageTests
{
    // hitter green (2) on a blue (3) enemy: element ratio 1.3; a type-10 sub-type-4 monster takes bossRatio 1.5
    [Theory]
    [InlineData(0, 0f, false, 19.5f, 0f, 0)]
    [InlineData(4, 0f, false, 195f, 0f, 0)]
    [InlineData(4, 0f, true, 234f, 0f, 0)]
    [InlineData(1, 50f, false, 0f, 30.5f, 0)]   // the shield takes types 0 to 3
    [InlineData(4, 50f, false, 0f, 50f, 0)]     // and blocks every other type whole
    [InlineData(0, 5f, false, 0f, 0f, 1)]       // a shield that runs out breaks, the hit points stay
    public void A_hit_is_scaled_by_element_type_damage_kind_and_slow_motion_then_meets_the_shield(
        int damageType, float shield, bool slow, float hpLoss, float shieldAfter, int breaks)
    {
        using var f = new EnemyFixture();
        // This type together with sub_type 4 below is what makes bossRatio apply.
        var row = f.Add(EnemyFixture.Row(2, hp: 1000, type: MonsterType.AIControl));
        row.sub_type = 4;
        f.model.bossRatio = 1.5f;
        f.battleModel.isTimeSlow = slow;
        f.battleModel.debuffHurtRatio = 1.2f;
        var e = f.Spawn(2, new Vector3(0, 0, 5));
        e.monsterVo!.property = (int)ColorType.BLUE;
        e.shield = e.maxShield = shield;

        // 10 * 1.3 * 1.5 = 19.5; type 4 is ten times that, 195, and slow motion takes it by 1.2 to
        // 234. Against a shield of 50 the 19.5 leaves 30.5. Against a shield of 5 the 14.5 left
        // over is dropped and does not reach the hit points.
        e.BeHit(new FixedHit { damage = 10, type = damageType, property = (int)ColorType.GREEN });

        Assert.Equal(hpLoss, 1000 - e.curHP, 3);
        Assert.Equal(shieldAfter, e.shield, 3);
        // Only lost hit points enter the total; what a shield absorbs does not.
        Assert.Equal(hpLoss, f.battleModel.allDamage, 3);
        Assert.Equal(breaks, f.battle.calls.Count(c => c == "AddBattleInfo(10005,1,1)"));
    }

    [Fact]
    public void A_type_4_hit_on_a_live_shield_changes_nothing_but_flashes_while_a_hit_of_no_damage_does_not()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 100));
        row.show_hit_effect = true;
        row.color_path = new() { "enemy_mesh" };
        var e = f.Spawn(1, new Vector3(0, 0, 5));

        e.BeHit(new FixedHit { damage = 0 });
        // No damage means no flash, although the row has the effect switched on.
        Assert.Null(e.HitTween);

        e.shield = e.maxShield = 20;
        e.BeHit(new FixedHit { damage = 10, type = 4 });
        Assert.Equal(20, e.shield);
        Assert.Equal(100, e.curHP);
        // The flash follows from the hit, not from a loss: shield and hit points are both
        // unchanged.
        Assert.NotNull(e.HitTween);
        f.Frames(3);
        // Three frames in, the red has begun to rise but has not gone past the first step's
        // colour.
        Assert.InRange(e.meshRender!.material.GetColor(EnemyBase.PROPERTY_NAME).r, 0.01f, FightActorBase.BeAttackStep1Color.r);
        f.Frames(20);
        Assert.Equal(e.originalColor, e.meshRender.material.GetColor(EnemyBase.PROPERTY_NAME));
    }

    [Fact]
    public void A_hit_ending_at_exactly_zero_kills_and_the_damage_total_grows_by_what_was_left()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1, hp: 30)).dead_action = 1;
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        e.BeHit(new FixedHit { damage = 20 });
        Assert.Equal(10, e.curHP);
        e.BeHit(new FixedHit { damage = 10 });
        Assert.Equal(0, e.curHP);
        Assert.Equal(30, f.battleModel.allDamage);
        Assert.Contains(f.battle.removed, r => r.enemy == e && r.reson == RemoveEnemyReson.DEAD);

        var again = f.Spawn(1, new Vector3(0, 0, 5));
        again.BeHit(new FixedHit { damage = 500 });
        // The second life had 30 left, so the blow of 500 adds 30, not 500: 30 + 30 = 60.
        Assert.Equal(60, f.battleModel.allDamage);
    }

    [Fact]
    public void A_boss_damage_talent_learned_after_a_pooled_enemys_first_life_reaches_it()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 1000, type: MonsterType.AIControl));
        row.sub_type = 4;
        var first = f.Spawn(1, new Vector3(0, 0, 5));
        first.SetOutOfView();
        f.model.bossRatio = 2f;
        var second = f.Spawn(1, new Vector3(0, 0, 5));
        // Proves that the same pooled object came back; otherwise the next check would say nothing
        // about a ratio kept from the first life.
        Assert.Same(first, second);
        second.BeHit(new FixedHit { damage = 10 });
        // 10 * 2 = 20 lost, so the ratio in force now is used and not the one from the first
        // spawn.
        Assert.Equal(980, second.curHP);
    }

    [Fact]
    public void Hit_points_take_the_extra_life_and_the_sector_modifier_in_that_order()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1, hp: 100));
        f.combat.Add(new Sortie.Data.Records.SysAffixData { unikey = 7, id = 7, type = AffixManager.TYPE_ADD_HP, data = new() { 50 } });
        AffixManager.Instance.Init(new() { 1, 7 }, 1);
        f.battle.extra_live = 1;
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        // 100 is doubled to 200 by the one extra life, and the modifier of 50 adds half of that:
        // 300.
        Assert.Equal(300, e.maxHP);
        Assert.Equal(300, e.curHP);
    }
}

public sealed class EnemyContactTests
{
    /// <summary>
    /// Spawns the enemy on top of the mecha, so contact is possible from the first frame. change
    /// edits the row before it is added, and the caller takes over the fixture and must dispose it.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e, RecordingTarget m) Room(Action<Sortie.Data.Records.SysMonsterData>? change = null)
    {
        var f = new EnemyFixture();
        var row = EnemyFixture.Row(1, hp: 100);
        row.hit_damage = 5;
        row.hit_info = new() { "0" };
        change?.Invoke(row);
        f.Add(row);
        var m = f.Mecha(new Vector3(0, 0, 0));
        var e = f.Spawn(1, new Vector3(0, 0, 0));
        return (f, e, m);
    }

    [Fact]
    public void Born_invincibility_is_strictly_longer_than_its_time_and_excludes_paused_time()
    {
        var (f, e, m) = Room(r => r.born_invincible_time = 2);
        using var _ = f;
        f.Seconds(1);
        e.Pause(true);
        f.Seconds(1);
        e.Pause(false);
        // 1 + 0.95 = 1.95 s unpaused, still under 2; the paused second does not count. The next
        // 0.1 s makes 2.05 and lets the hit through.
        f.Seconds(0.95f);
        Assert.Empty(m.hits);
        f.Seconds(0.1f);
        Assert.Single(m.hits);
        // The enemy is itself the hit it deals: the damage is the row's hit_damage and the type is
        // 3.
        Assert.Same(e, m.hits[0]);
        Assert.Equal(5, m.hits[0].GetDamage());
        Assert.Equal(3, m.hits[0].GetDamageType());
    }

    [Fact]
    public void After_a_contact_the_next_comes_no_sooner_than_a_second_later()
    {
        var (f, e, m) = Room();
        using var _ = f;
        f.Seconds(0.5f);
        Assert.Single(m.hits);
        f.Seconds(0.55f);
        // 1.05 s have passed in all: the first contact came at the start and the second after its
        // one-second cooldown.
        Assert.Equal(2, m.hits.Count);
    }

    [Fact]
    public void A_second_contact_entry_clears_the_cooldown_and_plays_its_state_and_a_true_first_entry_kills()
    {
        var (f, e, m) = Room(r => { r.resourcesID = "Model/Enemy/animated"; r.hit_info = new() { "0", "hit" }; });
        using var _ = f;
        f.Frames(5);
        // One hit in each of the five frames, where the single entry of the test above allows one
        // a second.
        Assert.Equal(5, m.hits.Count);
        Assert.True(e.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("hit"));

        var (g, d, n) = Room(r => r.hit_info = new() { "1" });
        // The name _ is already a real variable in this method, so the second fixture needs
        // another.
        using var __ = g;
        g.Frames(3);
        // The enemy dies of its first contact, so the later frames add no hit.
        Assert.Single(n.hits);
        Assert.True(d.IsDeadInLife);
    }

    [Fact]
    public void No_contact_without_the_hit_bit_or_the_mecha()
    {
        var (f, e, m) = Room(r => r.init_status = EnemyBase.STATE_ATTACK | EnemyBase.STATE_BEHIT);
        using var _ = f;
        f.Frames(5);
        Assert.Empty(m.hits);
        // Gives the hit bit back, so that in the second half only the missing target can prevent
        // contact.
        e.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        f.target = null;
        f.Frames(5);
        Assert.Empty(m.hits);
    }
}

public sealed class EnemyRenewalTests
{
    [Theory]
    [InlineData(1u, true, 2)]   // difficulty 1: the mode-4 list even when the other is filled
    [InlineData(2u, true, 1)]
    [InlineData(2u, false, 2)]  // difficulty 2 with an empty list falls back to mode 4
    public void Shoot_points_come_from_the_list_of_the_difficulty(uint diff, bool filled, int count)
    {
        using var f = new EnemyFixture();
        foreach (uint id in new uint[] { 101, 102, 103 }) f.combat.Add(CombatFixture.Point(id));
        var row = f.Add(EnemyFixture.Row(1));
        // The lists hold 2 and 1 points, so the count alone tells which one was used.
        row.shoot_points_mode4 = new() { 101, 102 };
        row.shoot_points = filled ? new() { 103 } : new();
        f.battle.SelectDiff = diff;
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        Assert.Equal(count, e.Shootpoints.Count);
    }

    [Fact]
    public void A_missing_muzzle_is_logged_and_skipped()
    {
        using var f = new EnemyFixture();
        foreach (uint id in new uint[] { 101, 102, 103 }) f.combat.Add(CombatFixture.Point(id));
        var row = f.Add(EnemyFixture.Row(1));
        row.shoot_points_mode4 = new() { 101, 102, 103 };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        // The model has muzzles for two of the three points; the third is left out and the other
        // two still work.
        Assert.Equal(2, e.Shootpoints.Count);
        Assert.True(f.Logged("monsterID = 1 resourcesID = Model/Enemy/fighter 枪口没有对应上"));
    }

    [Fact]
    public void A_blood_bar_follows_its_anchor_and_shows_the_shield_while_it_is_up()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 100));
        row.blood_type = 1;
        row.blood_offset = new() { 0, 0, 2 };
        row.blood_size = new() { 80, 8 };
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        var bar = Assert.Single(f.bars.made);
        Assert.Equal("bloodpoint", bar.target!.name);
        Assert.Equal(new Vector2(80, 8), bar.size);
        e.shield = e.maxShield = 40;
        e.BeHit(new FixedHit { damage = 10 });
        e.shield = 0;
        e.BeHit(new FixedHit { damage = 10 });
        // First the shield, (40 - 10) / 40 = 0.75, with the hit points untouched; then, with the
        // shield gone, 90 / 100 = 0.9.
        Assert.Equal(new[] { 0.75f, 0.9f }, bar.values);
        e.SetProtect(true, null);
        Assert.Equal(1, bar.type);
        e.SetOutOfView();
        // Leaving gives the bar back once, ready for another enemy.
        Assert.Equal(1, f.bars.cycled);
    }

    [Fact]
    public void Easing_saves_the_animator_speed_only_when_the_enemy_becomes_held()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1, model: "Model/Enemy/animated"));
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        var anim = e.ModelAnimator!;
        e.SetFrozen(true);
        f.Seconds(1);
        Assert.Equal(0, anim.speed, 3);
        // The speed is already 0 here. Saving it again would overwrite the 1 to be restored and
        // leave the animator stopped for good.
        e.Pause(true);            // held already: nothing is saved again
        e.SetFrozen(false);
        f.Seconds(1);
        // Two holds were set and one is left, so lifting the freeze alone must not start the
        // animation.
        Assert.Equal(0, anim.speed, 3);
        e.Pause(false);
        f.Seconds(1);
        Assert.Equal(1, anim.speed, 3);
    }

    [Fact]
    public void A_resume_after_a_resume_does_not_move_the_start_time_again()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1));
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        double start = e.StartTime;
        e.Pause(true);
        f.Seconds(1);
        e.Pause(false);
        // The start moves forward by the paused second, so time measured from it leaves the pause
        // out.
        Assert.Equal(start + 1, e.StartTime, 2);
        f.Seconds(1);
        e.Pause(false);
        Assert.Equal(start + 1, e.StartTime, 2);
    }

    [Fact]
    public void Hiding_twice_keeps_the_main_texture_to_put_back()
    {
        using var f = new EnemyFixture();
        f.Add(EnemyFixture.Row(1));
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        var mat = e.gameObject.GetComponentInChildren<MeshRenderer>(true)!.material;
        var main = new Texture(2, 2);
        var glow = new Texture(2, 2);
        mat.SetTexture("_MainTex", main);
        mat.SetTexture("_EmissionMap", glow);
        e.Hiding(true);
        // _MainTex already holds the glow texture here. Saving it again would lose the real one,
        // and the last part of the test would find glow in its place.
        e.Hiding(true);
        Assert.Equal("Alpha Blending With ZWrite", mat.shaderName);
        Assert.Equal(0.25f, mat.GetFloat("_AlphaScale"));
        Assert.Same(glow, mat.GetTexture("_MainTex"));
        e.Hiding(false);
        Assert.Equal("Standard", mat.shaderName);
        Assert.Same(main, mat.GetTexture("_MainTex"));
        Assert.False(e.IsHiding());
    }
}
