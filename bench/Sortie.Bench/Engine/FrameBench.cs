/*
 * Run measures twice, first without routines and then with 2,000. Each Measure call builds its own
 * scene inside a new Run, whose manual clock moves only when Measure advances it before a frame.
 * Unrecorded warm-up frames come first, then the timed ones write ticks and bytes into arrays made
 * beforehand. Sorting, summing and printing wait until the last frame is done, so none of that
 * work falls inside a measurement.
 */
using System.Diagnostics;
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Bench.Engine;

/// <summary>
/// One engine frame with 10,000 objects that each run a per-frame behaviour, 2,000 of which move and
/// turn their transform every frame. The objects are 2,000 movers with four children each; the
/// children read their world position, so every move also costs a matrix refresh below it. A second
/// pass adds 2,000 routines, half resumed each frame and half at each end of frame.
/// </summary>
public static class FrameBench
{
    private const int Roots = 2000;
    private const int ChildrenPerRoot = 4;
    private const int WarmupFrames = 1500;
    private const int MeasuredFrames = 2000;

    /// <summary>
    /// The phase grows by the frame's delta time, so the position and rotation written differ from
    /// those of the frame before, and every update is a real transform change.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            var t = transform;
            t.localPosition = new Vector3(MathF.Sin(phase), MathF.Cos(phase), phase * 0.01f);
            t.localRotation = Quaternion.CreateFromYawPitchRoll(phase, 0, 0);
        }
    }

    private sealed class Follower : Behaviour
    {
        public Vector3 last;

        protected override void Update() => last = transform.position;
    }

    private sealed class Pulse : Behaviour
    {
        public int beats;

        public System.Collections.IEnumerator EveryFrame()
        {
            // The loop has no exit, so a routine once started stays alive and the number of
            // routines holds through warm-up and measurement.
            while (true)
            {
                beats++;
                yield return null;
            }
        }

        public System.Collections.IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                beats++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    public static void Run(TextWriter output)
    {
        Measure(output, routines: 0);
        Measure(output, routines: 2000);
    }

    private static void Measure(TextWriter output, int routines)
    {
        var clock = new ManualClock();
        using var run = new Run(new RunOptions { Clock = clock, DataPath = Path.Combine(Path.GetTempPath(), "sortie-bench"), ResourceRoot = Path.Combine(Path.GetTempPath(), "sortie-bench", "no-resources") });
        using var scope = run.Enter();
        for (int i = 0; i < Roots; i++)
        {
            var root = new GameObject("mover");
            // Starting each mover at its own index spreads the phases, so the movers do not all
            // share one position and rotation.
            root.AddComponent<Mover>().phase = i;
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                var child = new GameObject("follower");
                child.transform.SetParent(root.transform, false);
                child.transform.localPosition = new Vector3(c, 0, 0);
                child.AddComponent<Follower>();
            }
        }

        for (int i = 0; i < routines; i++)
        {
            var pulse = new GameObject("pulse").AddComponent<Pulse>();
            // Even indices resume each frame and odd ones at the end of the frame: 2,000 routines
            // split into 1,000 and 1,000.
            pulse.StartRoutine(i % 2 == 0 ? pulse.EveryFrame() : pulse.EveryEndOfFrame());
        }

        const double step = 1.0 / 60.0;
        for (int i = 0; i < WarmupFrames; i++)
        {
            clock.Advance(step);
            run.Frame();
        }

        // Both arrays are allocated before the first byte reading, so they do not count towards
        // any frame.
        var ticks = new long[MeasuredFrames];
        var bytes = new long[MeasuredFrames];
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            clock.Advance(step);
            // The allocation counter is read outside the two timestamps, so its cost stays out of
            // the ticks. It covers this thread alone.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            run.Frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        gen0 = GC.CollectionCount(0) - gen0;

        // The percentiles below are read by index, which needs ascending order. The bytes stay
        // unsorted, as only their sum and maximum are used.
        Array.Sort(ticks);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        long totalBytes = 0, maxBytes = 0;
        foreach (var b in bytes)
        {
            totalBytes += b;
            maxBytes = Math.Max(maxBytes, b);
        }
        output.WriteLine($"objects with a per-frame behaviour: {Roots * (1 + ChildrenPerRoot)}, transform changes per frame: {Roots}, routines resumed per frame: {routines}");
        output.WriteLine($"frames measured: {MeasuredFrames} (after {WarmupFrames} warm-up frames)");
        output.WriteLine($"frame cost median: {Ms(ticks[MeasuredFrames / 2]):F3} ms");
        // 2,000 x 0.99 gives index 1980 of the sorted ticks, which leaves 19 slower frames above
        // it.
        output.WriteLine($"frame cost p99:    {Ms(ticks[(int)(MeasuredFrames * 0.99)]):F3} ms");
        output.WriteLine($"bytes allocated per frame: mean {totalBytes / (double)MeasuredFrames:F1}, max {maxBytes}");
        output.WriteLine($"gen0 collections while measuring: {gen0}");
    }
}
