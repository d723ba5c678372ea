namespace MotoPursuit.Platform.Tests;

/// <summary>
/// Bytes a repeatable piece of work allocates on the calling thread. A collection started by another test's
/// thread while the work runs can charge this thread with the unused rest of its allocation buffer (some 8 KB
/// that nothing allocated), so a window a collection fell into is measured again; work that really allocates
/// shows in every window.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action work, int attempts = 5)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts; i++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return bytes;
            fewest = Math.Min(fewest, bytes);
        }
        return fewest;
    }
}
