/*
 * Tests the mask that tells whether a rectangle of a picture is wholly opaque. FromAlpha builds it
 * from a function giving the alpha of each texel, and NoneSeeThrough then answers for a rectangle
 * whose end coordinates are excluded. Hand-picked cases on a tiny picture cover the edges, and
 * random rectangles are checked against a plain loop over the texels.
 */
using RecoilTide.Desktop.UI;

namespace RecoilTide.Tests.Host;

public sealed class OpaqueRegionsTests
{
    // a 6×4 picture: opaque ('#') but for a see-through rim on the left and a half-transparent texel
    private static readonly string[] Picture =
    [
        ".#####",
        ".####+",
        ".#####",
        ".#####",
    ];

    /// <summary>Rectangles as x0,y0,x1,y1 (ends excluded) and whether every texel in them is opaque.</summary>
    [Theory]
    [InlineData(1, 0, 5, 4, true, "the opaque block beside the half-transparent texel")]
    [InlineData(1, 2, 6, 4, true, "the lower right, below the half-transparent texel")]
    [InlineData(1, 0, 6, 4, false, "the half-transparent texel counts as see-through")]
    [InlineData(0, 0, 2, 1, false, "a transparent texel at the corner")]
    [InlineData(5, 1, 6, 2, false, "the half-transparent texel alone")]
    [InlineData(2, 2, 2, 4, false, "an empty rectangle is not called opaque")]
    public void A_rectangle_is_opaque_only_when_none_of_its_texels_lets_light_through(int x0, int y0, int x1, int y1, bool opaque, string why)
    {
        // Texels are numbered row by row: 11 is row 1, column 5, the '+' of the picture. Its alpha
        // of 254 is one short of full and must already count as see-through.
        OpaqueRegions.Mask counts = OpaqueRegions.Mask.FromAlpha(6, 4, i => Picture[i / 6][i % 6] switch
        {
            '#' => (byte)255,
            '+' => (byte)254,
            _ => (byte)0,
        });

        Assert.True(opaque == counts.NoneSeeThrough(x0, y0, x1, y1), why);
    }

    [Fact]
    public void Every_rectangle_agrees_with_a_texel_by_texel_count()
    {
        var random = new Random(3);
        const int Width = 150;
        const int Height = 17;
        var alpha = new byte[Width * Height];
        for (int i = 0; i < alpha.Length; i++)
        {
            // Next(255) stops at 254, so about one texel in twelve is surely not opaque.
            alpha[i] = random.Next(12) == 0 ? (byte)random.Next(255) : (byte)255;
        }

        OpaqueRegions.Mask counts = OpaqueRegions.Mask.FromAlpha(Width, Height, i => alpha[i]);
        for (int n = 0; n < 2000; n++)
        {
            int x0 = random.Next(Width);
            int y0 = random.Next(Height);
            // Starting at x0 + 1 keeps the rectangle from being empty, and the excluded bound
            // Width + 1 lets it reach the right edge.
            int x1 = random.Next(x0 + 1, Width + 1);
            int y1 = random.Next(y0 + 1, Height + 1);
            bool expected = true;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    expected &= alpha[y * Width + x] == 255;
                }
            }

            Assert.True(expected == counts.NoneSeeThrough(x0, y0, x1, y1), $"{x0},{y0} to {x1},{y1}");
        }
    }
}
