/*
 * Runs the desktop program once for each filter strength and compares pixels of its screenshot
 * with colours worked out by hand. Shoot writes the scene, starts the program and returns three
 * samples: the filtered background, the quad and the other camera's background. The test method
 * then checks them against the plain, inverted or blended colour.
 */
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// The negative-colour filter in a window: a camera draws a dark background and a light quad, its
/// filter inverts them by its strength before the UI, and a second camera without one is untouched.
/// </summary>
public sealed class NegativeFilterWindowTests : IDisposable
{
    /// <summary>
    /// The sample points are worked out from these, so they must match the size of the program's
    /// picture.
    /// </summary>
    private const int Width = 432, Height = 768;
    private readonly DesktopProgram _program = new(developerMode: true);

    private (int r, int g, int b, int a) Shoot(float amount, out (int r, int g, int b, int a) quad, out (int r, int g, int b, int a) other)
    {
        // The strength goes into the name, 0.25 giving negative_25, so each run has its own scene
        // and screenshot.
        string name = "negative_" + (int)(amount * 100);
        // Both cameras stand at the same place and have the same background, so the filter is the
        // only difference between their halves. The strength is written with the invariant
        // culture, as a decimal comma would break the JSON.
        string scene = $$"""
            { "name": "{{name}}", "objects": [
              { "name": "Cam", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#203040", "rect": [0, 0.5, 1, 0.5] },
                                { "type": "NegativeFilter", "Amount": {{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] },
              { "name": "Other", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "fieldOfView": 60, "backgroundColor": "#203040", "rect": [0, 0, 1, 0.5], "depth": 1 } ] },
              { "name": "Quad", "scale": 3,
                "components": [ { "type": "MeshFilter", "primitive": "Quad" }, { "type": "MeshRenderer", "sharedMaterial": { "res": "Samples/edge" } } ] } ] }
            """;
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", name + ".scene.json"), scene);
        string shot = Path.Combine(_program.folder, name + ".png");
        var (exit, output) = _program.Run("--frames", "30", "--screenshot", shot, "--scene", name);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var png = TestPng.Read(File.ReadAllBytes(shot));
        // The test reads y 576 and 763 as the filtered camera's half and y 4 as the other's. At 10
        // units the quad is about 100 pixels wide around x = 216, so the points at x = 4 see only
        // background.
        quad = png.At(Width / 2, Height * 3 / 4);
        other = png.At(4, 4);
        return png.At(4, Height - 5);
    }

    [WindowFact]
    public void The_filter_inverts_its_camera_by_its_strength_and_leaves_others()
    {
        // #203040 and the edge material #3CE0FF.
        var plain = Shoot(0f, out var plainQuad, out var plainOther);
        AssertNear(plain, (0x20, 0x30, 0x40), 3, "strength 0: the background");
        AssertNear(plainQuad, (0x3C, 0xE0, 0xFF), 3, "strength 0: the quad");
        var full = Shoot(1f, out var fullQuad, out var fullOther);
        AssertNear(full, (255 - 0x20, 255 - 0x30, 255 - 0x40), 3, "strength 1: the background inverted");
        AssertNear(fullQuad, (255 - 0x3C, 255 - 0xE0, 0), 3, "strength 1: the quad inverted");
        AssertNear(fullOther, (0x20, 0x30, 0x40), 3, "strength 1: the other camera");
        // Strengths on both sides of a half are used because at 0.5 every colour blends to the
        // same 127.5, which would say nothing about the source colour.
        var quarter = Shoot(0.25f, out _, out _);
        AssertNear(quarter, (Mix(0x20, 0.25f), Mix(0x30, 0.25f), Mix(0x40, 0.25f)), 4, "strength 0.25: a blend");
        var most = Shoot(0.75f, out _, out _);
        AssertNear(most, (Mix(0x20, 0.75f), Mix(0x30, 0.75f), Mix(0x40, 0.75f)), 4, "strength 0.75: a blend");
    }

    /// <summary>
    /// Blends a channel with its inverse. For 0x20 = 32 at 0.25: 0.25 * 223 + 0.75 * 32 = 79.75,
    /// rounded to 80.
    /// </summary>
    private static int Mix(int c, float a) => (int)MathF.Round(a * (255 - c) + (1 - a) * c);

    private static void AssertNear((int r, int g, int b, int a) actual, (int r, int g, int b) expected, int tolerance, string what)
    {
        // Each channel must be near by itself, as a sum could hide one that is off. Alpha is not
        // compared.
        bool ok = Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance;
        Assert.True(ok, $"{what}: expected about {expected}, found ({actual.r}, {actual.g}, {actual.b})");
    }

    public void Dispose() => _program.Dispose();
}
