namespace Sortie.Framework;

/// <summary>
/// The run's frame pacing: vertical sync and the screen's sleep rule. The drawing host applies them
/// each frame: with <see cref="vSyncCount"/> above 0 it waits for that many screen refreshes a frame
/// and <see cref="Application.targetFrameRate"/> is not used; at 0 it runs at the target frame rate.
/// </summary>
public sealed class DisplaySettings
{
    private int _vSyncCount;

    /// <summary>Screen refreshes per frame: 0 (off) to 4; other values are kept in that range.</summary>
    public int vSyncCount
    {
        get => _vSyncCount;
        set => _vSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>Seconds without input before the screen may sleep, or <see cref="SleepTimeout.NeverSleep"/>; desktops ignore it.</summary>
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
