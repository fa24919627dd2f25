using RecoilTide.Desktop.Rendering;
using RecoilTide.Platform;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace RecoilTide.Tests.Host;

/// <summary>How each point light goes into the light map: once, adding its colour times its intensity
/// at its centre and its falloff around it, and not at all where it cannot be seen.</summary>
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
    public void A_light_is_laid_down_once_adding_its_colour_times_its_intensity_at_its_centre(
        float intensity, float r, float g, float b, float er, float eg, float eb)
    {
        LightMap.Stamp stamp = LightMap.Plan(new Colour(r, g, b), intensity, 0.5f, 80f, Middle, 1280, 720);

        Assert.True(stamp.Draw);
        Assert.Equal(er, stamp.Centre.R, 3);
        Assert.Equal(eg, stamp.Centre.G, 3);
        Assert.Equal(eb, stamp.Centre.B, 3);

        // the canvas adds exactly that at the centre, over the global light, and holds the sum at full
        var canvas = new LightCanvas(5);
        canvas.Begin(64, 64, new Colour(0.1f, 0.1f, 0.1f));
        canvas.Add(32f, 32f, 20f, stamp.Centre.R, stamp.Centre.G, stamp.Centre.B, stamp.Falloff);
        canvas.Finish();
        Microsoft.Xna.Framework.Color middle = canvas.Pixels[32 * 64 + 32];
        float v = RecoilTide.Platform.Rendering.LightFalloff.Evaluate(MathF.Sqrt(0.5f) / 20f, 0.5f);
        Assert.InRange(middle.R, Expected(er) - 2, Expected(er) + 2);
        Assert.InRange(middle.G, Expected(eg) - 2, Expected(eg) + 2);
        Assert.InRange(middle.B, Expected(eb) - 2, Expected(eb) + 2);

        int Expected(float added) => (int)MathF.Round(Math.Min(1f, 0.1f + added * v) * 255f);
    }

    [Fact]
    public void The_canvas_fades_a_light_to_nothing_at_its_radius_and_leaves_the_rest_at_the_global_light()
    {
        var canvas = new LightCanvas(5);
        canvas.Begin(100, 50, new Colour(0.2f, 0.3f, 0.4f));
        canvas.Add(20f, 25f, 10f, 1f, 1f, 1f, 4); // a glow concentrated at its centre
        canvas.Add(-5f, 25f, 8f, 1f, 1f, 1f, 0); // its centre off the map: only its edge shows
        canvas.Finish();

        Microsoft.Xna.Framework.Color Px(int x, int y) => canvas.Pixels[y * 100 + x];
        var ambient = new Microsoft.Xna.Framework.Color(51, 77, 102, 255);
        Assert.Equal(ambient, Px(31, 25)); // just past the radius
        Assert.Equal(ambient, Px(99, 49));
        Assert.Equal(ambient, Px(20, 36));
        Assert.True(Px(20, 25).R > Px(24, 25).R && Px(24, 25).R > Px(28, 25).R && Px(28, 25).R > ambient.R, "the light fades outward");
        Assert.True(Px(0, 25).R > ambient.R, "the edge of a light centred off the map still shows");
        Assert.Equal(255, Px(0, 25).A);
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_canvas_eight_pixels_at_a_time_lays_down_the_same_pixels_as_one_by_one(int seed)
    {
        // odd sizes leave rows and a tail that the wide loop cannot fill, lights overlap, go past full,
        // sit off the map and are too small for eight pixels: every path at once
        var random = new Random(seed);
        int width = 97 + seed * 13, height = 41 + seed * 7;
        var ambient = new Colour(random.NextSingle() * 0.5f, random.NextSingle() * 0.5f, random.NextSingle() * 0.5f);
        var lights = new (float X, float Y, float Radius, float R, float G, float B, int Step)[40];
        for (int i = 0; i < lights.Length; i++)
        {
            lights[i] = (random.NextSingle() * (width + 40f) - 20f, random.NextSingle() * (height + 40f) - 20f,
                i % 9 == 0 ? random.NextSingle() * 3f : 2f + random.NextSingle() * 40f,
                random.NextSingle() * 2f, random.NextSingle() * 2f, random.NextSingle() * 4f, random.Next(5));
        }

        Microsoft.Xna.Framework.Color[] Lay(bool wide)
        {
            var canvas = new LightCanvas(5) { Wide = wide };
            canvas.Begin(width, height, ambient);
            foreach (var l in lights)
            {
                canvas.Add(l.X, l.Y, l.Radius, l.R, l.G, l.B, l.Step);
            }

            canvas.Finish();
            return (Microsoft.Xna.Framework.Color[])canvas.Pixels.Clone();
        }

        Assert.Equal(Lay(wide: false), Lay(wide: true));
    }
}
