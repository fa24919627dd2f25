namespace RecoilTide.Platform;

/// <summary>Time as the host drives it. Frame duration and fixed step are in seconds.</summary>
public sealed class GameTime
{
    /// <summary>The physics step until the game sets its own (<see cref="FixedDeltaTime"/>): 60 steps a
    /// second, as most displays refresh.</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>The host never runs more fixed steps than this in one frame, so a stall does not spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>The frame rate the window asks for until the game sets its own.</summary>
    public const int DefaultTargetFrameRate = 300;

    private float frameDeltaTime;

    /// <summary>Duration of the current frame; inside a physics step, the duration of that step, so
    /// code that counts time reads the right figure wherever it runs.</summary>
    public float DeltaTime
    {
        get => InFixedStep ? FixedDeltaTime : frameDeltaTime;
        internal set => frameDeltaTime = value;
    }

    /// <summary>Duration of the current frame, even inside a physics step.</summary>
    public float FrameDeltaTime => frameDeltaTime;

    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Duration of one physics step. A step that is not a positive number of seconds is refused
    /// and logged: it would stall the physics or spin the step loop.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error("GameTime/FixedDeltaTime", "The physics step must be a positive number of seconds, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            fixedDeltaTime = value;
        }
    }

    /// <summary>Seconds simulated since start, as double to keep long runs exact.</summary>
    public double Time { get; internal set; }

    public int FrameCount { get; internal set; }

    public int FixedStepCount { get; internal set; }

    /// <summary>Frame rate the game asks for; the host honours it. -1 or 0 means as fast as the platform likes.</summary>
    public int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Vertical synchronisation count the game asks for; 0 is off. When on, the display's
    /// refresh paces the frames and the target frame rate is not used.</summary>
    public int VSyncCount { get; set; }

    /// <summary>True while fixed steps run, so that code can tell which step it is in.</summary>
    public bool InFixedStep { get; internal set; }
}
