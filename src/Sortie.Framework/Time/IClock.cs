namespace Sortie.Framework;

/// <summary>The source of real time in seconds. Tests replace it with a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Now { get; }
}
