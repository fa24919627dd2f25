/*
 * Checks the angle, stepping, wrapping and rotation helpers of Mathf, and the parsing and printing
 * of HTML colours. Each theory feeds known cases, including the edges where wrapping or a zero
 * length matters. Float results are mostly compared with a small tolerance because they carry
 * rounding.
 */
using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class MathematicsTests
{
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void The_difference_between_two_angles_is_the_short_way_round(float from, float to, float expected)
    {
        // From 350 to 10 the plain difference is -340, and a full turn added gives 20. A half turn
        // comes out as +180 in either direction.
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void Moving_towards_a_target_never_passes_it(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));
        // The vector form must agree with the scalar one. In the last row current equals target,
        // where dividing by the distance would give NaN.
        Vector2 moved = Mathf.MoveTowards(new Vector2(current, 0), new Vector2(target, 0), step);
        Assert.Equal(expected, moved.X, 1e-5f);
    }

    [Theory]
    [InlineData(7.5f, 5f, 2.5f, 2.5f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(12f, 5f, 2f, 2f)]
    [InlineData(3f, 2f, 1f, 1f)]
    public void Repeat_wraps_and_ping_pong_bounces(float t, float length, float repeated, float bounced)
    {
        Assert.Equal(repeated, Mathf.Repeat(t, length), 1e-5f);
        // For t = -1 and length 5, Repeat gives 4, while the bounce mirrors at zero and gives 1.
        Assert.Equal(bounced, Mathf.PingPong(t, length), 1e-5f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void Signed_angles_turn_counter_clockwise_positive(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, Mathf.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-3f);
        // A zero vector has no direction and gives angle 0, and no rotation could turn it into the
        // other vector.
        if (expected != 0f)
        {
            Vector2 turned = Mathf.Rotate(new Vector2(ax, ay), expected);
            Assert.True(Vector2.Distance(new Vector2(bx, by), turned) < 1e-4f, turned.ToString());
        }
    }

    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f, "FF8000")]
    [InlineData("00ff0080", 0f, 1f, 0f, 0.50196f, "00FF00")]
    [InlineData(" #123456 ", 0.07059f, 0.20392f, 0.33725f, 1f, "123456")]
    public void Html_colours_parse_and_print_back(string text, float r, float g, float b, float a, string printed)
    {
        Assert.True(Colour.TryParseHtml(text, out Colour colour));
        Assert.Equal(r, colour.R, 1e-4f);
        Assert.Equal(g, colour.G, 1e-4f);
        Assert.Equal(b, colour.B, 1e-4f);
        Assert.Equal(a, colour.A, 1e-4f);
        // Printing drops the alpha and uses capitals. Hex 80 is 128, and 128 / 255 is 0.50196.
        Assert.Equal(printed, colour.ToHtmlRgb());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    [InlineData("red")]
    public void Anything_else_is_not_an_html_colour(string text)
    {
        // "#-12345" has six characters after the hash, so a length check alone would let its sign
        // through to number parsing.
        Assert.False(Colour.TryParseHtml(text, out Colour colour));
        Assert.Equal(default, colour);
    }
}
