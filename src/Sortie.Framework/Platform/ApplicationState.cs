namespace Sortie.Framework;

/// <summary>Application-wide facts and the quit request of a run.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(RunOptions options)
    {
        platform = options.Platform;
        version = options.Version;
        persistentDataPath = options.DataPath ?? DefaultDataPath();
        Directory.CreateDirectory(persistentDataPath);
    }

    public RuntimePlatform platform { get; }
    public string version { get; }

    /// <summary>The user's data folder of this program (settings, saves).</summary>
    public string persistentDataPath { get; }

    public bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public bool isFocused { get; set; } = true;

    public bool quitRequested { get; private set; }
    public bool hasQuit { get; private set; }

    /// <summary>Raised once when the application quits, after the behaviours' quit hooks.</summary>
    public event Action? quitting;

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public void Quit() => quitRequested = true;

    internal void RunQuit(World world)
    {
        hasQuit = true;
        quitRequested = true;
        world.CallQuit();
        try { quitting?.Invoke(); }
        catch (Exception e) { world.Run.log.Exception(e, "quit handler"); }
    }

    private static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "sortie-user");
        return Path.Combine(root, "Sortie");
    }
}
