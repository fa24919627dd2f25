namespace RecoilTide.Platform.Audio;

/// <summary>
/// One sound playing from an audio source: the source's clip, or a clip played once on top of it.
/// The window reads the voices each frame and plays them; the model decides when a voice ends, so a
/// headless run knows exactly what would be heard. Voices are reused: compare <see cref="Id"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    /// <summary>Unique for the run; a reused voice gets a new one.</summary>
    public long Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public AudioSource Source { get; internal set; } = null!;

    /// <summary>The group the voice goes through (its source's output, else Master).</summary>
    public AudioMixerGroup Group { get; internal set; } = null!;

    public bool Loop { get; internal set; }

    /// <summary>Played with PlayOneShot: it does not stop when the source plays again.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>The one-shot's own volume factor.</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>The linear volume to play at now: the source's volume (0 when muted), the one-shot's
    /// factor and the gains of the mixer groups.</summary>
    public float Volume => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale * Group.Gain, 0f, 1f);

    /// <summary>The pitch multiplier to play at now (the source's, within the device's range).</summary>
    public float Pitch => AudioMath.ClampPitch(Source.Pitch);

    /// <summary>A slot for the window's own playback object of this voice.</summary>
    public object? HostData { get; set; }

    internal int StartFrame { get; set; }

    public override string ToString() => Clip.Name + " #" + Id;
}
