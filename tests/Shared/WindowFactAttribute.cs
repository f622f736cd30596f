namespace Sortie.Testing;

/// <summary>A test that needs a display: a virtual one through xvfb-run, or the DISPLAY of the session.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display can be had: xvfb-run is not installed and DISPLAY is not set (install xvfb and xauth)";
    }
}

/// <summary>A table of cases that need a display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display can be had: xvfb-run is not installed and DISPLAY is not set (install xvfb and xauth)";
    }
}

/// <summary>How a test can get a display for the desktop program it starts.</summary>
internal static class DisplayCheck
{
    /// <summary>The xvfb-run program on PATH, or null.</summary>
    public static string? XvfbRun { get; } = Find("xvfb-run");

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
