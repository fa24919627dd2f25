/*
 * Checks `Easing.Evaluate` from three sides: rules that hold for the whole `Ease` enum, relations
 * between the in, out and in-out forms of a family, and known values at single points. The
 * theories take their cases from `AllEases` and `Families`, so a new enum value joins the
 * end-point test by itself, while a new family has to be added to the list by name. Evaluation is
 * stateless as used here, so the cases can run in any order.
 */
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Tests.Platform.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// Each name is joined to In, Out and InOut and parsed as an `Ease`, so the spelling has to
    /// match the enum members exactly; otherwise `Enum.Parse` throws.
    /// </summary>
    public static TheoryData<string> Families() =>
        new() { "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce" };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_ends_at_exactly_1_and_holds_there_outside(Ease ease)
    {
        // Compared without tolerance, since a tween relies on factor 1 to land on its target.
        // Times outside 0 to 1 clamp to the nearer end, and NaN counts as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        // continuous at both ends: no jump on the first or the last frame
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_in_then_out(string family)
    {
        Ease @in = Enum.Parse<Ease>("In" + family);
        Ease @out = Enum.Parse<Ease>("Out" + family);
        Ease inOut = Enum.Parse<Ease>("InOut" + family);
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // Out is In turned by half a circle. For Quad at t = 0.25: 1 - 0.75 * 0.75 = 0.4375.
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), tolerance: 1e-4f);

            // Back and Elastic use a stronger overshoot and a shorter period for their in-out forms
            if (family is not ("Back" or "Elastic"))
            {
                // Each half is a full curve at double speed and half height. For Quad, t = 0.25
                // gives 0.25 / 2 = 0.125, and t = 0.75 gives 0.5 + 0.75 / 2 = 0.875.
                float expected = t < 0.5f ? Easing.Evaluate(@in, 2f * t) / 2f : 0.5f + Easing.Evaluate(@out, 2f * t - 1f) / 2f;
                Assert.Equal(expected, Easing.Evaluate(inOut, t), tolerance: 1e-4f);
            }
        }

        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), tolerance: 1e-4f);
    }

    /// <summary>
    /// At t = 0.5 the powers are easy to verify, such as 0.5 to the fifth for InQuint. InSine is 1
    /// - cos(45°), and InCirc is 1 - sqrt(0.75). The comparison is to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void The_curves_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_dips_below_the_start_elastic_overshoots_the_end_and_bounce_stays_within()
    {
        // Starting from 0 and 1 means that the extremes move only when a sample leaves that range,
        // so unchanged bounce values prove that no sample did.
        float min = 0f;
        float max = 1f;
        float bounceMin = 0f;
        float bounceMax = 1f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, t));
            max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, t));
            bounceMin = MathF.Min(bounceMin, Easing.Evaluate(Ease.OutBounce, t));
            bounceMax = MathF.Max(bounceMax, Easing.Evaluate(Ease.OutBounce, t));
        }

        Assert.InRange(min, -0.11f, -0.09f);
        Assert.InRange(max, 1.3f, 1.4f);
        Assert.Equal(0f, bounceMin);
        Assert.Equal(1f, bounceMax, 5);
    }
}
