using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Tests.Combat;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Enemies;

/// <summary>
/// An enemy taken from the pool starts its life exactly as a new one of the same row: whatever its
/// last life went through (hits, buffs, shots still flying, controls half-way), the two fly, turn
/// and fire alike frame for frame, down to every field of their shoot points and controls.
/// </summary>
public sealed class PooledLifeTests
{
    /// <summary>A battle room with the shipped tables and models, a still mecha ahead of the field.</summary>
    private sealed class ShippedRoom : IDisposable
    {
        public readonly GameFixture game = new();
        public readonly TestActors actors = new();
        public readonly TestMecha mecha;

        public ShippedRoom()
        {
            var battle = new RecordingBattle(new TestDirector { CurrentColorType = ColorType.RED }, actors) { currentWave = 5 };
            var context = BattleContext.Current;
            context.Director = battle;
            context.Actors = battle;
            context.Camera = battle;
            context.Stats = battle;
            context.Clock = new TestClock();
            context.Model = new TestBattleModel();
            context.BloodBars = new RecordingBars();
            context.Skills = new TestSkills(() => new FakeSkillRunner());
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 40, -8);
            cam.transform.eulerAngles = new Vector3(78, 0, 0);
            cam.AddComponent<Camera>();
            var go = new GameObject("mecha");
            go.transform.position = new Vector3(3, 0, -12);
            mecha = go.AddComponent<TestMecha>();
            mecha.SetInfo(new MechaVo { resourcesID = "Model/Enemy/boss/core", groupType = GroupType.ME });
            mecha.curHP = 1e9f;
            API.CurrentMecha = mecha;
            var target = new RecordingTarget(mecha);
            context.MechaSource = () => target;
            DataCenter.Instance.InitCurveData();
        }

        public AIControlEnemy Spawn(uint id, Vector3 at)
        {
            // straight fliers fly the legs of the shipped formation of fliers that dive, face the mecha and leave
            var row = DataCenter.Instance.getSysVoByID<SysMonsterData>(id)!;
            var legs = row.ai?.Contains(9u) == true ? DataCenter.Instance.getSysVoByID<SysArrayData>(101) : null;
            var e = Assert.IsAssignableFrom<AIControlEnemy>(EnemyFactory.Instance.GetEnemy(id, null, legs, null, at, false, null));
            actors.enemies.Add(e);
            return e;
        }

        public void Frames(int n) => game.host.RunFrames(n);

