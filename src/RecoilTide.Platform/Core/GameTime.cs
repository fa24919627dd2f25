namespace RecoilTide.Platform;

/// <summary>Time as the host drives it. Frame duration and fixed step are in seconds.</summary>
public sealed class GameTime
{
    /// <summary>Fixed physics step. Short enough that the content's fastest bullet cannot skip the
    /// smallest enemy between two steps; the physics world may shorten it further.</summary>
    public const float DefaultFixedDeltaTime = 1f / 120f;

    /// <summary>The host never runs more fixed steps than this in one frame, so a stall does not spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Duration of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Duration of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Seconds simulated since start, as double to keep long runs exact.</summary>
    public double Time { get; internal set; }

    public int FrameCount { get; internal set; }

    public int FixedStepCount { get; internal set; }

    /// <summary>Frame rate the game asks for; the host honours it. -1 means as fast as the platform likes.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical synchronisation count the game asks for; 0 is off.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>True while fixed steps run, so that code can tell which step it is in.</summary>
    public bool InFixedStep { get; internal set; }
}
