namespace Sortie.Testing;

/// <summary>Measures what a piece of steady-state work allocates on the calling thread.</summary>
internal static class Allocation
{
    /// <summary>
    /// Runs <paramref name="work"/> a few times to warm it, then <paramref name="rounds"/> more times, and
    /// returns the fewest bytes any measured round allocated. A one-off cost (the runtime recompiling a hot
    /// method, a first-use cache, a timer that fires once) lands in a single round; an allocation the work
    /// makes every time lands in all of them, so it still shows.
    /// </summary>
    public static long LeastPerRound(Action work, int rounds = 5, int warmRounds = 2)
    {
        for (int i = 0; i < warmRounds; i++) work();
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
