using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Desktop.Art;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The painted sprites as textures, by key. Everything the game declares is painted at load, across the
/// processor's cores, or ahead of it while the window opens (<see cref="PaintAhead"/>): the load then only
/// uploads. A sprite seen later with a key not yet painted (a demo's, say) is painted the first time it is
/// drawn.
/// </summary>
internal sealed class ArtTextures(GraphicsDevice device, Dictionary<string, Texture2D> textures) : IDisposable
{
    private static Painting? ahead;

    private readonly SpritePainter painter = SpritePainter.CreateDefault();
    private readonly HashSet<Texture2D> opaque = new(ReferenceEqualityComparer.Instance);

    public double PaintMilliseconds { get; private set; }

    /// <summary>Starts painting <paramref name="sprites"/> on the thread pool. Painting needs no device, so
    /// it runs while the window and the game are made; the next <see cref="PaintAll"/> of the same list
    /// takes the pictures (waiting for the last of them if need be) and only uploads them.</summary>
    public static void PaintAhead(IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ahead = new Painting(sprites, Task.Run(() => Paint(SpritePainter.CreateDefault(), sprites)));
    }

    /// <summary>Paints every sprite of <paramref name="sprites"/>, each on whichever core is free: the
    /// pictures are the same as painted one after another (each is one recipe on a canvas of its own), in
    /// the list's order.</summary>
    internal static (PaintedImage[] Images, double Milliseconds) Paint(SpritePainter painter, IReadOnlyList<Sprite> sprites)
    {
        var clock = Stopwatch.StartNew();
        var images = new PaintedImage[sprites.Count];
        Parallel.For(0, sprites.Count, i => images[i] = painter.Paint(sprites[i]));
        return (images, clock.Elapsed.TotalMilliseconds);
    }

    public void PaintAll(IReadOnlyList<Sprite> sprites)
    {
        Painting? painting = Interlocked.Exchange(ref ahead, null);
        (PaintedImage[] images, double milliseconds) = painting is not null && ReferenceEquals(painting.Sprites, sprites)
            ? painting.Task.GetAwaiter().GetResult()
            : Paint(painter, sprites);
        foreach (PaintedImage image in images)
        {
            Upload(image);
        }

        PaintMilliseconds = milliseconds;
        Log.Info("WorldLayer/Load", "Painted " + sprites.Count + " sprites in " + PaintMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>True when every texel of the texture is fully opaque: drawn at full alpha it hides
    /// what is under it, so it needs no blending.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture);

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Key, out Texture2D? texture))
        {
            return texture;
        }

        return Upload(painter.Paint(sprite));
    }

    public void Dispose()
    {
        foreach (Texture2D texture in textures.Values)
        {
            texture.Dispose();
        }

        textures.Clear();
        opaque.Clear();
    }

    private Texture2D Upload(PaintedImage image)
    {
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color) { Name = image.Key };
        texture.SetData(image.Pixels);
        if (textures.TryGetValue(image.Key, out Texture2D? old))
        {
            opaque.Remove(old);
        }

        textures[image.Key] = texture;
        if (AllOpaque(image.Pixels))
        {
            opaque.Add(texture);
        }

        return texture;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return rgba.Length > 0;
    }

    private sealed record Painting(IReadOnlyList<Sprite> Sprites, Task<(PaintedImage[] Images, double Milliseconds)> Task);
}
