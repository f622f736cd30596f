namespace Sortie.Game.Foundation;

/// <summary>An elapsed time split into days and the parts below a day (all negative for a negative span).</summary>
public sealed class TimeProp
{
    public int Days;
    public int Hours;
    public int Minutes;
    public int Seconds;
}
