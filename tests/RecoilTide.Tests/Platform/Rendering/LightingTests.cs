/*
 * Checks the light a scene gives at a point: the ambient set by global lights, the glow that point
 * lights add to it, and the falloff curve that shapes the glow. The first two tests go through
 * RenderingSystem with Light2D components in a TestScene, while the last calls LightFalloff
 * directly with distances given as a fraction of the radius. Properties are changed between reads
 * with no frame stepped, so the system has to read the lights as they are at the call.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class LightingTests
{
    [Fact]
    public void A_scene_without_a_global_light_is_fully_lit_and_global_lights_set_the_ambient()
    {
        using var scene = new TestScene();
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        Assert.Equal(Colour.White, system.AmbientLight);

        // The ambient is the colour times the intensity: (0.5, 0.6, 1) × 0.3 = (0.15, 0.18, 0.3).
        Light2D night = Global(scene, new Colour(0.5f, 0.6f, 1f), 0.3f);
        AssertColour(new Colour(0.15f, 0.18f, 0.3f), system.AmbientLight);

        // the day-night cycle only changes the intensity
        night.Intensity = 1f;
        AssertColour(new Colour(0.5f, 0.6f, 1f), system.AmbientLight);

        // With its only global light gone the scene goes back to full white, not to black.
        night.GameObject.SetActive(false);
        Assert.Equal(Colour.White, system.AmbientLight);
    }

    [Fact]
    public void A_point_light_glows_through_the_night_and_fades_to_the_ambient_at_its_radius()
    {
        using var scene = new TestScene();
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        Global(scene, Colour.White, 0.2f);
        GameObject lamp = scene.Create("lamp");
        lamp.Transform.Position = new Vector3(3f, 1f, 0f);
        var light = lamp.AddComponent<Light2D>();
        light.Colour = new Colour(1f, 0.5f, 0f);
        light.Intensity = 0.8f;
        light.Radius = 2f;

        // At the centre the falloff is 1, so the lamp adds (1, 0.5, 0) × 0.8 = (0.8, 0.4, 0) to
        // the ambient 0.2, giving (1, 0.6, 0.2).
        AssertColour(new Colour(1f, 0.6f, 0.2f), system.SampleLight(new Vector2(3f, 1f)));
        float previous = float.MaxValue;
        // The walk goes past the radius of 2, so it also covers the edge, where a jump upwards
        // would show.
        for (float d = 0f; d <= 2.5f; d += 0.25f)
        {
            float red = system.SampleLight(new Vector2(3f + d, 1f)).R;
            Assert.True(red <= previous + 1e-6f, "darker farther out, at " + d);
            previous = red;
        }

        // This point is exactly 2 units from the lamp, so the radius itself already counts as
        // unlit.
        AssertColour(new Colour(0.2f, 0.2f, 0.2f), system.SampleLight(new Vector2(5f, 1f)));
        light.Enabled = false;
        AssertColour(new Colour(0.2f, 0.2f, 0.2f), system.SampleLight(new Vector2(3f, 1f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_falloff_is_one_at_the_centre_zero_at_the_radius_and_never_rises(float falloff)
    {
        Assert.Equal(1f, LightFalloff.Evaluate(0f, falloff), 5);
        Assert.Equal(0f, LightFalloff.Evaluate(1f, falloff));
        Assert.Equal(0f, LightFalloff.Evaluate(3f, falloff));
        // NaN must come out as 0, or one bad distance would spoil the whole sum of lights at that
        // point.
        Assert.Equal(0f, LightFalloff.Evaluate(float.NaN, falloff));
        float previous = 1f;
        for (float d = 0.05f; d < 1f; d += 0.05f)
        {
            float v = LightFalloff.Evaluate(d, falloff);
            // The previous value is the upper bound, so this checks the range and the steady fall
            // together.
            Assert.InRange(v, 0f, previous);
            previous = v;
        }

        // softer lights gather their light at the centre
        Assert.True(LightFalloff.Evaluate(0.5f, 1f) < LightFalloff.Evaluate(0.5f, 0f));
    }

    private static Light2D Global(TestScene scene, Colour colour, float intensity)
    {
        var light = scene.Add<Light2D>("global");
        light.Type = LightType.Global;
        light.Colour = colour;
        light.Intensity = intensity;
        return light;
    }

    private static void AssertColour(Colour expected, Colour actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f && MathF.Abs(expected.B - actual.B) < 1e-4f,
            "expected " + expected + ", got " + actual);
    }
}
