using System.Numerics;
using RecoilTide.Platform;
using SkiaSharp;

namespace RecoilTide.Tests.Support;

/// <summary>Comparisons within a tolerance, with both values in the failure message (imported everywhere
/// by a global using, so a test writes <c>AssertNear(expected, actual)</c>).</summary>
public static class Near
{
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>Every channel, alpha included, within <paramref name="tolerance"/>.</summary>
    public static void AssertNear(Colour expected, Colour actual, float tolerance = 1e-4f) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
            MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            "expected " + expected + ", got " + actual);

    /// <summary>A pixel of a screenshot: red, green and blue within <paramref name="tolerance"/> steps of 255.</summary>
    public static void AssertNear(SKColor expected, SKColor actual, int tolerance = 12) =>
        Assert.True(
            Math.Abs(expected.Red - actual.Red) <= tolerance &&
            Math.Abs(expected.Green - actual.Green) <= tolerance &&
            Math.Abs(expected.Blue - actual.Blue) <= tolerance,
            "expected about " + expected + " but found " + actual);
}
