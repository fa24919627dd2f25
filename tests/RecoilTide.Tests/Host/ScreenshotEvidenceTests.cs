/*
 * Checks both outcomes of ScreenshotEvidence.Check on small navy pictures written to a temporary
 * folder. A failing pixel assertion must leave two files in the evidence folder and name both in
 * the exception; a passing one must leave none.
 */
using SkiaSharp;
using Xunit.Sdk;

namespace RecoilTide.Tests.Host;

public sealed class ScreenshotEvidenceTests
{
    [Fact]
    public void A_failed_check_keeps_the_screenshot_and_an_outline_of_what_it_read_and_says_where()
    {
        using var temp = new TempFolder();
        string png = temp.File("shot.png");
        using (var bitmap = new SKBitmap(32, 32))
        using (FileStream file = File.Create(png))
        {
            bitmap.Erase(SKColors.Navy);
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }

        // The evidence folder is shared, so a unique name lets the search below find this test's
        // files alone.
        string name = "evidence-" + Guid.NewGuid().ToString("N");
        XunitException failure = Assert.Throws<XunitException>(() => ScreenshotEvidence.Check(png, name, (bitmap, mark) =>
        {
            // Marked before the assertion, which throws: a mark placed after it would never be
            // recorded.
            mark(ScreenshotEvidence.Around(10, 12));
            AssertNear(SKColors.Orange, bitmap.GetPixel(10, 12));
        }));

        string[] kept = Directory.GetFiles(ScreenshotEvidence.Folder, name + "*");
        try
        {
            Assert.Equal(2, kept.Length);
            Assert.Contains("expected about", failure.Message);
            Assert.All(kept, k => Assert.Contains(k, failure.Message));
            using SKBitmap outlined = SKBitmap.Decode(kept.Single(k => k.EndsWith(".expected.png", StringComparison.Ordinal)));
            // The outline's left edge lies 4 pixels from the marked centre: 10 - 4 = 6, on the
            // same row, 12.
            Assert.Equal(SKColors.Magenta, outlined.GetPixel(6, 12));
        }
        finally
        {
            foreach (string k in kept)
            {
                File.Delete(k);
            }
        }
    }

    [Fact]
    public void A_passing_check_keeps_nothing()
    {
        using var temp = new TempFolder();
        string png = temp.File("shot.png");
        using (var bitmap = new SKBitmap(8, 8))
        using (FileStream file = File.Create(png))
        {
            bitmap.Erase(SKColors.Navy);
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }

        string name = "evidence-" + Guid.NewGuid().ToString("N");
        ScreenshotEvidence.Check(png, name, (bitmap, mark) => AssertNear(SKColors.Navy, bitmap.GetPixel(3, 3)));

        // Directory.GetFiles throws on a missing folder, and a passing check need not have created
        // it.
        Assert.Empty(Directory.Exists(ScreenshotEvidence.Folder) ? Directory.GetFiles(ScreenshotEvidence.Folder, name + "*") : []);
    }
}
