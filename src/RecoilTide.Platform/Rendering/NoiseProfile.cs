namespace RecoilTide.Platform.Rendering;

/// <summary>The shape of a camera shake: how far (world units), how fast (noise steps per second) and how long (seconds).</summary>
public sealed class NoiseProfile
{
    public NoiseProfile(float amplitude, float frequency, float duration)
    {
        Amplitude = amplitude;
        Frequency = frequency;
        Duration = duration;
    }

    public float Amplitude { get; }

    public float Frequency { get; }

    public float Duration { get; }

    public override string ToString() => "shake " + Amplitude + " × " + Frequency + " Hz for " + Duration + " s";
}
