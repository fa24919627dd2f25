using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The light map's pixels, laid down by the processor: the global light everywhere, each point light
/// added over its own square as its falloff curve (read from a table by the squared distance), the sum
/// held at full brightness. Made on the main thread and handed to the device as a texture, it needs no
/// render target, so reading it back over the world never waits for the device to finish drawing it.
/// </summary>
internal sealed class LightCanvas
{
    /// <summary>Entries of a falloff table over the squared distance 0..1 from the centre.</summary>
    private const int TableSize = 1024;

    private readonly float[][] tables;
    private float[] light = [];
    private XnaColor[] pixels = [];

    public LightCanvas(int falloffSteps)
    {
        tables = new float[falloffSteps][];
        for (int s = 0; s < falloffSteps; s++)
        {
            float falloff = falloffSteps > 1 ? s / (float)(falloffSteps - 1) : 0f;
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

    /// <summary>Starts a map of this size lit by the global light alone.</summary>
    public void Begin(int width, int height, Colour ambient)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        int count = Width * Height;
        if (pixels.Length != count)
        {
            pixels = new XnaColor[count];
            light = new float[count * 3];
        }

        float r = Mathf.Clamp01(ambient.R), g = Mathf.Clamp01(ambient.G), b = Mathf.Clamp01(ambient.B);
        for (int i = 0; i < light.Length; i += 3)
        {
            light[i] = r;
            light[i + 1] = g;
            light[i + 2] = b;
        }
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
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - x;
                float scaled = (dx * dx + dy2) * toTable;
                if (!(scaled < TableSize))
                {
                    continue;
                }

                float v = table[(int)scaled];
                int at = (row + px) * 3;
                light[at] += r * v;
                light[at + 1] += g * v;
                light[at + 2] += b * v;
            }
        }
    }

    /// <summary>Turns the sums into pixels, each channel held at full.</summary>
    public void Finish()
    {
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 3)
        {
            pixels[i] = new XnaColor(ToByte(light[j]), ToByte(light[j + 1]), ToByte(light[j + 2]), (byte)255);
        }
    }

    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
