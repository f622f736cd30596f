/*
 * Forwards vertical sync to the current run's DisplaySettings, whose setter clamps it: writing 9
 * reads back 4.
 */
namespace Sortie.Framework;

/// <summary>The current run's vertical sync.</summary>
public static class QualitySettings
{
    public static int vSyncCount
    {
        get => Run.Current.Service<DisplaySettings>().vSyncCount;
        set => Run.Current.Service<DisplaySettings>().vSyncCount = value;
    }
}
