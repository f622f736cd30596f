using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// The desktop window draws a texture widget's material hole: a white screen dimmed to 30 % by a
/// black layer at alpha 0.7, except inside the rectangle its "_ClipRange0" cuts.
/// </summary>
public sealed class TextureHoleWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void TheDimmingLayerLeavesItsHoleUndimmed()
    {
        string dir = Path.Combine(_program.resources, "HoleTest");
        Directory.CreateDirectory(dir);
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        File.WriteAllBytes(Path.Combine(dir, "white.png"), PngEncoder.Encode(4, 4, white));
        // A box of 120 × 40 units centred at (100, 50) from the screen's centre.
        File.WriteAllText(Path.Combine(dir, "dim.mat"), "{ \"vectors\": { \"_ClipRange0\": [-1.6666667, -2.5, 0.016666668, 0.05] } }");
        File.WriteAllText(Path.Combine(dir, "HoleTest.template.json"), """
            { "name": "HoleTest", "components": [{"type": "UIRoot"}, {"type": "UIPanel"}],
              "children": [
                { "name": "under", "components": [{"type": "UITexture", "mainTexture": {"res": "HoleTest/white"}, "width": 1400, "height": 2600, "depth": 0, "color": "#FFFFFF"}] },
                { "name": "dim", "components": [{"type": "UITexture", "mainTexture": {"res": "HoleTest/white"}, "material": {"res": "HoleTest/dim"}, "width": 1400, "height": 2600, "depth": 1, "color": "#000000B3"}] }
              ] }
            """);
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "hole-test.scene.json"),
            "{ \"name\": \"hole-test\", \"objects\": [ { \"template\": \"HoleTest/HoleTest\" } ] }");
        string shot = Path.Combine(_program.folder, "hole.png");
        var (exit, output) = _program.Run("--frames", "10", "--screenshot", shot, "--scene", "hole-test");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));
        Assert.Equal((432, 768), (png.width, png.height));

        // 0.75 pixels a unit: the hole spans x 216 + (40..160) × 0.75, y 384 + (30..70) × 0.75 from the bottom.
        foreach (var (x, y) in new[] { (291, 421), (249, 408), (333, 435) })
            Assert.True(png.At(x, y).r > 240, $"inside the hole at ({x}, {y}): {png.At(x, y)}");
        foreach (var (x, y) in new[] { (240, 421), (342, 421), (291, 400), (291, 442), (20, 20), (400, 700) })
            Assert.InRange(png.At(x, y).r, 60, 95);
    }

    public void Dispose() => _program.Dispose();
}
