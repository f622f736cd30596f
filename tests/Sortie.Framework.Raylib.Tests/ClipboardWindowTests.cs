using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>The desktop clipboard in a real window: a scene copies a text and reads the system's clipboard back.</summary>
public sealed class ClipboardWindowTests : IDisposable
{
    private readonly DesktopProgram _program = new(developerMode: true);

    [WindowFact]
    public void Text_copied_in_the_window_is_on_the_desktop_clipboard()
    {
        const string text = "group 8 800 123 · 群 ８８";
        string scene = $$"""
            { "name": "clipboard", "objects": [
              { "name": "Cam", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Copier", "components": [ { "type": "SampleClipboard", "text": "{{text}}" } ] } ] }
            """;
        Directory.CreateDirectory(Path.Combine(_program.resources, "Scenes"));
        File.WriteAllText(Path.Combine(_program.resources, "Scenes", "clipboard.scene.json"), scene);
        var (exit, output) = _program.Run("--frames", "12", "--scene", "clipboard");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        // The window's clipboard, not the in-memory one of a run without a window.
        Assert.Contains($"clipboard (RaylibClipboard) set: \"{text}\"", output);
        Assert.Contains($"clipboard read back: \"{text}\"", output);
    }

    public void Dispose() => _program.Dispose();
}
