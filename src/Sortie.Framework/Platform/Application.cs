namespace Sortie.Framework;

/// <summary>The current run's application facts and quit request.</summary>
public static class Application
{
    public static RuntimePlatform platform => Run.Current.application.platform;
    public static string version => Run.Current.application.version;
    public static string persistentDataPath => Run.Current.application.persistentDataPath;
    public static bool isMobilePlatform => Run.Current.application.isMobilePlatform;
    public static bool isFocused => Run.Current.application.isFocused;

    public static int targetFrameRate
    {
        get => Run.Current.time.targetFrameRate;
        set => Run.Current.time.targetFrameRate = value;
    }

    public static void Quit() => Run.Current.application.Quit();

    /// <summary>Opens an https or loopback address in the system's browser (headless: only recorded).</summary>
    public static bool OpenURL(string url) => Run.Current.application.OpenURL(url, Run.Current.log);
}
