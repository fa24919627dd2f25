namespace RecoilTide.Platform;

/// <summary>Wait a number of seconds of game time. Cache and reuse one per component: reading it allocates nothing.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
