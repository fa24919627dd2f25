using System.Globalization;

namespace RecoilTide.Platform.UI;

/// <summary>
/// The decimal texts of small whole numbers, each made once and kept, so a counter that changes
/// several times a second (the score) allocates nothing once its numbers have been seen or warmed.
/// Main thread only.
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

        int n = (int)value;
        string[] chunk = Chunks[n >> ChunkBits] ??= new string[ChunkSize];
        return chunk[n & (ChunkSize - 1)] ??= n.ToString(CultureInfo.InvariantCulture);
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
