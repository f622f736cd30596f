/*
 * Measures how long whole battle frames take under heavy bullet load and prints the results as
 * Markdown tables. Run starts one Case per table row; Case opens its own headless host, fills the
 * data tables, spawns the enemies and the mecha, warms up and then times 1,800 frames. The host
 * opens before any game object is made, and the tables are filled before the shoot points that
 * refer to them. Case returns the cost per enemy bullet for the scaling line, while timings of the
 * special kinds leave through the static ExtraTimes, which the next Case overwrites.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Combat.Sandbox;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Bench.Combat;

/// <summary>
/// A battle's combat load, headless at 1/60 s: 50 enemies (boxes and spheres) over the board firing rings
/// that keep a target number of enemy bullets alive (60 % straight, 20 % turning or curved, 20 % aiming or
/// homing), the mecha's weapons keeping about 300 shots alive, muzzle, hit and dead effects on.
/// </summary>
public static class CombatBench
{
    private const int Warm = 2400; // see docs/bench.md: pools peak after a whole bullet life
    /// <summary>
    /// Thirty seconds of frames. Keep it a multiple of 60: live bullets are counted at frames 0,
    /// 60, 120 and so on, and the sums are divided by Measured / 60.
    /// </summary>
    private const int Measured = 1800;
    private const float Step = 1f / 60f;
    /// <summary>
    /// Seconds between two rings of one enemy. 50 enemies × 12 bullets / 1.25 s makes 480 new
    /// bullets a second, the rate from which Case works out the bullets' life.
    /// </summary>
    private const float Cd = 1.25f;
    private const int Ring = 12;
    private const int Enemies = 50;
    private const int Guns = 14;

    public static void Run(TextWriter output)
    {
        output.WriteLine("combat: 50 enemies, the mecha, enemy rings and player shots, headless, 1/60 s frames");
        output.WriteLine("| case | live enemy bullets | live player shots | p50 ms | p99 ms | bytes/frame | gen0/1/2 | objects made while measured | physics colliders |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        var main = Case(output, "3,000 enemy bullets", 3000, scanners: false);
        Case(output, "the same + 20 bullet-hunting shots", 3000, scanners: true);
        var low = Case(output, "1,500 enemy bullets", 1500, scanners: false);
        var high = Case(output, "6,000 enemy bullets", 6000, scanners: false);
        // Case returns milliseconds per live enemy bullet, so × 1000 gives microseconds. A last
        // ratio near 1 means the frame time grows in step with the bullet count, above 1 that it
        // grows faster. The cost of enemies and player shots is spread over the bullets too, which
        // weighs more on the 1,500 row.
        output.WriteLine($"cost per enemy bullet (p50): 1,500: {low * 1000:F3} µs, 3,000: {main * 1000:F3} µs, 6,000: {high * 1000:F3} µs, 6,000 ÷ 1,500: {high / low:F2}×");
        output.WriteLine();
        output.WriteLine("special kinds over the 3,000-bullet scene (whole frames; the machine's load swamps their share, so their own step is timed below)");
        output.WriteLine("| case | live enemy bullets | live player shots | p50 ms | p99 ms | bytes/frame | gen0/1/2 | objects made while measured | physics colliders |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        double basis = Case(output, "3,000 enemy bullets (again)", 3000, scanners: false, Extra.None, out double basisP50);
        var own = new List<string>();
        foreach (var (extra, label) in new[] { (Extra.Warp, "+ the warp laser locked on two targets"), (Extra.Lightning, "+ 20 lightning bullets of three links"),
                     (Extra.Rays, "+ 50 ray bullets"), (Extra.Lasers, "+ 4 enemy lasers") })
        {
            Case(output, label, 3000, scanners: false, extra, out _);
            // Read straight after its Case, before the next one resets it. label[2..] drops the
            // leading "+ " from the row name, and the times go from milliseconds to microseconds.
            if (ExtraTimes is { } t) own.Add($"| {label[2..]} | {t.p50 * 1000:F1} | {t.p99 * 1000:F1} | {t.bytes} | {t.note} |");
        }
        _ = basis;
        output.WriteLine();
        output.WriteLine("their own per-frame step, timed apart inside those frames (the warp laser's skill step; the bullets' hit shape, flight and hit test)");
        output.WriteLine("| added work | p50 µs | p99 µs | bytes/frame | |");
        output.WriteLine("|---|---:|---:|---:|---|");
        foreach (var line in own) output.WriteLine(line);
    }

    /// <summary>
    /// The load a Case adds to the plain scene. Warp runs through a SkillControl, the other three
    /// as bullets held in a list; Case steps both by hand next to the engine's step.
    /// </summary>
    private enum Extra { None, Warp, Lightning, Rays, Lasers }

    /// <summary>
    /// Second result of the latest Case: p50 and p99 in milliseconds, bytes per frame and a note on
    /// what was still live. It is null after a case that added nothing.
    /// </summary>
    private static (double p50, double p99, long bytes, string note)? ExtraTimes;

    private static double Case(TextWriter output, string name, int target, bool scanners) => Case(output, name, target, scanners, Extra.None, out _);

    /// <summary>
    /// Resources held in memory, so no asset files are needed. A key is the resourcesID or effect
    /// url used in the tables plus ".template.json": "Bullet/round" is found as
    /// "Bullet/round.template.json". A new id in Case needs its template here. The laser's box is
    /// centred at 30 with length 60, so it reaches from the muzzle to 60 units ahead.
    /// </summary>
    private static MemoryResourceSource Templates() => new MemoryResourceSource()
        .Add("Bullet/round.template.json", """{ "name": "round", "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ] }""")
        .Add("Bullet/needle.template.json", """{ "name": "needle", "components": [ { "type": "BoxCollider", "size": [0.2, 0.2, 1], "simulated": false } ] }""")
        .Add("Enemy/box.template.json", """{ "name": "box", "components": [ { "type": "BoxCollider", "size": [2, 1, 2] } ] }""")
        .Add("Enemy/ball.template.json", """{ "name": "ball", "components": [ { "type": "SphereCollider", "radius": 1 } ] }""")
        .Add("Effect/spark.template.json", """{ "name": "spark" }""")
        .Add("Effect/flash.template.json", """{ "name": "flash" }""")
        .Add("Effect/Combat/dead_burst.template.json", """{ "name": "burst" }""")
        .Add("Bullet/laser.template.json", """
            { "name": "laser", "components": [ { "type": "BoxCollider", "center": [0, 0, 30], "size": [0.8, 1, 60], "simulated": false } ],
              "children": [ { "name": "halo", "rotation": [90, 0, 0], "components": [ { "type": "MeshFilter" }, { "type": "StripMesh" }, { "type": "MeshRenderer" } ] },
                { "name": "core", "rotation": [90, 0, 0], "components": [ { "type": "MeshFilter" }, { "type": "StripMesh" }, { "type": "MeshRenderer" } ] } ] }
            """)
        .Add("Bullet/orb.template.json", """{ "name": "orb" }""")
        .Add("Bullet/mecha_bullet/Bullet_dcq_1.template.json", """{ "name": "arc", "children": [ { "name": "a" }, { "name": "b" } ] }""")
        .Add("Bullet/Effect/warplaser.template.json", """{ "name": "warplaser", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] }""");

    /// <summary>
    /// Keys the rows by their unikey field, read by reflection because the record types share no
    /// constraint here. The field must be public and exactly uint, or the lookup or the unboxing
    /// throws. Of two rows with the same key the later one wins. The dictionary holds just the rows
    /// passed, so a table has to be given whole.
    /// </summary>
    private static void Table<T>(params T[] rows) where T : class
    {
        var d = new Dictionary<uint, T>();
        foreach (var r in rows) d[(uint)typeof(T).GetField("unikey")!.GetValue(r)!] = r;
        DataCenter.Instance.SetTable(d);
    }

    /// <summary>
    /// Takes the speed in units per second and stores it per 1/60 s frame: 1.2 becomes 0.02. The
    /// key doubles as the id, so shoot points and barrages refer to the bullet by that number.
    /// </summary>
    private static SysBulletData Bullet(uint id, string path, float speed, float life, int hurt = 1) =>
        new() { unikey = id, id = id, resourcesID = path, hurt_type = hurt, speed = new() { 0, speed / 60f }, last_time = life, dead_effect = "Effect/spark", hit_effect = "Effect/spark" };

    /// <returns>p50 ms per enemy bullet</returns>
    private static double Case(TextWriter output, string name, int target, bool scanners, Extra extra, out double framePercentile50)
    {
        GameTypes.Register();
        using var host = new HeadlessHost(new HeadlessOptions { Resources = Templates(), EchoLog = false });
        new GameObject("Main").AddComponent<Sortie.Game.Foundation.Engine>();
        TimerManager.Instance.Init();
        var actors = new SandboxActors();
        BattleContext.Current.Actors = actors;
        BattleContext.Current.Director = new SandboxDirector();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 40, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 30;
        new GameObject("plane") { layer = LayerManager.PlaneLayer }.AddComponent<PlaneCollider>();

        // Seconds a bullet must live for the wanted number to be in the air at once: target
        // divided by the 480 bullets fired a second. 3,000 gives 6.25 s, 1,500 gives 3.125 s and
        // 6,000 gives 12.5 s. Changing Cd, Ring or Enemies shifts the life and leaves the target
        // alone, as long as bullets die of age rather than earlier hits.
        float life = target * Cd / (Enemies * Ring);
        var straight = Bullet(60001, "Bullet/round", 1.2f, life);
        var turning = Bullet(60002, "Bullet/round", 1.2f, life);
        turning.dir_speed = new() { 0, 25 };
        var curved = Bullet(60003, "Bullet/round", 1, life);
        curved.speed_curve = new() { new() { 1 }, new() { 0, 1 }, new() { 0, 1 } };
        var aiming = Bullet(60004, "Bullet/round", 1.2f, life);
        aiming.ai_type = new() { AIBulletControl.TARGET };
        aiming.ai_data = new() { new() { 0.3f, 0 } };
        var homing = Bullet(60005, "Bullet/round", 1.2f, life);
        homing.ai_type = new() { AIBulletControl.FOLLOW_TARGET };
        homing.ai_data = new() { new() { 0.4f, 0 } };
        homing.follow_time = new() { 0, life };
        var needle = Bullet(60010, "Bullet/needle", 30, 1.7f);
        var hunter = Bullet(60011, "Bullet/needle", 8, 2f, hurt: BulletControlBase.HURT_TYPE_CONTINUE);
        hunter.damage_type = 5;
        // This record and the next two get a life of 1e6 s and always_exist, so the added bullets
        // outlast warm-up and measurement and their number doesn't fall while they are timed.
        var laser = new SysBulletData { unikey = 60020, id = 60020, resourcesID = "Bullet/laser", type = BulletFactory.LASER, hurt_type = 3, last_time = 1e6f, always_exist = true, ignore_scale = true, dead_effect = "Effect/spark", hit_effect = "Effect/spark" };
        var ray = new SysBulletData { unikey = 60021, id = 60021, resourcesID = "Bullet/round", type = BulletFactory.RAY_BULLET, hurt_type = 1, last_time = 1e6f, always_exist = true, hit_effect = "Effect/spark" };
        var elect = new SysBulletData { unikey = 910150, id = 910150, resourcesID = "Bullet/orb", type = BulletFactory.HERO_ELECT2, hurt_type = 3, last_time = 1e6f, always_exist = true,
            ai_data = new() { new() { 3, 100, 0.5f, 0, 1 } }, dead_effect = "Effect/spark", hit_effect = "Effect/spark" };
        Table(straight, turning, curved, aiming, homing, needle, hunter, laser, ray, elect);
        // The ring of 12 bullets, 360 / 12 = 30 degrees apart, with no interval between them. Of
        // the ten bullet ids after the first entry six are the straight one and the other four
        // kinds appear once each, which is where the 60/20/20 mix comes from.
        Table(new SysBarrageData
        {
            unikey = 70001, bullet_id = new() { 9, 60001, 60001, 60001, 60001, 60001, 60001, 60002, 60003, 60004, 60005 },
            init_a = new() { 5, 0, 30 }, change_a = new() { 0, 360f / Ring }, length = Ring, interval = 0, fire = "Effect/flash",
        });
        var ringPoint = new SysShootpointData { unikey = 80001, id = 80001, cd = Cd, barrage_list = new() { 0, 70001 } };
        // A cooldown a hair under one step has run out by the next frame even if float sums fall
        // slightly short, so a gun isn't held back to every second frame.
        var gun = new SysShootpointData { unikey = 80002, id = 80002, cd = Step * 0.999f, bullet_id = 60010, damage = 1, fire = "Effect/flash" };
        // One shot per 0.1 s, each living 2 s, keeps up to 2 / 0.1 = 20 hunters in the air, the
        // number in the row's name.
        var hunterGun = new SysShootpointData { unikey = 80003, id = 80003, cd = 0.1f, bullet_id = 60011, damage = 1 };
        Table(ringPoint, gun, hunterGun);
        Table(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 0.25f }, new SysEffectData { unikey = 2, url = "Effect/flash", play_time = 0.1f },
            new SysEffectData { unikey = 3, url = "Effect/Combat/dead_burst", play_time = 0.5f });
        // Both tangents equal the slope between the keys, (2.5 - 0.5) / 2 = 1, so the curve is a
        // straight line: 0.5 at time 0, 1.5 at time 1, 2.5 at time 2.
        var curve = new CurvesData { id = 1 };
        curve.Keyframes.Add(new SimulationKeyframe { time = 0, value = 0.5f, outTangent = 1 });
        curve.Keyframes.Add(new SimulationKeyframe { time = 2, value = 2.5f, inTangent = 1 });
        DataCenter.Instance.curveDic = new() { [1] = curve };
        DataCenter.Instance.barrageDic = new();

        // The fixed seed puts the enemies in the same places with the same firing offsets in each
        // case, so rows differ by their load and not by their layout.
        var rnd = new Random(7);
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("enemy " + i);
            go.transform.position = new Vector3(rnd.NextSingle() * 24 - 12, 0, rnd.NextSingle() * 36 - 14);
            var e = go.AddComponent<SandboxEnemy>();
            e.SetInfo(new MonsterVo { resourcesID = i % 2 == 0 ? "Enemy/box" : "Enemy/ball", groupType = GroupType.ENEMY });
            // Health far beyond what the shots take off in a run keeps the 50 enemies alive, and
            // with them the rate of fire.
            e.curHP = e.maxHP = 1e12f;
            // The random share of Cd spreads the enemies' first rings over 1.25 s; without it the
            // 600 bullets would come in one frame and p99 would show that burst.
            e.ShootPoints.Add(new ShootPoint(go.transform, ringPoint, GroupType.ENEMY, e, 1, rnd.NextSingle() * Cd, true, 0));
            actors.AddActor(e);
        }
        var mgo = new GameObject("mecha");
        mgo.transform.position = new Vector3(0, 0, -20);
        var mecha = mgo.AddComponent<SandboxMecha>();
        mecha.SetInfo(new MechaVo { resourcesID = "Enemy/ball", groupType = GroupType.ME });
        mecha.curHP = mecha.maxHP = 1e12f;
        for (int k = 0; k < Guns; k++)
        {
            var muzzle = new GameObject("muzzle " + k);
            muzzle.transform.SetParent(mgo.transform, false);
            // Guns / 2 is 7, so the muzzles run from x -3.5 at -42 degrees (k = 0) to x 3 at 36
            // degrees (k = 13).
            muzzle.transform.localPosition = new Vector3((k - Guns / 2) * 0.5f, 0, 1);
            muzzle.transform.localEulerAngles = new Vector3(0, (k - Guns / 2) * 6, 0);
            mecha.ShootPoints.Add(new ShootPoint(muzzle.transform, gun, GroupType.ME, mecha, 1, 0, true, 0));
        }
        if (scanners) mecha.ShootPoints.Add(new ShootPoint(mgo.transform, hunterGun, GroupType.ME, mecha, 1, 0, true, 0));
        API.CurrentMecha = mecha;
        SkillControl? skills = null;
        var extras = new List<BulletControlBase>();
        SkillWarpLaser? warp = null;
        switch (extra)
        {
            case Extra.Warp:
                // The three effects from above are listed again because this dictionary is built
                // from scratch; the fourth is the warp laser's own effect.
                Table(new SysEffectData { unikey = 1, url = "Effect/spark", play_time = 0.25f }, new SysEffectData { unikey = 2, url = "Effect/flash", play_time = 0.1f },
                    new SysEffectData { unikey = 3, url = "Effect/Combat/dead_burst", play_time = 0.5f }, new SysEffectData { unikey = 4, url = SkillWarpLaser.EFFECT_URL });
                mecha.sway = 0;
                foreach (var at in new[] { new Vector3(0.3f, 0, -2), new Vector3(2, 0, 1) })
                {
                    var go = new GameObject("locked");
                    go.transform.position = at;
                    var e = go.AddComponent<SandboxEnemy>();
                    e.SetInfo(new MonsterVo { resourcesID = "Enemy/ball", groupType = GroupType.ENEMY });
                    e.curHP = e.maxHP = 1e12f;
                    // Put at the head of the list, ahead of the 50 from the loop above. The two
                    // have no shoot points, so they add targets but no enemy bullets.
                    actors.enemies.Insert(0, e);
                }
                skills = new SkillControl();
                skills.SetOwner(mecha, true);
                skills.UseSkill(new SysSkillData { unikey = 60100, id = 60100, sub_type = SkillConst.SKILL_TYPE_WARP_LASER, data = new() { "1000000" } });
                warp = (SkillWarpLaser)skills._skillLogic[0];
                break;
            case Extra.Lightning:
                // A grid of 5 × 4 bullets: x from -10 to 10 in steps of 5, z from -12 to 12 in
                // steps of 8.
                for (int k = 0; k < 20; k++)
                    extras.Add(BulletFactory.Instance.GetBullet(mecha, elect, GroupType.ME, 1, null, new Vector3((k % 5) * 5 - 10, 0, (k / 5) * 8 - 12), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_EULER)!);
                break;
            case Extra.Rays:
                // A grid of 10 × 5 bullets in front of the mecha's end of the board: x from -12 to
                // 10.5, z from -20 to -8.
                for (int k = 0; k < 50; k++)
                    extras.Add(BulletFactory.Instance.GetBullet(mecha, ray, GroupType.ME, 1, null, new Vector3((k % 10) * 2.5f - 12, 0, (k / 10) * 3 - 20), 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_EULER)!);
                break;
            case Extra.Lasers:
                for (int k = 0; k < 4; k++)
                {
                    var e = actors.enemies[k];
                    var muzzle = new GameObject("laser muzzle");
                    muzzle.transform.position = new Vector3(e.transform.position.X, 0, 18);
                    muzzle.transform.eulerAngles = new Vector3(0, 180, 0);
                    // The muzzle stands free at z 18 and faces down the board, so the beam stays
                    // put. The cooldown and delay of 1e6 s keep the shoot point from firing by
                    // itself; the laser is made directly on the next line.
                    var sp = new ShootPoint(muzzle.transform, new SysShootpointData { unikey = 80010, id = 80010, cd = 1e6f, bullet_id = 60020 }, GroupType.ENEMY, e, 1, 1e6f, true, 0);
                    extras.Add(BulletFactory.Instance.GetBullet(e, laser, GroupType.ENEMY, 1, sp, Vector3.Zero, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT)!);
                }
                break;
        }

        // every pool grows to its peak first: the bullets' life plus the warm-up of the issue
        int warm = Warm + (int)(life * 60) * 2 + 120;
        // the added bullets are stepped here rather than by the engine, so their own work can be timed
        foreach (var b in extras) b.enabled = false;
        for (int i = 0; i < warm; i++)
        {
            host.Step(Step);
            // Same hand-made steps as in the measured loop, so the skill and the added bullets are
            // past their first-use costs too.
            skills?.Update();
            StepExtras(extras);
        }
        // Clears the garbage of set-up and warm-up, including objects freed by finalizers, so that
        // it doesn't trigger collections in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[Measured];
        var warpTimes = new double[Measured];
        long warpBytes = 0;
        long enemyBullets = 0, playerShots = 0;
        // Starting values, read after the two arrays above are allocated so those don't count. The
        // byte counter covers this thread alone.
        int made = BulletFactory.Instance.createdCount;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(Step);
            // The extra work lies inside the frame's own time as well, so the whole-frame figures
            // include it. Plain cases skip the second clock.
            if (skills is not null || extras.Count > 0)
            {
                long wb = GC.GetAllocatedBytesForCurrentThread();
                long ws = Stopwatch.GetTimestamp();
                skills?.Update();
                StepExtras(extras);
                warpTimes[i] = Stopwatch.GetElapsedTime(ws).TotalMilliseconds;
                warpBytes += GC.GetAllocatedBytesForCurrentThread() - wb;
            }
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Counts live bullets once a second, after the frame's time is stored, so the walk
            // over the list doesn't lengthen it.
            if (i % 60 == 0)
            {
                foreach (var b in BulletFactory.Instance.GetBulletList())
                    if (b is not null && !b.IsDead) { if (b.groupType == GroupType.ME) playerShots++; else enemyBullets++; }
            }
        }
        // Read before the sorting, note and row text below can allocate. The division drops the
        // remainder: under 1,800 bytes in total shows as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / Measured;
        int gc0 = GC.CollectionCount(0) - g0, gc1 = GC.CollectionCount(1) - g1, gc2 = GC.CollectionCount(2) - g2;
        Array.Sort(times);
        // In the sorted 1,800 times the median is index 900 and p99 is index 1782, with 17 slower
        // frames above it.
        double p50 = times[Measured / 2], p99 = times[(int)(Measured * 0.99)];
        long samples = Measured / 60;
        long liveEnemy = enemyBullets / samples, livePlayer = playerShots / samples;
        // Cleared first, so a plain case can't pass on the timings of the one before.
        ExtraTimes = null;
        if (skills is not null || extras.Count > 0)
        {
            Array.Sort(warpTimes);
            string note = warp is not null ? $"targets held: {warp._targets.Count}, ribbon points: {warp._heroLine.Count}" : $"{extras.Count(b => b.gameObject.activeSelf)} live";
            ExtraTimes = (warpTimes[Measured / 2], warpTimes[(int)(Measured * 0.99)], warpBytes / Measured, note);
        }
        framePercentile50 = p50;
        output.WriteLine($"| {name} | {liveEnemy} | {livePlayer} | {p50:F2} | {p99:F2} | {perFrame} | {gc0}/{gc1}/{gc2} | {BulletFactory.Instance.createdCount - made} | {PhysicsService.Of(Sortie.Framework.Run.Current).count} |");
        // Max keeps the division valid when no enemy bullet was alive at the samples. A p50 of 6
        // ms over 3,000 bullets would return 0.002.
        return p50 / Math.Max(1, liveEnemy);
    }

    /// <summary>What the engine's step would do for these bullets each frame, bar aging: shape, flight, hits.</summary>
    private static void StepExtras(List<BulletControlBase> extras)
    {
        // A bullet without a hit shape misses just the refresh; it still flies and tests. Dead
        // bullets aren't filtered out, so the list has to hold lasting ones.
        for (int i = 0; i < extras.Count; i++)
        {
            var b = extras[i];
            b.hitElement?.Update();
            b.Fly();
            b.TestHit();
        }
    }
}
