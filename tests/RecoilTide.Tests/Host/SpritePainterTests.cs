/*
 * Checks the painter that turns sprite keys into RGBA bytes and the catalogue that fixes each
 * key's size. Tests of the real art use the default painter; tests of the painter's own rules
 * start from an empty one and add a small recipe. They all judge the returned bytes directly,
 * through two helpers: one measures how much of an image its alpha covers, the other how far two
 * pixels differ in colour. Where a test opens a TestScene, it reads the logged errors from that
 * scene's LogSink afterwards.
 */
using RecoilTide.Content;
using RecoilTide.Desktop.Art;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using SkiaSharp;

namespace RecoilTide.Tests.Host;

public sealed class SpritePainterTests
{
    [Fact]
    public void Every_sprite_the_game_declares_has_a_recipe_that_paints_something()
    {
        using var log = new TestScene();
        SpritePainter painter = SpritePainter.CreateDefault();
        var missing = new List<string>();
        foreach (Sprite sprite in GameSprites.Catalog.Sprites)
        {
            PaintedImage image = painter.Paint(sprite);
            // A key without a recipe still gives an image, the magenta square, so only this flag
            // tells it from real art. The keys are gathered so that one failure names them all.
            if (!image.HasRecipe)
            {
                missing.Add(sprite.Key);
                continue;
            }

            Assert.Equal(sprite.PixelWidth * sprite.PixelHeight * 4, image.Pixels.Length);
            // On a 64x64 sprite this asks for at least 82 covered pixels of 4096.
            Assert.True(CoveredFraction(image) > 0.02, sprite.Key + " painted almost nothing");
            Assert.True(CoveredFraction(image) < 1.0 || sprite.Key == "water", sprite.Key + " has no transparent edge");
        }

        Assert.Empty(missing);
        Assert.Empty(log.LogSink.Errors);
    }

    [Fact]
    public void Painted_across_cores_every_sprite_has_the_same_bytes_as_painted_one_after_another()
    {
        using var log = new TestScene();
        SpritePainter painter = SpritePainter.CreateDefault();
        IReadOnlyList<Sprite> sprites = GameSprites.Catalog.Sprites;
        // Thread timing differs from one pass to the next, so three rounds give shared state
        // between recipes more chances to show.
        for (int round = 0; round < 3; round++)
        {
            (PaintedImage[] images, _) = RecoilTide.Desktop.Rendering.ArtTextures.Paint(painter, sprites);
            Assert.Equal(sprites.Count, images.Length);
            for (int i = 0; i < sprites.Count; i++)
            {
                // Painted on this thread alone, as the reference. Index i must name the same
                // sprite in both, so the parallel run has to keep the catalogue's order.
                PaintedImage alone = painter.Paint(sprites[i]);
                Assert.Equal(sprites[i].Key, images[i].Key);
                Assert.True(alone.Pixels.AsSpan().SequenceEqual(images[i].Pixels), sprites[i].Key + " came out otherwise when painted beside the others");
            }
        }

        Assert.Empty(log.LogSink.Errors);
    }

