/*
 * Hands out increasing ids from one counter, atomically, starting at 1.
 */
namespace RecoilTide.Platform;

internal static class InstanceIds
{
    private static int next;

    public static int Next() => Interlocked.Increment(ref next);
}
