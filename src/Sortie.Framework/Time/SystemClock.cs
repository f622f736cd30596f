using System.Diagnostics;

namespace Sortie.Framework;

/// <summary>Monotonic real time since the clock was made.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
