namespace RecoilTide.Platform.Audio;

/// <summary>
/// How loud a note is over its life: it rises over <see cref="Attack"/> seconds, falls over
/// <see cref="Decay"/> seconds to the <see cref="Sustain"/> level (0 to 1), holds, and fades out over
/// the last <see cref="Release"/> seconds of the note. Falls follow a square curve, which the ear
/// hears as more even than a straight line.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level for the whole note, with 2 ms edges so it does not click.</summary>
    public static readonly Envelope Flat = new(0.002f, 0f, 1f, 0.002f);

    /// <summary>A struck or plucked sound: instant rise, then a fall to nothing over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.002f);

    /// <summary>A slow swell and fade, for pads.</summary>
    public static Envelope Swell(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>The level at <paramref name="time"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Evaluate(float time, float duration)
    {
        if (!(time >= 0f) || !(time < duration))
        {
            return 0f;
        }

        float level = Level(time);
        float release = MathF.Min(Release, duration);
        float releaseStart = duration - release;
        if (release > 0f && time > releaseStart)
        {
            float k = (duration - time) / release;
            level = Level(releaseStart) * k * k;
        }

        return level;
    }

    private float Level(float time)
    {
        if (Attack > 0f && time < Attack)
        {
            return time / Attack;
        }

        float t = time - MathF.Max(Attack, 0f);
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        if (Decay > 0f && t < Decay)
        {
            float k = 1f - t / Decay;
            return sustain + (1f - sustain) * k * k;
        }

        return sustain;
    }
}
