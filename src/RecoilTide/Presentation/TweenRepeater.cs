using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>
/// Starts a tween again a set number of times. Wire <see cref="TryRepeat"/> to the tween's
/// <see cref="TweenBase.OnCompleteTween"/>; <see cref="OnRepeatEnd"/> is raised as the last repetition
/// starts, not when it ends.
/// </summary>
public sealed class TweenRepeater : Component
{
    /// <summary>Restarts after the first run.</summary>
    public int repeatCount;

    public TweenBase? repeatingTween;

    /// <summary>Raised when the last repetition starts.</summary>
    public readonly WiredEvent OnRepeatEnd = new();

    private int repeater;

    /// <summary>Restarts left.</summary>
    public int RepeatsLeft => repeater;

    /// <summary>Allows <see cref="repeatCount"/> restarts again.</summary>
    public void ResetRepeat() => repeater = repeatCount;

    /// <summary>Restarts the tween if restarts are left.</summary>
    public void TryRepeat()
    {
        if (repeater <= 0)
        {
            return;
        }

        repeater--;
        repeatingTween?.StartTween();
        if (repeater == 0)
        {
            OnRepeatEnd.Invoke();
        }
    }

    protected override void Start() => repeater = repeatCount;
}
