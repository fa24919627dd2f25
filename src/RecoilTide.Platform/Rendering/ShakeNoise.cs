/*
 * Hashes the two whole steps around a position and eases between them; it keeps no state, so equal
 * inputs give equal results.
 */
namespace RecoilTide.Platform.Rendering;

/// <summary>Smooth one-dimensional value noise in [-1, 1]: one random value per whole step, eased between.</summary>
public static class ShakeNoise
{
    public static float Sample(float t)
    {
        float floor = MathF.Floor(t);
        float f = t - floor;
        int i = (int)floor;
        float a = Hash(i);
        float b = Hash(i + 1);
        float s = f * f * (3f - 2f * f);
        return a + (b - a) * s;
    }

    private static float Hash(int n)
    {
        unchecked
        {
            uint x = (uint)n * 0x27D4EB2Du;
            x ^= x >> 15;
            x *= 0x85EBCA6Bu;
            x ^= x >> 13;
            // The low 24 bits, 0 to 16777215, divide to 0 to 2, then shift to -1 to 1.
            return (x & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }
}
