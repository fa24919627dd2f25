using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The world's pictures as they look under a screen's translucent veil, made once per veil. A veil of
/// premultiplied colour v and alpha a turns a pixel d into v + d·(1 − a); drawing a premultiplied texel
/// (c, α) over it then blending the veil gives the same as drawing (c·(1 − a) + v·α, α) over the veiled
/// pixel. So a world drawn in veiled pictures needs no full-screen veil blended over it afterwards, as
/// long as every tint is a grey (white times an alpha) and nothing is added or multiplied on top.
/// </summary>
internal sealed class VeiledArt(GraphicsDevice device) : IDisposable
{
    // a veil must hold this many frames before its pictures are made: a fading screen passes through
    // a new colour every frame and is drawn the plain way
    private const int SteadyFrames = 8;

    private readonly Dictionary<Texture2D, Texture2D> veiled = new(ReferenceEqualityComparer.Instance);
    private XnaColor colour;
    private int steady;
    private XnaColor[] pixels = [];

    /// <summary>Whether this frame's veil has held long enough to be drawn into the pictures.</summary>
    public bool Ready(XnaColor veil)
    {
        if (veil != colour)
        {
            Clear();
            colour = veil;
            steady = 0;
        }

        return ++steady > SteadyFrames;
    }

    /// <summary>The veiled picture of <paramref name="texture"/> under the current veil.</summary>
    public Texture2D Get(Texture2D texture)
    {
        if (veiled.TryGetValue(texture, out Texture2D? made))
        {
            return made;
        }

        int count = texture.Width * texture.Height;
        if (pixels.Length < count)
        {
            pixels = new XnaColor[count];
        }

        texture.GetData(pixels, 0, count);
        Apply(pixels.AsSpan(0, count), colour);
        made = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        made.SetData(pixels, 0, count);
        veiled[texture] = made;
        return made;
    }

    /// <summary>An opaque <paramref name="colour"/> under the premultiplied <paramref name="veil"/>.</summary>
    public static XnaColor Under(XnaColor colour, XnaColor veil)
    {
        Span<XnaColor> one = [colour];
        Apply(one, veil);
        return one[0];
    }

    /// <summary>Each premultiplied texel as it looks under the premultiplied <paramref name="veil"/>.</summary>
    public static void Apply(Span<XnaColor> texels, XnaColor veil)
    {
        float keep = 1f - veil.A / 255f;
        for (int i = 0; i < texels.Length; i++)
        {
            XnaColor t = texels[i];
            float alpha = t.A / 255f;
            texels[i] = new XnaColor(
                (byte)MathF.Round(t.R * keep + veil.R * alpha),
                (byte)MathF.Round(t.G * keep + veil.G * alpha),
                (byte)MathF.Round(t.B * keep + veil.B * alpha),
                t.A);
        }
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (Texture2D t in veiled.Values)
        {
            t.Dispose();
        }

        veiled.Clear();
    }
}
