using System.Diagnostics;
using System.Reflection;
using Sortie.Testing;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>Runs the built desktop program from a private copy of its output folder.</summary>
internal sealed class DesktopProgram : IDisposable
{
    private const string TestFont = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <param name="developerMode">Stores the setting "DeveloperMode" 1 in the private home, as a developer
    /// turns the mode on: the try-out scenes (--scene) need it in every build, and the tests do not lean
    /// on the Debug build's default.</param>
    public DesktopProgram(bool developerMode = false)
    {
        string config = typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        string built = Path.Combine(root, "src", "Sortie.Desktop", "bin", config, "net10.0");
        if (!File.Exists(Path.Combine(built, "Sortie.Desktop.dll")))
            throw new InvalidOperationException($"the desktop program is not built at {built}");
        folder = Path.Combine(Path.GetTempPath(), "sortie-window-" + Guid.NewGuid().ToString("N"));
        Copy(built, folder);
        // Until the shipped font is in the content, the test lends the program a CJK font of the machine.
        string fontJson = Path.Combine(resources, "Font", "Lucida Grande.font.json");
        if (!File.Exists(fontJson))
        {
            if (!File.Exists(TestFont)) throw new InvalidOperationException($"no font in the content and no {TestFont} (apt-get install fonts-droid-fallback)");
            Directory.CreateDirectory(Path.GetDirectoryName(fontJson)!);
            File.Copy(TestFont, Path.Combine(resources, "Font", "TestFont.ttf"));
            File.WriteAllText(fontJson, "{ \"file\": \"TestFont.ttf\" }");
        }
        if (developerMode)
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, "settings.json"), """{ "ints": { "DeveloperMode": 1 } }""");
        }
    }

    public string folder { get; }
    public string resources => Path.Combine(folder, "Resources");
    public string home => Path.Combine(folder, "home");

    /// <summary>Variables set in the program's environment, beside the private home.</summary>
    public Dictionary<string, string> environment { get; } = new();

    /// <summary>The program's data folder under the private home: its settings.</summary>
    public string dataFolder => Path.Combine(home, ".local", "share", "Sortie");

    /// <summary>Runs the program with arguments under the virtual screen (or the session's display).</summary>
    public (int exitCode, string output) Run(params string[] args)
    {
        var start = new ProcessStartInfo
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (DisplayCheck.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(folder, "Sortie.Desktop.dll") }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(Path.Combine(folder, "Sortie.Desktop.dll"));
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        // Settings go to a private data folder: the home's, whatever data folder the session names.
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not finish within 120 s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
