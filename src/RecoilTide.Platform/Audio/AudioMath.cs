namespace RecoilTide.Platform.Audio;

/// <summary>Conversions between the linear volumes players see, decibels, gains and octaves.</summary>
public static class AudioMath
{
    /// <summary>The quietest level the mixer knows; at or below it a group is silent.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest boost a mixer parameter takes.</summary>
    public const float MaxDecibels = 20f;

    /// <summary>Pitch multipliers are kept within ten octaves either way, as the sound device is.</summary>
    public const float MaxOctaves = 10f;

    /// <summary>A slider's linear value (0 silent, 1 full) in decibels: 20 × log10(v), with 0 (and
    /// anything below or not a number) taken as 0.0001, so silence is −80 dB.</summary>
    public static float LinearToDecibels(float value)
    {
        if (!(value > 0.0001f))
        {
            value = 0.0001f;
        }

        return 20f * MathF.Log10(value);
    }

    /// <summary>Decibels as a linear gain: 10^(dB / 20); −80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDecibels)
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);
    }

    /// <summary>A pitch multiplier (2 = an octave up) in octaves, as the sound device takes pitch:
    /// log2 of the multiplier, within ±10 octaves. Zero, negative or not a number is the lowest pitch.</summary>
    public static float PitchToOctaves(float multiplier)
    {
        if (!(multiplier > 0f))
        {
            return -MaxOctaves;
        }

        return Math.Clamp(MathF.Log2(multiplier), -MaxOctaves, MaxOctaves);
    }

    /// <summary>The multiplier the device really plays for <paramref name="multiplier"/> (after the clamp).</summary>
    public static float ClampPitch(float multiplier) => MathF.Pow(2f, PitchToOctaves(multiplier));
}
