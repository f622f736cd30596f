namespace Sortie.Framework;

/// <summary>Waits the given seconds of real time from the run's clock, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}
