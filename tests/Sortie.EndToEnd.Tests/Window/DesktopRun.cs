using System.Diagnostics;
using System.Reflection;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The built desktop program run from a private copy of its output folder, under a virtual screen
/// (xvfb-run) or the session's display, with a private home so its settings and player files stay
/// in the copy.
/// </summary>
internal sealed class DesktopRun : IDisposable
{
    /// <param name="developerMode">Stores the setting "DeveloperMode" 1 in the private home, as a developer
    /// turns the mode on, for a run that uses the developer options (--fixed-step, a try-out --scene):
    /// the build's default is not leaned on.</param>
    public DesktopRun(bool developerMode = false)
    {
        string config = typeof(DesktopRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        string built = Path.Combine(root, "src", "Sortie.Desktop", "bin", config, "net10.0");
        if (!File.Exists(Path.Combine(built, "Sortie.Desktop.dll")))
            throw new InvalidOperationException($"the desktop program is not built at {built}");
        folder = Path.Combine(Path.GetTempPath(), "sortie-startup-window-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in Directory.EnumerateDirectories(built, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(built, dir)));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(folder, Path.GetRelativePath(built, file)));
        if (developerMode)
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, "settings.json"), """{ "ints": { "DeveloperMode": 1 } }""");
        }
    }

    public string folder { get; }
    public string resources => Path.Combine(folder, "Resources");
    public string home => Path.Combine(folder, "home");

    /// <summary>The program's data folder under the private home: its settings and player files.</summary>
    public string dataFolder => Path.Combine(home, ".local", "share", "Sortie");

    public (int exitCode, string output) Run(params string[] args)
    {
        var start = new ProcessStartInfo { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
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

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
