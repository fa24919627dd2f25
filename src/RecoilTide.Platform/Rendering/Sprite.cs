using System.Numerics;

namespace RecoilTide.Platform.Rendering;

/// <summary>
/// A picture by key, with its size in pixels, its pixels per world unit and its pivot. Known without
/// any GPU: code fits pictures by their pixel size, and the window paints the key into a texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string key, int pixelWidth, int pixelHeight, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelWidth), "A sprite has a positive size.");
        }

        Key = key;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Key { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The point the sprite turns about, 0 to 1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public override string ToString() => Key + " " + PixelWidth + "x" + PixelHeight;
}
