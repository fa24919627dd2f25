namespace RecoilTide.Tests.Support;

/// <summary>What an action allocates on the test's thread once it is warm.</summary>
public static class Allocations
{
    /// <summary>Runs <paramref name="action"/> <paramref name="warmUps"/> times (the pools, lists and caches it
    /// uses reach their working sizes), then <paramref name="repeats"/> times more, and returns the bytes
    /// allocated on this thread over those repeats.</summary>
    public static long Measure(Action action, int repeats = 1, int warmUps = 1)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUps);
        ArgumentOutOfRangeException.ThrowIfLessThan(repeats, 1);
        for (int i = 0; i < warmUps; i++)
        {
            action();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < repeats; i++)
        {
            action();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