        public void Dispose() => game.Dispose();
    }

    /// <summary>Hits that carry buffs: shoot-speed-up, power-up, silence and freeze (shipped rows 10103, 10104, 10102, 10101).</summary>
    private static FixedHit BuffHit(uint buff) => new() { damage = 1, buffs = new List<uint> { 10000, buff } };

    /// <summary>How the first life goes before the enemy leaves it.</summary>
    public enum FirstLife
    {
        /// <summary>Fires, is hit (flash under way) and buffed (faster, stronger shots), then is shot down with its bullets in flight.</summary>
        ShotDownMidFire,
        /// <summary>Turns and spins half-way, frozen and silenced by buffs, then flies out of the field.</summary>
        FrozenAndFliesOut,
        /// <summary>Leaves at once, its first shot about to be cued.</summary>
        LeavesBeforeItsFirstShot,
    }

    // The shipped rows of the controls a pooled enemy rewinds: falling (0), turning to the mecha (1),
    // spinning (3) and curve moving (12); two rows of one model share the pool, so a row can follow another.
    public static TheoryData<uint, uint, FirstLife> Lives() => new()
    {
        { 10101, 10101, FirstLife.ShotDownMidFire },          // fighter: falls, turret turns in timed windows, two guns
        { 10101, 10101, FirstLife.FrozenAndFliesOut },
        { 10101, 1012, FirstLife.ShotDownMidFire },           // the same model turning all the time
        { 1012, 10101, FirstLife.FrozenAndFliesOut },
        { 10401, 10401, FirstLife.ShotDownMidFire },          // spinner: blades spin
        { 10401, 1011, FirstLife.FrozenAndFliesOut },
        { 10501, 10501, FirstLife.ShotDownMidFire },          // flier: moves by curves
        { 10501, 3916, FirstLife.LeavesBeforeItsFirstShot },  // curves, then falls
        { 10601, 1020, FirstLife.FrozenAndFliesOut },         // heavy: turns whole, born buff, recoils; then only falls
        { 10601, 10601, FirstLife.ShotDownMidFire },          // heavy: dies slowly (its death pose), then back
        { 10101, 10101, FirstLife.LeavesBeforeItsFirstShot },
        { 1005, 1005, FirstLife.FrozenAndFliesOut },          // straight flier: its legs, a dive, a turn to the mecha, away
        { 3906, 1005, FirstLife.FrozenAndFliesOut },
        { 1005, 3906, FirstLife.LeavesBeforeItsFirstShot },   // its first leg still running
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_pooled_life_flies_fires_and_turns_frame_for_frame_as_a_new_enemy(uint firstRow, uint secondRow, FirstLife firstLife)
    {
        // The same room and the same first life both times; only where the second enemy comes from differs.
        var fresh = Fly(firstRow, secondRow, firstLife, pooled: false);
        var pooled = Fly(firstRow, secondRow, firstLife, pooled: true);
        for (int i = 0; i < Math.Min(fresh.Count, pooled.Count); i++)
            Assert.True(fresh[i] == pooled[i], $"line {i}:\n new:    {fresh[i]}\n pooled: {pooled[i]}");
        Assert.Equal(fresh.Count, pooled.Count);
    }

    [Fact]
    public void Shots_still_flying_keep_their_points_and_a_later_life_takes_them_once_the_shots_are_gone()
    {
        using var room = new ShippedRoom();
        var e = room.Spawn(10101, new Vector3(0, 0, 10));
        room.Frames(100);
        var firstPoints = e.Shootpoints.ToList();
        var flying = BulletFactory.Instance.GetBulletList().OfType<BulletControlBase>().Where(b => !b.IsDead && firstPoints.Contains(b.shootPoint!)).ToList();
        Assert.NotEmpty(flying);
        e.BeHit(new FixedHit { damage = 1e6f });
        room.Frames(2);
        Assert.Contains(firstPoints, p => !p.IsFree);

        Assert.Same(e, room.Spawn(10101, new Vector3(0, 0, 10)));
        var secondPoints = e.Shootpoints.ToList();
        foreach (var p in firstPoints.Where(p => !p.IsFree)) Assert.DoesNotContain(p, secondPoints);
        Assert.All(flying.Where(b => !b.IsDead), b => Assert.Contains(b.shootPoint, firstPoints));   // the old shots keep their own point
        Assert.True(room.game.host.RunUntil(() => firstPoints.All(p => p.IsFree), 1200), "the first life's shots never ended");

        e.BeHit(new FixedHit { damage = 1e6f });
        room.Frames(2);
        Assert.Same(e, room.Spawn(10101, new Vector3(0, 0, 10)));
        Assert.All(e.Shootpoints, p => Assert.True(firstPoints.Contains(p) || secondPoints.Contains(p)));   // none made anew
    }

    private static List<string> Fly(uint firstRow, uint secondRow, FirstLife firstLife, bool pooled)
    {
        using var room = new ShippedRoom();
        var first = room.Spawn(firstRow, firstLife == FirstLife.FrozenAndFliesOut ? new Vector3(-2, 0, -14) : new Vector3(0, 0, 10));
        switch (firstLife)
        {
            case FirstLife.ShotDownMidFire:
                room.Frames(100);
                Assert.Contains(first.Shootpoints, p => p.index > 0);   // it fired
                first.BeHit(BuffHit(10103));
                first.BeHit(BuffHit(10104));
                room.Frames(40);
                Assert.True(first.HasBuffByType(BuffControl.BUFF_TYPE_SPEED_UP_SHOOT) && first.HasBuffByType(BuffControl.BUFF_TYPE_POWER_UP));
                first.BeHit(new FixedHit { damage = 5 });
                room.Frames(3);
                Assert.NotNull(first.HitTween);
                first.BeHit(new FixedHit { damage = 1e6f });
                Assert.Contains(BulletFactory.Instance.GetBulletList(), b => b is { IsDead: false } && b.Owner == first);  // its shots fly on
                // a row that lingers dead plays its death first
                Assert.True(room.game.host.RunUntil(() => !first.gameObject.activeSelf, 300), "the first enemy never left");
                break;
            case FirstLife.FrozenAndFliesOut:
                room.Frames(20);
                first.BeHit(BuffHit(10102));
                first.BeHit(BuffHit(10101));
                Assert.True(first.GetBuffControl().frozenStatus && first.GetBuffControl().silentStatus);
                room.Frames(30);
                Assert.True(room.game.host.RunUntil(() => !first.gameObject.activeSelf, 900), "the first enemy never left");
                break;
            case FirstLife.LeavesBeforeItsFirstShot:
                room.Frames(5);
                first.SetOutOfView();
                break;
        }
        Assert.False(first.gameObject.activeSelf);
        room.Frames(2);
        if (!pooled) EnemyFactory.Instance.ClearPool();
        var second = room.Spawn(secondRow, new Vector3(2, 0, 8));
        Assert.Equal(pooled, ReferenceEquals(first, second));
        var trace = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            Describe(second, trace, frame);
            room.Frames(1);
        }
        trace.Add($"mecha took {room.mecha.damages.Count} hits");
        return trace;
    }

    // Each kind a later life rewinds, with the parameters of a first life and of the next (the
    // next row of the same model may give fewer or none).
    public static TheoryData<uint, string[], string[]> Rewinds() => new()
    {
        { 0u, new[] { "0.5", "20", "14", "1" }, Array.Empty<string>() },
        { 0u, Array.Empty<string>(), new[] { "2", "30", "10", "0" } },
        { 1u, new[] { "turret", "2", "0.8", "3" }, Array.Empty<string>() },
        { 1u, new[] { "turret", "2", "0.8", "3" }, new[] { "turret" } },
        { 3u, new[] { "turret", "0", "0", "0.5", "2", "0", "30", "0" }, new[] { "", "1", "0", "0", "1000", "1" } },
        { 12u, new[] { "1", "2", "1", "1", "0.4", "1" }, new[] { "2", "1", "0.5", "2", "0", "0" } },
        // straight flight reads no parameters: its legs come from the formation, here named by the
        // parameter text (see Legs); the next life's formation may have none
        { 9u, new[] { "legs" }, new[] { "other legs" } },
        { 9u, new[] { "legs" }, Array.Empty<string>() },
        { 2u, Array.Empty<string>(), Array.Empty<string>() },   // homes in on the mecha near it (its warning on, the blow-up timed)
    };

    // Straight flight's legs in the first life (left in its second leg) and in the next.
    private static SysArrayData? Legs(uint kind, string[] names) => kind != 9 || names.Length == 0 ? null : new SysArrayData
    {
        other = names[0] == "legs"
            ? new() { new() { 0, 0.5f, 0, 0, -2, 0 }, new() { 1, 2f, 1, 0, -4, 2 }, new() { 2, 1, 0, 0, -30, 1 } }
            : new() { new() { 0, 0.3f, 1, 0, -1, 1 }, new() { 0, 1f, -2, 0, 0, 2 }, new() { 2, 1, 0, 0, -30, 0 } },
    };

    [Fact]
    public void Every_rewindable_control_kind_is_checked()
    {
        using var f = new EnemyFixture();
        var e = f.Spawn(f.Add(EnemyFixture.Row(1)).id, Vector3.Zero);
        var rewindable = AIControls.Registry.Where(k => k.Value(e).Rewindable).Select(k => k.Key).Order();
        Assert.Equal(Rewinds().Select(r => (uint)r[0]).Distinct().Order(), rewindable);
    }

    /// <summary>A control rewound after a life under other parameters has, field by field, what a new one of the next row has.</summary>
    [Theory]
    [MemberData(nameof(Rewinds))]
    public void A_rewound_control_is_a_new_control_of_the_next_row(uint kind, string[] firstParams, string[] nextParams)
    {
        using var f = new EnemyFixture();
        f.combat.AddCurve(1, (0, 0.5f), (10, 2f));
        f.combat.AddCurve(2, (0, -1f), (10, 1f));
        f.Mecha(kind == 2 ? new Vector3(0, 0, 6) : new Vector3(4, 0, -10));
        var first = f.Add(EnemyFixture.Row(1));
        first.ai = new() { kind };
        first.ai_param = new() { firstParams.ToList() };
        var next = f.Add(EnemyFixture.Row(2));
        next.ai = new() { kind };
        next.ai_param = new() { nextParams.ToList() };

        var e = f.Spawn(1, new Vector3(0, 0, 4), Legs(kind, firstParams));
        var control = Assert.Single(e.Controls);
        f.Frames(40);
        e.SetOutOfView();
        f.Step();
        var legs = Legs(kind, nextParams);
        var again = f.Spawn(2, new Vector3(1, 0, 3), legs);
        Assert.Same(e, again);
        Assert.Same(control, Assert.Single(again.Controls));
        f.factory.ClearPool();
        var fresh = f.Spawn(2, new Vector3(1, 0, 3), legs);
        Assert.NotSame(e, fresh);
        Assert.Equal(ControlFields(fresh.Controls[0]), ControlFields(again.Controls[0]));
        f.Frames(30);
        Assert.Equal(ControlFields(fresh.Controls[0]), ControlFields(again.Controls[0]));
        Assert.Equal(fresh.transform.position, again.transform.position);
    }

    private static List<string> ControlFields(AIControlBase c)
    {
        var list = new List<string>();
        for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? v = f.GetValue(c);
                string text = v switch
                {
                    _ when f.Name == "_life" => Equals(v, c.actor.Life) ? "current" : $"old {v}",
                    _ when ReferenceEquals(v, c.actor) => "actor",
                    null => "none",
                    ICollection { Count: 0 } => "none",   // an emptied table and none listen alike
                    IEnumerable<string> strings => string.Join(",", strings),
                    Transform t => "transform " + t.name,
                    Tween t => Value(t, c.actor, 1),
                    // timer ids and effect items are handles each enemy has its own of
                    int id when f.Name == "_timerID" => id == -1 ? "no timer" : "a timer",
                    EffectItem fx => $"effect {fx.URL} {fx.state}",
                    Delegate d => ReferenceEquals(d.Target, c) ? "own callback" : "callback of another",
                    float or int or uint or bool or Vector3 or Quaternion => Value(v, c.actor, 1),
                    _ => v.GetType().Name + " #" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v),
                };
                list.Add($"{type.Name}.{f.Name} = {text}");
            }
        return list;
    }

    /// <summary>One frame of the enemy: its place, its model's parts, status, buffs, every field of its points and controls, its shots.</summary>
    private static void Describe(AIControlEnemy e, List<string> trace, int frame)
    {
        trace.Add($"{frame} at {V(e.transform.position)} {Q(e.transform.rotation)} status {e.Status} hp {F(e.curHP)}/{F(e.maxHP)} shield {F(e.shield)} active {e.gameObject.activeSelf}");
        if (e.Model is { } model)
            foreach (var t in Walk(model.transform))
                trace.Add($"{frame}  part {t.name} {V(t.localPosition)} {Q(t.localRotation)} {V(t.localScale)} {t.gameObject.activeSelf}");
        foreach (var b in e.GetBuffControl()._buffList) trace.Add($"{frame}  buff {Fields(b, e)}");
        foreach (var p in e.Shootpoints) trace.Add($"{frame}  point {Fields(p, e)}");
        foreach (var c in e.Controls) trace.Add($"{frame}  control {c.GetType().Name} {Fields(c, e)}");
        foreach (var b in BulletFactory.Instance.GetBulletList())
            if (b is { IsDead: false } && b.shootPoint is { } sp && e.Shootpoints.Contains(sp))
                trace.Add($"{frame}  shot {b.bulletId} of point {sp.shootPointID} at {V(b.transform.position)} damage {F(b.damage)}");
    }

    private static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var c in Walk(t.GetChild(i))) yield return c;
    }

    /// <summary>Every instance field of the object, its base classes' included, with references named rather than followed.</summary>
    private static string Fields(object o, EnemyBase owner, int depth = 0)
    {
        var sb = new StringBuilder();
        for (var type = o.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                object? v = f.GetValue(o);
                // the life number counts the enemy's lives; what matters is that the control serves the current one
                string text = f.Name == "_life" && o is AIControlBase ? (Equals(v, owner.Life) ? "current" : $"old {v}") : Value(v, owner, depth);
                sb.Append(f.Name).Append('=').Append(text).Append(' ');
            }
        return sb.ToString();
    }

    private static string Value(object? v, EnemyBase owner, int depth) => v switch
    {
        null => "null",
        float f => F(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector3 p => V(p),
        Quaternion q => Q(q),
        string s => '"' + s + '"',
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ when ReferenceEquals(v, owner) => "owner",
        Transform t => "transform " + t.name,
        GameObject g => "object " + g.name,
        Component c => c.GetType().Name + " on " + c.gameObject.name,
        Delegate => "callback",
        Tween t => $"tween {F(t.elapsed)} of {F(t.duration)} {(t.IsActive() ? "running" : "ended")}",
        WarningInfo or EnvironmentInfo when depth == 0 => "{ " + Fields(v, owner, 1) + "}",
        ICollection c => $"{v.GetType().Name}[{c.Count}]",
        _ when v.GetType().Namespace == "Sortie.Data.Records" => v.GetType().Name + " " + Value(v.GetType().GetField("id")?.GetValue(v), owner, depth),
        _ => v.GetType().Name,
    };

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
    private static string Q(Quaternion q) => $"({F(q.X)},{F(q.Y)},{F(q.Z)},{F(q.W)})";
}
