using System.Numerics;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class ImageFitTests
{
    [Theory]
    // a shop card's icon inside 300 x 300 or 300 x 200
    [InlineData(600f, 200f, 300f, 300f, 300f, 100f)]
    [InlineData(100f, 400f, 300f, 200f, 50f, 200f)]
    [InlineData(300f, 300f, 300f, 300f, 300f, 300f)] // a side exactly at the limit is kept
    [InlineData(20f, 10f, 300f, 300f, 20f, 10f)] // never enlarged
    // the craft's gun picture inside 350 x 100
    [InlineData(700f, 100f, 350f, 100f, 350f, 50f)]
    [InlineData(200f, 400f, 350f, 100f, 50f, 100f)]
    [InlineData(300f, 80f, 350f, 100f, 300f, 80f)]
    [InlineData(1000f, 1000f, 350f, 100f, 100f, 100f)] // the width first, then the height
    public void A_picture_is_shrunk_to_fit_keeping_its_proportions(float w, float h, float maxW, float maxH, float fitW, float fitH)
    {
        Vector2 fitted = Image.FitWithin(new Vector2(w, h), new Vector2(maxW, maxH));
        Assert.Equal((fitW, fitH), (MathF.Round(fitted.X, 3), MathF.Round(fitted.Y, 3)));
    }
}
