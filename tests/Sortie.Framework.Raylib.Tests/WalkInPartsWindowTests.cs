using System.Globalization;
using System.Text;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// A crowded camera's renderers are walked in parts by several threads; the picture must be the one a
/// walk on the main thread alone draws. The field mixes what the parts hand back to the main thread
/// (sprites, cores whose texture is not made yet) with camera-facing discs, all at one depth in one
/// queue and overlapping, so that any item out of the walk's order shows in the picture.
/// </summary>
public sealed class WalkInPartsWindowTests : IDisposable
{
    private const int Side = 60; // 3,600 renderers: parts of several hundred on four threads

    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void A_field_walked_in_parts_draws_the_picture_of_a_walk_on_one_thread()
    {
        WriteScene();
        var one = Shoot("1");
        var parts = Shoot("4");
        int lit = 0, differing = 0;
        var colours = new HashSet<(int, int, int)>();
        string? first = null;
        for (int y = 0; y < one.height; y++)
            for (int x = 0; x < one.width; x++)
            {
                var a = one.At(x, y);
                var b = parts.At(x, y);
                if (a.r + a.g + a.b > 60) lit++;
                colours.Add((a.r, a.g, a.b));
                if (a == b) continue;
                differing++;
                first ??= $"({x}, {y}): {a} on one thread, {b} in parts";
            }
        // The field must be there to compare: most of the picture covered, in many shades.
        Assert.True(lit > one.width * one.height / 3, $"only {lit} pixels lit");
        Assert.True(colours.Count > 20, $"only {colours.Count} colours");
        Assert.True(differing == 0, $"{differing} pixels differ; the first at {first}");
    }

    private TestPng Shoot(string threads)
    {
        _program.environment["SORTIE_WALK_THREADS"] = threads;
        string shot = Path.Combine(_program.folder, $"walk-{threads}.png");
        var (exit, output) = _program.Run("--fixed-step", "--frames", "4", "--screenshot", shot, "--scene", "walk-parts");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        return TestPng.Read(File.ReadAllBytes(shot));
    }

    private void WriteScene()
    {
        string dir = Path.Combine(_program.resources, "WalkTest");
        Directory.CreateDirectory(dir);
        string[] tints = ["#FF3030", "#30FF30", "#3060FF", "#FFD020", "#E040E0"];
        for (int k = 0; k < tints.Length; k++)
            File.WriteAllText(Path.Combine(dir, $"tint{k}.mat"), $$"""{ "shader": "Unlit/Color", "blend": "Alpha", "renderQueue": 3000, "colors": { "_Color": "{{tints[k]}}B0" } }""");
        File.WriteAllText(Path.Combine(dir, "halo.mat"), """{ "shader": "Unlit/Color", "blend": "Additive", "renderQueue": 3000, "colors": { "_Color": "#602010" } }""");
        File.WriteAllText(Path.Combine(dir, "core.mat"), """{ "shader": "Unlit/Color", "blend": "Additive", "renderQueue": 3000, "colors": { "_Color": "#A0A0A0" } }""");
        File.WriteAllText(Path.Combine(dir, "sprite.mat"), """{ "shader": "Unlit/Color", "blend": "Alpha", "renderQueue": 3000, "colors": { "_Color": "#FFFFFF" } }""");
        var objects = new StringBuilder();
        objects.Append("""{ "name": "Cam", "position": [0, 0, -10], "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 7.68, "backgroundColor": "#000000" } ] }""");
        const float step = 0.16f;
        for (int row = 0; row < Side; row++)
            for (int col = 0; col < Side; col++)
            {
                int n = row * Side + col;
                string at = string.Create(CultureInfo.InvariantCulture, $"[{(col - (Side - 1) / 2f) * step}, {(row - (Side - 1) / 2f) * step}, 0]");
                string component = (n % 7) switch
                {
                    3 => """{ "type": "SpriteRenderer", "texture": { "res": "Samples/spark" }, "size": [0.5, 0.5], "sharedMaterial": { "res": "WalkTest/sprite" } }""",
                    5 => """{ "type": "MeshFilter", "primitive": "Disc" }, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "WalkTest/halo" }, "coreMaterial": { "res": "WalkTest/core" }, "coreScale": 0.4 }""",
                    _ => $$"""{ "type": "MeshFilter", "primitive": "Disc" }, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "WalkTest/tint{{n % 5}}" } }""",
                };
                objects.Append($$"""
                    , { "name": "R{{n}}", "position": {{at}}, "scale": 0.4, "components": [ {{component}} ] }
                    """);
            }
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "walk-parts.scene.json"), $$"""{ "name": "walk-parts", "objects": [ {{objects}} ] }""");
    }

    public void Dispose() => _program.Dispose();
}
