using System.Globalization;

namespace RecoilTide.Platform.UI;

/// <summary>
/// The decimal texts of small whole numbers, each made once and kept, so a counter that changes
/// several times a second allocates nothing once its numbers have been seen or warmed.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one (exclusive) are kept; others are made each time.</summary>
    public const int Capacity = 1 << 17;

    private const int ChunkBits = 10;
    private const int ChunkSize = 1 << ChunkBits;

    private static readonly string[]?[] Chunks = new string[Capacity >> ChunkBits][];

    /// <summary>The number in plain decimal digits, with a leading minus sign when negative.</summary>
    public static string Get(long value)
    {
        if ((ulong)value >= Capacity)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        // several engines may run side by side (tests): the first text made for a number is the one kept
        int n = (int)value;
        ref string[]? slot = ref Chunks[n >> ChunkBits];
        string[] chunk = slot ?? Interlocked.CompareExchange(ref slot, new string[ChunkSize], null) ?? slot!;
        ref string entry = ref chunk[n & (ChunkSize - 1)];
        return entry ?? Interlocked.CompareExchange(ref entry!, n.ToString(CultureInfo.InvariantCulture), null) ?? entry;
    }

    /// <summary>Makes the texts of 0 up to <paramref name="count"/> (exclusive) now, before play needs them.</summary>
    public static void Warm(int count)
    {
        count = Math.Min(count, Capacity);
        for (int i = 0; i < count; i++)
        {
            Get(i);
        }
    }
}
