using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Sortie.Bench.Drawing;

/// <summary>
/// The engine's sprite path against raw Raylib-cs in the same window and the same run: N sprites from
/// one atlas drawn by the engine (sprite renderers under an orthographic camera), then the same N
/// drawn by a plain loop of <c>DrawTexturePro</c> calls from one texture, no engine in between. The
/// ratio of the two is the share of the raw rate the engine's sprite path reaches. A second raw loop
/// draws the engine's own picture (the bench atlas's cells, bilinear as the engine uploads textures).
/// </summary>
public static class RawSpriteBench
{
    private static readonly int[] s_counts = [1000, 5000];

    public static void Run(TextWriter output)
    {
        using var screen = DrawBench.VirtualScreen.Ensure(output);
        if (screen is null) return;
        using var host = new DesktopHost(new DesktopOptions { width = 576, height = 1024 },
            new RunOptions { EchoLogToConsole = false, DataPath = Path.Combine(Path.GetTempPath(), "sortie-bench-data") });
        host.run.time.targetFrameRate = 100000;
        output.WriteLine($"sprites at 576 x 1024: the engine's path and raw Raylib-cs, {FrameSample.Measured} frames after {FrameSample.Warmup}");
        output.WriteLine("| N | engine p50 ms | engine p95 ms | raw p50 ms | raw p95 ms | engine rate ÷ raw rate (p50) | raw, the engine's atlas and filter: p50 ms | p95 ms | engine rate ÷ that rate (p50) |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var image = R.GenImageGradientRadial(64, 64, 0.3f, new RColor(255, 255, 255, 255), new RColor(60, 160, 255, 0));
        var texture = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
        // The same picture as the engine draws: the bench atlas's cells, filtered as the engine filters.
        var atlas = BattleDrawBench.RawAtlas();
        var covers = new List<string>();
        foreach (int n in s_counts)
        {
            GameObject root;
            using (host.run.Enter()) root = DrawBench.BuildSprites(n);
            var engine = FrameSample.Take(host);
            using (host.run.Enter()) Objects.Destroy(root);
            host.Step();
            var raw = Raw(texture, n);
            var same = BattleDrawBench.RawFrames(atlas, n, bilinear: true, out double covered);
            covers.Add($"{n}: {covered * 100:0} %");
            output.WriteLine($"| {n} | {engine.P(0.5):0.00} | {engine.P(0.95):0.00} | {P(raw, 0.5):0.00} | {P(raw, 0.95):0.00} | {P(raw, 0.5) / engine.P(0.5) * 100:0} % | " +
                             $"{P(same, 0.5):0.00} | {P(same, 0.95):0.00} | {P(same, 0.5) / engine.P(0.5) * 100:0} % |");
        }
        output.WriteLine($"the raw frames from the atlas covered the window: {string.Join(", ", covers)}");
        R.UnloadTexture(texture);
        R.UnloadTexture(atlas);
    }

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>Frame times of N textured quads at seeded places, drawn straight through Raylib.</summary>
    private static double[] Raw(Raylib_cs.Texture2D texture, int n)
    {
        var random = new Random(7);
        var places = new Vector2[n];
        for (int i = 0; i < n; i++) places[i] = new Vector2(random.NextSingle() * 576, random.NextSingle() * 1024);
        var source = new RRect(0, 0, texture.Width, texture.Height);
        var times = new double[FrameSample.Measured];
        for (int f = -FrameSample.Warmup; f < FrameSample.Measured; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            RawDrawing.Begin();
            R.ClearBackground(new RColor(5, 7, 15, 255));
            for (int i = 0; i < n; i++)
                R.DrawTexturePro(texture, source, new RRect(places[i].X, places[i].Y, 24, 24), new Vector2(12, 12), 0, new RColor(255, 255, 255, 255));
            R.EndDrawing();
            if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }
}
