using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>
/// A countdown that its owner advances from its own per-frame step, so that it stops whenever the owner
/// does (paused, outside a round). When it runs out it turns inactive, then calls its end action, which
/// may restart it.
/// </summary>
public sealed class Timer
{
    /// <summary>The length last set.</summary>
    public float duration;

    /// <summary>Seconds left.</summary>
    public float timer;

    /// <summary>Runs when the countdown reaches zero; may be none.</summary>
    public Action? timerEndFunction;

    private readonly GameTime clock;

    /// <summary>Starts inactive with nothing left. <paramref name="clock"/> gives the frame duration.</summary>
    public Timer(GameTime clock, Action? timerEndFunction)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        this.timerEndFunction = timerEndFunction;
    }

    /// <summary>True from a restart until the countdown runs out; only the timer writes it.</summary>
    public bool isActive { get; private set; }

    /// <summary>Starts the countdown anew at <paramref name="duration"/> seconds.</summary>
    public void ResetTimer(float duration)
    {
        Debug.Assert(!float.IsNaN(duration), "A NaN duration would never run out.");
        this.duration = duration;
        timer = duration;
        isActive = true;
    }

    /// <summary>Counts down by this frame's duration.</summary>
    public void UpdateTimer() => UpdateTimer(clock.DeltaTime);

    /// <summary>Counts down by <paramref name="deltaTime"/>; at zero or below the timer ends and its end
    /// action runs once. A timer already at zero or below does nothing.</summary>
    public void UpdateTimer(float deltaTime)
    {
        if (!(timer > 0f))
        {
            return;
        }

        timer -= deltaTime;
        if (timer <= 0f)
        {
            // the state is settled before the end action runs, so the action can restart this timer
            isActive = false;
            timer = 0f;
            timerEndFunction?.Invoke();
        }
    }

    /// <summary>Drops the time left without running the end action; <see cref="isActive"/> keeps its value.</summary>
    public void EndTimerNoCall() => timer = 0f;
}
