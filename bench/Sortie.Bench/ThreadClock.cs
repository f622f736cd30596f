using System.Runtime.InteropServices;

namespace Sortie.Bench;

/// <summary>
/// CPU time of the calling thread, where the system offers it (Linux): unlike wall time it leaves out
/// the time the thread waits for a core on a loaded machine.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static readonly bool available = Probe();

    private static bool Probe()
    {
        try
        {
            return OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The thread's CPU time in milliseconds; 0 where the clock is not available.</summary>
    public static double Milliseconds()
    {
        if (!available || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.seconds * 1e3 + t.nanoseconds / 1e6;
    }
}
