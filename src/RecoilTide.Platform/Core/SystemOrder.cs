namespace RecoilTide.Platform;

/// <summary>
/// The order in which the engine's systems run within each hook of a frame (<see cref="EngineSystem.Order"/>,
/// lowest first). Read top to bottom, it is the frame: the devices are latched, the event system hands
/// pointer and keys to the interface, systems of no particular order (physics, audio, a game's own)
/// run, tweens advance after Update, and rendering gathers what the host draws last.
/// </summary>
public static class SystemOrder
{
    public const int Input = -200;
    public const int EventSystem = -100;
    public const int Default = 0;
    public const int Tweens = 100;
    public const int Rendering = 200;
}
