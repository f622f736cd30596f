using System.Diagnostics;
using Sortie.Framework.Raylib;

namespace Sortie.Bench.Drawing;

/// <summary>Frame times, collections and allocations of a run of desktop frames after a warm-up.</summary>
internal sealed class FrameSample
{
    public const int Warmup = 60;
    public const int Measured = 300;

    private double[] _sorted = [];

    public int gen0, gen1, gen2;
    /// <summary>Bytes a frame on the main thread, and over every thread.</summary>
    public long bytesPerFrame, allBytesPerFrame;

    /// <summary>The time under which the share <paramref name="q"/> of the frames ran, in milliseconds.</summary>
    public double P(double q) => _sorted[Math.Min(_sorted.Length - 1, (int)(q * _sorted.Length))];

    public static FrameSample Take(DesktopHost host)
    {
        for (int i = 0; i < Warmup; i++) host.Step();
        // Garbage of the set-up (and of the last scene's picture) is not the frames' doing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[Measured];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long allBytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < Measured; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var sample = new FrameSample
        {
            bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / Measured,
            allBytesPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - allBytes) / Measured,
            gen0 = GC.CollectionCount(0) - g0,
            gen1 = GC.CollectionCount(1) - g1,
            gen2 = GC.CollectionCount(2) - g2,
        };
        Array.Sort(times);
        sample._sorted = times;
        return sample;
    }
}
