namespace GemFuse.Testing;

/// <summary>Measures what a repeated piece of work allocates once it runs warm.</summary>
public static class AllocationProbe
{
    /// <summary>
    /// Runs <paramref name="round"/> warm, then counts the bytes of <paramref name="rounds"/> rounds, a few times over,
    /// and returns the least. The runtime itself allocates now and then on a test thread (tiered recompilation,
    /// call counting), which one count alone would blame on the code; work that allocates per round shows in every count.
    /// </summary>
    public static long SteadyStateBytes(Action round, int rounds = 100, int warmUpRounds = 200, int attempts = 5)
    {
        for (var i = 0; i < warmUpRounds; i++)
        {
            round();
        }

        var least = long.MaxValue;
        for (var attempt = 0; attempt < attempts && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++)
            {
                round();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
