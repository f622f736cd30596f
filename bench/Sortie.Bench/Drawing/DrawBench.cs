/*
 * Builds synthetic scenes of many sprites or many cubes, samples frames of each on a desktop host
 * and prints one table row per scene and count. Run first secures a display, then opens a single
 * host that all scenes share; Measure builds a scene, samples it, takes a picture and destroys it
 * before the next. The builders hang everything, camera included, under one root object, which is
 * what lets Measure clear a scene with a single Destroy. The atlas and VirtualScreen also serve
 * the other drawing benches.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Sortie.Framework;
using Sortie.Framework.Raylib;

namespace Sortie.Bench.Drawing;

/// <summary>
/// Frame cost of the desktop renderer at the 576 × 1024 design size: N sprites from one atlas, and N
/// lit meshes, with the frame rate uncapped. Needs a display; without one it starts a virtual screen
/// (Xvfb) for the length of the run.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Here these two counts only feed the printed header. FrameSample.Take is given no counts, so
    /// replacing them with local numbers would change the header and not the run.
    /// </summary>
    private const int Warmup = FrameSample.Warmup;
    private const int Measured = FrameSample.Measured;
    private static readonly int[] s_counts = [1000, 2000, 5000];

    public static void Run(TextWriter output)
    {
        // The display has to exist before DesktopHost opens its window. Using declarations are
        // disposed in reverse order, so the host closes before the virtual screen is stopped.
        using var screen = VirtualScreen.Ensure(output);
        if (screen is null) return;
        using var host = new DesktopHost(new DesktopOptions { width = 576, height = 1024 }, new RunOptions { EchoLogToConsole = false, DataPath = Path.Combine(Path.GetTempPath(), "sortie-bench-data") });
        var run = host.run;
        run.time.targetFrameRate = 100000; // effectively uncapped: measure the work, not the wait

        output.WriteLine("drawing at 576 x 1024, " + Measured + " frames after " + Warmup + " to warm up");
        output.WriteLine("| scene | N | p50 ms | p95 ms | p99 ms | gen0 | gen1 | gen2 | bytes/frame: main thread (all) |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int n in s_counts) Measure(output, host, "sprites (one atlas)", n, BuildSprites);
        foreach (int n in s_counts) Measure(output, host, "lit meshes (cubes)", n, BuildMeshes);
        output.WriteLine($"pictures of each scene: {Path.Combine(Path.GetTempPath(), "sortie-bench-*.png")}");
    }

    /// <summary>
    /// Runs one scene from build to teardown and writes its row. The build delegate must return a
    /// root that owns every object it made, since only that root is destroyed.
    /// </summary>
    private static void Measure(TextWriter output, DesktopHost host, string scene, int n, Func<int, GameObject> build)
    {
        GameObject root;
        using (host.run.Enter()) root = build(n);
        var sample = FrameSample.Take(host);
        // A picture of the scene, to look at.
        string shot = Path.Combine(Path.GetTempPath(), $"sortie-bench-{(scene.StartsWith("sprites") ? "sprites" : "meshes")}-{n}.png");
        // The request is made after sampling and served by the extra step below, so the cost of
        // the picture stays out of the figures.
        host.RequestScreenshot(shot);
        host.Step();
        output.WriteLine($"| {scene} | {n} | {sample.P(0.50):0.00} | {sample.P(0.95):0.00} | {sample.P(0.99):0.00} | " +
                         $"{sample.gen0} | {sample.gen1} | {sample.gen2} | {sample.bytesPerFrame} ({sample.allBytesPerFrame}) |");
        // Destroying the root takes the scene's camera along with it. One more frame then runs
        // outside any sample before the next scene is built.
        using (host.run.Enter()) Objects.Destroy(root);
        host.Step();
    }

    /// <summary>
    /// Scatters n sprites over the area the camera sees. An orthographic size of 5.12 gives a view
    /// 10.24 units high, and 576 / 1024 of that is 5.76 wide, matching the random ranges below.
    /// That is 100 pixels a unit, so a 0.24 sprite covers 24 pixels.
    /// </summary>
    internal static GameObject BuildSprites(int n)
    {
        var root = new GameObject("Sprites");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform);
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5.12f;
        var atlas = Atlas();
        var sprites = atlas.sprites.ToArray();
        // A fixed seed puts the sprites in the same places on every run, so results stay
        // comparable.
        var random = new Random(7);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Bullet");
            go.transform.SetParent(root.transform);
            go.transform.position = new Vector3(random.NextSingle() * 5.76f - 2.88f, random.NextSingle() * 10.24f - 5.12f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % sprites.Length];
            r.size = new Vector2(0.24f, 0.24f);
            // Neighbours in creation order get sorting orders 0, 1 and 2 in turn, so drawing by
            // order differs from creation order.
            r.sortingOrder = i % 3;
        }
        return root;
    }

    /// <summary>
    /// Scatters n turned cubes in front of a camera at z = -20, with one light. Depths run from 0
    /// to 10, so the cubes lie 20 to 30 units away along z. The seed is fixed, as for the sprites.
    /// </summary>
    private static GameObject BuildMeshes(int n)
    {
        var root = new GameObject("Meshes");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform);
        cam.transform.position = new Vector3(0, 0, -20);
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform);
        sun.transform.rotation = Rotations.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        // All cubes share this one material, so they differ only in their transforms.
        var material = new Material { color = Color.FromBytes(0x3A, 0x4A, 0x66) };
        material.SetColor(Material.EmissionProperty, Color.FromBytes(0x08, 0x20, 0x28));
        var random = new Random(11);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Block");
            go.transform.SetParent(root.transform);
            go.transform.position = new Vector3(random.NextSingle() * 12 - 6, random.NextSingle() * 22 - 11, random.NextSingle() * 10);
            go.transform.rotation = Rotations.Euler(random.NextSingle() * 360, random.NextSingle() * 360, 0);
            go.transform.localScale = new Vector3(0.4f);
            go.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return root;
    }

    /// <summary>A 256 × 256 atlas of 16 round bullets in the element colours.</summary>
    internal static SpriteAtlas Atlas()
    {
        // 256 / 64 gives four cells a row and sixteen in all.
        const int size = 256, cell = 64;
        var pixels = new byte[size * size * 4];
        uint[] colours = [0xE8F0FF, 0xFFD23C, 0x46F08C, 0x3CA0FF, 0xFF4650, 0xB45AFF, 0x505A6E, 0xFFFFFF];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Offsets from the cell's centre run from -32 to 31, and d is the distance in
                // units of the cell's half width: 0 at the centre, 1 at the round edge, about 1.41
                // in the corners.
                int cx = x % cell - cell / 2, cy = y % cell - cell / 2;
                float d = MathF.Sqrt(cx * cx + cy * cy) / (cell / 2f);
                // Cells are numbered row by row and the eight colours repeat after cell 7. Pixel
                // (70, 130) lies in column 1, row 2, which is cell 9 and takes colour 1.
                uint c = colours[(x / cell + y / cell * 4) % colours.Length];
                // The white core is full at the centre and gone at d = 0.4, about 13 pixels out.
                float core = Math.Clamp(1 - d / 0.4f, 0, 1);
                int o = (y * size + x) * 4;
                // Each channel moves towards 255 by the core's strength: 0x3C (60) at core 0.5
                // gives 60 + 195 * 0.5 = 157 after truncation.
                pixels[o] = (byte)(((c >> 16) & 0xFF) + (255 - ((c >> 16) & 0xFF)) * core);
                pixels[o + 1] = (byte)(((c >> 8) & 0xFF) + (255 - ((c >> 8) & 0xFF)) * core);
                pixels[o + 2] = (byte)((c & 0xFF) + (255 - (c & 0xFF)) * core);
                // Alpha stays full up to d = 0.5 and falls to zero at d = 1; at d = 0.75 it is
                // 127. The clamp keeps the corners, where 1 - d is negative, at zero.
                pixels[o + 3] = (byte)(255 * Math.Clamp((1 - d) * 2, 0, 1));
            }
        var texture = new Texture(size, size) { name = "bullets", pixels = pixels };
        var atlas = new SpriteAtlas(texture) { name = "bullets" };
        // Uses the same row-by-row numbering as the pixel loop: sprite 6 is column 2, row 1, at
        // (128, 64).
        for (int i = 0; i < 16; i++)
            atlas.Add(new Sprite("bullet" + i, texture, new Rect(i % 4 * cell, i / 4 * cell, cell, cell)));
        return atlas;
    }

    /// <summary>A display for the run: the session's, or an Xvfb started here and stopped at the end.</summary>
    internal sealed class VirtualScreen : IDisposable
    {
        /// <summary>
        /// Null when the session already had a display; Dispose then has nothing to stop.
        /// </summary>
        private readonly Process? _xvfb;

        private VirtualScreen(Process? xvfb) => _xvfb = xvfb;

        [DllImport("libc", SetLastError = true)]
        private static extern int setenv(string name, string value, int overwrite);

        /// <summary>
        /// Returns null, after writing the reason, when no display can be had; callers must check
        /// for it and stop before opening a window.
        /// </summary>
        public static VirtualScreen? Ensure(TextWriter output)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualScreen(null);
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"))
            {
                output.WriteLine("drawing benchmark skipped: no DISPLAY and no Xvfb (install xvfb)");
                return null;
            }
            // Takes the first number from 90 up that has neither a lock file nor a socket, so a
            // server already running is left alone.
            int display = 90;
            while (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}")) display++;
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{display}", "-screen", "0", "1280x1200x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            // The socket file shows that the server is up. The wait polls every 50 ms and ends
            // early if the process exits, or after ten seconds.
            var deadline = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{display}") && deadline.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited) Thread.Sleep(50);
            if (xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{display}"))
            {
                output.WriteLine("drawing benchmark skipped: Xvfb did not start");
                if (!xvfb.HasExited) xvfb.Kill();
                return null;
            }
            // The window library reads DISPLAY from the native environment.
            setenv("DISPLAY", $":{display}", 1);
            // On Unix .NET keeps its own copy of the environment, so this call does not reach
            // native code and setenv does not reach managed readers. Both get the same value.
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            return new VirtualScreen(xvfb);
        }

        public void Dispose()
        {
            // Only a server started by Ensure and still running is killed; the wait for its exit
            // is limited to five seconds.
            if (_xvfb is null || _xvfb.HasExited) return;
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
    }
}
