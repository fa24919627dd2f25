namespace RecoilTide.Platform.Audio;

/// <summary>
/// A sound: 16-bit PCM samples, mono or stereo (interleaved left, right), at a sample rate the sound
/// device accepts. Immutable once made, so the window can turn it into a device buffer once.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 48000;

    private readonly short[] samples;

    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        }

        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates run from 8000 to 48000 Hz.");
        }

        if (samples.Length == 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException("A clip holds at least one sample frame, and whole frames only.", nameof(samples));
        }

        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames: one sample per channel at each instant.</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<short> Samples => samples;

    /// <summary>Makes a clip from little-endian 16-bit PCM bytes.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<byte> pcm, int channels, int sampleRate)
    {
        if (pcm.Length % 2 != 0)
        {
            throw new ArgumentException("16-bit PCM has an even number of bytes.", nameof(pcm));
        }

        var data = new short[pcm.Length / 2];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = (short)(pcm[2 * i] | (pcm[2 * i + 1] << 8));
        }

        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>The samples as little-endian 16-bit PCM bytes, the layout sound devices take.</summary>
    public byte[] ToPcm16()
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = samples[i];
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }

        return bytes;
    }

    /// <summary>The largest absolute sample, 0 to 1: a quick check that a clip is not silence.</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (short s in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768f;
    }

    public override string ToString() => Name + " (" + Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
