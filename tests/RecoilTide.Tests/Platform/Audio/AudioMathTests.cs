/*
 * Checks the volume and pitch conversions against tables of inputs and expected results, then
 * feeds one conversion into its inverse. Inputs without a usable logarithm (zero, negative, NaN)
 * must land on the floor value.
 */
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class AudioMathTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.7f, -3.098f)]
    [InlineData(0.5f, -6.021f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void A_linear_volume_becomes_decibels_with_silence_at_minus_80(float linear, float expected) =>
        Assert.Equal(expected, AudioMath.LinearToDecibels(linear), 3);

    /// <summary>
    /// The gain is 10^(dB/20), so -20 gives 0.1. Silence is a step: -79.9 still gives 0.000101,
    /// while -80 gives 0 and not 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(40f, 10f)] // capped at +20 dB
    public void Decibels_become_a_linear_gain(float decibels, float expected) =>
        Assert.Equal(expected, AudioMath.DecibelsToGain(decibels), 5);

    /// <summary>
    /// Octaves are log2 of the multiplier, held within ±10: 4096 is 2^12 but gives 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.2f, 0.263034f)]
    [InlineData(0.6f, -0.736966f)]
    [InlineData(4096f, 10f)]
    [InlineData(0f, -10f)]
    [InlineData(-1f, -10f)]
    [InlineData(float.NaN, -10f)]
    public void A_pitch_multiplier_becomes_octaves_within_the_device_range(float multiplier, float octaves) =>
        Assert.Equal(octaves, AudioMath.PitchToOctaves(multiplier), 5);

    [Fact]
    public void A_slider_round_trips_through_decibels_to_the_same_gain()
    {
        // The smallest value, 0.01, is -40 dB, so neither limit touches the round trip.
        foreach (float v in new[] { 1f, 0.7f, 0.5f, 0.25f, 0.01f })
        {
            Assert.Equal(v, AudioMath.DecibelsToGain(AudioMath.LinearToDecibels(v)), 5);
        }
    }
}
