namespace RecoilTide.Platform.Rendering;

/// <summary>Sends shakes to the camera's listener. Its raw signal is the noise profile of the next impulse.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>The shake each impulse makes; none means impulses do nothing.</summary>
    public NoiseProfile? RawSignal { get; set; }

    /// <summary>Scales the profile's amplitude.</summary>
    public float Strength { get; set; } = 1f;

    public void GenerateImpulse() => GenerateImpulse(Strength);

    public void GenerateImpulse(float strength)
    {
        if (RawSignal is null || !IsActiveAndEnabled)
        {
            return;
        }

        Engine.GetSystem<RenderingSystem>().AddImpulse(RawSignal, strength);
    }
}
