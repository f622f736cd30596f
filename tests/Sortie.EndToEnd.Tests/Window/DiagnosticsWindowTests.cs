using Sortie.Framework.Hosting;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The log console and the collapsed frame-rate overlay in the window: a scene of the program's
/// private copy carries both. Where their texts lie comes from the same scene in a headless run.
/// </summary>
public sealed class DiagnosticsWindowTests : IDisposable
{
    private const int Width = 432, Height = 768;
    private static readonly (int r, int g, int b) Space = (0x05, 0x07, 0x0F);

    private readonly DesktopRun _program = new(developerMode: true);

    [WindowFact]
    public void The_console_and_the_overlay_are_drawn_over_the_scene()
    {
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "aids.scene.json"), """
            { "name": "aids", "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "backgroundColor": "#05070F" } ] },
              { "name": "console", "components": [ { "type": "Logger", "showPanel": true } ] },
              { "name": "fps", "components": [ { "type": "FPS" } ] } ] }
            """);
        string path = Path.Combine(_program.folder, "aids.png");
        var (exit, output) = _program.Run("--fixed-step", "--frames", "30", "--scene", "aids", "--screenshot", path);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        var shot = Screenshot.Read(path);
        Assert.Equal((Width, Height), (shot.width, shot.height));

        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _program.resources, ScreenWidth = Width, ScreenHeight = Height });
        host.run.settings.SetInt(DeveloperMode.Setting, 1); // as in the window: the console and the overlay show in developer mode only
        GameTypes.Register();
        Assert.True(host.run.scenes.LoadNow("aids"));
        host.RunFrames(3);
        var texts = host.run.Service<UIDrawList>().commands.ToArray().Where(c => c.kind == UIDrawKind.Text).ToList();
        Assert.Equal(["Log", "Warning", "Error", "Clear", "Close", "打开FPS"], texts.Select(t => t.text));
        foreach (var t in texts)
        {
            float w = t.font!.MeasureWidth(t.text, t.fontSize);
            var box = Rect.MinMax(t.origin.X, t.origin.Y - t.fontSize * 0.2f, t.origin.X + w, t.origin.Y + t.fontSize * 0.8f);
            int light = shot.Count(box, p => p.r > 150 && p.g > 150 && p.b > 150);
            Assert.True(light > box.width * box.height * 0.05f, $"'{t.text}' shows {light} light pixels in {box}");
        }

        // The console's list: a dark translucent box framed in the accent colour, over deep space.
        var inside = shot.At(200, 400);
        Assert.True(inside.b > Space.b + 8 && inside.b < 60 && inside.r < 30, $"the console box is dark blue, found {inside}");
        var border = shot.At(0, 400);
        Assert.True(border.b > 150 && border.g > 120 && border.r < 140, $"the console box has an accent border, found {border}");
        var outside = shot.At(400, 400);
        Assert.True(Math.Abs(outside.r - Space.r) <= 3 && Math.Abs(outside.b - Space.b) <= 3, $"beside the console the scene shows, found {outside}");
    }

    public void Dispose() => _program.Dispose();
}
