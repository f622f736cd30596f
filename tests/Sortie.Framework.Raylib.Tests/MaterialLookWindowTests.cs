/*
 * Writes four small material files and a scene with five cubes in a row, runs the desktop program
 * on it, and reads the colours back from its screenshot. The camera looks straight down, so a
 * cube's world x maps directly to a pixel column. Only colours are checked, not the number of
 * draws: a cube wrongly batched with its neighbours would show their colour.
 */
using System.Globalization;
using System.Text;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// Copies of one mesh whose materials agree in everything they draw with are drawn together in one
/// instanced draw; a material that differs in colour alone must still show its own colour, wherever
/// it falls among the others.
/// </summary>
public sealed class MaterialLookWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void Cubes_of_agreeing_materials_are_drawn_as_one_and_the_others_keep_their_colours()
    {
        string dir = Path.Combine(_program.resources, "LookTest");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "red_a.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#FF0000" } }""");
        File.WriteAllText(Path.Combine(dir, "red_b.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#FF0000" } }""");
        File.WriteAllText(Path.Combine(dir, "blue.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#0000FF" } }""");
        File.WriteAllText(Path.Combine(dir, "red_glow.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": "#FF0000", "_EmissionColor": "#00FF00" } }""");
        // red_a and red_b are separate files that agree, and red_a is used twice. The blue cube
        // and the glowing one stand between them, so grouping by order or by the first material
        // found would give a wrong colour.
        string[] materials = ["red_a", "blue", "red_b", "red_glow", "red_a"];
        var objects = new StringBuilder();
        objects.Append("""{ "name": "Cam", "position": [0, 10, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#000000" } ] }""");
        for (int i = 0; i < materials.Length; i++)
        {
            // The invariant culture keeps the decimal point; a comma as in "-2,4" would split the
            // number in two in the JSON array. The offsets run from -2.4 to 2.4 in steps of 1.2.
            string at = string.Create(CultureInfo.InvariantCulture, $"[{(i - 2) * 1.2f}, 0, 0]");
            objects.Append($$"""
                , { "name": "Cube{{i}}", "position": {{at}}, "scale": 0.8, "components": [ { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "LookTest/{{materials[i]}}" } } ] }
                """);
        }
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "look-test.scene.json"), $$"""{ "name": "look-test", "objects": [ {{objects}} ] }""");
        string shot = Path.Combine(_program.folder, "look.png");
        var (exit, output) = _program.Run("--frames", "10", "--screenshot", shot, "--scene", "look-test");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));

        // 10 units below a 60° camera: some 66.5 pixels a unit across the 432 × 768 picture.
        float pixelsPerUnit = 384f / (10f * MathF.Tan(MathF.PI / 6f));
        // The fourth cube is yellow because its green emission is added to its red colour.
        var expected = new[] { (255, 0, 0), (0, 0, 255), (255, 0, 0), (255, 255, 0), (255, 0, 0) };
        for (int i = 0; i < materials.Length; i++)
        {
            // 1.2 units are about 79.8 pixels, so the five columns are 56, 136, 216, 296 and 376.
            // Each is the middle of a cube some 55 pixels wide, well clear of its edges.
            int x = (int)MathF.Round(216 + (i - 2) * 1.2f * pixelsPerUnit);
            var c = png.At(x, 384);
            var (r, g, b) = expected[i];
            // The margin of 40 is wide but still tells the colours apart, as any two of them
            // differ by 255 in some channel.
            Assert.True(Math.Abs(c.r - r) < 40 && Math.Abs(c.g - g) < 40 && Math.Abs(c.b - b) < 40,
                $"cube {i} ({materials[i]}) at ({x}, 384) shows {c}, not ({r}, {g}, {b})");
        }
    }

    public void Dispose() => _program.Dispose();
}
