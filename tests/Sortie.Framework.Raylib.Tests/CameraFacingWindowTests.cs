/*
 * Renders the same fifteen bullets twice in the real desktop program, once as spheres and once as
 * camera-facing discs, and compares the two screenshots pixel by pixel. Shoot writes a scene file
 * into the program's private copy, runs it with a screenshot argument and hands back the decoded
 * picture. The test then counts lit, white and differing pixels and allows small tolerances. Both
 * runs share one program folder, so each needs a scene name of its own.
 */
using System.Globalization;
using System.Text;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// Bullets drawn as camera-facing discs against the same bullets as spheres, under the battle's camera
/// (30 above the board looking down, 60° field): round and oval halos with their cores, in the middle
/// of the view and near its corners, where the perspective stretches them.
/// </summary>
public sealed class CameraFacingWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    private TestPng Shoot(string name, bool discs)
    {
        var objects = new StringBuilder();
        objects.Append("""{ "name": "Cam", "position": [0, 30, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#000000" } ] }""");
        // The fragment closes the MeshFilter object and leaves the MeshRenderer object open; the
        // bullet template below adds the material and the closing brace.
        string shape = discs ? "\"primitive\": \"Disc\" }, { \"type\": \"MeshRenderer\", \"faceCamera\": true" : "\"primitive\": \"Sphere\" }, { \"type\": \"MeshRenderer\"";
        int k = 0;
        foreach (float x in new[] { -7.5f, 0f, 7.5f })
            foreach (float z in new[] { -14f, -7f, 0f, 7f, 14f })
            {
                // The test reads k before raising it, so Bullet1 is round, Bullet2 oval and so on:
                // eight round and seven oval. The template sees the raised k, which turns the
                // bullets by 23° to 345°.
                bool oval = k++ % 2 == 1;
                string halo = oval ? "[0.7, 0.7, 1.3]" : "0.95", core = oval ? "[0.32, 0.32, 0.7]" : "0.45";
                string material = oval ? "Combat/halo_purple" : "Combat/halo_red";
                // A culture with decimal commas would write -7.5 as "-7,5" and turn the three
                // coordinates into more.
                string at = string.Create(CultureInfo.InvariantCulture, $"[{x}, 0, {z}]");
                objects.Append($$"""
                    , { "name": "Bullet{{k}}", "position": {{at}}, "rotation": [0, {{k * 23}}, 0], "children": [
                        { "name": "halo", "scale": {{halo}}, "components": [ { "type": "MeshFilter", {{shape}}, "sharedMaterial": { "res": "{{material}}" } } ] },
                        { "name": "core", "scale": {{core}}, "components": [ { "type": "MeshFilter", {{shape}}, "sharedMaterial": { "res": "Combat/core_white" } } ] } ] }
                    """);
            }
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", name + ".scene.json"), $$"""{ "name": "{{name}}", "objects": [ {{objects}} ] }""");
        string shot = Path.Combine(_program.folder, name + ".png");
        var (exit, output) = _program.Run("--frames", "20", "--screenshot", shot, "--scene", name);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        return TestPng.Read(File.ReadAllBytes(shot));
    }

    [WindowFact]
    public void Discs_facing_the_camera_draw_the_bullets_the_spheres_draw()
    {
        var spheres = Shoot("facing_spheres", discs: false);
        var discs = Shoot("facing_discs", discs: true);
        Assert.Equal((spheres.width, spheres.height), (discs.width, discs.height));
        int litSpheres = 0, litDiscs = 0, differ = 0, white = 0;
        for (int i = 0; i < spheres.rgba.Length; i += 4)
        {
            int s = Math.Max(spheres.rgba[i], Math.Max(spheres.rgba[i + 1], spheres.rgba[i + 2]));
            int d = Math.Max(discs.rgba[i], Math.Max(discs.rgba[i + 1], discs.rgba[i + 2]));
            if (s > 24) litSpheres++;
            if (d > 24) litDiscs++;
            // The largest gap in one colour channel counts, so a change of hue shows even where
            // the brightness stays equal.
            int diff = Math.Max(Math.Abs(spheres.rgba[i] - discs.rgba[i]), Math.Max(Math.Abs(spheres.rgba[i + 1] - discs.rgba[i + 1]), Math.Abs(spheres.rgba[i + 2] - discs.rgba[i + 2])));
            if (diff > 24) differ++;
            if (discs.rgba[i] > 240 && discs.rgba[i + 1] > 240 && discs.rgba[i + 2] > 240) white++;
        }
        // Fifteen bullets some twenty pixels across, each with a white-hot core where halo and core add up.
        Assert.True(litSpheres > 15 * 150, $"the spheres light {litSpheres} pixels");
        Assert.True(white > 15 * 20, $"the discs' cores show {white} white pixels");
        // Equal totals alone would let a shifted or turned shape pass, hence the count of
        // differing pixels as well. With 5000 lit pixels each check allows 100.
        Assert.True(Math.Abs(litSpheres - litDiscs) <= litSpheres / 50, $"spheres light {litSpheres} pixels, discs {litDiscs}");
        Assert.True(differ <= litSpheres / 50, $"{differ} of {litSpheres} lit pixels differ");
    }

    public void Dispose() => _program.Dispose();
}
