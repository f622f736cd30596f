namespace Sortie.Framework;

/// <summary>How a run is set up. Hosts fill what they know; the rest keeps its default.</summary>
public sealed class RunOptions
{
    /// <summary>The clock that drives time; null for the system clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The built resource folder; null for "Resources" beside the program.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>The folder for the settings file and other user data; null for the user's data folder.</summary>
    public string? DataPath { get; init; }

    public string SettingsFileName { get; init; } = "settings.json";

    public IInputSource? InputSource { get; init; }

    public int? RandomSeed { get; init; }

    public int ScreenWidth { get; init; } = 576;

    public int ScreenHeight { get; init; } = 1024;

    public RuntimePlatform Platform { get; init; } = RuntimePlatformInfo.Detect();

    public bool EchoLogToConsole { get; init; }

    /// <summary>The program's version (<c>Application.version</c>); the desktop program gives the client's.</summary>
    public string Version { get; init; } = "";
}
