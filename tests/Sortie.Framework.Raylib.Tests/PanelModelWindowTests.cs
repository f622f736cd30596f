/*
 * Builds a UI template and a scene in the program's resources, runs it and samples the screenshot
 * where the layers overlap. Four cameras draw in order of depth: the backdrop at -1, the lower UI
 * at 0, the model at 1 and the upper UI at 2. Each sees one layer or none, so the colour at a
 * point tells which camera drew there last.
 */
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// A model inside a panel, in the window: a camera on the model layer drawn between two UI cameras
/// puts its cube over the lower camera's panel fill and under the upper camera's tip.
/// </summary>
public sealed class PanelModelWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void TheModelCoversThePanelAndTheUpperLayerCoversTheModel()
    {
        string dir = Path.Combine(_program.resources, "ModelTest");
        Directory.CreateDirectory(dir);
        // Four bytes a pixel, all 255: opaque white, so the tint of a UITexture shows as its exact
        // colour.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        File.WriteAllBytes(Path.Combine(dir, "white.png"), PngEncoder.Encode(4, 4, white));
        // An unlit shader keeps the cube's colour free of any light, so it can be compared
        // closely.
        File.WriteAllText(Path.Combine(dir, "red.mat"), "{ \"shader\": \"Unlit/Color\", \"colors\": { \"_Color\": \"#E02020\" } }");
        // 432 × 768 shows 1024 units of height: 0.75 pixels a unit, the root's centre at (216, 384).
        File.WriteAllText(Path.Combine(dir, "ModelTest.template.json"), """
            { "name": "ModelTest", "components": [{"type": "UIRoot"}, {"type": "UIPanel"}],
              "children": [
                { "name": "LowCamera", "layer": 16, "components": [{"type": "UICamera", "cullingMask": 65536, "depth": 0}] },
                { "name": "TopCamera", "layer": 18, "components": [{"type": "UICamera", "cullingMask": 262144, "depth": 2}] },
                { "name": "panel", "layer": 16, "components": [{"type": "UITexture", "mainTexture": {"res": "ModelTest/white"}, "width": 400, "height": 400, "color": "#2040A0"}] },
                { "name": "tip", "layer": 18, "components": [{"type": "UITexture", "mainTexture": {"res": "ModelTest/white"}, "width": 40, "height": 40, "color": "#FFD000"}] },
                { "name": "holder", "layer": 11, "children": [
                  { "name": "cube", "layer": 11, "scale": 200,
                    "components": [{"type": "MeshFilter", "primitive": "Cube"}, {"type": "MeshRenderer", "sharedMaterial": {"res": "ModelTest/red"}}] } ] }
              ] }
            """);
        // A culling mask has one bit for each layer: 2048 is 1 << 11 for the model, 65536 is 1 <<
        // 16 and 262144 is 1 << 18 for the two UI layers. The backdrop's mask of 0 draws no object
        // and only fills the picture with black. The model camera clears depth alone; clearing
        // colour as well would wipe out the panel drawn before it.
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "model-test.scene.json"), """
            { "name": "model-test", "objects": [
              { "name": "Backdrop", "components": [{"type": "Camera", "cullingMask": 0, "depth": -1, "backgroundColor": "#000000"}] },
              { "name": "ModelCamera", "layer": 11, "components": [{"type": "Camera", "cullingMask": 2048, "depth": 1, "clearFlags": "Depth"}, {"type": "UIModelCamera"}] },
              { "template": "ModelTest/ModelTest" } ] }
            """);
        string shot = Path.Combine(_program.folder, "model.png");
        var (exit, output) = _program.Run("--frames", "10", "--screenshot", shot, "--scene", "model-test");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));
        // The points below hold for this size only, so a different one should fail here and not as
        // a wrong colour.
        Assert.Equal((432, 768), (png.width, png.height));

        // The cube spans 150 pixels, the panel 300, the tip 30, all centred. PNG rows run from the top.
        AssertNear(png.At(216, 384), (0xFF, 0xD0, 0x00), "the tip over the model");
        // x = 266 is past the tip, which ends at 216 + 15 = 231, and inside the cube, which ends
        // at 216 + 75 = 291.
        AssertNear(png.At(216 + 50, 384), (0xE0, 0x20, 0x20), "the model over the panel");
        AssertNear(png.At(216, 384 + 60), (0xE0, 0x20, 0x20), "the model over the panel, below the tip");
        // x = 336 lies between the cube's edge at 291 and the panel's at 216 + 150 = 366.
        AssertNear(png.At(216 + 120, 384), (0x20, 0x40, 0xA0), "the panel beside the model");
        // The panel starts at x = 66, so the corner shows only the backdrop.
        AssertNear(png.At(10, 10), (0, 0, 0), "the backdrop");
    }

    private static void AssertNear((int r, int g, int b, int a) actual, (int r, int g, int b) expected, string what)
    {
        // A margin of 4 a channel allows for rounding but not for one layer blending visibly into
        // another.
        bool ok = Math.Abs(actual.r - expected.r) <= 4 && Math.Abs(actual.g - expected.g) <= 4 && Math.Abs(actual.b - expected.b) <= 4;
        Assert.True(ok, $"{what}: expected about {expected}, found ({actual.r}, {actual.g}, {actual.b})");
    }

    public void Dispose() => _program.Dispose();
}
