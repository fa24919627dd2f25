using RecoilTide.Desktop.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Tests.Host;

public sealed class VeiledArtTests
{
    /// <summary>Premultiplied texels over an opaque pixel, then the title's veil; and the same texel veiled over the veiled pixel.</summary>
    [Theory]
    [InlineData(120, 60, 30, 255, "an opaque texel (the sea)")]
    [InlineData(0, 0, 0, 128, "a half-transparent black (a shadow)")]
    [InlineData(200, 200, 200, 200, "a light translucent texel")]
    [InlineData(0, 0, 0, 0, "a clear texel changes nothing")]
    [InlineData(255, 255, 255, 255, "white")]
    public void A_veiled_picture_over_a_veiled_pixel_is_the_veil_over_the_picture(int r, int g, int b, int a, string why)
    {
        var veil = new XnaColor(1, 5, 9, 89); // 0.35 of a deep blue, premultiplied
        var under = new XnaColor(30, 90, 140, 255);
        var texel = new XnaColor(r, g, b, a);

        XnaColor expected = Over(veil, Over(texel, under));
        Span<XnaColor> one = [texel];
        VeiledArt.Apply(one, veil);
        XnaColor seen = Over(one[0], VeiledArt.Under(under, veil));

        Assert.True(Math.Abs(expected.R - seen.R) <= 1 && Math.Abs(expected.G - seen.G) <= 1 && Math.Abs(expected.B - seen.B) <= 1,
            why + ": " + expected + " against " + seen);
        Assert.Equal(texel.A, one[0].A);
    }

    // premultiplied blending as the device does it: source plus destination times one minus source alpha
    private static XnaColor Over(XnaColor source, XnaColor destination)
    {
        float keep = 1f - source.A / 255f;
        return new XnaColor(
            (int)MathF.Round(source.R + destination.R * keep),
            (int)MathF.Round(source.G + destination.G * keep),
            (int)MathF.Round(source.B + destination.B * keep),
            255);
    }
}
