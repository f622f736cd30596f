using System.Diagnostics;

namespace Sortie.Framework.Raylib.Tests;

/// <summary>
/// The walk's helper threads: every part of every walk runs once and the walk returns, whether the
/// helpers were asleep, woken just before, or woken long enough before that they went back to sleep
/// (their wait for a walk awake lasts about a millisecond, so the delays straddle it).
/// </summary>
public sealed class WalkWorkersTests
{
    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(3, 4, true)]
    [InlineData(7, 3, true)]   // fewer parts than helpers: the idle ones take nothing
    [InlineData(1, 2, true)]
    public async Task EveryPartOfEveryWalkRunsOnceAndTheWalkReturns(int helpers, int parts, bool wakeFirst)
    {
        const int Walks = 1500;
        int walked = 0;
        var finished = Task.Factory.StartNew(() =>
        {
            using var workers = new WalkWorkers(helpers);
            var counts = new int[parts];
            var random = new Random(helpers * 31 + parts);
            Action<int> part = k => Interlocked.Increment(ref counts[k]);
            for (int walk = 1; walk <= Walks; walk++)
            {
                if (wakeFirst) workers.Wake();
                // Busy for 0 to 1.6 ms, as the frame's work before its walk is.
                long until = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 1.6e-3 * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
                workers.Run(parts, part);
                for (int k = 0; k < parts; k++)
                    if (counts[k] != walk) return $"walk {walk}: part {k} ran {counts[k]} times in all";
                Volatile.Write(ref walked, walk);
            }
            return null;
        }, TaskCreationOptions.LongRunning);
        // A lost wake-up hangs one walk for good; a loaded machine only slows every walk down. So the
        // watch is on one walk's time, not the whole run's.
        int last = -1;
        long since = Stopwatch.GetTimestamp();
        while (!finished.IsCompleted)
        {
            await Task.WhenAny(finished, Task.Delay(250));
            int now = Volatile.Read(ref walked);
            if (now != last) (last, since) = (now, Stopwatch.GetTimestamp());
            Assert.True(Stopwatch.GetElapsedTime(since) < TimeSpan.FromSeconds(30), $"walk {now + 1} never returned: a helper missed its part");
        }
        Assert.Null(await finished);
    }
}
