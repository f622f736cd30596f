/*
 * Shows how hit-test time grows from 50 to 500 enemies with 300 or 930 shots, and what it costs
 * when the enemy list changes in the middle of the step. Run calls Case once per table row, and
 * Case builds its own host, enemies and shots. One loop covers 300 warm-up and 900 measured
 * frames: it moves enemies and shots by hand, steps the engine, then times the shots' refresh and
 * test. The shots are disabled as components, so that work happens in the timed part alone.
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
/// What the player's shots cost in hit tests against a crowded field: so many enemies (boxes and spheres,
/// drifting across the board, never dying) and so many shots (spheres and needles, of hurt type ALWAYS so
/// they stay), headless at 1/60 s. One measured step is every shot's shape refresh and hit test of a frame,
/// as its own per-frame step runs them; the engine steps the enemies between the measured steps.
/// </summary>
public static class HitsBench
{
    private const int Warm = 300;
    private const int Measured = 900;
    private const float Step = 1f / 60f;

    public static void Run(TextWriter output)
    {
        output.WriteLine("shots against enemies: every shot's shape refresh and hit test of a frame, headless, 1/60 s frames");
        output.WriteLine("| enemies | shots | p50 ms | p99 ms | bytes/frame | gen0/1/2 | hits a frame | frames that allocated |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int enemies in new[] { 50, 200, 500 })
            foreach (int shots in new[] { 300, 930 })
                Case(output, enemies, shots, 0);
        output.WriteLine();
        output.WriteLine("the same, with the field's list changing during the step (an enemy leaving it and one coming in, so many times a frame)");
        output.WriteLine("| enemies | shots | changes a frame | p50 ms | p99 ms | bytes/frame | gen0/1/2 | hits a frame | frames that allocated |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        Case(output, 500, 930, 5);
        Case(output, 500, 930, 20);
    }

    private static MemoryResourceSource Templates() => new MemoryResourceSource()
        .Add("Bullet/round.template.json", """{ "name": "round", "components": [ { "type": "SphereCollider", "radius": 0.3, "simulated": false } ] }""")
        .Add("Bullet/needle.template.json", """{ "name": "needle", "components": [ { "type": "BoxCollider", "size": [0.2, 0.2, 1], "simulated": false } ] }""")
        .Add("Enemy/box.template.json", """{ "name": "box", "components": [ { "type": "BoxCollider", "size": [1.2, 1, 1.2] } ] }""")
        .Add("Enemy/ball.template.json", """{ "name": "ball", "components": [ { "type": "SphereCollider", "radius": 0.6 } ] }""");

    /// <summary>
    /// Builds a table keyed by each row's public uint field unikey, found by reflection; a record
    /// type without that field throws here.
    /// </summary>
    private static void Table<T>(params T[] rows) where T : class
    {
        var d = new Dictionary<uint, T>();
        foreach (var r in rows) d[(uint)typeof(T).GetField("unikey")!.GetValue(r)!] = r;
        DataCenter.Instance.SetTable(d);
    }

    /// <summary>
    /// With changes at 0 the enemy list stays as it is and the row has no cell for it. Otherwise
    /// changes must not exceed shotCount, or the interval below becomes 0 and the modulo throws.
    /// </summary>
    private static void Case(TextWriter output, int enemyCount, int shotCount, int changes)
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

        // A life of 1e6 s against the 1,200 frames (20 s) of a run, so the number of shots stays
        // constant.
        var round = new SysBulletData { unikey = 61001, id = 61001, resourcesID = "Bullet/round", hurt_type = BulletControlBase.HURT_TYPE_ALWAYS, last_time = 1e6f, always_exist = true };
        var needle = new SysBulletData { unikey = 61002, id = 61002, resourcesID = "Bullet/needle", hurt_type = BulletControlBase.HURT_TYPE_ALWAYS, last_time = 1e6f, always_exist = true };
        Table(round, needle);

        // A fixed seed: rows with equal counts start from the same layout, which makes the 500 ×
        // 930 rows with 0, 5 and 20 changes comparable.
        var rnd = new Random(11);
        var drift = new Vector3[enemyCount];
        var field = new SandboxEnemy[enemyCount];
        for (int i = 0; i < enemyCount; i++)
        {
            var go = new GameObject("enemy " + i);
            go.transform.position = new Vector3(rnd.NextSingle() * 24 - 12, 0, rnd.NextSingle() * 36 - 14);
            var e = go.AddComponent<SandboxEnemy>();
            e.SetInfo(new MonsterVo { resourcesID = i % 2 == 0 ? "Enemy/box" : "Enemy/ball", groupType = GroupType.ENEMY });
            e.curHP = e.maxHP = 1e12f;
            actors.AddActor(e);
            field[i] = e;
            drift[i] = new Vector3(rnd.NextSingle() * 4 - 2, 0, rnd.NextSingle() * 4 - 2);
        }
        var shots = new List<BulletControlBase>(shotCount);
        for (int i = 0; i < shotCount; i++)
        {
            var at = new Vector3(rnd.NextSingle() * 24 - 12, 0, rnd.NextSingle() * 40 - 18);
            var b = BulletFactory.Instance.GetBullet(null, i % 3 == 0 ? needle : round, GroupType.ME, 0, null, at, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_EULER)!;
            // stepped here, so the measured step is the hit work alone
            b.enabled = false;
            shots.Add(b);
        }

        var times = new double[Measured];
        long hits = 0;
        int g0 = 0, g1 = 0, g2 = 0;
        long bytes = 0;
        int allocFrames = 0;
        // Negative frames are the warm-up. They do the same work as the measured ones and are
        // dropped just before the results are stored.
        for (int frame = -Warm; frame < Measured; frame++)
        {
            // Collects the warm-up's garbage and takes the starting counts before the first
            // measured frame does any work.
            if (frame == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
            }
            for (int i = 0; i < enemyCount; i++)
            {
                var t = field[i].transform;
                var p = t.position + drift[i] * Step;
                // Turns the drift around at the edge but keeps the position. The overshoot is at
                // most 2 / 60 = 0.033 units, and the next frame leads back inside.
                if (p.X < -12 || p.X > 12) drift[i].X = -drift[i].X;
                if (p.Z < -14 || p.Z > 22) drift[i].Z = -drift[i].Z;
                t.position = p;
            }
            for (int i = 0; i < shotCount; i++)
            {
                var t = shots[i].transform;
                var p = t.position + new Vector3(0, 0, 24 * Step);
                // Shots fly 0.4 units a frame and re-enter at the bottom: 22.1 becomes -17.9. This
                // keeps them in the strip from -18 to 22 where they were spawned.
                if (p.Z > 22) p.Z -= 40;
                t.position = p;
            }
            host.Step(Step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Shots between two list changes. 930 / 5 = 186 gives changes after shots 186, 372,
            // 558, 744 and 930; 930 / 20 = 46 gives exactly 20. int.MaxValue is never reached, so
            // 0 means no change.
            int every = changes > 0 ? shotCount / changes : int.MaxValue;
            for (int i = 0; i < shotCount; i++)
            {
                var b = shots[i];
                // Refreshed first, because the shot was moved by hand above and the test needs its
                // shape at the new place.
                b.hitElement!.Update();
                b.TestHit();
                if ((i + 1) % every == 0)
                {
                    // as a kill and a spawn do: one enemy leaves the list and another joins its end
                    var list = actors.enemies;
                    // The mask clears the sign bit, since negative warm-up frames can make the sum
                    // negative and a negative index would throw. At frame 0, shot index 185 gives
                    // 1295 % 500 = 295.
                    int at = (i * 7 + frame * 13 & int.MaxValue) % list.Count;
                    var e = list[at];
                    list.RemoveAt(at);
                    // The count stays the same, and the enemy keeps drifting because the movement
                    // loop goes through field, not this list.
                    list.Add(e);
                }
            }
            if (frame < 0) continue;
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long got = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += got;
            if (got > 0) allocFrames++;
            // Counted after the clock and the byte counter are read, so it adds to neither.
            for (int i = 0; i < shotCount; i++) hits += shots[i].Touching.Count;
        }
        long perFrame = bytes / Measured;
        // Unlike the byte figure, these counts span the whole measured loop, the engine's steps
        // included.
        int gc0 = GC.CollectionCount(0) - g0, gc1 = GC.CollectionCount(1) - g1, gc2 = GC.CollectionCount(2) - g2;
        Array.Sort(times);
        // The extra cell matches the nine-column second table; empty, it leaves the eight columns
        // of the first.
        string changed = changes > 0 ? $" {changes} |" : "";
        // Index 450 is the median and 891 the p99 of 900 sorted times. The last column still shows
        // rare allocations when the whole-number bytes per frame round down to 0.
        output.WriteLine($"| {enemyCount} | {shotCount} |{changed} {times[Measured / 2]:F2} | {times[(int)(Measured * 0.99)]:F2} | {perFrame} | {gc0}/{gc1}/{gc2} | {hits / (double)Measured:F1} | {allocFrames} |");
    }
}
