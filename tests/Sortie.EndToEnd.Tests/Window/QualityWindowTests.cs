using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>The desktop client's quality check reaches the window: level high, vertical sync on every refresh.</summary>
public sealed class QualityWindowTests : IDisposable
{
    private readonly DesktopRun _program = new(developerMode: true);

    [WindowFact]
    public void The_desktop_starts_at_high_quality_and_the_window_syncs_every_refresh()
    {
        var (exit, output) = _program.Run("--fixed-step", "--frames", "320");
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.Contains("[Common] LoadQualityCfg:1", output);
        Assert.Contains("window: vertical sync every 1 refresh(es)", output);
    }

    public void Dispose() => _program.Dispose();
}
