/*
 * Follows a plain meteorite through damage stages, random placement, death and leaving the view.
 * Room prepares the fixture and monster row, Spawn creates the rock, and time then moves only when
 * the test steps it. Death and leaving the view both end in the factory's pool, but death first
 * plays its animation. The placement test depends on the exact order of random draws, so a draw
 * added to the spawn path shifts the values it has queued.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Tests.Enemies;

public sealed class MeteoroliteTests
{
    private const uint ROCK = 60;

    /// <summary>
    /// The nested children Model, Enemy and rock repeat the resource path Model/Enemy/rock, and
    /// enemy_mesh sits at the end of it. Renaming one level would hide the mesh from the lookup
    /// tested below. The death clip does not loop and lasts 0.5 seconds, which the pooling test
    /// counts on.
    /// </summary>
    private static MemoryResourceSource Resources() => EnemyFixture.Models()
        .Add("Model/Enemy/rock_ctl.controller.json", """
            { "name": "rock", "default": "idle", "states": [
                { "name": "idle", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "hit_1", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "hit_2", "clip": { "length": 1, "loop": true, "curves": [] } },
                { "name": "death", "clip": { "length": 0.5, "curves": [] } } ] }
            """)
        .Add("Model/Enemy/rock.template.json", """
            { "name": "rock", "components": [ { "type": "SphereCollider", "radius": 1 },
                { "type": "Animator", "runtimeAnimatorController": { "res": "Model/Enemy/rock_ctl" } } ],
              "children": [ { "name": "Model", "children": [ { "name": "Enemy", "children": [ { "name": "rock", "children": [
                { "name": "enemy_mesh", "components": [ { "type": "MeshFilter", "primitive": "Sphere" }, { "type": "MeshRenderer" } ] } ] } ] } ] } ] }
            """);

    /// <summary>
    /// The callback edits the row before it is registered, so a test can override the defaults set
    /// here.
    /// </summary>
    private static EnemyFixture Room(Action<SysMonsterData>? row = null)
    {
        var f = new EnemyFixture(Resources());
        var r = EnemyFixture.Row(ROCK, model: "Model/Enemy/rock", hp: 100, type: MonsterType.Meteorolite);
        r.show_hit_effect = true;
        r.dead_action = 1;
        row?.Invoke(r);
        f.Add(r);
        return f;
    }

    private static Meteorolite Spawn(EnemyFixture f, SysArrayData? array = null) => f.Spawn<Meteorolite>(ROCK, Vector3.Zero, array);

    [Fact]
    public void Damage_stages_come_below_two_thirds_and_one_third_and_the_flash_mesh_lies_along_the_resource_path()
    {
        using var f = Room();
        var rock = Spawn(f);
        Assert.NotNull(rock.meshRender);
        Assert.Equal(Meteorolite.IDEL, rock.CurrentStatus);
        // Health is set one above the target and a hit of 1 brings it down, since the stage is
        // checked after a hit. Out of 100 the limits are about 66.7 and 33.3, so 70, 50 and 30
        // fall into the three stages in turn.
        foreach (var (hp, stage) in new[] { (70f, Meteorolite.IDEL), (50f, Meteorolite.HIT_1), (30f, Meteorolite.HIT_2) })
        {
            rock.curHP = hp + 1;
            rock.BeHit(new FixedHit { damage = 1 });
            Assert.Equal(stage, rock.CurrentStatus);
        }
        f.Step();
        Assert.True(rock.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName("hit_2"));
    }

    [Fact]
    public void A_spawn_point_near_another_meteorite_is_refused_nine_times_and_the_tenth_is_taken()
    {
        using var f = Room();
        var first = f.Spawn<Meteorolite>(ROCK, Vector3.Zero, new SysArrayData());   // in a formation: placed where born
        first.transform.position = new Vector3(0, 0, 25);
        // the random draws before the position: spin (3 + 1), rotation (3), level (1); then x = 12 × (2v − 1)
        f.random.Push(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        f.random.Push(Enumerable.Repeat(0.5f, 10).ToArray());
        var second = Spawn(f);
        Assert.Equal(new Vector3(0, 0, 25), second.transform.position);   // ten candidates near the first: the tenth is taken
        f.random.Push(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        // Both earlier rocks stand at x = 0, so the two 0.5 candidates are refused and 0.9 gives
        // 12 × 0.8 = 9.6. Had that been refused too, 0.1 would have given -9.6 and failed the
        // check.
        f.random.Push(0.5f, 0.5f, 0.9f, 0.1f);
        var third = Spawn(f);
        Assert.Equal(12f * 0.8f, third.transform.position.X, 3);   // two refused, the third is clear
    }

    [Fact]
    public void A_destroyed_meteorite_plays_its_death_opens_the_black_hole_and_is_pooled_when_the_animation_ends()
    {
        using var f = Room(r => r.other = new() { new() { 777 } });
        var rock = Spawn(f);
        int events = f.Count(CommonEnum.ENEMY_DEAD, () => rock.SetDead());
        Assert.Equal(1, events);
        Assert.Contains("PlayBlackHole(777)", f.battle.calls);
        Assert.True(rock.IsDeadState);
        Assert.Equal(EnemyBase.STATE_NONE, rock.Status);
        var at = rock.transform.position;
        // At 0.2 seconds the 0.5 second death clip is still running, so the rock must stay active.
        // The later wait brings the total to 0.7, past its end.
        f.Seconds(0.2f);
        Assert.True(rock.gameObject.activeSelf);
        Assert.Equal(at, rock.transform.position);   // a dead meteorite drifts no more
        f.Seconds(0.5f);
        Assert.False(rock.gameObject.activeSelf);
        Assert.Contains(rock, f.factory.GetList("Model/Enemy/rock"));
    }

    [Fact]
    public void Leaving_through_the_bottom_pools_it_at_once_without_death_effects()
    {
        using var f = Room(r => r.dead_effect = new() { "1", "0", "Effect/boom" });
        var rock = Spawn(f);
        // At 600 units a second, 0.2 seconds allow a fall of up to 120 units, far more than the
        // rock needs to pass the bottom.
        f.director.DropSpeed = new Vector3(0, 0, -600);
        f.Seconds(0.2f);
        Assert.False(rock.gameObject.activeSelf);
        Assert.Contains(rock, f.factory.GetList("Model/Enemy/rock"));
        Assert.Contains(f.battle.removed, r => ReferenceEquals(r.enemy, rock) && r.reson == RemoveEnemyReson.OUT_OF_VIEW);
        Assert.False(rock.IsDeadState);
    }
}
