using SkiaSharp;
using Xunit.Sdk;

namespace RecoilTide.Tests.Support;

/// <summary>
/// Checks a window test's screenshot so that a failure leaves its evidence: the screenshot is copied
/// out of the test's temporary folder into "failed-screenshots" beside the tests, with a second copy
/// that outlines (in magenta) every region the test marked before it looked, and the failure says where.
/// </summary>
public static class ScreenshotEvidence
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "failed-screenshots");

    /// <summary>Decodes <paramref name="png"/> and runs <paramref name="assert"/> on it; the assertion
    /// marks the regions it reads (in pixels) through its second argument.</summary>
    public static void Check(string png, string name, Action<SKBitmap, Action<SKRectI>> assert)
    {
        var regions = new List<SKRectI>();
        using SKBitmap? bitmap = SKBitmap.Decode(png);
        try
        {
            Assert.NotNull(bitmap);
            assert(bitmap, regions.Add);
        }
        catch (Exception e) when (e is XunitException or ArgumentException or IndexOutOfRangeException)
        {
            string kept = Keep(png, name, bitmap, regions);
            throw new XunitException(e.Message + "\nThe screenshot is kept: " + kept, e);
        }
    }

    /// <summary>A region of <paramref name="half"/> pixels around a point.</summary>
    public static SKRectI Around(int x, int y, int half = 2) => new(x - half, y - half, x + half + 1, y + half + 1);

    private static string Keep(string png, string name, SKBitmap? bitmap, List<SKRectI> regions)
    {
        Directory.CreateDirectory(Folder);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string kept = Path.Combine(Folder, name + "-" + stamp + ".png");
        File.Copy(png, kept, overwrite: true);
        if (bitmap is null || regions.Count == 0)
        {
            return kept;
        }

        using SKBitmap marked = bitmap.Copy();
        using (var canvas = new SKCanvas(marked))
        using (var pen = new SKPaint { Color = SKColors.Magenta, IsStroke = true, StrokeWidth = 2f })
        {
            foreach (SKRectI r in regions)
            {
                canvas.DrawRect(SKRect.Inflate(r, 2f, 2f), pen);
            }
        }

        string expected = Path.ChangeExtension(kept, ".expected.png");
        using (FileStream file = File.Create(expected))
        {
            marked.Encode(file, SKEncodedImageFormat.Png, 100);
        }

        return kept + " (the regions it read: " + expected + ")";
    }
}
