using System.Diagnostics;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Tests.Shared;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Sortie.Bench.Drawing;

/// <summary>
/// The whole battle drawn in a window (Mesa's software renderer under Xvfb when there is no display),
/// against raw Raylib-cs drawing as many sprites in the same window in the same run. A new player logs
/// in on the built-in server (the game clock moves 1/60 s a frame) and the shipped first battle is
/// topped up between frames to 50 enemies, 3,000 enemy bullets and 300 player shots. A measured battle
/// frame is one whole desktop frame: the run's frame (simulation, UI), then every camera and the UI
/// drawn and the picture shown. The raw equivalent is twenty battle frames recorded among the measured
/// ones (<see cref="FrameRecording"/>; their own times are left out) and issued again in turn with plain
/// Raylib-cs calls (<see cref="RawEquivalent"/>): the same quads, textures, blending, depth and culling
/// states and the same lit meshes through the same shaders; its last frame is read back and compared with
/// the battle's picture of the last recorded frame. The
/// raw sprites are a clear and N <c>DrawTexturePro</c> calls from one atlas, N being what the battle's
/// cameras had in view in the same frames. Mesa's rasteriser threads are set by <c>LP_NUM_THREADS</c>
/// when the process starts: run the bench once with each value to compare.
/// </summary>
public static class BattleDrawBench
{
    private const int Warm = 300, Measured = 300;
    private const int Enemies = 50, EnemyBullets = 3000, PlayerShots = 300;
    // Battle frames recorded for the raw equivalent, which issues them in turn.
    private const int RecordedFrames = 20;

