using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Desktop.Art;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Desktop.Rendering;

/// <summary>
/// The painted sprites as textures, by key. Everything the game declares is painted at load; a sprite
/// seen later with a key not yet painted (a demo's, say) is painted the first time it is drawn.
/// </summary>
internal sealed class ArtTextures(GraphicsDevice device, Dictionary<string, Texture2D> textures) : IDisposable
{
    private readonly SpritePainter painter = SpritePainter.CreateDefault();
    private readonly HashSet<Texture2D> opaque = new(ReferenceEqualityComparer.Instance);

    public double PaintMilliseconds { get; private set; }

    public void PaintAll(IReadOnlyList<Sprite> sprites)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < sprites.Count; i++)
        {
            Upload(painter.Paint(sprites[i]));
        }

        clock.Stop();
        PaintMilliseconds = clock.Elapsed.TotalMilliseconds;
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
}
