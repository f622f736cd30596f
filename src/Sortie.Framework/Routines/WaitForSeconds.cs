namespace Sortie.Framework;

/// <summary>Waits the given seconds of scaled time (it does not advance while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}
