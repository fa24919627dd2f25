using System.Runtime.InteropServices;
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>
/// The sea. Every wave in the tile has a whole number of periods across it, so the tile repeats
/// without a seam in either direction; light caustic threads ride on the swell.
/// </summary>
internal static class WaterArt
{
    // (cycles across x, cycles across y, amplitude, phase): whole cycles make the tile wrap exactly
    private static readonly (int X, int Y, float A, float P)[] Swell =
    [
        (1, 2, 0.50f, 0.3f), (3, -1, 0.35f, 1.7f), (2, 3, 0.30f, 4.1f),
        (-4, 1, 0.22f, 2.2f), (5, 4, 0.14f, 0.9f), (7, -3, 0.10f, 5.3f),
    ];

    public static void Register(SpritePainter painter) => painter.Add("water", Paint);

    private static void Paint(SKCanvas _, SKBitmap target)
    {
        int w = target.Width, h = target.Height;
        var pixels = new byte[w * h * 4];
        const float Tau = MathF.PI * 2f;
        SKColor deep = Palette.SeaDeep, mid = Palette.SeaMid, light = Palette.SeaLight, caustic = Palette.Caustic;
        for (int y = 0; y < h; y++)
        {
            float v = (float)y / h;
            for (int x = 0; x < w; x++)
            {
                float u = (float)x / w;
                float swell = 0f;
                for (int i = 0; i < Swell.Length; i++)
                {
                    var s = Swell[i];
                    swell += s.A * MathF.Sin(Tau * (s.X * u + s.Y * v) + s.P);
                }

                swell /= 1.61f; // the amplitudes' sum: back to [-1, 1]

                // two ridged patterns, warped by the swell, meet in thin bright threads
                float r1 = 1f - MathF.Abs(MathF.Sin(Tau * (2 * u + 3 * v) + swell * 2.2f));
                float r2 = 1f - MathF.Abs(MathF.Sin(Tau * (4 * u - 1 * v) + swell * 1.8f + 1.3f));
                float r3 = 1f - MathF.Abs(MathF.Sin(Tau * (-3 * u + 5 * v) + swell * 2.6f + 2.9f));
                float threads = MathF.Pow(MathF.Max(r1 * r2, MathF.Max(r2 * r3, r1 * r3)), 6f);

                float t = (swell + 1f) * 0.5f;
                float rr = Lerp3(deep.Red, mid.Red, light.Red, t);
                float gg = Lerp3(deep.Green, mid.Green, light.Green, t);
                float bb = Lerp3(deep.Blue, mid.Blue, light.Blue, t);
                float k = threads * 0.42f;
                int o = (y * w + x) * 4;
                pixels[o] = ToByte(rr + (caustic.Red - rr) * k);
                pixels[o + 1] = ToByte(gg + (caustic.Green - gg) * k);
                pixels[o + 2] = ToByte(bb + (caustic.Blue - bb) * k);
                pixels[o + 3] = 255;
            }
        }

        Marshal.Copy(pixels, 0, target.GetPixels(), pixels.Length);
    }

    // deep for the troughs, mid for most of the sea, light only on the highest swell
    private static float Lerp3(float a, float b, float c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.7f ? a + (b - a) * (t / 0.7f) : b + (c - b) * ((t - 0.7f) / 0.3f) * 0.6f;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value + 0.5f), 0, 255);
}
