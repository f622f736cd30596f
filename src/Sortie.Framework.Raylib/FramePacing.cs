namespace Sortie.Framework.Raylib;

/// <summary>How the window paces its frames from the run's vertical sync and target frame rate.</summary>
public static class FramePacing
{
    /// <summary>The rate used when nothing else names one (no target, no known refresh rate).</summary>
    public const int DefaultRate = 60;

    /// <summary>
    /// With vertical sync (<paramref name="vSyncCount"/> above 0) the swap waits for the refresh and
    /// the frame rate is the monitor's refresh rate divided by the count (the target frame rate is not
    /// used); a monitor that reports no rate counts as 60 Hz. Without it, the target frame rate, or 60
    /// when the target is "as fast as it can" (−1 or 0).
    /// </summary>
    public static (bool vsync, int fps) For(int vSyncCount, int targetFrameRate, int refreshRate)
    {
        if (vSyncCount > 0)
        {
            int refresh = refreshRate > 0 ? refreshRate : DefaultRate;
            return (true, Math.Max(1, refresh / vSyncCount));
        }
        return (false, targetFrameRate > 0 ? targetFrameRate : DefaultRate);
    }

    /// <summary>
    /// Seconds still to wait before a frame may begin, <paramref name="elapsed"/> seconds after the last
    /// one began, at <paramref name="fps"/> frames a second: none for the first frame (no last one, a
    /// negative <paramref name="elapsed"/>), for a frame already late, or without a rate.
    /// </summary>
    public static double WaitBefore(double elapsed, int fps) =>
        fps <= 0 || elapsed < 0 ? 0 : Math.Max(0, 1.0 / fps - elapsed);
}
