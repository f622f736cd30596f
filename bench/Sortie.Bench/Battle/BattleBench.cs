/*
 * Sets up a small battle by hand and times three pieces of it in turn: the director's update,
 * target queries and the value evaluator. Run fills the shared singletons (spawner, scene data,
 * random source, chapter) before the first update, because the timed steps reach the battle
 * through them. The field grows between measurements: the queries see the first 60 enemies and 40
 * more. Time collects the samples; Measure prints them per step, while the evaluator calls Time
 * directly to turn its median into calls per second.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Bench.Battle;

/// <summary>
/// The battle director's own cost: a director frame with 20 running formation lists, 60 listed
/// enemies and their progresses; 300 target queries over 100 enemies; the value evaluator.
/// Headless, manual clock; enemies are plain fighting actors that stand still.
/// </summary>
public static class BattleBench
{
    private sealed class Still : FightActorBase
    {
        public override bool CanBeHit() => true;
    }

    /// <summary>
    /// Answers every request for an enemy with null, so the number of enemies on the field is set
    /// by the calls to Enemy alone and stays fixed while a step is timed.
    /// </summary>
    private sealed class Spawner : IEnemySpawner
    {
        public FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData) => null;
        public FightActorBase? GetEnemy(uint monsterId, Vector3 bornPos) => null;
        public void ClearPool() { }
        public void SetDead(FightActorBase enemy) { }
        public void ResetBloodPointPos(FightActorBase enemy) { }
        public bool IsEnemyMecha(FightActorBase enemy) => false;
        public void DisposeMecha(FightActorBase enemy) { }
    }

    private static FightActorBase Enemy(float x, float z)
    {
        var go = new GameObject("enemy");
        var e = go.AddComponent<Still>();
        // The field is not public, so it is set by reflection, before the actor is registered.
        // Renaming _vo in ActorBase still compiles, but this lookup then gives null and throws
        // here.
        typeof(ActorBase).GetField("_vo", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(e, new MonsterVo { id = 1001, sysMonsterData = new SysMonsterData { id = 1001, type = MonsterType.Enemy } });
        e.maxHP = e.curHP = 10;
        go.transform.position = new Vector3(x, 0, z);
        SceneManager.Instance.AddActor(e);
        return e;
    }

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        BattleContext.Current.Enemies = new Spawner();
        var d = SceneControl.Instance;
        d.sceneData = new SysSceneData { id = 1, type = 1, sectorID = 11 };
        // A fixed seed makes the director's draws repeat from run to run.
        d.random = new SeededBattleRandom(1);
        var row = new SysArrayData
        {
            unikey = 1, id = 1, type = 7, condition = 1, length = [8, 0, 8], time = [0, 1000], x = [5, -8, 8], y = [0, 0], z = [0, 18],
            euler = [0, 180], pos_ratio = [0, 1], scale = 1, monsterid = [[0, 1]],
        };
        var chapter = new WaveInfo(new SysWaveData { id = 1, eventType = "create_array", groupID = 7, time = [0, 1000] }) { time = 1000, delay = 0 };
        // The chapter list has to be in place before StartChapter is called.
        d._waveChapterData = [chapter];
        d.StartChapter();
        // Rows of twelve, 3 units apart: i = 25 stands at x -5, z 6.
        for (int i = 0; i < 60; i++) Enemy(i % 12 - 6, i / 12 * 3);
        var progress = new CreateProgressArray();
        // The 20 lists are separate objects but share one row and one chapter.
        for (int i = 0; i < 20; i++) progress._progresses.Add(new CreateListByArray(CreateListByArray.NORMAL, row, chapter, null, 0));
        d._progresses.Add(progress);

        Measure(output, "director frame: 20 formation lists, 60 listed enemies, progresses", 20000, () =>
        {
            d.Update();
            d.JudgeChapterComplete(SceneManager.Instance._enemyList);
        });

        // Continues the same grid from z 15 to z 24, so no two enemies stand on one spot.
        for (int i = 60; i < 100; i++) Enemy(i % 12 - 6, i / 12 * 3);
        var center = new GameObject("center").transform;
        var none = new List<FightActorBase>();
        // Counts hits in the warm-up too; it is printed at the end so that the query results are
        // used.
        int found = 0;
        Measure(output, "300 target queries over 100 enemies", 5000, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                if (SceneManager.Instance.GetNearestEnemy(center) is not null) found++;
                if (SceneManager.Instance.GetNearestEnemy(center, none, 1600) is not null) found++;
                if (SceneManager.Instance.GetRandomEnemy() is not null) found++;
            }
        });

        List<float> fixedList = [2, 1, 0.5f], seeded = [5, 0, 1], drawn = [7, 3, 4, 5];
        float sum = 0;
        const int calls = 300;
        // The p99 is dropped, since the evaluator's line reports throughput from the median.
        var (median, _, bytes) = Time(5000, () =>
        {
            // A hundred rounds of three calls make the 300 that the results are divided by.
            for (int i = 0; i < calls / 3; i++)
                sum += AnalyzeConfig.GetValueByInfo(fixedList, i) + AnalyzeConfig.GetValueByInfoRandomSeed(seeded, i) + AnalyzeConfig.GetValueByInfoRandomSeed(drawn, i);
        });
        // The median is in seconds: 30 us for 300 calls prints as 10.0 million calls per second.
        output.WriteLine($"evaluator: {calls / median / 1e6:0.0} million calls per second, {bytes / (double)calls:0.##} bytes a call ({found + (int)sum % 2} checks)");
    }

    private static void Measure(TextWriter output, string what, int steps, Action step)
    {
        var (median, p99, bytes) = Time(steps, step);
        output.WriteLine($"{what}: median {median * 1e3:0.0000} ms, p99 {p99 * 1e3:0.0000} ms, {bytes:0.##} bytes a step");
    }

    /// <summary>
    /// Runs a quarter of the steps unmeasured first, then returns seconds per step. It needs at
    /// least one step, as the median is read from the sample array.
    /// </summary>
    private static (double median, double p99, double bytesPerStep) Time(int steps, Action step)
    {
        for (int i = 0; i < steps / 4; i++) step();
        var samples = new double[steps];
        // Read after the sample array is allocated, so that array is not charged to the steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            samples[i] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        Array.Sort(samples);
        // For 5,000 steps these are the sorted samples 2,500 and 4,950.
        return (samples[steps / 2], samples[steps * 99 / 100], bytes);
    }
}
