using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.UI;

/// <summary>
/// Antialiased discs and rings at the pixel radius they are drawn at, made once per size and kept:
/// rounded corners stay crisp at any window size without a painted sprite.
/// </summary>
internal sealed class ShapeTextures(GraphicsDevice device) : IDisposable
{
    private const int MaxRadius = 512;
    private readonly Dictionary<(int Radius, int Width), Texture2D> cache = new();

    /// <summary>A disc (width 0) or a ring of <paramref name="width"/> pixels, 2 × radius square, premultiplied white.</summary>
    public Texture2D Get(int radius, int width)
    {
        radius = Math.Clamp(radius, 1, MaxRadius);
        width = width <= 0 || width >= radius ? 0 : width;
        if (cache.TryGetValue((radius, width), out Texture2D? texture))
        {
            return texture;
        }

        int size = radius * 2;
        var pixels = new XnaColor[size * size];
        float outer = radius;
        float inner = width == 0 ? -1f : radius - width;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - radius;
                float dy = y + 0.5f - radius;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                if (inner >= 0f)
                {
                    coverage *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
                }

                byte v = (byte)MathF.Round(coverage * 255f);
                pixels[y * size + x] = new XnaColor(v, v, v, v);
            }
        }

        texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        cache[(radius, width)] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (Texture2D t in cache.Values)
        {
            t.Dispose();
        }

        cache.Clear();
    }
}
