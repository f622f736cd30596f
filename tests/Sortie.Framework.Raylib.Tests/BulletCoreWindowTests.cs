using System.Globalization;
using System.Text;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// A round bullet drawn by one renderer with its core against the same bullet as a halo and a core
/// of their own, under the battle's camera (30 above the board looking down, 60° field), over a
/// grey floor so that what a core hides or lets through shows. Each case puts fifteen bullets across
/// the view, in the middle and near the corners where the perspective stretches them.
/// </summary>
public sealed class BulletCoreWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    private TestPng Shoot(string name, string haloMaterial, string coreMaterial, bool oneRenderer)
    {
        Directory.CreateDirectory(Path.Combine(_program.resources, "Combat"));
        var objects = new StringBuilder();
        objects.Append("""{ "name": "Cam", "position": [0, 30, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#000000" } ] }""");
        objects.Append("""
            , { "name": "Floor", "position": [0, -2, 0], "scale": [40, 0.1, 40], "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Combat/test_floor" } } ] }
            """);
        File.WriteAllText(Path.Combine(_program.resources, "Combat", "test_floor.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#505A64" } }""");
        const string disc = "{ \"type\": \"MeshFilter\", \"primitive\": \"Disc\" }";
        int k = 0;
        foreach (float x in new[] { -7.5f, 0f, 7.5f })
            foreach (float z in new[] { -14f, -7f, 0f, 7f, 14f })
            {
                k++;
                string at = string.Create(CultureInfo.InvariantCulture, $"[{x}, 0, {z}]");
                string children = oneRenderer
                    ? $$"""
                        { "name": "halo", "scale": 0.95, "components": [ {{disc}}, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "{{haloMaterial}}" },
                          "coreMaterial": { "res": "{{coreMaterial}}" }, "coreScale": 0.4736842 } ] }
                        """
                    : $$"""
                        { "name": "halo", "scale": 0.95, "components": [ {{disc}}, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "{{haloMaterial}}" } } ] },
                        { "name": "core", "scale": 0.45, "components": [ {{disc}}, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "{{coreMaterial}}" } } ] }
                        """;
                objects.Append($$"""
                    , { "name": "Bullet{{k}}", "position": {{at}}, "rotation": [0, {{k * 23}}, 0], "children": [ {{children}} ] }
                    """);
            }
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", name + ".scene.json"), $$"""{ "name": "{{name}}", "objects": [ {{objects}} ] }""");
        string shot = Path.Combine(_program.folder, name + ".png");
        var (exit, output) = _program.Run("--frames", "20", "--screenshot", shot, "--scene", name);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        return TestPng.Read(File.ReadAllBytes(shot));
    }

    public static TheoryData<string, string, string> Cores => new()
    {
        // The shipped round bullet: a red halo and a white core, both adding light.
        { "shipped", "Combat/halo_red", "Combat/core_white" },
        // A core that adds a colour of its own: one quad with the sum of both.
        { "adding", "Combat/halo_red", "Combat/test_core_adding" },
        // A solid core bright enough to saturate every channel with its halo: one quad, as what lies
        // under it shows neither way.
        { "solid", "Combat/halo_red", "Combat/test_core_solid" },
        // A dim solid core that does not saturate with its halo: the floor under it must stay hidden,
        // so it is drawn as a disc of its own.
        { "dim", "Combat/halo_red", "Combat/test_core_dim" },
        // A core blended by its alpha: drawn on its own in its place among the see-through draws.
        { "alpha", "Combat/halo_red", "Combat/test_core_alpha" },
    };

    [WindowTheory]
    [MemberData(nameof(Cores))]
    public void One_renderer_with_a_core_draws_the_halo_and_core_of_two(string name, string halo, string core)
    {
        Directory.CreateDirectory(Path.Combine(_program.resources, "Combat"));
        File.WriteAllText(Path.Combine(_program.resources, "Combat", "test_core_adding.mat"), """{ "shader": "Unlit/Color", "blend": "Additive", "colors": { "_Color": "#3060A0" } }""");
        File.WriteAllText(Path.Combine(_program.resources, "Combat", "test_core_solid.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#FFF6F0" } }""");
        File.WriteAllText(Path.Combine(_program.resources, "Combat", "test_core_dim.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#204080" } }""");
        File.WriteAllText(Path.Combine(_program.resources, "Combat", "test_core_alpha.mat"), """{ "shader": "Unlit/Color", "blend": "Alpha", "renderQueue": 3000, "colors": { "_Color": "#20FF4080" } }""");
        var two = Shoot($"core_{name}_two", halo, core, oneRenderer: false);
        var one = Shoot($"core_{name}_one", halo, core, oneRenderer: true);
        Assert.Equal((two.width, two.height), (one.width, one.height));
        var floor = (two.rgba[0], two.rgba[1], two.rgba[2]);
        // The red halo (#FF4650 at alpha B0) added to the floor.
        static int Added(int channel) => channel * 0xB0 / 255;
        var ring = (Math.Min(255, floor.Item1 + Added(0xFF)), Math.Min(255, floor.Item2 + Added(0x46)), Math.Min(255, floor.Item3 + Added(0x50)));
        int bullet = 0, differ = 0, coresOfTwo = 0, coresOfOne = 0;
        for (int i = 0; i < two.rgba.Length; i += 4)
        {
            if (Far(two.rgba, i, floor)) bullet++;
            if (Far(two.rgba, i, floor) && Far(two.rgba, i, ring)) coresOfTwo++;
            if (Far(one.rgba, i, floor) && Far(one.rgba, i, ring)) coresOfOne++;
            if (Far(two.rgba, i, (one.rgba[i], one.rgba[i + 1], one.rgba[i + 2]))) differ++;
        }
        // Fifteen bullets some twenty pixels across, each with a core a few pixels across.
        Assert.True(bullet > 15 * 150, $"the bullets cover {bullet} pixels");
        Assert.True(coresOfTwo > 15 * 10, $"the cores of two renderers show in {coresOfTwo} pixels");
        Assert.True(Math.Abs(coresOfOne - coresOfTwo) <= coresOfTwo / 20, $"the cores show in {coresOfOne} pixels with one renderer, {coresOfTwo} with two");
        Assert.True(differ <= bullet / 50, $"{differ} of {bullet} pixels of the bullets differ");
    }

    private static bool Far(byte[] rgba, int i, (int r, int g, int b) colour) =>
        Math.Max(Math.Abs(rgba[i] - colour.r), Math.Max(Math.Abs(rgba[i + 1] - colour.g), Math.Abs(rgba[i + 2] - colour.b))) > 24;

    public void Dispose() => _program.Dispose();
}
