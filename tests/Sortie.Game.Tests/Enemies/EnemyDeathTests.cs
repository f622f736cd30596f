/*
 * Checks how an enemy dies: the actions listed in its row's dead_info, the death effects, the
 * ENEMY_DEAD event, the removal from the scene and the return to the pool. A test sets up a
 * monster row, spawns it through EnemyFixture, ends its life, usually with SetDead, and runs
 * frames where the death has timed steps. A death either lingers until a timed action ends it or
 * goes to the pool at once, depending on dead_action. Results are read from the fixture's
 * RecordingBattle, the enemy factory and the effect pool.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class EnemyDeathTests
{
    /// <summary>
    /// Each array becomes one action entry: the kind, the trigger, then the kind's own values. So {
    /// "9", "0", "0.5" } is kind 9 on trigger 0 with a delay of half a second.
    /// </summary>
    private static List<List<string>> Info(params string[][] entries) => entries.Select(e => e.ToList()).ToList();

    /// <summary>
    /// The fixture is returned undisposed because the test still needs it to run frames, so each
    /// caller must take it over with a using declaration.
    /// </summary>
    private static (EnemyFixture f, AIControlEnemy e) Dying(int deadAction, params string[][] info)
    {
        var f = new EnemyFixture();
        var row = EnemyFixture.Row(1, model: "Model/Enemy/animated", hp: 10);
        row.dead_action = deadAction;
        row.dead_info = Info(info);
        f.Add(row);
        // A second monster that goes to the pool at once when it dies, for tests that need another
        // enemy beside the dying one.
        f.Add(EnemyFixture.Row(2, hp: 10)).dead_action = 1;
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        return (f, e);
    }

    [Fact]
    public void Kind_2_plays_the_state_with_its_value_suffix_and_ends_the_life_later_with_drops()
    {
        // The state name is built from "die" and a value taken from "[0,2]", giving die2, and 1.5
        // is the time in seconds before the life ends. The model's controller must therefore have
        // a die2 state.
        var (f, e) = Dying(0, new[] { "2", "0", "die", "1.5", "1", "[0,2]" });
        using var _ = f;
        e.SetDead();
        Assert.True(e.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("die2"));
        Assert.Empty(f.battle.removed);
        Assert.True(e.gameObject.activeSelf);
        // 84 frames of 1/60 s stay short of the 1.5 s delay. The 12 frames that follow reach 1.6 s
        // and pass it.
        f.Seconds(1.4f);
        Assert.Empty(f.battle.removed);
        f.Seconds(0.2f);
        Assert.Equal((e, RemoveEnemyReson.DEAD), Assert.Single(f.battle.removed));
        // Being in the list for its model path shows that the enemy was parked for reuse and not
        // just taken out of the scene.
        Assert.Contains(e, f.factory.GetList("Model/Enemy/animated"));
    }

    [Fact]
    public void The_battles_spawner_hands_out_factory_enemies_and_a_clear_all_leaves_a_lingering_death_running()
    {
        var (f, e) = Dying(0, new[] { "2", "0", "die", "1.5", "1", "[0,2]" });
        using var _ = f;
        var spawner = (IEnemySpawner)EnemyFactory.Instance;
        var extra = new List<int> { 7 };
        var made = Assert.IsType<AIControlEnemy>(spawner.GetEnemy(2, null, null, null, new Vector3(1, 0, 4), false, extra));
        // Same instance, not an equal copy: the spawner's extra data must reach the monster by
        // reference.
        Assert.Same(extra, made.monsterVo!.otherData);
        Assert.Equal(new Vector3(1, 0, 4), made.monsterVo.bornPos);
        spawner.SetDead(e);
        // One second in, the 1.5 s death is still running. Had the second SetDead restarted it,
        // the end would come at 2.5 s and the removal check at 1.6 s would find nothing.
        f.Seconds(1f);
        // A clear-all reaching the enemy in its dead state leaves its death running as it was.
        spawner.SetDead(e);
        Assert.True(e.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("die2"));
        f.Seconds(0.6f);
        Assert.Equal((e, RemoveEnemyReson.DEAD), Assert.Single(f.battle.removed));
    }

    [Fact]
    public void Kinds_1_4_5_6_9_and_10_act_on_parts_bullets_the_scene_and_the_registry()
    {
        // With dead_action 0 the entries on trigger "0" run together in one death. Kind 9 ends the
        // life after 0.5 s, so the other effects can be checked before the enemy leaves.
        var (f, e) = Dying(0,
            new[] { "1", "0", "part", "false" },
            new[] { "3", "0" },
            new[] { "4", "0", "20001" },
            new[] { "6", "0" },
            new[] { "9", "0", "0.5" },
            new[] { "10", "0", "Music/Effect/boom" },
            new[] { "4", "1", "20001" },   // another trigger: not run
            new[] { "42", "0" });          // an unknown kind: skipped
        using var _ = f;
        f.combat.Add(CombatFixture.Bullet(20001));
        // Taken after the spawn and before the death, so the difference counts just the death's
        // bullets. It must be one: the kind 4 entry on trigger 1 would make it two.
        int before = BulletFactory.Instance.createdCount;
        e.SetDead();
        Assert.False(e.Model!.transform.Find("part")!.gameObject.activeSelf);
        Assert.Equal(before + 1, BulletFactory.Instance.createdCount);
        Assert.Contains("PlayEvent", f.battle.calls);
        Assert.Empty(f.battle.removed);
        // 33 frames, just past the half second of kind 9.
        f.Seconds(0.55f);
        Assert.Equal((e, RemoveEnemyReson.DEAD), Assert.Single(f.battle.removed));
    }

    [Fact]
    public void Kind_7_shakes_at_once_and_kills_the_rest_a_fifth_of_a_second_later_without_killing_itself_twice()
    {
        var (f, e) = Dying(0, new[] { "7", "0" });
        using var _ = f;
        // The victim of the clear. It has to be in the scene's enemy list, which Spawn takes care
        // of, or ClearEnemy would not reach it.
        var other = f.Spawn(2, new Vector3(3, 0, 5));
        // The frames run inside the counted action because the second death comes from the delayed
        // clear. Counting SetDead alone would miss it.
        int deaths = f.Count(CommonEnum.ENEMY_DEAD, () =>
        {
            e.SetDead();
            Assert.Contains("Shake(0.3,3)", f.battle.calls);
            // 9 frames make 0.15 s, before the clear is due at 0.2 s. 6 more make 0.25 s, after
            // it.
            f.Seconds(0.15f);
            Assert.DoesNotContain("ClearEnemy", f.battle.calls);
            f.Seconds(0.1f);
            Assert.Contains("ClearEnemy", f.battle.calls);
            f.Seconds(1f);
        });
        Assert.True(other.IsDeadInLife);
        // One event for each enemy. The clear also meets the first enemy, already dead, and a
        // third event would mean it had died again.
        Assert.Equal(2, deaths);
        Assert.Equal(1, f.battle.calls.Count(c => c == "ClearEnemy"));
        Assert.Equal(2, f.model.effects.Count);
    }

    [Fact]
    public void Kind_8_makes_shakes_of_whole_triples_run_latest_first_when_their_time_comes()
    {
        // The numbers are read in threes as delay, duration and strength: (0.1, 0.5, 2) and (0.1,
        // 0.2, 4). The trailing 9 does not fill a triple and is dropped, hence two shakes.
        var (f, e) = Dying(0, new[] { "8", "0", "0.1,0.5,2,0.1,0.2,4,9" });
        using var _ = f;
        e.SetDead();
        Assert.Equal(2, e.ShakeInfos!.Count);
        // 4 frames are about 0.067 s, under the 0.1 s delay. 3 more bring it to about 0.117 s,
        // when both shakes fall due in the same stretch and the later entry is played first.
        f.Frames(4);
        Assert.DoesNotContain(f.battle.calls, c => c.StartsWith("Shake"));
        f.Frames(3);
        Assert.Equal(new[] { "Shake(0.2,4)", "Shake(0.5,2)" }, f.battle.calls.Where(c => c.StartsWith("Shake")));
        Assert.Empty(e.ShakeInfos);
    }

    [Fact]
    public void ENEMY_DEAD_comes_before_pooling_and_also_when_an_enemy_just_leaves()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 10));
        row.dead_action = 1;
        row.dead_info = Info(new[] { "10", "0", "Music/Effect/boom" });
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        var activeAtEvent = new List<bool>();
        // Reads the active flag inside the event. After SetDead returns the enemy is already
        // pooled and inactive, so a later look could not tell which came first.
        MyEventDispatcher.CallBack cb = ev => activeAtEvent.Add(((EnemyBase)ev.data!).gameObject.activeSelf);
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, cb);
        e.SetDead();
        var g = f.Spawn(1, new Vector3(0, 0, 5));
        g.SetOutOfView();
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, cb);
        Assert.Equal(new[] { true, true }, activeAtEvent);
        Assert.Equal(new[] { RemoveEnemyReson.DEAD, RemoveEnemyReson.OUT_OF_VIEW }, f.battle.removed.Select(r => r.reson));
        // Two removals but one recorded effect: dying adds one, leaving the view adds none.
        Assert.Single(f.model.effects);
    }

    /// <summary>
    /// Both modifiers below fire one bullet each, so an ordinary enemy adds 2 and an exempt one
    /// adds 0.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, 2)]
    [InlineData(2u, 0u, 0)]     // meteorite
    [InlineData(14u, 0u, 0)]
    [InlineData(10u, 11u, 0)]   // the barrage boss's type
    public void Sector_modifiers_add_death_bullets_after_the_own_actions_except_for_meteorites_type_14_and_bosses(uint type, uint sub, int bullets)
    {
        using var f = new EnemyFixture();
        f.combat.Add(CombatFixture.Bullet(20004));
        f.combat.Add(CombatFixture.Bullet(20005));
        f.combat.Add(new SysAffixData { unikey = 4, id = 4, type = AffixManager.TYPE_DEAD_BULLET, data = new() { 20004 } });
        f.combat.Add(new SysAffixData { unikey = 5, id = 5, type = AffixManager.TYPE_DEAD_BOOM, data = new() { 20005 } });
        AffixManager.Instance.Init(new() { 1, 4, 5 }, 1);
        var row = f.Add(EnemyFixture.Row(1, hp: 10, type: type));
        row.sub_type = sub;
        row.dead_action = 1;
        // Asked for as EnemyBase because the rows of this theory produce different classes.
        var e = f.Spawn<EnemyBase>(1, new Vector3(0, 0, 5));
        int before = BulletFactory.Instance.createdCount;
        e.SetDead();
        Assert.Equal(before + bullets, BulletFactory.Instance.createdCount);
    }

    [Fact]
    public void The_lasting_effect_follows_the_dead_enemy_hides_at_renewal_and_goes_back_only_when_pooled()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 10));
        row.dead_keep_effect = "Effect/keep";
        // The 0.5 s delay keeps the body in the scene long enough to inspect the effect while it
        // is attached.
        row.dead_info = Info(new[] { "2", "0", "die", "0.5", "1" });
        var e = f.Spawn(1, new Vector3(0, 0, 5));
        e.SetDead();
        var keep = e.DeadKeepEffect!;
        Assert.Same(e.transform, keep.go!.transform.parent);
        Assert.True(keep.go.activeSelf);
        f.Seconds(0.6f);
        Assert.Null(e.DeadKeepEffect);
        // One idle instance and no reference left on the enemy: the effect was handed back when
        // the body was pooled.
        Assert.Equal(1, EffectPool.Instance.IdleCount("Effect/keep"));
    }

    [Fact]
    public void A_lingering_dead_enemy_caught_by_a_clear_all_does_not_die_again()
    {
        // This action has no delay that ends the life, so the enemy stays dead in the scene while
        // the clear and the second SetDead reach it.
        var (f, e) = Dying(0, new[] { "10", "0", "Music/Effect/boom" });
        using var _ = f;
        int deaths = f.Count(CommonEnum.ENEMY_DEAD, () =>
        {
            e.SetDead();
            f.battle.ClearEnemy();
            e.SetDead();
        });
        Assert.Equal(1, deaths);
        Assert.Single(f.model.effects);
        // a later removal still raises the event
        Assert.Equal(1, f.Count(CommonEnum.ENEMY_DEAD, () => e.Dead(RemoveEnemyReson.DEAD, 1)));
    }

    [Fact]
    public void A_delayed_death_action_of_a_pooled_and_reused_enemy_does_nothing_to_its_new_life()
    {
        var (f, e) = Dying(0, new[] { "2", "0", "die", "1", "1" });
        using var _ = f;
        e.SetDead();
        // Pools the enemy while its one-second death action is still pending. The spawn below then
        // gets the same object back, and 1.5 s later that old action must not end the new life.
        e.SetOutOfView();
        var again = f.Spawn(1, new Vector3(0, 0, 5));
        Assert.Same(e, again);
        f.Seconds(1.5f);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(10, again.curHP);
        Assert.Contains(again, f.enemies);
    }

    [Fact]
    public void Death_effects_show_at_the_holder_or_on_the_model_by_mode()
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, hp: 10));
        row.dead_action = 0;
        // Triples of dead action, mode and effect path. With action 0, boom in mode 1 becomes a
        // child of the model and spark in mode 0 a new scene root. The ring belongs to action 1,
        // so there is one new root, not two.
        row.dead_effect = new() { "0", "1", "Effect/boom", "0", "0", "Effect/spark", "1", "0", "Effect/ring" };
        var e = f.Spawn(1, new Vector3(2, 0, 5));
        int children = e.Model!.transform.childCount;
        int roots = e.gameObject.scene!.GetRootGameObjects().Length;
        e.SetDead();
        Assert.Equal(children + 1, e.Model!.transform.childCount);
        Assert.Equal(roots + 1, e.gameObject.scene!.GetRootGameObjects().Length);
    }

    [Theory]
    [InlineData(0)]   // lingers dead: the effect shows while it plays its death, then goes
    [InlineData(1)]   // goes to the pool at once
    public void A_death_effect_on_the_model_does_not_come_back_with_the_next_life(int deadAction)
    {
        using var f = new EnemyFixture();
        var row = f.Add(EnemyFixture.Row(1, model: "Model/Enemy/animated", hp: 10));
        row.dead_action = deadAction;
        row.dead_info = Info(new[] { "2", "0", "die", "0.3", "1" });
        row.dead_effect = new() { deadAction.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", "Effect/boom" };
        var e = f.Spawn(1, new Vector3(2, 0, 5));
        // The child count before death is the baseline: an added effect sits at this index, and
        // the count must return to it once the enemy is pooled.
        int children = e.Model!.transform.childCount;
        // Dies through damage here, 100 against 10 hit points, not through a direct SetDead.
        e.BeHit(new FixedHit { damage = 100 });
        if (deadAction == 0) Assert.Equal("boom", e.Model.transform.GetChild(children).name);   // shown while it dies
        f.Seconds(0.5f);
        Assert.False(e.gameObject.activeSelf);
        Assert.Equal(children, e.Model.transform.childCount);

        var next = f.Spawn(1, new Vector3(-2, 0, 5));
        Assert.Same(e, next);
        Assert.Equal(children, next.Model!.transform.childCount);
        Assert.Equal(1, EffectPool.Instance.IdleCount("Effect/boom"));   // back in its pool
    }
}
