using System.Collections;

namespace RecoilTide.Platform;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; }

    internal object? Waiting { get; set; }

    internal bool Listed { get; set; }

    internal int ScheduledFrame { get; set; }
}
