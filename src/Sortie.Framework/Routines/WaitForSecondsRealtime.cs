namespace Sortie.Framework;

/// <summary>Waits the given seconds of unscaled time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}
