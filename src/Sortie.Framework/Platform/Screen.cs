namespace Sortie.Framework;

/// <summary>The current run's screen size in pixels.</summary>
public static class Screen
{
    public static int width => Run.Current.screen.width;
    public static int height => Run.Current.screen.height;
    public static float dpi => Run.Current.screen.dpi;
}
