using System.Runtime.InteropServices;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using SkiaSharp;

namespace RecoilTide.Desktop.Art;

/// <summary>
/// Paints sprites with SkiaSharp, one recipe per key, at the sprite's own pixel size. The pixels come
/// out as Rgba8888 premultiplied, ready for a texture drawn with alpha blending. A key without a
/// recipe, or a recipe that fails, is painted magenta and logged once. One painter may paint on several
/// threads at once.
/// </summary>
internal sealed class SpritePainter
{
    private readonly Dictionary<string, ArtRecipe> recipes = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>A painter with every recipe of the game.</summary>
    public static SpritePainter CreateDefault()
    {
        var painter = new SpritePainter();
        WaterArt.Register(painter);
        CraftArt.Register(painter);
        GunArt.Register(painter);
        EnemyArt.Register(painter);
        EffectArt.Register(painter);
        PickupArt.Register(painter);
        InterfaceArt.Register(painter);
        return painter;
    }

    public IReadOnlyCollection<string> Keys => recipes.Keys;

    public void Add(string key, ArtRecipe recipe) => recipes[key] = recipe;

    public bool HasRecipe(string key) => recipes.ContainsKey(key);

    public PaintedImage Paint(Sprite sprite) => Paint(sprite.Key, sprite.PixelWidth, sprite.PixelHeight);

    public PaintedImage Paint(string key, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        bool painted = false;
        if (recipes.TryGetValue(key, out ArtRecipe? recipe))
        {
            try
            {
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                recipe(canvas, bitmap);
                canvas.Flush();
                painted = true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report(key, "The recipe for " + key + " failed: " + e.Message);
            }
        }
        else
        {
            Report(key, "No recipe for " + key + "; drawn as a magenta square");
        }

        if (!painted)
        {
            bitmap.Erase(Palette.Missing);
        }

        var pixels = new byte[width * height * 4];
        Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        return new PaintedImage(key, width, height, pixels, painted);
    }

    private void Report(string key, string message)
    {
        // sprites are painted on several threads at once
        bool first;
        lock (reported)
        {
            first = reported.Add(key);
        }

        if (first)
        {
            Log.Error("SpritePainter/Paint", message);
        }
    }
}
