namespace RecoilTide.Platform.Rendering;

/// <summary>Sprites shown one after the other at a rate in frames per second.</summary>
public sealed class FrameAnimation
{
    public FrameAnimation(IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true)
    {
        if (frames.Count == 0)
        {
            throw new ArgumentException("An animation has at least one frame.", nameof(frames));
        }

        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => FramesPerSecond > 0f ? Frames.Count / FramesPerSecond : 0f;
}
