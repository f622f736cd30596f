using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Framework.UI;

namespace Sortie.Bench.Drawing;

/// <summary>
/// Frame cost of a screen-wide UI blur at the window's default size and at full HD: the same menu-like
/// picture (a scene camera and a few dozen sprites) with the blur off (radius 0), at the radii of the
/// UI root's two blur looks, and at a large one. The frame rate is uncapped; the difference to the
/// row without blur is the blur's cost. Needs a display; without one it starts a virtual screen.
/// </summary>
public static class BlurBench
{
    private const int Warmup = FrameSample.Warmup;
    private const int Measured = FrameSample.Measured;
    private static readonly (int w, int h)[] s_sizes = [(432, 768), (1080, 1920)];
    private static readonly float[] s_radii = [0, 14, 22, 60];

    public static void Run(TextWriter output)
    {
        using var screen = DrawBench.VirtualScreen.Ensure(output);
        if (screen is null) return;
        output.WriteLine($"screen-wide blur, {Measured} frames after {Warmup} to warm up, uncapped");
        output.WriteLine("| size | radius (units) | radius (px) | p50 ms | p95 ms | gen0 | bytes/frame: main thread (all) |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var (w, h) in s_sizes)
        {
            using var host = new DesktopHost(new DesktopOptions { width = w, height = h },
                new RunOptions { EchoLogToConsole = false, DataPath = Path.Combine(Path.GetTempPath(), "sortie-bench-data") });
            host.run.time.targetFrameRate = 100000;
            UIBlur blur;
            using (host.run.Enter()) blur = Build();
            foreach (float radius in s_radii)
            {
                using (host.run.Enter()) blur.radius = radius;
                Measure(output, host, blur, w, h, radius);
            }
            string shot = Path.Combine(Path.GetTempPath(), $"sortie-bench-blur-{w}x{h}.png");
            host.RequestScreenshot(shot);
            host.Step();
        }
        output.WriteLine($"pictures of the largest radius: {Path.Combine(Path.GetTempPath(), "sortie-bench-blur-*.png")}");
    }

    private static void Measure(TextWriter output, DesktopHost host, UIBlur blur, int w, int h, float radius)
    {
        var sample = FrameSample.Take(host);
        float px;
        using (host.run.Enter()) px = radius * UISystem.Current.pixelScale;
        output.WriteLine($"| {w} x {h} | {radius:0} | {px:0.0} | {sample.P(0.50):0.00} | {sample.P(0.95):0.00} | " +
                         $"{sample.gen0} | {sample.bytesPerFrame} ({sample.allBytesPerFrame}) |");
    }


    /// <summary>A background camera, a grid of tinted tiles on a UI root, and a blur over the whole screen.</summary>
    private static UIBlur Build()
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromBytes(0x0B, 0x12, 0x22);

        var tile = new Texture(8, 8) { name = "tile", pixels = Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray() };
        var atlas = new SpriteAtlas(tile) { name = "tiles" };
        atlas.Add(new Sprite("tile", tile, new Rect(0, 0, 8, 8)));

        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        root.AddComponent<UIPanel>();
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 5; x++)
            {
                var go = new GameObject("Tile");
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(-220 + x * 110, -420 + y * 120, 0);
                var s = go.AddComponent<UISprite>();
                s.atlas = atlas;
                s.spriteName = "tile";
                s.width = 90;
                s.height = 90;
                s.color = (x + y) % 2 == 0 ? Color.FromBytes(0x3C, 0xE0, 0xFF) : Color.FromBytes(0xFF, 0xD2, 0x3C);
            }
        var frost = new GameObject("Frost");
        frost.transform.SetParent(root.transform, false);
        var blur = frost.AddComponent<UIBlur>();
        blur.depth = 10;
        blur.tint = new Color(0.02f, 0.03f, 0.06f, 0.3f);
        var anchor = frost.AddComponent<UIAnchor>();
        anchor.stretch = UIAnchorStretch.Both;
        return blur;
    }
}
