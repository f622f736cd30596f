/*
 * Measures the game's enemies without a window: frame cost of plain fields and of a boss wave,
 * then the cost of fresh and pooled spawns. Run first plays a field whose output is thrown away,
 * then the reported ones. Each measurement builds its own host through Room, which sets up the
 * battle, the mecha to aim at and the data rows, and disposes it at the end. EnemyFactory,
 * BattleContext and DataCenter are reached through static members, so Room must run before an
 * enemy is requested. Frames advance by a fixed 1/60 s, whatever time they really take.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Bench.Enemies;

/// <summary>
/// Frame cost of a field of enemies (fall, turn to the mecha, two shoot points, a blood bar, a buff, a
/// hit and its flash on every enemy every frame, colliders in the physics service), and the cost of a
/// pooled spawn against a fresh one.
/// </summary>
public static class EnemyBench
{
    /// <summary>
    /// At 1/60 s a frame this is 2 seconds of game time to settle, followed by 10 seconds measured.
    /// </summary>
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const float Step = 1f / 60f;

    public static void Run(TextWriter output)
    {
        output.WriteLine("enemies: headless, 1/60 s frames, shipped fighter model, hits with flashes every frame");
        RunField(TextWriter.Null, 200); // warms the code paths
        foreach (int n in new[] { 50, 200, 500 }) RunField(output, n);
        RunBoss(output);
        RunSpawns(output, "fighter", 1, null);
        RunSpawns(output, "straight flier", 2, FlierLegs);
    }

    // The straight flier's formation: a dive, a turn to the mecha, away (the shipped formation 101's legs).
    private static readonly SysArrayData FlierLegs = new()
    {
        other = new() { new() { 0, 1.2f, 0, 0, -10, 0 }, new() { 1, 1.0f, 0, 0, -6, 2 }, new() { 2, 1.5f, 0, 0, -30, 1 } },
    };

    /// <summary>
    /// Gives FightActorBase a concrete type that AddComponent can create; hits on it do nothing, so
    /// the player's side adds no reaction to the timings.
    /// </summary>
    private sealed class Mecha : FightActorBase
    {
        public override void BeHit(IHitAble hitThing) { }
    }

    /// <summary>
    /// What the enemies see as the player. Place, model and hit element come from the mecha, so
    /// that field must be set before the target is used; health is a constant and hits are ignored,
    /// so it stays a valid target for the whole run.
    /// </summary>
    private sealed class Target : IEnemyTarget
    {
        public Mecha mecha = null!;
        public Transform transform => mecha.transform;
        public GameObject? Model => mecha.Model;
        public float curHP => 1e9f;
        public int GetProperty() => 0;
        public HitElement GetHitElement() => mecha.GetHitElement();
        public void BeHit(IHitAble hitThing) { }
        public bool RemoveBuff(uint id) => false;
    }

    /// <summary>
    /// The least a hit can carry: damage 1, no effect name, buffs or owner. It has no state, so one
    /// instance serves every enemy in every frame. The room's monster rows have 1,000,000,000 hp,
    /// against 720 such hits over warm-up and measurement.
    /// </summary>
    private sealed class Hit : IHitAble
    {
        public void TestHit() { }
        public float GetDamage() => 1;
        public int GetDamageType() => 0;
        public string GetHitEffect() => "";
        public List<uint>? GetBuffInfo() => null;
        public Vector3 HitPostion() => Vector3.Zero;
        public FightActorBase? GetOwner() => null;
        public int GetProperty() => 0;
    }

    /// <summary>The bench's room; with <paramref name="shipped"/> its rows join the shipped tables instead of replacing them.</summary>
    private static HeadlessHost Room(bool shipped = false)
    {
        // The caller owns this host and must dispose it.
        var host = new HeadlessHost(new HeadlessOptions { EchoLog = false });
        var hub = new GameObject("Main").AddComponent<Sortie.Game.Foundation.Engine>();
        TimerManager.Instance.Init();
        var sandbox = EnemySandbox.InstallBattle();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 40, -8);
        cam.transform.eulerAngles = new Vector3(78, 0, 0);
        cam.AddComponent<Camera>();
        var go = new GameObject("mecha");
        go.transform.position = new Vector3(0, 0, -30);
        var mecha = go.AddComponent<Mecha>();
        mecha.SetInfo(new MechaVo { resourcesID = "Model/Enemy/boss/core", groupType = GroupType.ME });
        var target = new Target { mecha = mecha };
        // The source hands out the same target at each request, so asking for it allocates
        // nothing.
        BattleContext.Current.MechaSource = () => target;
        var dc = DataCenter.Instance;
        Put(new Dictionary<uint, SysShootpointData>
        {
            [1] = new() { unikey = 1, id = 1, bullet_id = 30001, cd = 100000 },
            [2] = new() { unikey = 2, id = 2, bullet_id = 30001, cd = 100000 },
        });
        Put(new Dictionary<uint, SysBuffData> { [1] = new() { unikey = 1, id = 1, type = BuffControl.BUFF_TYPE_NOTHING, time = 1e6f } });
        // Row 1 is the fighter used by the fields, the boss wave and the first spawn run; row 2 is
        // the flier of the second spawn run.
        Put(new Dictionary<uint, SysMonsterData>
        {
            [1] = new()
            {
                unikey = 1, id = 1, resourcesID = "Model/Enemy/fighter", hp = 1_000_000_000, type = 1, init_status = 7, groupType = 1,
                ai = new() { 0, 1 }, ai_param = new() { new() { "0.001", "500", "500", "0" }, new() { "turret" } },
                shoot_points_mode4 = new() { 1, 2 }, blood_type = 1, born_buff = new() { 1 }, show_hit_effect = true,
                color = new() { 1001, 1002, 1003, 1004, 1005, 1006, 1007 }, color_path = new() { "enemy_mesh", "wing" }, buff_scale_ratio = 1, dead_action = 1,
            },
            [2] = new()
            {
                unikey = 2, id = 2, resourcesID = "Model/Enemy/flier", hp = 1_000_000_000, type = 1, init_status = 0, groupType = 1,
                ai = new() { 9 }, shoot_points_mode4 = new() { 1 }, show_hit_effect = true,
                color = new() { 1001, 1002, 1003, 1004, 1005, 1006, 1007 }, color_path = new() { "enemy_mesh", "wing" }, buff_scale_ratio = 1, dead_action = 1,
            },
        });
        return host;

        // Replaces a whole table, unless shipped rows are wanted and the table exists; then rows
        // with the same key are overwritten and the others stay. That is why RunBoss can ask for
        // 21001 and 2411, which are not among the rows above.
        void Put<T>(Dictionary<uint, T> rows) where T : class
        {
            if (shipped && dc.getDicByType<T>() is { } table)
                foreach (var (k, v) in rows) table[k] = v;
            else dc.SetTable(rows);
        }
    }

    /// <summary>The room's main camera, still.</summary>
    private sealed class QuietCamera : IBattleCamera
    {
        /// <summary>
        /// Looked up at each access, and null while there is no main camera.
        /// </summary>
        public Transform? transform => Sortie.Framework.Camera.main?.transform;
        public bool Playing => false;
        public void StepNow() { }
        public void Shake(float time, float strength, bool changeColor) { }
    }

    /// <summary>The walker boss in its walking phase (parts, floor, timeline) and a laser net among 50 fighters, all hit every frame.</summary>
    private static void RunBoss(TextWriter output)
    {
        // The boss and the laser net are not in the bench's own rows, so the shipped tables have
        // to stay.
        using var host = Room(shipped: true);
        BattleContext.Current.Camera = new QuietCamera();
        // Set before the boss is requested; the report below casts the current floor to this type.
        ResourcesManager.BossFloorType = typeof(BossFloor);
        var boss = (Boss)EnemyFactory.Instance.GetEnemy(21001, Vector3.Zero)!;
        // Waits at most 600 steps, 10 seconds of game time, for phase 0. The run goes on either
        // way, and the report prints the phase the boss is in at the end.
        for (int i = 0; i < 600 && boss.CurrentPhase != 0; i++) host.Step(Step);
        var enemies = new List<EnemyBase>();
        // Rows of 20, 3 units apart: number 49 is column 9 of row 2, at x -3 and z -14.
        for (int i = 0; i < 50; i++) enemies.Add(EnemyFactory.Instance.GetEnemy(1, new Vector3(-30 + (i % 20) * 3f, 0, -20 + (i / 20) * 3f))!);
        var net = (LaserGroup)EnemyFactory.Instance.GetEnemy(2411, new Vector3(0, 0, 18))!;
        // The list is fixed here, so a part that becomes active later is not hit.
        var parts = boss.bossParts.Where(p => p.IsActive).ToList();
        var hit = new Hit();
        for (int i = 0; i < WarmFrames; i++) Frame();
        var times = new double[MeasuredFrames];
        // Read after the times array is created, so that array is not counted as frame garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Each node's lasers are summed and halved, which counts a beam once where both its end
        // nodes list it. Of the 600 sorted times, the median is entry 300 and p99 entry 594.
        output.WriteLine($"  boss wave (phase {boss.CurrentPhase}, {parts.Count(p => p.curHP > 0)} live parts, floor running at {((BossFloor)API.CurrentBossFloor!).speed}), a laser net of {net.Items.Count} nodes and {net.Items.Sum(n => n.lasers.Count) / 2} beams and 50 enemies: median {times[MeasuredFrames / 2]:0.000} ms, p99 {times[MeasuredFrames * 99 / 100]:0.000} ms, {(double)bytes / MeasuredFrames:0} bytes/frame");

        // The hits come after the step, so what they leave for the next update is paid for in the
        // following frame. Both the step and the hits are inside the timing.
        void Frame()
        {
            host.Step(Step);
            foreach (var e in enemies) e.BeHit(hit);
            foreach (var p in parts) p.BeHit(hit);
        }
    }

    private static void RunField(TextWriter output, int n)
    {
        using var host = Room();
        var enemies = new List<EnemyBase>();
        for (int i = 0; i < n; i++)
        {
            // Same grid as in the boss wave; 500 enemies fill 25 rows, up to z 52.
            var e = EnemyFactory.Instance.GetEnemy(1, new Vector3(-30 + (i % 20) * 3f, 0, -20 + (i / 20) * 3f))!;
            enemies.Add(e);
        }
        var hit = new Hit();
        for (int i = 0; i < WarmFrames; i++) Frame();
        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Counted after the last frame, so the report shows whether the field was still full when
        // the timing ended.
        int alive = enemies.Count(e => e.gameObject.activeSelf);
        output.WriteLine($"  {n} enemies ({alive} in play, {PhysicsService.Of(host.run).count} colliders in the physics service): median {times[MeasuredFrames / 2]:0.000} ms, p99 {times[MeasuredFrames * 99 / 100]:0.000} ms, {(double)bytes / MeasuredFrames:0} bytes/frame, gen0 {GC.CollectionCount(0) - gen0}");

        void Frame()
        {
            host.Step(Step);
            foreach (var e in enemies) e.BeHit(hit);
        }
    }

    /// <summary>
    /// Each round spawns 200 enemies from an empty pool, returns them, takes 200 again from the
    /// pool and returns those. With legs null the enemy gets no formation from here.
    /// </summary>
    private static void RunSpawns(TextWriter output, string kind, uint id, SysArrayData? legs)
    {
        using var host = Room();
        var factory = EnemyFactory.Instance;
        host.Step(Step);
        const int count = 200;
        // Sized for a full round, and Clear keeps the capacity, so adding to the list allocates
        // nothing inside the measured steps.
        var batch = new List<EnemyBase>(count);
        var fresh = new List<double>();
        var pooled = new List<double>();
        var back = new List<double>();
        var ratio = new List<double>();
        var cycle = new List<double>();
        long pooledBytes = 0, backBytes = 0;
        // Two seconds of warm-up rounds, so every path is timed in its optimised code (the first rounds
        // only time the runtime's first, unoptimised compile), then four seconds of measured rounds.
        // Each round times the three steps one after the other, so its ratios hold on a loaded machine.
        var clock = Stopwatch.StartNew();
        int warmRounds = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(6))
        {
            // Decided once at the start of a round, so a round that begins at 1.99 s counts as
            // warm-up to its end.
            bool warming = clock.Elapsed < TimeSpan.FromSeconds(2);
            if (warming) warmRounds++;
            // fresh: an empty pool, so every enemy is a new object with its model
            factory.ClearPool();
            batch.Clear();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) batch.Add(factory.GetEnemy(id, null, legs, null, new Vector3(0, 0, 5), false, null)!);
            // Microseconds an enemy: 2 ms for 200 enemies gives 10.
            double f = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / count;
            // Not timed: this return only fills the pool for the next step.
            foreach (var e in batch) e.SetOutOfView();
            // pooled: the same enemies again from the pool, then back
            batch.Clear();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) batch.Add(factory.GetEnemy(id, null, legs, null, new Vector3(0, 0, 5), false, null)!);
            double p = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / count;
            long pb = (GC.GetAllocatedBytesForCurrentThread() - b0) / count;
            b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            foreach (var e in batch) e.SetOutOfView();
            double d = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / count;
            long db = (GC.GetAllocatedBytesForCurrentThread() - b0) / count;
            // These enemies have just gone back to the pool, so the ClearPool that opens the next
            // round must run before GetEnemy is called again, or destroyed objects could be handed
            // out.
            foreach (var e in batch) Objects.Destroy(e.gameObject);
            host.Step(Step);
            // The skip comes after the clean-up, so warm-up rounds do all the work of a measured
            // one and only their numbers are dropped.
            if (warming) continue;
            fresh.Add(f);
            pooled.Add(p);
            back.Add(d);
            // Ratios are taken within the round, and their median is reported rather than a ratio
            // of medians. With fresh 40, pooled 6 and return 2 µs, the ratio is 0.15 and the cycle
            // 0.20.
            ratio.Add(p / f);
            cycle.Add((p + d) / f);
            // Overwritten in each measured round, so the report gives the bytes of the last one,
            // not a median.
            pooledBytes = pb;
            backBytes = db;
        }
        // Needs at least one value, and sorts the caller's list in place, so the lists no longer
        // match round by round afterwards. For an even count it takes the upper of the two middle
        // values.
        static double Median(List<double> values)
        {
            values.Sort();
            return values[values.Count / 2];
        }
        output.WriteLine($"  spawns of the {kind}, {fresh.Count} measured rounds of {count} after {warmRounds} warm-up rounds; medians over the rounds:");
        output.WriteLine($"  spawn of a fresh {kind} (object, model, set-up, renewal): {Median(fresh):0.0} us");
        output.WriteLine($"  pooled spawn (GetEnemy, ReNew): {Median(pooled):0.0} us, {pooledBytes} bytes; {Median(ratio):0.00} of a fresh one in the same round");
        output.WriteLine($"  return to the pool (Dead(OUT_OF_VIEW, 1)): {Median(back):0.0} us, {backBytes} bytes; pooled spawn and return {Median(cycle):0.00} of a fresh spawn");
    }
}
