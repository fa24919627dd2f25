using RecoilTide.Desktop.Rendering;
using RecoilTide.Platform;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace RecoilTide.Tests.Host;

/// <summary>How each point light goes into the light map: one quad whose tint times its gradient's
/// brightness gives what the light adds, and nothing for lights that cannot be seen.</summary>
public sealed class LightMapPlanTests
{
    private static readonly XnaVector2 Middle = new(640f, 360f);

    [Theory]
    // intensity, colour (r, g, b), expected added light at the centre (r, g, b)
    [InlineData(0.9f, 1f, 1f, 1f, 0.9f, 0.9f, 0.9f)]
    [InlineData(1f, 1f, 0.5f, 0.25f, 1f, 0.5f, 0.25f)]
    [InlineData(1.25f, 1f, 0.86f, 0.62f, 1.25f, 1.075f, 0.775f)]
    [InlineData(2.5f, 0.4f, 0.2f, 1f, 1f, 0.5f, 2.5f)]
    [InlineData(4f, 0.5f, 0.5f, 0.5f, 2f, 2f, 2f)]
    [InlineData(9f, 0.5f, 0.25f, 1f, 2f, 1f, 4f)] // past the brightest a light gets: held there
    public void A_light_takes_one_quad_whose_tint_times_its_gradient_adds_its_colour_times_its_intensity(
        float intensity, float r, float g, float b, float er, float eg, float eb)
    {
        LightMap.Stamp stamp = LightMap.Plan(new Colour(r, g, b), intensity, 0.5f, 80f, Middle, 1280, 720);

        Assert.True(stamp.Draw);
        Assert.Equal(intensity > 1f, stamp.Bright);
        float peak = stamp.Bright ? LightMap.MaxIntensity : 1f; // the gradient's value at the centre
        Assert.Equal(er, stamp.Tint.R * peak, 3);
        Assert.Equal(eg, stamp.Tint.G * peak, 3);
        Assert.Equal(eb, stamp.Tint.B * peak, 3);
        Assert.InRange(stamp.Tint.R, 0f, 1f);
        Assert.InRange(stamp.Tint.G, 0f, 1f);
        Assert.InRange(stamp.Tint.B, 0f, 1f);
    }

    [Theory]
    [InlineData(0f, 80f, 640f, 360f)] // off
    [InlineData(-1f, 80f, 640f, 360f)] // negative
    [InlineData(float.NaN, 80f, 640f, 360f)]
    [InlineData(1f, 1.5f, 640f, 360f)] // three pixels across
    [InlineData(1f, 80f, -81f, 360f)] // wholly left of the window
    [InlineData(1f, 80f, 1361f, 360f)] // right
    [InlineData(1f, 80f, 640f, -81f)] // above
    [InlineData(1f, 80f, 640f, 801f)] // below
    public void A_light_that_is_off_too_small_to_see_or_off_screen_is_not_drawn(float intensity, float radius, float x, float y)
    {
        Assert.False(LightMap.Plan(Colour.White, intensity, 0.5f, radius, new XnaVector2(x, y), 1280, 720).Draw);
    }

    [Theory]
    [InlineData(1f, -79f, 360f)] // its edge reaches in from the left
    [InlineData(1f, 640f, 799f)] // from below
    [InlineData(0.01f, 640f, 360f)] // faint but there
    public void A_light_whose_edge_reaches_the_window_is_drawn(float intensity, float x, float y)
    {
        Assert.True(LightMap.Plan(Colour.White, intensity, 0.5f, 80f, new XnaVector2(x, y), 1280, 720).Draw);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.2f, 1f, 1.5f, true)]
    [InlineData(1f, 0.99f, 1f, false)]
    [InlineData(0.3f, 0.3f, 0.3f, false)]
    public void Only_a_global_light_full_in_every_channel_leaves_the_map_out(float r, float g, float b, bool fullyLit)
    {
        Assert.Equal(fullyLit, LightMap.FullyLit(new Colour(r, g, b)));
    }
}
