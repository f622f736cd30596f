namespace Sortie.Framework;

/// <summary>The current run's screen size in pixels.</summary>
public static class Screen
{
    public static int width => Run.Current.screen.width;
    public static int height => Run.Current.screen.height;
    public static float dpi => Run.Current.screen.dpi;

    /// <summary>When the screen may sleep (<see cref="SleepTimeout"/>); a phone keeps it, a desktop ignores it.</summary>
    public static int sleepTimeout
    {
        get => Run.Current.Service<DisplaySettings>().sleepTimeout;
        set => Run.Current.Service<DisplaySettings>().sleepTimeout = value;
    }
}
