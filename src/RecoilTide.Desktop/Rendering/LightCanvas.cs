using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The light map's pixels, laid down by the processor: the global light everywhere, each point light
/// added over its own square as its falloff curve (read from a table by the squared distance), the sum
/// held at full brightness. Made on the main thread and handed to the device as a texture, it needs no
/// render target, so reading it back over the world never waits for the device to finish drawing it.
/// The main thread also feeds the software rasteriser, so the sums run eight pixels at a time where the
/// processor can; the pixels are the same either way.
/// </summary>
internal sealed class LightCanvas
{
    /// <summary>Entries of a falloff table over the squared distance 0..1 from the centre.</summary>
    private const int TableSize = 1024;

    private readonly float[][] tables;

    // one plane per channel, so eight neighbouring pixels of a channel load and store together
    private float[] red = [], green = [], blue = [];
    private XnaColor[] pixels = [];

    public LightCanvas(int falloffSteps)
    {
        tables = new float[falloffSteps][];
        for (int s = 0; s < falloffSteps; s++)
        {
            float falloff = falloffSteps > 1 ? s / (float)(falloffSteps - 1) : 0f;

            // the last entry is 0: a pixel at or past the radius reads it and adds nothing
            var table = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++)
            {
                // the value at the middle of the entry's span of squared distances
                float d2 = Math.Min(1f, (i + 0.5f) / TableSize);
                table[i] = i >= TableSize ? 0f : LightFalloff.Evaluate(MathF.Sqrt(d2), falloff);
            }

            tables[s] = table;
        }
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The finished pixels, row by row (valid after <see cref="Finish"/>).</summary>
    public XnaColor[] Pixels => pixels;

    /// <summary>Whether the sums run eight pixels at a time (false: one by one, the same pixels).</summary>
    internal bool Wide { get; init; } = Avx2.IsSupported;

    /// <summary>Starts a map of this size lit by the global light alone.</summary>
    public void Begin(int width, int height, Colour ambient)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        int count = Width * Height;
        if (pixels.Length != count)
        {
            pixels = new XnaColor[count];
            red = new float[count];
            green = new float[count];
            blue = new float[count];
        }

        red.AsSpan().Fill(Mathf.Clamp01(ambient.R));
        green.AsSpan().Fill(Mathf.Clamp01(ambient.G));
        blue.AsSpan().Fill(Mathf.Clamp01(ambient.B));
    }

    /// <summary>Adds a point light centred at (<paramref name="x"/>, <paramref name="y"/>) in the map's
    /// pixels, of this radius in them, its colour at the centre <paramref name="r"/>, <paramref name="g"/>,
    /// <paramref name="b"/> (above 1 for a bright light), with the falloff table <paramref name="step"/>.</summary>
    public void Add(float x, float y, float radius, float r, float g, float b, int step)
    {
        if (!(radius > 0f))
        {
            return;
        }

        float[] table = tables[Math.Clamp(step, 0, tables.Length - 1)];
        int x0 = Math.Max(0, (int)MathF.Floor(x - radius)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(y - radius)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + radius));
        float toTable = TableSize / (radius * radius);
        for (int py = y0; py <= y1; py++)
        {
            float dy = py + 0.5f - y;
            float dy2 = dy * dy;
            int row = py * Width;
            int px = x0;
            if (Wide)
            {
                px = AddWide(table, row, px, x1, x, dy2, toTable, r, g, b);
            }

            for (; px <= x1; px++)
            {
                float dx = px + 0.5f - x;
                float scaled = (dx * dx + dy2) * toTable;
                if (!(scaled < TableSize))
                {
                    continue;
                }

                float v = table[(int)scaled];
                int at = row + px;
                red[at] += r * v;
                green[at] += g * v;
                blue[at] += b * v;
            }
        }
    }

    /// <summary>Turns the sums into pixels, each channel held at full.</summary>
    public void Finish()
    {
        int i = 0;
        if (Wide)
        {
            i = FinishWide();
        }

        for (; i < pixels.Length; i++)
        {
            pixels[i] = new XnaColor(ToByte(red[i]), ToByte(green[i]), ToByte(blue[i]), (byte)255);
        }
    }

    /// <summary>Eight pixels of a row at a time, from <paramref name="px"/> while eight fit before
    /// <paramref name="x1"/>; returns where the one-by-one loop goes on. Each pixel's sum is made with the
    /// same operations in the same order as one by one: a pixel past the radius reads the table's last,
    /// zero entry, and adding zero leaves the sum as it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int AddWide(float[] table, int row, int px, int x1, float x, float dy2, float toTable, float r, float g, float b)
    {
        if (x1 - px + 1 < Vector256<float>.Count)
        {
            return px;
        }

        var lanes = Vector256.Create(0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 5.5f, 6.5f, 7.5f);
        var vdy2 = Vector256.Create(dy2);
        var vToTable = Vector256.Create(toTable);
        var last = Vector256.Create((float)TableSize);
        var vr = Vector256.Create(r);
        var vg = Vector256.Create(g);
        var vb = Vector256.Create(b);
        fixed (float* entries = table)
        fixed (float* pr = red, pg = green, pb = blue)
        {
            for (; px + Vector256<float>.Count - 1 <= x1; px += Vector256<float>.Count)
            {
                Vector256<float> dx = Vector256.Create((float)px) + lanes - Vector256.Create(x);
                Vector256<float> scaled = ((dx * dx) + vdy2) * vToTable;

                // past the radius (or not a number) reads the last entry; min keeps its second operand then
                Vector256<int> index = Avx.ConvertToVector256Int32WithTruncation(Avx.Min(scaled, last));
                Vector256<float> v = Avx2.GatherVector256(entries, index, sizeof(float));
                int at = row + px;
                Vector256.Store(Vector256.Load(pr + at) + (vr * v), pr + at);
                Vector256.Store(Vector256.Load(pg + at) + (vg * v), pg + at);
                Vector256.Store(Vector256.Load(pb + at) + (vb * v), pb + at);
            }
        }

        return px;
    }

    /// <summary>Eight pixels at a time into the texture's bytes: each channel held between 0 and full,
    /// then rounded as <see cref="ToByte"/> does; returns where the one-by-one loop goes on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int FinishWide()
    {
        int count = pixels.Length, i = 0;
        Span<uint> packed = MemoryMarshal.Cast<XnaColor, uint>(pixels.AsSpan());
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);
        var scale = Vector256.Create(255f);
        var half = Vector256.Create(0.5f);
        var alpha = Vector256.Create(0xFF000000u).AsInt32();
        fixed (float* pr = red, pg = green, pb = blue)
        fixed (uint* po = packed)
        {
            for (; i + Vector256<float>.Count <= count; i += Vector256<float>.Count)
            {
                Vector256<int> cr = Channel(Vector256.Load(pr + i));
                Vector256<int> cg = Channel(Vector256.Load(pg + i));
                Vector256<int> cb = Channel(Vector256.Load(pb + i));
                Vector256<int> colour = cr | Avx2.ShiftLeftLogical(cg, 8) | Avx2.ShiftLeftLogical(cb, 16) | alpha;
                Vector256.Store(colour.AsUInt32(), po + i);
            }
        }

        return i;

        // max keeps its second operand (0) when the first is not a number, as ToByte gives 0 then
        Vector256<int> Channel(Vector256<float> v) =>
            Avx.ConvertToVector256Int32WithTruncation((Avx.Min(Avx.Max(v, zero), one) * scale) + half);
    }

    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
