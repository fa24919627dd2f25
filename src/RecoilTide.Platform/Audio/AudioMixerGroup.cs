namespace RecoilTide.Platform.Audio;

/// <summary>A bus of the mixer: a volume in decibels, applied on top of its parent's.</summary>
public sealed class AudioMixerGroup
{
    private float volumeDecibels;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own volume, −80 (silent) to +20 dB.</summary>
    public float VolumeDecibels
    {
        get => volumeDecibels;
        internal set => volumeDecibels = Math.Clamp(value, AudioMath.SilenceDecibels, AudioMath.MaxDecibels);
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = AudioMath.DecibelsToGain(volumeDecibels);
            return Parent is null ? gain : gain * Parent.Gain;
        }
    }

    public override string ToString() => Name;
}
