/*
 * Times the drawer's walk over its renderers in a desktop window and prints one table row per
 * field size. Run opens a single host for the whole bench and hands it to Measure, which builds a
 * field, moves and steps it through warm-up and measured frames, reads the walk's time from the
 * host after each step, and destroys the field before the next size. Scene work sits inside
 * host.run.Enter(), while host.Step() is called outside it.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Raylib;

namespace Sortie.Bench.Drawing;

/// <summary>
/// The drawer's walk over the renderers (view volume, material look, depth, facing, the draw list) at
/// 2,000, 7,000 and 20,000 renderers, shaped as the battle's round bullets: a root moved every frame
/// with two camera-facing discs under it (additive halo and core), spread so that about six in ten
/// are in the perspective camera's view. The walk's time is the drawer's own clock around it
/// (<see cref="FramePhases.collect"/>); the rest of the frame is drawn as usual.
/// </summary>
public static class RendererWalkBench
{
    private static readonly int[] s_counts = [2000, 7000, 20000];

    public static void Run(TextWriter output)
    {
        using var screen = DrawBench.VirtualScreen.Ensure(output);
        // Without a screen the bench ends here, before a window is opened or a table header
        // written.
        if (screen is null) return;
        using var host = new DesktopHost(new DesktopOptions { width = 576, height = 1024 }, new RunOptions { EchoLogToConsole = false, DataPath = Path.Combine(Path.GetTempPath(), "sortie-bench-walk") });
        host.run.time.targetFrameRate = 100000;
        output.WriteLine($"the renderer walk, {FrameSample.Measured} frames after {FrameSample.Warmup}, bullets moved every frame");
        output.WriteLine("| renderers | in view | walk p50 ms | walk p95 ms | µs a renderer (p50) | bytes/frame (main thread) |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|");
        foreach (int n in s_counts) Measure(output, host, n);
    }

    private static void Measure(TextWriter output, DesktopHost host, int renderers)
    {
        GameObject root;
        Transform[] bullets;
        // Each bullet carries two discs, so 7,000 renderers are built as 3,500 bullets.
        using (host.run.Enter()) (root, bullets) = Build(renderers / 2);
        var random = new Random(3);
        var velocity = new Vector3[bullets.Length];
        // Each axis gets a speed from -0.025 up to 0.025 units a frame; z stays 0, so the bullets
        // keep to their plane.
        for (int i = 0; i < velocity.Length; i++) velocity[i] = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0) * 0.05f;
        void Move()
        {
            using var _ = host.run.Enter();
            for (int i = 0; i < bullets.Length; i++)
            {
                var p = bullets[i].localPosition + velocity[i];
                // The step past the edge is still stored and only the velocity turns: a bullet at
                // 11.99 moving 0.02 goes to 12.01, then back to 11.99. Build must place bullets
                // within these same limits, since one starting at 13 would turn round every frame
                // and never come back.
                if (MathF.Abs(p.X) > 12) velocity[i].X = -velocity[i].X;
                if (MathF.Abs(p.Y) > 17) velocity[i].Y = -velocity[i].Y;
                bullets[i].localPosition = p;
            }
        }
        for (int i = 0; i < FrameSample.Warmup; i++)
        {
            Move();
            host.Step();
        }
        GC.Collect();
        var walk = new double[FrameSample.Measured];
        long bytes = 0;
        for (int i = 0; i < FrameSample.Measured; i++)
        {
            Move();
            // The reading starts after Move, so the bytes column leaves out what moving the
            // bullets allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // lastFrame describes the step just made, so it has to be read before the next one.
            walk[i] = host.lastFrame.collect;
        }
        int inView;
        using (host.run.Enter()) inView = InView(host.run);
        Array.Sort(walk);
        // Of the 300 sorted times these are entries 150 and 285.
        double p50 = walk[walk.Length / 2], p95 = walk[(int)(walk.Length * 0.95)];
        // A median walk of 1.4 ms over 7,000 renderers prints as 0.200 µs a renderer.
        output.WriteLine($"| {renderers:N0} | {inView:N0} | {p50:0.00} | {p95:0.00} | {p50 * 1000 / renderers:0.000} | {bytes / FrameSample.Measured} |");
        using (host.run.Enter()) Objects.Destroy(root);
        host.Step();
    }

    /// <summary>
    /// The seed is fixed and each bullet takes two draws, so a smaller field's places are the first
    /// places of a larger one and the sizes stay comparable.
    /// </summary>
    private static (GameObject root, Transform[] bullets) Build(int count)
    {
        var root = new GameObject("Field");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform);
        cam.transform.position = new Vector3(0, 0, -30);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40;
        camera.clearFlags = CameraClearFlags.SolidColor;
        var halo = new Material("Unlit/Color") { color = Color.FromBytes(0xFF, 0x46, 0x50), blendMode = BlendMode.Additive, renderQueue = 3000 };
        var core = new Material("Unlit/Color") { color = Color.FromBytes(0xFF, 0xF6, 0xF0), blendMode = BlendMode.Additive, renderQueue = 3000 };
        var random = new Random(7);
        var bullets = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var bullet = new GameObject("Bullet");
            bullet.transform.SetParent(root.transform);
            bullet.transform.localPosition = new Vector3(random.NextSingle() * 24 - 12, random.NextSingle() * 34 - 17, 0);
            Disc(bullet, "halo", 0.95f * 0.6f, halo);
            Disc(bullet, "core", 0.45f * 0.6f, core);
            bullets[i] = bullet.transform;
        }
        return (root, bullets);
    }

    private static void Disc(GameObject bullet, string name, float scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bullet.transform);
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().primitive = PrimitiveType.Disc;
        var r = go.AddComponent<MeshRenderer>();
        r.faceCamera = true;
        r.sharedMaterial = material;
    }

    /// <summary>
    /// Repeats the view volume test outside the timed frames. The count is summed over the cameras,
    /// so it equals the renderers in view only while the field has one camera.
    /// </summary>
    private static int InView(Sortie.Framework.Run run)
    {
        var registry = run.Service<RenderRegistry>();
        int count = 0;
        foreach (var camera in registry.cameras)
        {
            var volume = ViewVolume.Of(camera);
            foreach (var r in registry.renderers)
                if (r.enabled && !volume.IsOutside(r.bounds)) count++;
        }
        return count;
    }
}
