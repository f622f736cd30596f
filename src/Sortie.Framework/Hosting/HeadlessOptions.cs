namespace Sortie.Framework.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>The built resource folder; null for "Resources" beside the test assembly.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>Extra resources searched first (files made by the test).</summary>
    public IResourceSource? Resources { get; init; }

    /// <summary>A data folder; null for a fresh temporary one, deleted with the host.</summary>
    public string? DataPath { get; init; }

    public int? RandomSeed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 576;
    public int ScreenHeight { get; init; } = 1024;
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public bool EchoLog { get; init; }
}
