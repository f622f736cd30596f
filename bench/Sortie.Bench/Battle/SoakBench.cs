/*
 * Plays one long battle and records, for each frame, its wall and CPU time and whether a
 * collection, new pooled objects or new timers came with it. Run reaches the battle through login
 * and the main menu, then loops: write a row when one is due, top up the field, note the counters,
 * step, and store the differences under the frame's index. After the loop the indexes, not the
 * times, are sorted, so the slowest frames can be looked up in all the arrays. AllocationTicks
 * listens to the runtime meanwhile and counts sampled allocations by type and thread.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Player;

namespace Sortie.Bench.Battle;

/// <summary>
/// A long battle nobody steers, headless at 1/60 s: sector 11 from the menu, the mecha's hit points
/// refilled every frame so it never falls, the field topped up between frames as in
/// <see cref="LoopBench"/> (50 enemies, 3,000 enemy bullets, 300 player shots). Every 30 s of game
/// time it writes the process's memory (working set, private bytes), the managed heap after the last
/// collection, the collections so far and what the pools and services hold, so a step in memory can
/// be laid beside what grew with it. Then the frames' tail: the slowest 1 % and what happened in them
/// (a collection, a pool that grew, timers that ran). SORTIE_SOAK_MINUTES sets the game minutes (10).
/// </summary>
public static class SoakBench
{
    private const int Enemies = 50, EnemyBullets = 3000, PlayerShots = 300;
    /// <summary>
    /// In frames: 1,800 of them are 30 s of game time.
    /// </summary>
    private const int SampleEvery = 30 * 60;

    /// <summary>The tail and the allocation samples are taken from the second minute on (the pools fill in the first).</summary>
    private const int TailFrom = 60 * 60;

    public static void Run(TextWriter output)
    {
        // A missing, unreadable, zero or negative setting gives 10 minutes.
        int minutes = int.TryParse(Environment.GetEnvironmentVariable("SORTIE_SOAK_MINUTES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m > 0 ? m : 10;
        int frames = minutes * 60 * 60;
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 576, ScreenHeight = 1024 });
        using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.Log = _ => { };
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.FirstSectorPassed = true;
        });
        if (!host.run.scenes.LoadNow(LaunchOptions.GameScene)) throw new InvalidOperationException("the scene \"logo\" did not load");
        // This pilot is not added as a frame service; it serves to tap the login button, and the
        // battle runs without it.
        var pilot = new Sortie.Tests.Shared.Pilot(host.input) { steering = false };
        Until(host, () => Sortie.Tests.Shared.Pilot.CanTap("LoginPanel/loginBtn") && ServerManager.Instance.currServer is not null, "the login panel with its server");
        pilot.Tap("LoginPanel/loginBtn", () => host.Step());
        Until(host, () => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui" && !ResourcesManager.isLoading
            && !UIManager.Instance.IsOpen<LoadingPanel>(), "the main menu");
        var model = Sortie.Game.Net.Controllers.NetContext.Current.Model;
        model.SelectSector = 11;
        model.SelectDiff = 0;
        model.SelectMode = 1;
        using (host.run.Enter()) SceneControl.Instance.SceneChange(1101);
        // Waits for the mecha as well, since the field is not topped up without a MechaHero.
        Until(host, () => SceneControl.Instance.currentWave >= 1 && API.CurrentMecha is MechaHero, "the first wave");

        var field = new CrowdedField(Enemies, EnemyBullets, PlayerShots);

        using var ticks = new AllocationTicks();
        var process = Process.GetCurrentProcess();
        // The arrays hold one entry a frame, 36,000 for 10 minutes, and are allocated before the
        // baselines so that recording adds nothing to the figures.
        var times = new double[frames];
        var cpu = new double[frames];
        var gcIn = new bool[frames];
        var grewIn = new bool[frames];
        var timersIn = new int[frames];
        // Baselines for the two allocation columns; the rows show what was allocated since this
        // point.
        long allocated0 = GC.GetTotalAllocatedBytes();
        long main0 = GC.GetAllocatedBytesForCurrentThread();
        ticks.Clear();
        output.WriteLine($"a battle nobody steers, {minutes} game minutes at 1/60 s, the field topped up between frames; a row every 30 s");
        output.WriteLine("| game s | wave | working set MB | private MB | managed heap MB | committed MB | allocated MB (all threads) | of it the main thread MB | gen0/1/2 | bullets made | enemies made | bullet slots | idle bullets | timers | effects due |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Writes one row of the table. The memory and pool columns are levels at that moment,
        // while the allocation columns are totals since the baselines.
        void Sample(int frame)
        {
            // Process keeps the values it has read, so without the refresh every row would repeat
            // the first memory figures.
            process.Refresh();
            // Describes the heap as of the last collection, so the heap columns stand still
            // between collections even while memory is being allocated.
            var info = GC.GetGCMemoryInfo();
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv,
                $"| {frame / 60} | {SceneControl.Instance.currentWave} | {process.WorkingSet64 / 1048576.0:0.0} | {process.PrivateMemorySize64 / 1048576.0:0.0} | {info.HeapSizeBytes / 1048576.0:0.0} | {info.TotalCommittedBytes / 1048576.0:0.0} | " +
                $"{(GC.GetTotalAllocatedBytes() - allocated0) / 1048576.0:0.00} | {(GC.GetAllocatedBytesForCurrentThread() - main0) / 1048576.0:0.00} | {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} | {BulletFactory.Instance.createdCount} | " +
                $"{EnemyFactory.Instance.createdCount} | {BulletFactory.Instance.LiveSlots} | {BulletFactory.Instance.IdleCount} | {TimerManager.Instance.scheduleEvents.Count} | {EffectPool.Instance.PendingCount} |"));
        }
        var timers = TimerManager.Instance;
        using (host.run.Enter())
            for (int i = 0; i < frames; i++)
            {
                // Comes before the frame's counters are read, so writing a row does not lengthen
                // the frame it stands beside.
                if (i % SampleEvery == 0) Sample(i);
                // Drops the samples of the first minute, in which the pools fill.
                if (i == TailFrom) ticks.Clear();
                field.TopUp();
                // These are read after the top-up, so objects and collections it caused are not
                // blamed on the step.
                int g0 = GC.CollectionCount(0);
                int bullets = BulletFactory.Instance.createdCount, enemies = EnemyFactory.Instance.createdCount;
                int timerId = timers.id;
                double c0 = ThreadClock.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu[i] = ThreadClock.Milliseconds() - c0;
                // The gen0 count also rises with gen1 and gen2 collections, so this marks a
                // collection of any generation.
                gcIn[i] = GC.CollectionCount(0) != g0;
                grewIn[i] = BulletFactory.Instance.createdCount != bullets || EnemyFactory.Instance.createdCount != enemies;
                // Growth of the timer id during the step is taken as the number of timers added.
                timersIn[i] = timers.id - timerId;
            }
        // The loop samples before a frame, so the final state needs its own row: 10 minutes give
        // rows at 0 to 570 s and this one at 600 s.
        Sample(frames);

        // The tail, after the first minute (the pools fill then).
        int from = Math.Min(frames - 1, TailFrom);
        // Sorts frame numbers by their wall time. The start is clamped to the last frame, so a
        // one-minute run of 3,600 frames still leaves frame 3,599 to report on.
        var order = Enumerable.Range(from, frames - from).OrderBy(i => times[i]).ToArray();
        int n = order.Length;
        // The clamp keeps the index inside the array when q is close to 1 or there are few frames.
        double P(double q) => times[order[Math.Min(n - 1, (int)(n * q))]];
        // For 10 minutes, 32,400 frames are sorted, 32,076 are skipped and the slowest 324 remain.
        var tail = order.Skip(n * 99 / 100).ToArray();
        // The three causes are counted independently, so one frame can appear in each of them and
        // the sum can exceed the tail.
        int withGc = tail.Count(i => gcIn[i]), grew = tail.Count(i => grewIn[i]), withTimers = tail.Count(i => timersIn[i] > 0);
        // The same counts over all the frames give the scale: a cause common in the tail says
        // little if it is as common everywhere.
        int allGc = Enumerable.Range(from, n).Count(i => gcIn[i]), allGrew = Enumerable.Range(from, n).Count(i => grewIn[i]);
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {from}..{frames} (wall): p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, max {times[order[n - 1]]:0.00} ms; of the slowest 1 % ({tail.Length} frames): " +
            $"{withGc} had a gen0 collection (of {allGc} such frames in all), {grew} made new bullet or enemy objects (of {allGrew}), {withTimers} added timers"));
        output.WriteLine("what was allocated from the second minute on, by the runtime's allocation samples (one about every 100 KB of a thread's allocations): type, thread, samples");
        foreach (var (what, count) in ticks.Top(12)) output.WriteLine($"  {what}: {count}");
        // Sorted by itself, so these percentiles belong to other frames than the wall-time ones.
        var cpuOrder = Enumerable.Range(from, n).Select(i => cpu[i]).OrderBy(c => c).ToArray();
        // A frame of 10 ms with 4 ms of CPU time counts, since the missing 6 ms are more than half
        // of it.
        int offCore = tail.Count(i => times[i] - cpu[i] > 0.5 * times[i]);
        int allTimers = Enumerable.Range(from, n).Count(i => timersIn[i] > 0);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the main thread's CPU time in the same frames: p50 {cpuOrder[n / 2]:0.00} ms, p99 {cpuOrder[Math.Min(n - 1, n * 99 / 100)]:0.00} ms; " +
            $"of the slowest 1 % by wall time, {offCore} spent more than half the frame off a core (waiting for one); frames that added timers: {allTimers} of {n}"));
        // Ranking by CPU time leaves out frames that were slow merely because the thread waited,
        // so the causes here belong to work done on it.
        var slowCpu = Enumerable.Range(from, n).OrderBy(i => cpu[i]).Skip(n * 99 / 100).ToArray();
        output.WriteLine($"of the slowest 1 % by CPU time: {slowCpu.Count(i => gcIn[i])} with a gen0 collection, {slowCpu.Count(i => grewIn[i])} with new bullet or enemy objects, {slowCpu.Count(i => timersIn[i] > 0)} that added timers");
        // Back in frame order, so that neighbours can be compared.
        var clusters = tail.OrderBy(i => i).ToArray();
        // A gap of more than 3 frames starts a new run: frames 4000, 4002, 4005 and 4100 make two.
        // Few runs mean the slow frames come in bursts.
        int runs = clusters.Length == 0 ? 0 : 1 + clusters.Zip(clusters.Skip(1)).Count(p => p.Second - p.First > 3);
        output.WriteLine($"the slowest 1 % fall in {runs} runs of neighbouring frames (within 3 frames of each other)");
    }

    /// <summary>
    /// Steps the host until the condition holds, testing it first and inside the run's scope, and
    /// gives up after 60 s of real time. The short sleep leaves time for other threads.
    /// </summary>
    private static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            using (host.run.Enter())
                if (condition()) return;
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(what + " not reached");
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The runtime's allocation samples (GCAllocationTick, about one per 100 KB a thread allocates), by type and thread.</summary>
    private sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Events can arrive on other threads than the one that reads the result, so each access
        /// takes the lock on this dictionary.
        /// </summary>
        private readonly Dictionary<string, int> _counts = new();
        private readonly int _mainThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The base constructor can call this for sources that already exist; the dictionary is
        /// ready by then, because field initialisers run before it.
        /// </summary>
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // Matching the start of the name also accepts names with a suffix; other events and
            // those without payload names are dropped.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int at = e.PayloadNames.IndexOf("TypeName");
            // A sample with no readable type name is counted under a question mark instead of
            // being lost.
            string type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
            // This is the operating system's thread id, not the managed one; zero is shown as a
            // question mark.
            string thread = e.OSThreadId == 0 ? "?" : e.OSThreadId.ToString(CultureInfo.InvariantCulture);
            lock (_counts)
            {
                string key = type + " on thread " + thread;
                _counts[key] = _counts.GetValueOrDefault(key) + 1;
            }
        }

        public void Clear()
        {
            lock (_counts) _counts.Clear();
        }

        /// <summary>
        /// The list is built inside the lock, as the query would otherwise run later while events
        /// change the dictionary.
        /// </summary>
        public List<(string, int)> Top(int n)
        {
            lock (_counts) return _counts.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
