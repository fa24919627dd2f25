/*
 * Pins how a wanted pixel size maps to a fixed, increasing list of raster sizes, and that
 * measuring fresh text allocates nothing. The mapping is tried first at chosen values and then in
 * a fine sweep across the range.
 */
using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Host;

public sealed class TextRasterSizeTests
{
    /// <summary>
    /// Below the range, and for NaN, the smallest size answers; above it, the largest. Between them
    /// the choice goes up, and the list's steps widen: 18.67 gives 19, but 20.5 skips 21 and gives
    /// 22.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(2f, 2)]
    [InlineData(2.2f, 3)]
    [InlineData(15.01f, 16)]
    [InlineData(16f, 16)]
    [InlineData(18f, 18)]
    [InlineData(18.67f, 19)]
    [InlineData(20.5f, 22)]
    [InlineData(100f, 103)]
    [InlineData(192f, 192)]
    [InlineData(500f, 192)]
    [InlineData(float.NaN, 2)]
    public void A_pixel_size_is_drawn_from_the_smallest_raster_size_not_below_it(float pixelSize, int raster)
    {
        Assert.Equal(raster, GameFonts.RasterSize(pixelSize));
    }

    [Fact]
    public void A_scale_tween_through_every_size_asks_only_for_the_fixed_set_and_scales_by_at_most_a_step()
    {
        IReadOnlyList<int> sizes = GameFonts.RasterSizes;
        for (int i = 1; i < sizes.Count; i++)
        {
            Assert.True(sizes[i] > sizes[i - 1], "not increasing at " + i);
        }

        // a dialog's label growing from nothing to three times its size, in steps far finer than a pixel
        var asked = new HashSet<int>();
        for (float size = 2f; size <= GameFonts.LargestRasterSize; size += 0.01f)
        {
            int raster = GameFonts.RasterSize(size);
            asked.Add(raster);
            Assert.Contains(raster, sizes);
            // only ever scaled down, by less than a pixel or a tenth
            Assert.True(raster >= size && raster - size < MathF.Max(1f, raster * 0.1f), size + " px drawn from " + raster);
        }

        // The sweep asks about 19,000 times, yet the answers must come from fewer than 60 sizes.
        Assert.True(asked.Count <= sizes.Count && sizes.Count < 60, asked.Count + " raster sizes of " + sizes.Count);
    }

    [Fact]
    public void A_counter_ticking_over_measures_its_new_figures_without_allocating()
    {
        // a score or a clock reaches pairs of digits it never showed before, in the middle of a round
        using var fonts = new GameFonts();
        var texts = new string[500];
        for (int i = 0; i < texts.Length; i++)
        {
            // 7919 shares no factor with 100000, so the 500 figures all differ; i = 1 gives "7,919
            // / 01:1x".
            texts[i] = (i * 7919 % 100000).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " / " + (i % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + (i % 7) + "x";
        }

        FontStashSharp.SpriteFontBase font = fonts.Get(GameFonts.Bold, 30f, out _);
        // Takes the first-use cost before counting starts, with a single digit, so the pairs of
        // digits are still new to the loop.
        font.MeasureString("0");

        long before = GC.GetAllocatedBytesForCurrentThread();
        float width = 0f;
        foreach (string text in texts)
        {
            width += fonts.Get(GameFonts.Bold, 30f, out _).MeasureString(text).X;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(width > 0f);
        Assert.Equal(0, allocated);
    }
}