    public static void Run(TextWriter output)
    {
        using var screen = DrawBench.VirtualScreen.Ensure(output);
        if (screen is null) return;
        string data = Path.Combine(Path.GetTempPath(), "sortie-bench-battle-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var launchOptions = new LaunchOptions { fixedStep = true };
        var runOptions = launchOptions.RunOptions();
        using var host = new DesktopHost(new DesktopOptions { width = 576, height = 1024 },
            new RunOptions { Clock = runOptions.Clock, EchoLogToConsole = Environment.GetEnvironmentVariable("SORTIE_BENCH_LOG") == "1", DataPath = data, Version = runOptions.Version });
        host.run.time.targetFrameRate = 100000; // uncapped: measure the work, not the wait
        try
        {
            using var launch = GameLaunch.Start(launchOptions, host.run, o =>
            {
                o.ListenIPv6 = false;
                o.AccountPort = 0;
                o.Log = _ => { };
                o.HeartbeatInterval = TimeSpan.FromHours(1);
            });
            if (!host.LoadScene(LaunchOptions.GameScene)) throw new InvalidOperationException($"the scene \"{LaunchOptions.GameScene}\" did not load");
            Until(host, () => Pilot.CanTap("LoginPanel/loginBtn"), "the login panel");
            // A tap as soon as the button shows can come before the panel takes taps: tap again until the battle starts.
            int frame = 0;
            Until(host, () =>
            {
                if (frame++ % 120 == 0 && Pilot.CanTap("LoginPanel/loginBtn"))
                    foreach (var handler in Pilot.Find("LoginPanel/loginBtn")!.gameObject.GetComponents<IUIEventHandler>()) handler.OnClick();
                return API.CurrentMecha is MechaHero;
            }, "the battle");
            Measure(output, host);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Measure(TextWriter output, DesktopHost host)
    {
        var field = new Sortie.Bench.Battle.CrowdedField(Enemies, EnemyBullets, PlayerShots);
        using (host.run.Enter())
            for (int i = 0; i < Warm; i++)
            {
                field.TopUp();
                Uncap(host);
                host.Step();
            }
        string shot = Path.Combine(Path.GetTempPath(), "sortie-bench-battle.png");
        host.RequestScreenshot(shot);
        using (host.run.Enter()) host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double[] times;
        // Frames spread over the measured ones are recorded for the raw equivalent (the last one pictured),
        // so that its frames carry the same fields; their own times (a recording's work) are left out.
        var recordings = new FrameRecording[RecordedFrames];
        // The process's own file: another bench run at the same time must not swap its picture in.
        string recordedShot = Path.Combine(Path.GetTempPath(), $"sortie-bench-battle-recorded-{Environment.ProcessId}.png");
        const int Kept = Measured - RecordedFrames;
        times = new double[Kept];
        var phases = new double[8][];
        for (int k = 0; k < phases.Length; k++) phases[k] = new double[Kept];
        long bytes = 0, drawn = 0;
        int g0 = GC.CollectionCount(0);
        int kept = 0, recorded = 0;
        using (host.run.Enter())
            for (int i = 0; i < Measured; i++)
            {
                field.TopUp();
                drawn += InView(host.run);
                Uncap(host);
                bool record = i % (Measured / RecordedFrames) == Measured / RecordedFrames / 2;
                if (record)
                {
                    host.RecordNextFrame(recordings[recorded] = new FrameRecording());
                    if (++recorded == RecordedFrames) host.RequestScreenshot(recordedShot);
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double time = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (record) continue;
                times[kept] = time;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                var f = host.lastFrame;
                (phases[0][kept], phases[1][kept], phases[2][kept], phases[3][kept], phases[4][kept], phases[5][kept], phases[6][kept]) = (f.update, f.draw, f.present, f.collect, f.opaque, f.transparent, f.driver);
                // The engine's own share of the main thread: the run's frame and the draw less its driver calls.
                phases[7][kept] = f.update + f.draw - f.driver;
                kept++;
            }
        int skipped = recordings.Sum(r => r.skipped);
        double[] equivalent;
        double differing, equivalentCovered;
        int rawQuads, rawMeshDraws;
        using (var rawEquivalent = new RawEquivalent(recordings))
        {
            equivalent = rawEquivalent.Frames(out var picture);
            (rawQuads, rawMeshDraws) = (rawEquivalent.quads, rawEquivalent.meshDraws);
            (differing, equivalentCovered) = Compare(picture, recordedShot);
            File.Delete(recordedShot);
            if (picture.Length == 576 * 1024 * 4) PngEncoder.Write(Path.Combine(Path.GetTempPath(), "sortie-bench-battle-raw.png"), 576, 1024, picture);
        }
        int gen0 = GC.CollectionCount(0) - g0;
        var (enemies, enemyBullets, shots) = Sortie.Bench.Battle.CrowdedField.Count();
        int n = (int)(drawn / Measured);
        Array.Sort(times);
        foreach (var p in phases) Array.Sort(p);

        var atlas = RawAtlas();
        var raw = RawFrames(atlas, n, bilinear: true, out double rawCovered);
        var rawPoint = RawFrames(atlas, n, bilinear: false, out _);
        R.UnloadTexture(atlas);

        output.WriteLine($"the battle drawn at 576 x 1024 against raw Raylib-cs, {Measured} frames after {Warm}, the game clock at 1/60 s a frame");
        output.WriteLine("| enemies | enemy bullets | player shots | renderers in view (N) | battle p50 ms | battle p95 ms | battle p99 ms | bytes/frame | gen0 | raw N sprites p50 ms | raw p95 ms | battle rate ÷ raw rate (p50) | raw, point filter p50 ms |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        output.WriteLine($"| {enemies} | {enemyBullets} | {shots} | {n} | {P(times, 0.5):0.00} | {P(times, 0.95):0.00} | {P(times, 0.99):0.00} | {bytes / (Measured - RecordedFrames)} | {gen0} | " +
                         $"{P(raw, 0.5):0.00} | {P(raw, 0.95):0.00} | {P(raw, 0.5) / P(times, 0.5) * 100:0} % | {P(rawPoint, 0.5):0.00} |");
        output.WriteLine("where the frame goes on the main thread, p50 ms (the renderer walk and the two passes are parts of the draw; a pass's time includes the");
        output.WriteLine("rasteriser's catching up when GL makes it wait, and the picture shown is where the software rasteriser finishes):");
        output.WriteLine("| run's frame (simulation, UI) | draw | renderer walk | opaque pass | see-through pass | picture shown |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|");
        output.WriteLine($"| {P(phases[0], 0.5):0.00} | {P(phases[1], 0.5):0.00} | {P(phases[3], 0.5):0.00} | {P(phases[4], 0.5):0.00} | {P(phases[5], 0.5):0.00} | {P(phases[2], 0.5):0.00} |");
        output.WriteLine($"the raw frame covered {rawCovered * 100:0} % of the window");
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } lp ? lp : $"unset ({Environment.ProcessorCount} cores)";
        output.WriteLine($"the raw equivalent of {RecordedFrames} battle frames issued in turn ({rawQuads} quads and {rawMeshDraws} mesh draws a frame on average; {skipped} draws not recordable), LP_NUM_THREADS {threads}:");
        output.WriteLine("| battle p50 ms | raw equivalent p50 ms | raw equivalent p95 ms | battle rate ÷ raw-equivalent rate (p50) | engine's own main-thread share p50 ms | inside driver calls (draw) p50 ms | engine share ÷ raw-equivalent frame | raw picture: pixels differing from the battle's | lit |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        output.WriteLine($"| {P(times, 0.5):0.00} | {P(equivalent, 0.5):0.00} | {P(equivalent, 0.95):0.00} | {P(equivalent, 0.5) / P(times, 0.5) * 100:0} % | " +
                         $"{P(phases[7], 0.5):0.00} | {P(phases[6], 0.5):0.00} | {P(phases[7], 0.5) / P(equivalent, 0.5) * 100:0} % | {differing * 100:0.00} % | {equivalentCovered * 100:0} % |");
        using (host.run.Enter())
            foreach (var camera in host.run.Service<RenderRegistry>().cameras)
                if (camera.isActiveAndEnabled)
                {
                    int onLayers = 0;
                    foreach (var r in host.run.Service<RenderRegistry>().renderers)
                        if (camera.DrawsLayer(r.gameObject.layer)) onLayers++;
                    output.WriteLine($"camera {camera.gameObject.name} (depth {camera.depth}, culling mask {camera.cullingMask:X8}): {onLayers} of {host.run.Service<RenderRegistry>().renderers.Count} renderers on its layers");
                }
        output.WriteLine($"a picture of the battle: {shot}");
    }

    /// <summary>
    /// The share of pixels of the raw picture that differ from the battle's picture (a channel by more than
    /// 8), and the share that differ from black (what the raw frame lit).
    /// </summary>
    private static (double differing, double lit) Compare(byte[] raw, string battlePng)
    {
        var image = R.LoadImage(battlePng);
        try
        {
            int n = image.Width * image.Height * 4;
            if (image.Width == 0 || n != raw.Length) return (1, 0);
            R.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            ReadOnlySpan<byte> battle;
            unsafe { battle = new ReadOnlySpan<byte>(image.Data, n); }
            int differ = 0, lit = 0;
            for (int i = 0; i < n; i += 4)
            {
                if (Math.Abs(raw[i] - battle[i]) > 8 || Math.Abs(raw[i + 1] - battle[i + 1]) > 8 || Math.Abs(raw[i + 2] - battle[i + 2]) > 8) differ++;
                if (raw[i] > 8 || raw[i + 1] > 8 || raw[i + 2] > 8) lit++;
            }
            return (differ / (double)(n / 4), lit / (double)(n / 4));
        }
        finally
        {
            R.UnloadImage(image);
        }
    }

    /// <summary>The game asks for vertical sync and 60 frames a second; the bench wants neither.</summary>
    private static void Uncap(DesktopHost host)
    {
        using (host.run.Enter()) QualitySettings.vSyncCount = 0;
        host.run.time.targetFrameRate = 100000;
    }

    /// <summary>Renderers the enabled cameras have in view: on a drawn layer, enabled, on an active object, not wholly outside.</summary>
    private static int InView(Run run)
    {
        var registry = run.Service<RenderRegistry>();
        int count = 0;
        foreach (var camera in registry.cameras)
        {
            if (!camera.isActiveAndEnabled) continue;
            var volume = ViewVolume.Of(camera);
            foreach (var r in registry.renderers)
                if (r.enabled && r.gameObject.activeInHierarchy && camera.DrawsLayer(r.gameObject.layer) && !volume.IsOutside(r.bounds)) count++;
        }
        return count;
    }

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>
    /// Frame times of N 24-pixel quads from one atlas at seeded places, drawn straight through Raylib,
    /// and the share of the picture they covered in the last frame.
    /// </summary>
    internal static double[] RawFrames(Raylib_cs.Texture2D atlas, int n, bool bilinear, out double covered)
    {
        R.SetTextureFilter(atlas, bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        var random = new Random(7);
        var places = new Vector2[n];
        var cells = new RRect[n];
        for (int i = 0; i < n; i++)
        {
            places[i] = new Vector2(random.NextSingle() * 576, random.NextSingle() * 1024);
            cells[i] = new RRect(i % 16 % 4 * 64, i % 16 / 4 * 64, 64, 64);
        }
        var times = new double[FrameSample.Measured];
        var white = new RColor(255, 255, 255, 255);
        var clear = new RColor(5, 7, 15, 255);
        covered = 0;
        for (int f = -FrameSample.Warmup; f <= FrameSample.Measured; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            RawDrawing.Begin();
            R.ClearBackground(clear);
            for (int i = 0; i < n; i++)
                R.DrawTexturePro(atlas, cells[i], new RRect(places[i].X, places[i].Y, 24, 24), new Vector2(12, 12), 0, white);
            // One more frame after the measured ones, read back.
            if (f == FrameSample.Measured) covered = RawDrawing.Covered(clear);
            R.EndDrawing();
            if (f >= 0 && f < FrameSample.Measured) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>The bench's bullet atlas (<see cref="DrawBench.Atlas"/>) as a raylib texture, uploaded here without the engine.</summary>
    internal static Raylib_cs.Texture2D RawAtlas()
    {
        var texture = DrawBench.Atlas().texture;
        var image = R.GenImageColor(texture.width, texture.height, new RColor(0, 0, 0, 0));
        var atlas = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
        R.UpdateTexture(atlas, texture.pixels!);
        return atlas;
    }

    private static void Until(DesktopHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            using (host.run.Enter())
                if (condition()) return;
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(what + " not reached");
            Uncap(host);
            host.Step();
        }
    }
}
