using System.Diagnostics;
using System.Globalization;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.Bench.Battle;

/// <summary>
/// Not a timing: the first battle of sector 11 flown by the scripted pilot from five battle seeds, one
/// headless run each, the first twenty digests (one every 60 frames) written per seed. Two outputs are
/// compared with diff to check that a battle depends on its seed alone: across repeats, processes,
/// Debug and Release builds and machine load. SORTIE_PACE_MS sets the real time slept between frames
/// (1 by default), SORTIE_BATTLE_CLOCK the game time at which the battle loads (600 s).
/// </summary>
public static class DigestBench
{
    private static readonly int[] Seeds = [31337, 8675309, 1234567, 4242, 99990001];
    private const int Count = 20;

    public static void Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        int pace = int.TryParse(Environment.GetEnvironmentVariable("SORTIE_PACE_MS"), NumberStyles.Integer, inv, out int p) && p >= 0 ? p : 1;
        double clock = double.TryParse(Environment.GetEnvironmentVariable("SORTIE_BATTLE_CLOCK"), NumberStyles.Float, inv, out double c) && c > 0 ? c : 600;
        foreach (int seed in Seeds)
        {
            var (recorded, digests) = Fly(seed, pace, clock);
            output.WriteLine($"seed {recorded}: " + string.Join(" ", digests.Select(d => d.Frame.ToString(inv) + ":" + BattleDigest.Text(d.Digest))));
        }
    }

    private static (int, List<(int Frame, ulong Digest)>) Fly(int seed, int pace, double clock)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 576, ScreenHeight = 1024 });
        using var launch = GameLaunch.Start(new LaunchOptions(), host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.Log = _ => { };
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.FirstSectorPassed = true;
        });
        var pilot = new Pilot(host.input);
        var recorder = new BattleDigestRecorder();
        host.run.AddFrameService(pilot);
        host.run.AddFrameService(recorder);
        if (!host.run.scenes.LoadNow(LaunchOptions.GameScene)) throw new InvalidOperationException("the scene \"logo\" did not load");
        Until(host, pace, () => Pilot.CanTap("LoginPanel/loginBtn") && ServerManager.Instance.currServer is not null, "the login panel with its server");
        pilot.Tap("LoginPanel/loginBtn", () => host.Step());
        Until(host, pace, () => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui" && !ResourcesManager.isLoading
            && !UIManager.Instance.IsOpen<LoadingPanel>(), "the main menu");
        // One long frame takes every run to the same game time before the battle loads.
        var time = host.run.time;
        float cap = time.maximumDeltaTime;
        time.maximumDeltaTime = float.MaxValue;
        host.clock.Advance(clock - time.timeAsDouble);
        host.run.Frame();
        time.maximumDeltaTime = cap;
        var model = Sortie.Game.Net.Controllers.NetContext.Current.Model;
        model.SelectSector = 11;
        model.SelectDiff = 0;
        model.SelectMode = 1;
        using (host.run.Enter())
        {
            SceneControl.Instance.nextBattleSeed = seed;
            SceneControl.Instance.SceneChange(1101);
        }
        Until(host, pace, () => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 1101, "the battle");
        using (host.run.Enter()) recorder.Start();
        Until(host, pace, () =>
        {
            if (API.CurrentMecha is MechaHero h) h.curHP = h.maxHP;
            return recorder.digests.Count >= Count;
        }, "the digests");
        return (recorder.seed, recorder.digests.Take(Count).ToList());
    }

    private static void Until(HeadlessHost host, int pace, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            using (host.run.Enter())
                if (condition()) return;
            if (watch.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException(what + " not reached");
            host.Step();
            if (pace > 0) Thread.Sleep(pace);
        }
    }
}
