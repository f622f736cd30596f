using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// Starts the desktop program on the sample scene under a virtual screen, lets it run 120 frames and
/// reads its screenshot. Where things should be is worked out by the same scene in a headless run
/// (camera maths, text layout), so the test checks that the window draws what the engine computes.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private const int Width = 432, Height = 768;
    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void SampleSceneShowsLitMeshSpriteAndCjkText()
    {
        string shot = Path.Combine(_program.folder, "shot.png");
        var (exit, output) = _program.Run("--frames", "120", "--screenshot", shot, "--scene", "sample");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.Contains("screenshot written", output);
        var png = TestPng.Read(File.ReadAllBytes(shot));
        Assert.Equal((Width, Height), (png.width, png.height));

        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _program.resources, ScreenWidth = Width, ScreenHeight = Height });
        ComponentTypes.Register(typeof(DesktopHost).Assembly);
        Assert.True(host.run.scenes.LoadNow("sample"));
        host.Step();
        var camera = Camera.main!;

        // Background: deep blue-black.
        AssertNear(png.At(4, Height - 5), (5, 7, 15), 3, "background");

        // The lit cubes (one drawn alone would be the same; these three share mesh and material and go
        // in one instanced draw): each face the camera sees shows the material colour under the light.
        var sun = GameObject.Find("Sun")!.GetComponent<Light>()!;
        foreach (var name in new[] { "Hull", "Block L", "Block R" })
        {
            var cube = GameObject.Find(name)!.transform;
            var color = cube.GetComponent<MeshRenderer>()!.sharedMaterial!.color;
            var shades = new List<float>();
            foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var center = cube.TransformPoint(n * 0.5f);
                var normal = Vector3.Normalize(cube.TransformDirection(n));
                var toCamera = Vector3.Normalize(camera.transform.position - center);
                if (Vector3.Dot(normal, toCamera) < 0.3f) continue; // hidden or seen too edge-on to sample
                float shade = sun.ambient + MathF.Max(0, Vector3.Dot(normal, -sun.transform.forward)) * sun.intensity;
                shades.Add(shade);
                var p = camera.WorldToScreenPoint(center);
                var expected = (Byte(color.r * shade), Byte(color.g * shade), Byte(color.b * shade));
                AssertNear(png.At((int)p.X, (int)p.Y), expected, 8, $"{name} face {n} (light {shade:0.00})");
            }
            Assert.True(shades.Count >= 2, $"the camera should see at least two faces of {name}");
            if (name == "Hull") Assert.True(shades.Max() - shades.Min() > 0.2f, "the faces of the hull should be lit differently");
        }

        // The engine capsule, drawn alone: dark metal under its red glow.
        var engine = camera.WorldToScreenPoint(GameObject.Find("Engine")!.transform.position);
        var glow = png.At((int)engine.X, (int)engine.Y);
        Assert.True(glow.r > 240 && glow.g is > 70 and < 140 && glow.b is > 80 and < 150, $"engine {glow}");

        // A textured quad showing the top right quarter of the spark texture (offset and scale 0.5):
        // the hot centre of the texture sits at the quad's bottom left corner, its top left is clear.
        var beacon = GameObject.Find("Beacon")!.transform;
        var nearCore = camera.WorldToScreenPoint(beacon.TransformPoint(new Vector3(-0.42f, -0.42f, 0)));
        var clearCorner = camera.WorldToScreenPoint(beacon.TransformPoint(new Vector3(-0.42f, 0.42f, 0)));
        var hot = png.At((int)nearCore.X, (int)nearCore.Y);
        Assert.True(hot.r > 235 && hot.g > 200, $"textured quad near the texture's centre {hot}");
        AssertNear(png.At((int)clearCorner.X, (int)clearCorner.Y), (5, 7, 15), 4, "textured quad's clear corner (alpha blended)");

        // The particle system: blue dots (added light) rising from the emitter over the last second.
        var lo = camera.WorldToScreenPoint(new Vector3(-2.9f, 3.6f, 0));
        var hi = camera.WorldToScreenPoint(new Vector3(-1.1f, 5.6f, 0));
        int blue = 0;
        for (int y = (int)lo.Y; y < (int)hi.Y; y++)
            for (int x = (int)lo.X; x < (int)hi.X; x++)
            {
                var c = png.At(x, y);
                if (c.b > 120 && c.b > c.r + 60) blue++;
            }
        Assert.True(blue > 15, $"{blue} blue particle pixels near the emitter");

        // The trail behind the comet that sweeps along y = -0.5: green light somewhere on that band.
        var left = camera.WorldToScreenPoint(new Vector3(-3f, -0.7f, 0));
        var right = camera.WorldToScreenPoint(new Vector3(3f, -0.3f, 0));
        int green = 0;
        for (int y = (int)left.Y; y < (int)right.Y; y++)
            for (int x = Math.Max(0, (int)left.X); x < Math.Min(Width, (int)right.X); x++)
            {
                var c = png.At(x, y);
                if (c.g > 100 && c.g > c.r + 40 && c.g > c.b) green++;
            }
        Assert.True(green > 10, $"{green} green trail pixels along the comet's path");

        // The line above the hull: an orange ribbon (added light) through the middle of each segment.
        var tracer = GameObject.Find("Tracer")!.GetComponent<Sortie.Framework.Effects.LineRenderer>()!;
        Assert.Equal(3, tracer.positionCount);
        for (int i = 0; i < 2; i++)
        {
            var mid = camera.WorldToScreenPoint((tracer.GetWorldPosition(i) + tracer.GetWorldPosition(i + 1)) * 0.5f);
            var c = png.At((int)mid.X, (int)mid.Y);
            Assert.True(c.r > 200 && c.g is > 100 and < 190 && c.b < 100, $"line segment {i} {c}");
        }

        // A second camera on top (higher depth) in a small viewport, seeing only layer 8: its own
        // background, and the blip the main camera does not draw.
        var radar = GameObject.Find("Radar Camera")!.GetComponent<Camera>()!;
        var blip = GameObject.Find("Radar Blip")!.transform.position;
        var inMain = camera.WorldToScreenPoint(blip);
        AssertNear(png.At((int)inMain.X, (int)inMain.Y), (5, 7, 15), 3, "layer 8 in the main camera (culled)");
        var inRadar = radar.WorldToScreenPoint(blip);
        Assert.True(radar.pixelRect.Contains(new Vector2(inRadar.X, inRadar.Y)));
        AssertNear(png.At((int)inRadar.X, (int)inRadar.Y), (60, 224, 255), 6, "the blip in the radar viewport");
        var r = radar.pixelRect;
        AssertNear(png.At((int)r.x + 3, (int)r.y + 3), (11, 21, 48), 3, "the radar viewport's background");
        AssertNear(png.At((int)r.x - 3, (int)r.y + 3), (5, 7, 15), 3, "just left of the radar viewport");

        // The sprite: white-hot core, yellow halo.
        var spark = camera.WorldToScreenPoint(GameObject.Find("Spark")!.transform.position);
        var core = png.At((int)spark.X, (int)spark.Y);
        Assert.True(core.r > 235 && core.g > 235 && core.b > 200, $"sprite core {core}");
        var halo = camera.WorldToScreenPoint(GameObject.Find("Spark")!.transform.position + new Vector3(0.3f, 0, 0));
        var h = png.At((int)halo.X, (int)halo.Y);
        Assert.True(h.r > 220 && h.g is > 170 and < 245 && h.b < 140, $"sprite halo {h}");

        // The CJK line: light glyph pixels fill part of its box; the panel behind it is dark.
        var caption = GameObject.Find("Caption")!.GetComponent<SampleCaption>()!;
        var (origin, size, width) = caption.LineLayout(0);
        Assert.True(width > size * 3, "four CJK characters measure about four em");
        int light = 0, total = 0;
        for (int y = (int)origin.Y; y < (int)(origin.Y + size * 0.8f); y++)
            for (int x = (int)origin.X; x < (int)(origin.X + width); x++)
            {
                var c = png.At(x, y);
                total++;
                if (c.r > 170 && c.g > 170 && c.b > 170) light++;
            }
        Assert.True(light > total / 20, $"{light} of {total} pixels of the CJK run are light");
        var panel = png.At((int)origin.X - 6, (int)(origin.Y + size * 0.3f));
        AssertNear(panel, (10, 16, 31), 6, "caption panel");
    }

    [WindowFact]
    public void AWideWindowKeepsThePictureBetweenBars()
    {
        string shot = Path.Combine(_program.folder, "wide.png");
        var (exit, output) = _program.Run("--size", "640x480", "--frames", "10", "--screenshot", shot, "--scene", "sample");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));
        Assert.Equal((640, 480), (png.width, png.height));
        var (x, _, w, h) = Letterbox.Fit(640, 480);
        Assert.Equal((185, 270, 480), (x, w, h));
        foreach (int bx in new[] { 2, x - 2, x + w + 1, 637 })
            AssertNear(png.At(bx, 240), (0, 0, 0), 0, $"bar at x {bx}");
        AssertNear(png.At(x + 2, 2), (5, 7, 15), 3, "the picture's bottom left");
        AssertNear(png.At(x + w - 3, h - 3), (5, 7, 15), 3, "the picture's top right");
    }

    [WindowFact]
    public void UiGalleryShowsTextUnderlinesClippingAndFrost()
    {
        // The UI toolkit's gallery, as a scene of the program's private copy.
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "ui-gallery.scene.json"),
            "{ \"name\": \"ui-gallery\", \"objects\": [ { \"template\": \"UI/Gallery\" } ] }");
        string shot = Path.Combine(_program.folder, "gallery.png");
        var (exit, output) = _program.Run("--frames", "60", "--screenshot", shot, "--scene", "ui-gallery");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));

        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _program.resources, ScreenWidth = Width, ScreenHeight = Height });
        Assert.True(host.run.scenes.LoadNow("ui-gallery"));
        host.RunFrames(3);
        var list = host.run.Service<UIDrawList>();
        var clips = new Stack<Rect>();
        clips.Push(new Rect(0, 0, Width, Height));
        bool title = false, underline = false, clipped = false;
        var blurs = new List<UIDrawCommand>();
        foreach (var cmd in list.commands.ToArray())
        {
            switch (cmd.kind)
            {
                case UIDrawKind.PushClip: clips.Push(clips.Peek().Intersect(cmd.clip)); continue;
                case UIDrawKind.PopClip: clips.Pop(); continue;
                case UIDrawKind.Quads: continue;
                case UIDrawKind.Blur: blurs.Add(cmd); continue;
            }
            float width = cmd.font!.MeasureWidth(cmd.text, cmd.fontSize);
            // From below the baseline (descenders) to about the top of capitals.
            var box = Rect.MinMax(cmd.origin.X, cmd.origin.Y - cmd.fontSize * 0.2f, cmd.origin.X + width, cmd.origin.Y + cmd.fontSize * 0.7f);
            if (cmd.text == "UI Gallery")
            {
                title = true;
                Assert.True(CountLight(png, box) > Area(box) / 20, "the title's glyphs are drawn");
            }
            if (cmd.underline && !underline)
            {
                underline = true;
                float thickness = MathF.Max(1f, cmd.fontSize / 14f);
                var line = png.At((int)(cmd.origin.X + width / 2), (int)(cmd.origin.Y - cmd.fontSize * 0.12f - thickness / 2));
                var c = cmd.color;
                AssertNear(line, (Byte(c.r), Byte(c.g), Byte(c.b)), 40, $"underline of '{cmd.text}'");
            }
            var clip = clips.Peek();
            if (!clipped && !clip.Overlaps(box) && clips.Count > 1)
            {
                // A run scrolled out of its view: the band of its letters must stay empty.
                clipped = true;
                var band = Rect.MinMax(box.xMin, cmd.origin.Y + 2, box.xMax, cmd.origin.Y + cmd.fontSize * 0.6f);
                Assert.True(CountLight(png, band) == 0, $"'{cmd.text}' lies outside its clip {clip} and must not be drawn");
            }
        }
        Assert.True(title && underline && clipped, $"gallery has a title ({title}), an underline ({underline}) and a clipped run ({clipped}); " +
            string.Join("; ", list.commands.ToArray().Where(c => c.kind != UIDrawKind.Quads).Select(c => c.kind == UIDrawKind.Text ? $"'{c.text}' at {c.origin} size {c.fontSize}" : $"{c.kind} {c.clip}")));

        // The frosted strip lies over the right half of a chip of the table: the chip's top line is sharp
        // left of it and soft (but still there) under it, and the strip stops at its rectangle.
        var frost = Assert.Single(blurs);
        Assert.Equal(8 * 0.75f, frost.radius, 3);
        var strip = frost.rect;
        var chip = GameObject.Find("Gallery/Content/Table/chip2")!.GetComponent<UIWidget>()!.screenRect;
        Assert.True(chip.xMin < strip.xMin - 20 && chip.xMax > strip.xMin + 20 && chip.yMax > strip.yMin + 10 && chip.yMax < strip.yMax - 5,
            $"the strip {strip} should cross the top line of the chip {chip}");
        int top = (int)chip.yMax;
        // The largest step between vertical neighbours over the chip's top line, and the spread of the pixels about it.
        (int step, int spread) Across(int x)
        {
            int step = 0, lo = int.MaxValue, hi = 0;
            for (int y = top - 6; y <= top + 6; y++)
            {
                int a = Sum(png.At(x, y)), b = Sum(png.At(x, y + 1));
                step = Math.Max(step, Math.Abs(a - b));
                lo = Math.Min(lo, a);
                hi = Math.Max(hi, a);
            }
            return (step, hi - lo);
        }
        for (int x = (int)chip.xMin + 8; x < (int)strip.xMin - 2; x++)
            Assert.True(Across(x).step > 300, $"the chip's top line at x {x}, left of the strip, should be sharp: step {Across(x).step}");
        for (int x = (int)(strip.xMin + frost.radius) + 2; x < (int)chip.xMax - 8; x++)
        {
            var (step, spread) = Across(x);
            Assert.True(step < 60 && spread > 40, $"the chip's top line at x {x}, under the strip, should be soft but there: step {step}, spread {spread}");
        }
        // Over the plain panel the strip shows the panel under its tint; just outside it nothing changes.
        int midY = (int)strip.center.Y;
        var panel = png.At((int)strip.xMax + 8, midY);
        var t = frost.tint;
        AssertNear(png.At((int)strip.xMax - 8, midY), (Mix(panel.r, t.r, t.a), Mix(panel.g, t.g, t.a), Mix(panel.b, t.b, t.a)), 3, "the panel under the strip's tint");
        Assert.True(t.a > 0.02f && t.a < 0.3f, $"the strip's tint should be faint: {t}");
        foreach (var (x, y) in new[] { ((int)strip.xMax + 2, midY), ((int)strip.center.X + 40, (int)strip.yMax + 2), ((int)strip.center.X + 40, (int)strip.yMin - 3) })
            AssertNear(png.At(x, y), (panel.r, panel.g, panel.b), 2, $"the panel next to the strip at ({x}, {y})");
    }

    private static int Sum((int r, int g, int b, int a) c) => c.r + c.g + c.b;

    private static int Mix(int under, float over, float alpha) => Byte(under / 255f * (1 - alpha) + over * alpha);

    [WindowFact]
    public void TheSeeThroughShaderBlendsAtItsAlphaScaleAndStillWritesDepth()
    {
        // A red cube in the see-through look (alpha × 0.25) before a white clear; a blue slab behind
        // it, in a later queue so it is drawn after the cube: where the cube covers it, the cube's depth
        // keeps it out; beside the cube it shows.
        string res = _program.resources;
        File.WriteAllText(Path.Combine(res, "Scenes", "ghost.mat"), """
            { "shader": "Alpha Blending With ZWrite", "colors": { "_Color": "#FF0000" }, "floats": { "_AlphaScale": 0.25 } }
            """);
        File.WriteAllText(Path.Combine(res, "Scenes", "late_blue.mat"), """
            { "shader": "Unlit/Color", "blend": "Alpha", "renderQueue": 3100, "colors": { "_Color": "#0000FF" } }
            """);
        File.WriteAllText(Path.Combine(res, "Scenes", "ghost.scene.json"), """
            { "name": "ghost", "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 3, "backgroundColor": "#FFFFFF" } ] },
              { "name": "Ghost", "scale": 2, "components": [ { "type": "MeshFilter", "primitive": "Cube" },
                  { "type": "MeshRenderer", "sharedMaterial": { "res": "Scenes/ghost" } } ] },
              { "name": "Late", "position": [1.5, 0, 2], "scale": [2, 1, 0.1], "components": [ { "type": "MeshFilter", "primitive": "Cube" },
                  { "type": "MeshRenderer", "sharedMaterial": { "res": "Scenes/late_blue" } } ] } ] }
            """);
        string shot = Path.Combine(_program.folder, "ghost.png");
        var (exit, output) = _program.Run("--frames", "5", "--screenshot", shot, "--scene", "ghost");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));

        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = res, ScreenWidth = Width, ScreenHeight = Height });
        Assert.True(host.run.scenes.LoadNow("ghost"));
        host.Step();
        var camera = Camera.main!;
        var inside = camera.WorldToScreenPoint(new Vector3(-0.5f, 0.6f, 0));
        var covered = camera.WorldToScreenPoint(new Vector3(0.6f, 0, 0));
        var beside = camera.WorldToScreenPoint(new Vector3(1.4f, 0, 0));
        var atInside = png.At((int)inside.X, (int)inside.Y);
        // three quarters of the white shows through; a quarter of the lit red adds to red only
        AssertNear((atInside.g, atInside.g, atInside.b, 255), (191, 191, 191), 10, "see-through cube over white");
        Assert.True(atInside.r > atInside.g + 10, $"see-through cube adds red {atInside}");
        var atCovered = png.At((int)covered.X, (int)covered.Y);
        AssertNear((atCovered.g, atCovered.g, atCovered.b, 255), (191, 191, 191), 10, "the later slab behind the cube stays hidden");
        AssertNear(png.At((int)beside.X, (int)beside.Y), (0, 0, 255), 6, "the later slab beside the cube");
    }

    [WindowFact]
    public void ABlurSoftensEdgesBeneathItInsideItsRectAndLeavesThemSharpOutside()
    {
        // White on the left half, a white cap on the top quarter of the right half, black elsewhere; a
        // blur of 24 units (18 pixels here) with a faint blue tint over the top half of the screen, and
        // in the bottom half another inside a clipping panel that shows only a square of it.
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "blur-edge.scene.json"), """
            { "name": "blur-edge", "objects": [
              { "name": "UI Root", "components": [ { "type": "UIRoot" }, { "type": "UIPanel" } ],
                "children": [
                  { "name": "Left", "position": [-144, 0, 0], "components": [ { "type": "UISprite",
                      "atlas": { "res": "UI/Atlas/ui_gongyong" }, "spriteName": "white", "width": 288, "height": 1024 } ] },
                  { "name": "Cap", "position": [144, 384, 0], "components": [ { "type": "UISprite",
                      "atlas": { "res": "UI/Atlas/ui_gongyong" }, "spriteName": "white", "width": 288, "height": 256 } ] },
                  { "name": "Frost", "position": [0, 256, 0], "components": [ { "type": "UIBlur",
                      "width": 576, "height": 512, "depth": 5, "radius": 24, "tint": "#0000FF33" } ] },
                  { "name": "Window", "position": [0, -256, 0],
                    "components": [ { "type": "UIPanel", "depth": 1, "clipping": "Clip", "baseClipRegion": [0, 0, 200, 200] } ],
                    "children": [ { "name": "Clipped frost", "components": [ { "type": "UIBlur",
                      "width": 576, "height": 256, "radius": 24, "tint": "#0000FF33" } ] } ] } ] } ] }
            """);
        // The window's own size, and a wide one where the picture stands between bars.
        foreach (var (windowW, windowH) in new[] { (Width, Height), (640, 480) })
        {
            string shot = Path.Combine(_program.folder, $"blur-{windowW}.png");
            var (exit, output) = _program.Run("--size", $"{windowW}x{windowH}", "--frames", "10", "--screenshot", shot, "--scene", "blur-edge");
            Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
            Assert.DoesNotContain("blurs are drawn as their tint only", output);
            var (ox, _, w, h) = Letterbox.Fit(windowW, windowH);
            AssertBlurredEdges(TestPng.Read(File.ReadAllBytes(shot)), ox, w, h, $"{windowW} x {windowH}");
        }
    }

    /// <summary>Checks the blur-edge scene in a screenshot whose picture of w × h starts at x = ox.</summary>
    private void AssertBlurredEdges(TestPng png, int ox, int w, int h, string window)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _program.resources, ScreenWidth = w, ScreenHeight = h });
        Assert.True(host.run.scenes.LoadNow("blur-edge"));
        host.Step();
        float k = h / 768f; // pixels here for one at 432 × 768
        var blurs = host.run.Service<UIDrawList>().commands.ToArray().Where(c => c.kind == UIDrawKind.Blur).ToArray();
        Assert.Equal(2, blurs.Length);
        Assert.Equal(Rect.MinMax(0, h / 2, w, h), blurs[0].rect);
        Assert.Equal(18f * k, blurs[0].radius, 3);
        Assert.Equal(Rect.MinMax(0, 96 * k, w, 288 * k), blurs[1].rect);
        int edge = w / 2, capEdge = h * 3 / 4, bottom = h / 2;
        int S(float pixels) => (int)MathF.Round(pixels * k);
        (int r, int g, int b, int a) At(int x, int y) => png.At(ox + x, y);

        // Outside the blurs, right below the top one, far from both, and inside the clipped one's rect
        // but outside its panel's clip (a square of 150 pixels about (216, 192)), the edge stays sharp.
        foreach (int y in new[] { bottom - 3, S(60), S(100), S(280) })
        {
            AssertNear(At(edge - 2, y), (255, 255, 255), 3, $"{window}: left of the edge at y {y}");
            AssertNear(At(edge + 1, y), (0, 0, 0), 3, $"{window}: right of the edge at y {y}");
        }
        Assert.InRange(At(edge, S(192)).r, 60, 150);
        AssertNear(At(edge + S(69), S(192)), (0, 0, 51), 8, $"{window}: blurred black under the tint inside the clip");
        AssertNear(At(edge + S(81), S(192)), (0, 0, 0), 3, $"{window}: black right of the clip");

        // Inside, away from the cap, the edge is a falling ramp: white under a fifth of blue to black under it.
        int row = (bottom + capEdge) / 2;
        AssertNear(At(edge - S(60), row), (204, 204, 255), 8, $"{window}: blurred white under the tint");
        AssertNear(At(edge + S(60), row), (0, 0, 51), 8, $"{window}: blurred black under the tint");
        // A Gaussian of deviation radius / 3 (6 pixels at 432 × 768) falls from 90 % to 10 % over 2.56 deviations.
        int last = 255, from = -1, to = -1;
        for (int x = edge - S(30); x <= edge + S(30); x++)
        {
            int r = At(x, row).r;
            Assert.True(r <= last + 2, $"{window}: the ramp rises again at x {x}: {r} after {last}");
            last = r;
            if (r > 0.9f * 204) from = x;
            if (r < 0.1f * 204 && to < 0) to = x;
        }
        Assert.InRange(to - from, 13 * k, 19 * k);
        Assert.InRange(At(edge, row).r, 60, 150);
        Assert.InRange(At(edge, bottom + 3).r, 60, 150);

        // The cap's lower edge is soft where it is, not mirrored: the blurred picture is the right way up.
        int capX = w * 3 / 4;
        Assert.InRange(At(capX, capEdge).r, 60, 150);
        Assert.True(At(capX, capEdge - S(36)).r < 20, $"{window}: below the cap {At(capX, capEdge - S(36))}");
        Assert.True(At(capX, capEdge + S(44)).r > 185, $"{window}: on the cap {At(capX, capEdge + S(44))}");
    }

    private static int Area(Rect r) => (int)(r.width * r.height);

    private static int CountLight(TestPng png, Rect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.yMin); y < Math.Min(png.height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.xMin); x < Math.Min(png.width, (int)r.xMax); x++)
            {
                var c = png.At(x, y);
                if (c.r > 170 && c.g > 170 && c.b > 170) n++;
            }
        return n;
    }

    private static int Byte(float v) => Color.ToByte(v);

    private static void AssertNear((int r, int g, int b, int a) actual, (int r, int g, int b) expected, int tolerance, string what)
    {
        bool ok = Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;
        Assert.True(ok, $"{what}: expected about {expected}, found ({actual.r}, {actual.g}, {actual.b})");
    }

    public void Dispose() => _program.Dispose();
}
