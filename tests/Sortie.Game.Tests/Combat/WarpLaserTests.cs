/*
 * Tests the warp laser skill and the ribbon mesh its beam is drawn with. A Room holds the fixture,
 * a steerable mecha and the SkillControl that runs the skill; tests place enemies, step once,
 * start the skill and then run frames, reading the laser's control point, end point, targets and
 * line. Each frame moves the mecha, steps the fixture and updates the control, so an enemy's hit
 * count can be compared with the number of frames. The ribbon tests call LineMeshGenerator
 * directly with short point lists and compare vertices, uv and triangles.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Testing;

namespace Sortie.Game.Tests.Combat;

/// <summary>The player's mecha as the warp laser reads it: where it is and whether it is being steered.</summary>
internal sealed class SteeredMecha : FightActorBase, IMechaHero, IMovingMecha
{
    public bool isMoving { get; set; }
    public void EnableControl(bool value) { }
    public void ResetTartPos(Vector3 position) => transform.position = position;
}

/// <summary>An enemy the warp laser may lock on: in the registry, attackable while it has hit points.</summary>
internal sealed class Sweepable : FightActorBase
{
    /// <summary>
    /// Hits are only counted and take no hit points, so a target dies only when a test sets curHP
    /// to 0.
    /// </summary>
    public int hits;
    public override bool CanBeHit() => curHP > 0;
    public override bool CanAttack() => curHP > 0;
    public override GroupType GetGroupType() => GroupType.ENEMY;
    public override void BeHit(IHitAble hitThing) => hits++;
}

public class WarpLaserTests
{
    private static MemoryResourceSource Templates() => CombatFixture.Templates()
        .Add("Bullet/Effect/warplaser.template.json", """
            { "name": "warplaser", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] }
            """);

    private sealed class Room : IDisposable
    {
        public readonly CombatFixture f = new(Templates());
        public readonly SteeredMecha mecha;
        public readonly SkillControl control = new();

        public Room(Vector3 at)
        {
            // The effect's own play time of 0.5 s is shorter than most of the skills started here,
            // so a beam that followed it would vanish early.
            f.Add(new SysEffectData { unikey = 52201, url = SkillWarpLaser.EFFECT_URL, play_time = 0.5f });
            var go = new GameObject("mecha");
            go.transform.position = at;
            mecha = go.AddComponent<SteeredMecha>();
            mecha.SetInfo(new MechaVo { resourcesID = "Enemy/ball", groupType = GroupType.ME });
            // The laser reads the mecha from this shared place, not just from its owner; one test
            // clears it in mid-skill.
            API.CurrentMecha = mecha;
            control.SetOwner(mecha, true);
        }

        public Sweepable Enemy(Vector3 at)
        {
            var e = f.Enemy<Sweepable>(at);
            // Creating the enemy is not enough: the laser finds its targets in this list.
            f.actors.enemies.Add(e);
            return e;
        }

        /// <summary>
        /// The duration travels as text in the skill's data, written in the invariant culture so
        /// that 0.5 does not become "0,5" on some machines. Element 0 is the new skill only while
        /// no other is running, so call this once per room.
        /// </summary>
        public SkillWarpLaser Start(float seconds = 5)
        {
            Assert.True(control.UseSkill(new SysSkillData { unikey = 52301, id = 52301, sub_type = SkillConst.SKILL_TYPE_WARP_LASER, data = new() { seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) } }));
            return (SkillWarpLaser)control._skillLogic[0];
        }

        /// <summary>
        /// The order matters: the mecha moves first, so the laser works from this frame's position,
        /// and the control is updated exactly once per step.
        /// </summary>
        public void Frames(int n, Vector3 move = default)
        {
            for (int i = 0; i < n; i++)
            {
                mecha.transform.position += move;
                f.Step();
                control.Update();
            }
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// From z -10 the bend lies 10 ahead, at 0, and the end 35 ahead, at 25. Each of the 38 line
    /// points gives two vertices, hence 76.
    /// </summary>
    [Fact]
    public void WithTheMechaStillTheBeamRunsStraightUpTheBoard()
    {
        using var r = new Room(new Vector3(2, 0, -10));
        var laser = r.Start();
        r.Frames(3);
        Assert.Equal(new Vector3(2, 0, 0), laser._controlPoint);
        Assert.Equal(new Vector3(2, 0, 25), laser._endPoint);
        Assert.Equal(38, laser._heroLine.Count);
        Assert.Equal(new Vector3(2, 0, -10), laser._heroLine[0]);
        Assert.All(laser._heroLine.Skip(1), p => Assert.InRange(MathF.Abs(p.X - 2), 0, 0.0501f));
        Assert.Equal(25f, laser._heroLine[^1].Z, 1);
        var mesh = laser.lineMesh!._mesh;
        Assert.Equal(76, mesh.vertexCount);
        Assert.Equal(25f, mesh.bounds.max.Z, 1);
    }

    /// <summary>
    /// Both offsets are measured from the mecha, which itself travels 60 * 0.05 = 3 units. They
    /// approach their final values gradually, so the bend is compared after rounding to whole units
    /// and the end within 1.5.
    /// </summary>
    [Theory]
    // sideways step per frame, where the bend and the end settle
    [InlineData(0.05f, 6f, 36f)]
    [InlineData(-0.05f, -6f, -36f)]
    public void MovingSidewaysSwingsTheBeamOutAndStoppingStraightensIt(float step, float bend, float end)
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var laser = r.Start();
        r.mecha.isMoving = true;
        r.Frames(60, new Vector3(step, 0, 0));
        float hx = r.mecha.transform.position.X;
        Assert.Equal(bend, laser._controlPoint.X - hx, 0);
        Assert.InRange(laser._endPoint.X - hx - end, -1.5f, 1.5f);
        r.mecha.isMoving = false;
        r.Frames(40);
        Assert.Equal(hx, laser._controlPoint.X, 3);
        Assert.Equal(hx, laser._endPoint.X, 3);
    }

    /// <summary>
    /// The second enemy stands about 3.2 units from the first and is taken as well; the third is
    /// 11.5 away and is left out. Two frames plus ten give the 12 hits.
    /// </summary>
    [Fact]
    public void TheBeamLocksOnWhatItSweepsAndBendsThroughItAndASecondNearby()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var first = r.Enemy(new Vector3(0.5f, 0, 10));
        var second = r.Enemy(new Vector3(3, 0, 12));
        var far = r.Enemy(new Vector3(12, 0, 10));
        r.f.Step();
        var laser = r.Start();
        r.Frames(2);
        Assert.Equal(new[] { first, second }, laser._targets.Cast<Sweepable>());
        Assert.Equal(0.5f, laser._rotationOffset2.X);
        // the beam ends at the second target and hits each target once a step
        Assert.InRange(Vector3.Distance(laser._heroLine[^1], second.transform.position), 0, 0.06f);
        r.Frames(10);
        Assert.Equal(12, first.hits); // locked and hit from the first step on
        Assert.Equal(12, second.hits);
        Assert.Equal(0, far.hits);
    }

    public static TheoryData<string> Breaks => new() { "angle", "border", "death" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void TheLockBreaks(string how)
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var target = r.Enemy(new Vector3(0.5f, 0, 10));
        r.f.Step();
        var laser = r.Start();
        r.Frames(2);
        Assert.Single(laser._targets);
        switch (how)
        {
            case "angle": target.transform.position = new Vector3(15, 0, -5); break; // about 70 degrees off the bend
            case "border": target.transform.position = new Vector3(0, 0, -45); break;
            case "death": target.curHP = 0; break;
        }
        r.Frames(2);
        Assert.Empty(laser._targets);
        // The count is taken after the lock has gone, so the three frames that follow must add
        // nothing.
        int hits = target.hits;
        r.Frames(3);
        Assert.Equal(hits, target.hits);
    }

    /// <summary>
    /// Five frames give five hits, although the enemy is close to more than one point of the line.
    /// </summary>
    [Fact]
    public void AnEnemyNearSeveralPointsIsHitOncePerStep()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var onLine = r.Enemy(new Vector3(0, 0, 5.5f));
        r.f.Step();
        var laser = r.Start();
        r.Frames(5);
        Assert.Equal(5, onLine.hits);
        Assert.Equal(3f, laser.GetDamage());
        Assert.Equal(DamageUtil.DAMAGE_TYPE_SKILL, laser.GetDamageType());
        Assert.Equal(Vector3.Zero, laser.HitPostion());
    }

    /// <summary>
    /// The mecha is taken away after the start. The beam is hidden, but the skill still counts
    /// down: 35 frames outlast its 0.5 s and it is removed.
    /// </summary>
    [Fact]
    public void WithoutACurrentMechaAStepDrawsAndHitsNothingAndTheTimeRunsOn()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var enemy = r.Enemy(new Vector3(0, 0, 5));
        r.f.Step();
        var laser = r.Start(seconds: 0.5f);
        API.CurrentMecha = null;
        r.Frames(10);
        Assert.Equal(0, enemy.hits);
        Assert.False(laser._beam!.go!.activeSelf);
        r.Frames(25);
        Assert.Empty(r.control._skillLogic);
    }

    [Fact]
    public void TheSkillKeepsItsBeamToTheEndAndThenDestroysIt()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var laser = r.Start(seconds: 1);
        var beam = laser._beam!.go!;
        // 55 frames run well past the effect's 0.5 s play time but stay within the skill's 1 s. An
        // idle count of 0 shows that the pool has not taken the beam back meanwhile.
        for (int i = 0; i < 55; i++)
        {
            r.Frames(1);
            Assert.True(beam.activeSelf);
            Assert.Equal(0, EffectPool.Instance.IdleCount(SkillWarpLaser.EFFECT_URL));
        }
        r.Frames(10);
        Assert.Empty(r.control._skillLogic);
        // Exists is asked only after one more step, so that the destruction has taken effect.
        r.f.Step();
        Assert.False(beam.Exists());
        Assert.Equal(0, EffectPool.Instance.IdleCount(SkillWarpLaser.EFFECT_URL));
    }

    /// <summary>
    /// Repeated points make segments of length zero, and dividing by such a length would put NaN
    /// into the line. Slerp has the same edge with two zero vectors and returns zero.
    /// </summary>
    [Fact]
    public void DuplicateKeysAndATargetOnTheBendStayFinite()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var laser = r.Start();
        var line = new List<Vector3>();
        laser.DrawLinePoint(line, new List<Vector3> { Vector3.Zero, Vector3.Zero, new(0, 0, 3), new(0, 0, 3), new(4, 0, 3) });
        Assert.NotEmpty(line);
        Assert.All(line, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z)));
        Assert.Equal(Vector3.Zero, SkillWarpLaser.Slerp(Vector3.Zero, Vector3.Zero, 0.5f));
        var turned = SkillWarpLaser.Slerp(Vector3.UnitZ, Vector3.UnitX, 1);
        Assert.InRange(Vector3.Distance(turned, Vector3.UnitX), 0, 1e-4f);
        var half = SkillWarpLaser.Slerp(Vector3.UnitZ, Vector3.UnitX, 0.5f);
        Assert.InRange(Vector3.Distance(half, Vector3.Normalize(new Vector3(1, 0, 1))), 0, 1e-4f);
    }

    [Fact]
    public void ASteadyStepAllocatesNothing()
    {
        using var r = new Room(new Vector3(0, 0, -10));
        var a = r.Enemy(new Vector3(0.5f, 0, 10));
        r.Enemy(new Vector3(3, 0, 12));
        r.f.Step();
        var laser = r.Start(seconds: 100);
        // These frames take the locks and let buffers reach their size before anything is
        // measured; the long duration keeps the skill from ending during the rounds.
        r.Frames(5);
        Assert.Equal(2, laser._targets.Count);
        Assert.Equal(0, Allocation.LeastPerRound(() => laser.Update()));
        // Five hits come from the frames above, so more than five proves that the measured updates
        // did the full work.
        Assert.True(a.hits > 5);
    }
}

public class RibbonTests
{
    private static LineMeshGenerator Ribbon(CombatFixture f) => new("ribbon");

    /// <summary>
    /// A width of 2 puts a vertex 1 unit to each side of a point, left before right, and v runs
    /// from 1 at the start to 0 at the end.
    /// </summary>
    [Fact]
    public void TwoPointsMakeOneQuadFromVOneToVZero()
    {
        using var f = new CombatFixture();
        var g = Ribbon(f);
        g.UpdateMeshByPointList(new List<Vector3> { Vector3.Zero, new(0, 0, 10) }, 2, 1);
        var m = g._mesh;
        Assert.Equal(new Vector3[] { new(-1, 0, 0), new(1, 0, 0), new(-1, 0, 10), new(1, 0, 10) }, m.vertices);
        Assert.Equal(new Vector2[] { new(0, 1), new(1, 1), new(0, 0), new(1, 0) }, m.uv);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, m.triangles);
        Assert.All(m.colors, c => Assert.Equal(Color.white, c));
        Assert.Equal("ribbon (mesh)", m.name);
        Assert.Equal(10f, m.bounds.size.Z, 4);
    }

    [Fact]
    public void ABendSharesTheSidesOfItsTwoSegments()
    {
        using var f = new CombatFixture();
        var g = Ribbon(f);
        g.UpdateMeshByPointList(new List<Vector3> { Vector3.Zero, new(0, 0, 10), new(10, 0, 10) }, 2, 1);
        var m = g._mesh;
        Assert.Equal(6, m.vertexCount);
        Assert.Equal(12, m.triangles.Length);
        // The first point takes the mean of both segments' left sides, (-1,0,0) and (0,0,1). The
        // bend and the last point use the second segment's side alone, giving z 10 + 1 = 11 and 10
        // - 1 = 9.
        Assert.Equal(new Vector3(-0.5f, 0, 0.5f), m.vertices[0]);
        Assert.Equal(new Vector3(0, 0, 11), m.vertices[2]);
        Assert.Equal(new Vector3(10, 0, 9), m.vertices[5]);
        Assert.Equal(new[] { 1f, 0.5f, 0f }, new[] { m.uv[0].Y, m.uv[2].Y, m.uv[4].Y });
    }

    /// <summary>
    /// Both lists have three points, so the arrays fit and are overwritten. The result is checked
    /// against a fresh ribbon because the kept array no longer holds the first shape.
    /// </summary>
    [Fact]
    public void ARebuildInPlaceMatchesAFreshBuildAndKeepsItsArrays()
    {
        using var f = new CombatFixture();
        var g = Ribbon(f);
        var a = new List<Vector3> { Vector3.Zero, new(1, 0, 4), new(3, 0, 9) };
        var b = new List<Vector3> { new(2, 0, 0), new(1, 0, 5), new(-3, 0, 7) };
        g.UpdateMeshByPointList(a, 2, 1);
        var kept = g._mesh.vertices;
        g.UpdateMeshByPointList(b, 2, 1);
        Assert.Same(kept, g._mesh.vertices);
        var fresh = Ribbon(f);
        fresh.UpdateMeshByPointList(b, 2, 1);
        Assert.Equal(fresh._mesh.vertices, g._mesh.vertices);
        Assert.Equal(fresh._mesh.uv, g._mesh.uv);
        Assert.Equal(fresh._mesh.triangles, g._mesh.triangles);
        Assert.Equal(0, Allocation.LeastPerRound(() => g.UpdateMeshByPointList(a, 2, 1)));
    }

    [Fact]
    public void DuplicatePointsStayFiniteAndOnePointDrawsNothing()
    {
        using var f = new CombatFixture();
        var g = Ribbon(f);
        g.UpdateMeshByPointList(new List<Vector3> { Vector3.Zero, Vector3.Zero, new(0, 0, 5), new(0, 0, 5) }, 2, 1);
        Assert.All(g._mesh.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        // A single point has no direction to widen across, so the earlier shape is cleared rather
        // than left standing.
        g.UpdateMeshByPointList(new List<Vector3> { Vector3.Zero }, 2, 1);
        Assert.Equal(0, g._mesh.vertexCount);
    }

    /// <summary>
    /// The marker in fourth place ends the input, so the point at z 9 is not drawn and three points
    /// give 6 vertices. A maximum of 2 then cuts the line to 4 vertices and a length of 1.
    /// </summary>
    [Fact]
    public void TheArrayFormStopsAtTheEndMarkerAndAtMaxCount()
    {
        using var f = new CombatFixture();
        var g = Ribbon(f);
        var input = new[] { Vector3.Zero, new(0, 0, 1), new(0, 0, 2), LineMeshGenerator.overVectror, new(0, 0, 9) };
        g.UpdateMeshByPointList(input, null, 2, 1);
        Assert.Equal(3, g.originalCount_1);
        Assert.Equal(6, g._mesh.vertexCount);
        g.SetMaxCount(2);
        Assert.Equal(3, g.posList_1!.Length);
        g.UpdateMeshByPointList(input, null, 2, 1);
        Assert.Equal(4, g._mesh.vertexCount);
        Assert.Equal(1f, g._mesh.bounds.size.Z, 4);
    }

    [Fact]
    public void OnAnObjectItAdoptsTheFilterAndNamesTheMesh()
    {
        using var f = new CombatFixture();
        var go = new GameObject("beam");
        go.AddComponent<MeshRenderer>();
        var child = new GameObject("strip");
        child.transform.SetParent(go.transform, false);
        var filter = child.AddComponent<MeshFilter>();
        var g = new LineMeshGenerator(go);
        Assert.Same(filter, g._meshFilter);
        Assert.Same(filter.sharedMesh, g._mesh);
        Assert.Equal("beam(mesh)", g._mesh.name);
        // A filter showing a built-in primitive refers to a mesh shared with others. The generator
        // must give it a mesh of its own, or drawing a ribbon would overwrite the cube, whose 24
        // vertices are checked last.
        filter.primitive = PrimitiveType.Cube;
        var again = new LineMeshGenerator(go);
        Assert.Equal(0, again._mesh.vertexCount);
        Assert.NotSame(PrimitiveMeshes.Get(PrimitiveType.Cube), again._mesh);
        Assert.Equal(24, PrimitiveMeshes.Get(PrimitiveType.Cube).vertexCount);
    }
}
