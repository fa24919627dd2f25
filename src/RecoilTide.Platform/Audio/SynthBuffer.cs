namespace RecoilTide.Platform.Audio;

/// <summary>
/// A mono sheet of sound to write tones, sweeps and noise onto, then turn into a clip: the content
/// makes every sound effect and the music this way, in code. Sounds add up where they overlap. A loop
/// buffer wraps whatever runs past its end back to its start, so a note ringing over the loop point
/// carries on seamlessly into the next pass. Methods return the buffer, so calls chain.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] data;

    public SynthBuffer(float seconds, int sampleRate = DefaultSampleRate, bool loop = false)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates run from 8000 to 48000 Hz.");
        }

        if (!(seconds > 0f) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A buffer lasts more than 0 and at most 600 seconds.");
        }

        SampleRate = sampleRate;
        IsLoop = loop;
        data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public bool IsLoop { get; }

    public int Length => data.Length;

    public float Seconds => (float)data.Length / SampleRate;

    /// <summary>The samples, nominally −1 to 1.</summary>
    public Span<float> Samples => data;

    /// <summary>A note at one pitch, with an optional vibrato (rate in Hz, depth in semitones).</summary>
    public SynthBuffer Tone(Waveform wave, float start, float duration, float frequency, float amplitude, Envelope envelope,
        float vibratoRate = 0f, float vibratoDepth = 0f) =>
        Oscillate(wave, start, duration, frequency, frequency, amplitude, envelope, vibratoRate, vibratoDepth);

    /// <summary>A glide from one pitch to another along an even musical curve (equal time per octave):
    /// lasers fall, power-ups rise.</summary>
    public SynthBuffer Sweep(Waveform wave, float start, float duration, float fromFrequency, float toFrequency, float amplitude, Envelope envelope) =>
        Oscillate(wave, start, duration, fromFrequency, toFrequency, amplitude, envelope, 0f, 0f);

    /// <summary>Seeded noise. Brightness 1 is white hiss; towards 0 it darkens to a rumble. With an end
    /// brightness it darkens (or brightens) over the sound, as an explosion settles.</summary>
    public SynthBuffer Noise(float start, float duration, float amplitude, Envelope envelope, float brightness = 1f, float? endBrightness = null, int seed = 1)
    {
        if (!(duration > 0f))
        {
            return this;
        }

        float b0 = Math.Clamp(brightness, 0.001f, 1f);
        float b1 = Math.Clamp(endBrightness ?? brightness, 0.001f, 1f);
        uint state = (uint)seed * 2654435761u;
        if (state == 0)
        {
            state = 0x9E3779B9u;
        }

        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        float y = 0f;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            float t = (float)i / SampleRate;
            float b = b0 + (b1 - b0) * (t / duration);
            y += b * (white - y);

            // a one-pole filter keeps b / (2 − b) of white noise's power: give it back
            float level = y / MathF.Sqrt(b / (2f - b)) * amplitude * envelope.Evaluate(t, duration);
            if (!Write(first + i, level))
            {
                break;
            }
        }

        return this;
    }

    /// <summary>Softens everything above <paramref name="cutoff"/> Hz (a gentle one-pole filter).</summary>
    public SynthBuffer LowPass(float cutoff)
    {
        if (!(cutoff > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cutoff), cutoff, "The cutoff is a positive frequency.");
        }

        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        if (IsLoop)
        {
            // run once around first, so the filter enters the loop as it leaves it
            for (int i = 0; i < data.Length; i++)
            {
                y += a * (data[i] - y);
            }
        }

        for (int i = 0; i < data.Length; i++)
        {
            y += a * (data[i] - y);
            data[i] = y;
        }

        return this;
    }

    /// <summary>Adds <paramref name="repeats"/> echoes, each <paramref name="delay"/> seconds after the
    /// last and <paramref name="feedback"/> times as loud.</summary>
    public SynthBuffer Echo(float delay, float feedback, int repeats)
    {
        if (!(delay > 0f) || repeats <= 0 || feedback == 0f)
        {
            return this;
        }

        float[] dry = (float[])data.Clone();
        int step = Math.Max(1, (int)MathF.Round(delay * SampleRate));
        float gain = 1f;
        for (int r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            int offset = step * r;
            for (int i = 0; i < dry.Length; i++)
            {
                if (dry[i] != 0f && !Write(i + offset, dry[i] * gain))
                {
                    break;
                }
            }
        }

        return this;
    }

    /// <summary>Adds another buffer's sound, from <paramref name="start"/> seconds on.</summary>
    public SynthBuffer Mix(SynthBuffer other, float start = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate)
        {
            throw new ArgumentException("Buffers mix at one sample rate.", nameof(other));
        }

        int first = (int)MathF.Round(start * SampleRate);
        for (int i = 0; i < other.data.Length; i++)
        {
            if (!Write(first + i, other.data[i] * gain))
            {
                break;
            }
        }

        return this;
    }

    public SynthBuffer Gain(float factor)
    {
        for (int i = 0; i < data.Length; i++)
        {
            data[i] *= factor;
        }

        return this;
    }

    /// <summary>Scales the sound so that its loudest sample reaches <paramref name="peak"/>. Silence stays silence.</summary>
    public SynthBuffer Normalise(float peak = 0.9f)
    {
        float max = Peak();
        return max > 0f ? Gain(peak / max) : this;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float max = 0f;
        foreach (float s in data)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max;
    }

    /// <summary>A 16-bit mono clip of the buffer; samples beyond ±1 are clipped.</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float s = float.IsNaN(data[i]) ? 0f : Math.Clamp(data[i], -1f, 1f);
            samples[i] = (short)MathF.Round(s * 32767f);
        }

        return new AudioClip(name, samples, 1, SampleRate);
    }

    private SynthBuffer Oscillate(Waveform wave, float start, float duration, float f0, float f1, float amplitude, Envelope envelope,
        float vibratoRate, float vibratoDepth)
    {
        if (!(f0 > 0f) || !(f1 > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(f0), "Frequencies are positive.");
        }

        if (!(duration > 0f))
        {
            return this;
        }

        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)MathF.Round(duration * SampleRate);
        float ratio = f1 / f0;
        bool glides = f0 != f1;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float f = glides ? f0 * MathF.Pow(ratio, t / duration) : f0;
            if (vibratoDepth != 0f && vibratoRate > 0f)
            {
                f *= MathF.Pow(2f, vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * vibratoRate * t));
            }

            float dt = f / SampleRate;
            float level = Shape(wave, (float)phase, dt) * amplitude * envelope.Evaluate(t, duration);
            phase += dt;
            phase -= Math.Floor(phase);
            if (!Write(first + i, level))
            {
                break;
            }
        }

        return this;
    }

    /// <summary>One sample of the wave at phase 0–1; square and saw are smoothed at their jumps
    /// (poly-BLEP) so that high notes do not alias into a whine.</summary>
    private static float Shape(Waveform wave, float t, float dt)
    {
        t -= MathF.Floor(t); // a phase just under 1 can round up to 1 as a float
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * t);
            case Waveform.Triangle:
                float u = t + 0.25f;
                u -= MathF.Floor(u);
                return 1f - 4f * MathF.Abs(u - 0.5f);
            case Waveform.Square:
                // half a cycle on, without wrapping: t − 0.5 is exact, and t + 0.5 may round up to 1 but
                // never past it, so the jump and its smoothing always meet
                float half = t < 0.5f ? t + 0.5f : t - 0.5f;
                return (t < 0.5f ? 1f : -1f) + Blep(t, dt) - Blep(half, dt);
            case Waveform.Saw:
                float shifted = t < 0.5f ? t + 0.5f : t - 0.5f;
                return 2f * shifted - 1f - Blep(shifted, dt);
            default:
                return 0f;
        }
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Adds a sample; false once past the end of a buffer that does not loop.</summary>
    private bool Write(int index, float value)
    {
        if (index < 0)
        {
            if (!IsLoop)
            {
                return true;
            }

            index = ((index % data.Length) + data.Length) % data.Length;
        }
        else if (index >= data.Length)
        {
            if (!IsLoop)
            {
                return false;
            }

            index %= data.Length;
        }

        data[index] += value;
        return true;
    }
}
