namespace RecoilTide.Tests.Support;

/// <summary>What an action allocates on the test's thread once it is warm.</summary>
public static class Allocations
{
    /// <summary>Runs <paramref name="action"/> <paramref name="warmUps"/> times (the pools, lists and caches it
    /// uses reach their working sizes), then <paramref name="repeats"/> times more, and returns the bytes
    /// allocated on this thread over those repeats.</summary>
    /// <remarks>The tests run side by side, and the runtime's own process-wide tables (what it knows about
    /// types and their checks) grow or are rebuilt on whichever thread next needs them: now and then that
    /// is this one, once. When the repeats allocate, they are measured again, up to
    /// <paramref name="attempts"/> times in all, and the least is returned: what the action itself
    /// allocates shows in every one. By default a warmed action gets three attempts; a cold one
    /// (no warm-ups: what its first runs make is the point) gets one.</remarks>
    public static long Measure(Action action, int repeats = 1, int warmUps = 1, int? attempts = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUps);
        ArgumentOutOfRangeException.ThrowIfLessThan(repeats, 1);
        int tries = attempts ?? (warmUps > 0 ? 3 : 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(tries, 1);
        for (int i = 0; i < warmUps; i++)
        {
            action();
        }

        long least = long.MaxValue;
        for (int attempt = 0; attempt < tries && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < repeats; i++)
            {
                action();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    /// <summary>Plays a whole <paramref name="scenario"/> (its own fixture, warm-up and count, returning the
    /// bytes counted) until it counts none, up to <paramref name="attempts"/> times, and returns the least
    /// count: for what matters only the first time (the most ever at once, a first of a kind), where the
    /// count cannot simply be taken again. The scenario's own checks hold at every attempt.</summary>
    public static long Least(Func<long> scenario, int attempts = 3)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        long least = long.MaxValue;
        for (int attempt = 0; attempt < attempts && least > 0; attempt++)
        {
            least = Math.Min(least, scenario());
        }

        return least;
    }
}
