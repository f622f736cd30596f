using System.Globalization;
using System.Text;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// The world's quads go to the GPU in runs written into one vertex array a frame. A field of discs
/// larger than the array's first size, in two blend modes (so the frame sends two stretches of the
/// array, the second after the array has grown), must show every disc in its own colour.
/// </summary>
public sealed class QuadRunsWindowTests : IDisposable
{
    private const int Side = 72; // 5,184 discs: more quads than the array first holds (4,096)
    private const float Step = 0.1f;

    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void A_field_of_discs_past_the_first_array_in_two_blend_modes_shows_every_disc_in_its_colour()
    {
        string dir = Path.Combine(_program.resources, "QuadTest");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "red_add.mat"), """{ "shader": "Unlit/Color", "blend": "Additive", "renderQueue": 3000, "colors": { "_Color": "#FF0000" } }""");
        File.WriteAllText(Path.Combine(dir, "blue_alpha.mat"), """{ "shader": "Unlit/Color", "blend": "Alpha", "renderQueue": 3100, "colors": { "_Color": "#0000FF" } }""");
        var objects = new StringBuilder();
        objects.Append("""{ "name": "Cam", "position": [0, 0, -10], "components": [ { "type": "Camera", "orthographic": true, "orthographicSize": 7.68, "backgroundColor": "#000000" } ] }""");
        for (int row = 0; row < Side; row++)
            for (int col = 0; col < Side; col++)
            {
                string material = (row + col) % 2 == 0 ? "red_add" : "blue_alpha";
                string at = string.Create(CultureInfo.InvariantCulture, $"[{(col - (Side - 1) / 2f) * Step}, {(row - (Side - 1) / 2f) * Step}, 0]");
                objects.Append($$"""
                    , { "name": "D{{row}}_{{col}}", "position": {{at}}, "scale": 0.08, "components": [ { "type": "MeshFilter", "primitive": "Disc" }, { "type": "MeshRenderer", "faceCamera": true, "sharedMaterial": { "res": "QuadTest/{{material}}" } } ] }
                    """);
            }
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "quad-runs.scene.json"), $$"""{ "name": "quad-runs", "objects": [ {{objects}} ] }""");
        string shot = Path.Combine(_program.folder, "quad-runs.png");
        var (exit, output) = _program.Run("--frames", "10", "--screenshot", shot, "--scene", "quad-runs");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));

        // An orthographic half height of 7.68 units over the picture's 768 rows: 50 pixels a unit, centred.
        float pixelsPerUnit = png.height / 2f / 7.68f;
        int wrong = 0;
        string? first = null;
        for (int row = 0; row < Side; row++)
            for (int col = 0; col < Side; col++)
            {
                int x = (int)MathF.Round(png.width / 2f + (col - (Side - 1) / 2f) * Step * pixelsPerUnit);
                int y = (int)MathF.Round(png.height / 2f + (row - (Side - 1) / 2f) * Step * pixelsPerUnit);
                var c = png.At(x, y);
                bool red = (row + col) % 2 == 0;
                bool ok = red ? c.r > 200 && c.b < 60 : c.b > 200 && c.r < 60;
                if (ok) continue;
                wrong++;
                first ??= $"disc ({row}, {col}) at ({x}, {y}) shows {c}";
            }
        Assert.True(wrong == 0, $"{wrong} of {Side * Side} discs show the wrong colour; the first: {first}");
    }

    public void Dispose() => _program.Dispose();
}
