/*
 * Takes the game through its real path, from the first scene through login and the main menu into
 * the battle, and then times whole frames of it. Until steps the host at each stage until the game
 * has reached it, as the next action depends on that state. Warm-up and measured loops do the same
 * work: the field is topped up, then the host steps once. TimedPilot reports its own CPU time for
 * each frame, which the measured loop subtracts to get the game's share. The three series are
 * sorted separately, so percentiles in one row may come from different frames.
 */
using System.Diagnostics;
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
using Sortie.Tests.Shared;

namespace Sortie.Bench.Battle;

/// <summary>
/// The whole battle as a player meets it, headless at 1/60 s: a new player past the first battle logs
/// in on the built-in server and flies sector 11's battle with the scripted pilot; once the first wave runs, the
/// field is kept at 50 enemies of the sample rows, 3,000 enemy bullets and 300 player shots. A
/// measured frame is one whole client frame (engine, battle, enemies, bullets, player, HUD stand-ins);
/// the top-ups run between frames and are not timed.
/// </summary>
public static class LoopBench
{
    /// <summary>
    /// 20 s of game time to settle, then 30 s measured.
    /// </summary>
    private const int Warm = 1200;
    private const int Measured = 1800;
    private const int Enemies = 50, EnemyBullets = 3000, PlayerShots = 300;

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 576, ScreenHeight = 1024 });
        using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.Log = _ => { };
            // An hour between heartbeats is far longer than the measured 30 s of game time.
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.FirstSectorPassed = true;
        });
        var pilot = new Pilot(host.input);
        var timedPilot = new TimedPilot(pilot);
        // The wrapper is registered in place of the pilot; adding both would tick the pilot twice
        // a frame and leave one tick untimed.
        host.run.AddFrameService(timedPilot);
        if (!host.run.scenes.LoadNow(LaunchOptions.GameScene)) throw new InvalidOperationException("the scene \"logo\" did not load");
        Until(host, () => Pilot.CanTap("LoginPanel/loginBtn") && ServerManager.Instance.currServer is not null, "the login panel with its server");
        pilot.Tap("LoginPanel/loginBtn", () => host.Step());
        Until(host, () => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui" && !ResourcesManager.isLoading
            && !UIManager.Instance.IsOpen<LoadingPanel>(), "the main menu");
        // As the menu's departure leaves it: sector 11 at difficulty 0 in the main mode.
        var model = Sortie.Game.Net.Controllers.NetContext.Current.Model;
        model.SelectSector = 11;
        model.SelectDiff = 0;
        model.SelectMode = 1;
        using (host.run.Enter()) SceneControl.Instance.SceneChange(1101);
        // The mecha is part of the condition because TopUp returns without adding anything while
        // the current mecha is not a MechaHero.
        Until(host, () => SceneControl.Instance.currentWave >= 1 && API.CurrentMecha is MechaHero, "the first wave");

        // Its constructor looks up two bullet rows and throws if one is missing, so it is created
        // once the battle is up.
        var field = new CrowdedField(Enemies, EnemyBullets, PlayerShots);
        using (host.run.Enter())
            for (int i = 0; i < Warm; i++)
            {
                field.TopUp();
                host.Step();
            }
        // The second collection takes what the finalizers released, so garbage from loading and
        // warm-up does not set off collections in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[Measured];
        var cpu = new double[Measured];
        var game = new double[Measured];
        long bytes = 0;
        int g0 = GC.CollectionCount(0);
        int liveEnemy = 0, liveMine = 0;
        using (host.run.Enter())
            for (int i = 0; i < Measured; i++)
            {
                // Runs before any counter is read, so creating enemies and bullets here costs the
                // frame nothing.
                field.TopUp();
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Tick overwrites this value when it runs; the reset keeps a frame without a tick
                // from subtracting the previous frame's time.
                timedPilot.spentCpu = 0;
                double c0 = ThreadClock.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu[i] = ThreadClock.Milliseconds() - c0;
                // With 4.0 ms of CPU time in the frame and 1.5 ms in the pilot, the game's share
                // is 2.5 ms.
                game[i] = cpu[i] - timedPilot.spentCpu;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        // Counted after the last step with no top-up following, so the row can show fewer bullets
        // than the targets.
        foreach (var b in BulletFactory.Instance.GetBulletList())
            if (b is not null) { if (b.groupType == GroupType.ENEMY) liveEnemy++; else liveMine++; }
        Array.Sort(times);
        Array.Sort(cpu);
        Array.Sort(game);
        // Prints a dash when the thread clock is not available, so that missing CPU figures are
        // not read as zeros.
        string Cpu(double[] a, int at) => ThreadClock.available ? a[at].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";
        output.WriteLine("whole battle frame, headless, 1/60 s: sector 11's battle, the pilot steering, the field topped up between frames");
        output.WriteLine("wall: the frame's wall time; CPU: the main thread's CPU time in the frame (no waits for a core); game: that CPU time less the pilot's");
        output.WriteLine("| enemies | enemy bullets | player shots | wall p50 ms | wall p99 ms | CPU p50 ms | CPU p99 ms | game p50 ms | game p99 ms | bytes/frame (main thread) | gen0 while measured | pilot frames |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // Of 1,800 sorted frames these are indexes 900 and 1,782.
        int mid = Measured / 2, top = Measured * 99 / 100;
        output.WriteLine($"| {SceneManager.Instance._enemyList.Count} | {liveEnemy} | {liveMine} | {times[mid]:0.00} | {times[top]:0.00} | {Cpu(cpu, mid)} | {Cpu(cpu, top)} | " +
                         $"{Cpu(game, mid)} | {Cpu(game, top)} | {bytes / (double)Measured:0.0} | {GC.CollectionCount(0) - g0} | {pilot.steeredFrames} |");
    }

    /// <summary>The pilot as the frame service, its CPU time in the frame kept apart: it is the test's player, not the game.</summary>
    private sealed class TimedPilot(Pilot pilot) : IFrameService
    {
        /// <summary>
        /// Holds the last tick alone, not a running sum, so it has to be read after each step.
        /// </summary>
        public double spentCpu;
        /// <summary>
        /// Passes on the pilot's own phase, so the wrapper ticks at the same point of the frame as
        /// the pilot would.
        /// </summary>
        public FramePhase Phase => pilot.Phase;

        public void Tick(Sortie.Framework.Run run)
        {
            double c0 = ThreadClock.Milliseconds();
            pilot.Tick(run);
            spentCpu = ThreadClock.Milliseconds() - c0;
        }
    }

    /// <summary>
    /// Tests the condition before stepping, so a state already reached costs no frame. The limit is
    /// 60 s of real time, not game time; after that it throws with the scene, wave, mecha, player
    /// and last log lines, to show where the game stopped.
    /// </summary>
    private static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            using (host.run.Enter())
                if (condition()) return;
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException(what + $" not reached (scene {Scenes.active?.name}, {SceneControl.Instance._currentSceneID}, wave {SceneControl.Instance.currentWave}, mecha {API.CurrentMecha?.GetType().Name}, player {Sortie.Game.Net.Controllers.NetContext.Current.Player.id}); the client's last log lines:\n  " + string.Join("\n  ", host.log.Entries.TakeLast(20)));
            host.Step();
            // Leaves real time between frames for work on other threads, which stepping at full
            // speed would outrun.
            Thread.Sleep(2);
        }
    }
}
