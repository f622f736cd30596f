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

    /// <summary>The text clipboard; a desktop backend puts the system's in its place, else it is kept in memory.</summary>
    public ITextClipboard clipboard { get; set; } = new MemoryClipboard();

    private readonly List<string> _openedUrls = new();

    /// <summary>Every address handed to the system's browser in this run, in order.</summary>
    public IReadOnlyList<string> openedUrls => _openedUrls;

    /// <summary>Opens an address in the system's browser; set by a desktop backend. Without one an address is only recorded.</summary>
    public Action<string>? urlOpener { get; set; }

    /// <summary>
    /// Hands an https address, or an http(s) address of this machine (loopback), to the system's
    /// browser; any other address is refused with a log line. Returns whether it was handed on.
    /// </summary>
    public bool OpenURL(string url, LogService log)
    {
        if (!IsOpenable(url))
        {
            log.Warning($"OpenURL: refused \"{url}\": only https addresses and addresses of this machine are opened");
            return false;
        }
        _openedUrls.Add(url);
        var opener = urlOpener;
        if (opener is null) return true;
        try
        {
            opener(url);
        }
        catch (Exception e)
        {
            log.Exception(e, "OpenURL");
            return false;
        }
        return true;
    }

    /// <summary>An absolute https address, or http(s) to a loopback host, without user information.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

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