    [Fact]
    public void Pixels_come_out_red_green_blue_alpha_and_premultiplied()
    {
        var painter = new SpritePainter();
        painter.Add("probe", (canvas, target) =>
        {
            using var red = new SKPaint { Color = new SKColor(255, 0, 0) };
            canvas.DrawRect(0, 0, 1, 1, red);
            using var halfBlue = new SKPaint { Color = new SKColor(0, 0, 255, 128) };
            canvas.DrawRect(1, 0, 1, 1, halfBlue);
        });
        // Two pixels give eight bytes: 0 to 3 are the red one, 4 to 7 the half-transparent blue
        // one.
        byte[] px = painter.Paint("probe", 2, 1).Pixels;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);
        Assert.Equal(0, px[4]);
        Assert.Equal(0, px[5]);
        Assert.InRange(px[6], 126, 129); // blue 255 × alpha 128/255
        Assert.Equal(128, px[7]);
    }

    [Fact]
    public void A_key_without_a_recipe_or_with_a_failing_one_is_a_magenta_square_logged_once()
    {
        using var scene = new TestScene();
        var painter = new SpritePainter();
        painter.Add("broken", (_, _) => throw new InvalidOperationException("bad brush"));

        // Each key is painted twice but the log below holds one line for each, so the second paint
        // must give the square silently. The recipe's exception must not leave Paint either.
        foreach (string key in new[] { "nothing-here", "nothing-here", "broken", "broken" })
        {
            PaintedImage image = painter.Paint(key, 4, 4);
            Assert.False(image.HasRecipe);
            for (int i = 0; i < image.Pixels.Length; i += 4)
            {
                Assert.Equal(new byte[] { 255, 0, 255, 255 }, image.Pixels[i..(i + 4)]);
            }
        }

        Assert.Equal(
            ["SpritePainter/Paint: No recipe for nothing-here; drawn as a magenta square", "SpritePainter/Paint: The recipe for broken failed: bad brush"],
            scene.LogSink.Errors.ToArray());
    }

    [Fact]
    public void Water_tiles_repeat_without_a_visible_seam()
    {
        PaintedImage water = SpritePainter.CreateDefault().Paint(GameSprites.Water);
        int w = water.Width, h = water.Height;

        // across the wrap (last column to first) the step is no bigger than between neighbours inside
        double seamX = 0, insideX = 0, seamY = 0, insideY = 0;
        for (int y = 0; y < h; y++)
        {
            seamX += Difference(water, w - 1, y, 0, y);
            insideX += Difference(water, w / 2 - 1, y, w / 2, y);
        }

        for (int x = 0; x < w; x++)
        {
            seamY += Difference(water, x, h - 1, x, 0);
            insideY += Difference(water, x, h / 2 - 1, x, h / 2);
        }

        // Both sums run over the same number of pixel pairs, so they compare directly. An inside
        // sum of 500 lets the seam reach 600.
        Assert.True(seamX <= insideX * 1.2, "seam across x " + seamX + " vs inside " + insideX);
        Assert.True(seamY <= insideY * 1.2, "seam across y " + seamY + " vs inside " + insideY);
        Assert.True(CoveredFraction(water) == 1.0, "the sea is opaque");
    }

    [Fact]
    public void The_catalogue_keeps_one_size_per_key()
    {
        using var scene = new TestScene();
        var catalog = new SpriteCatalog();
        Sprite first = catalog.Add("gear", 64, 64);
        Assert.Same(first, catalog.Add("gear", 64, 64));
        // Asking for another size neither throws nor resizes: the first sprite comes back, the
        // count stays 1 and an error is logged.
        Assert.Same(first, catalog.Add("gear", 32, 32));
        Assert.Equal(1, catalog.Count);
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith("SpriteCatalog/Add: The key gear is already 64x64", StringComparison.Ordinal));
        Assert.Null(catalog.Get("nope"));
        Assert.True(catalog.TryGet("gear", out Sprite found) && found == first);
    }

    /// <summary>
    /// Walks the alpha bytes only, from index 3 in steps of 4. Alpha up to 8 counts as clear, so a
    /// faint fringe does not pass for paint, and 1.0 means that every pixel is above 8.
    /// </summary>
    private static double CoveredFraction(PaintedImage image)
    {
        int covered = 0;
        for (int i = 3; i < image.Pixels.Length; i += 4)
        {
            if (image.Pixels[i] > 8)
            {
                covered++;
            }
        }

        return covered / (double)(image.Width * image.Height);
    }

    /// <summary>
    /// Sums the absolute red, green and blue differences, 0 to 765, leaving alpha out. Pixel (1, 2)
    /// of an image 4 wide starts at byte (2 * 4 + 1) * 4 = 36.
    /// </summary>
    private static int Difference(PaintedImage image, int x0, int y0, int x1, int y1)
    {
        int a = (y0 * image.Width + x0) * 4, b = (y1 * image.Width + x1) * 4;
        return Math.Abs(image.Pixels[a] - image.Pixels[b]) + Math.Abs(image.Pixels[a + 1] - image.Pixels[b + 1]) + Math.Abs(image.Pixels[a + 2] - image.Pixels[b + 2]);
    }
}
