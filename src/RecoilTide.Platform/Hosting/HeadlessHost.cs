namespace RecoilTide.Platform;

/// <summary>
/// Steps the engine with no window at a fixed frame duration. Tests and the --headless run use it, so
/// a seeded run repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDuration = 1f / GameTime.DefaultTargetFrameRate;

    public HeadlessHost(Engine engine, float frameDuration = DefaultFrameDuration)
    {
        if (!(frameDuration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDuration), frameDuration, "The frame duration must be positive.");
        }

        Engine = engine;
        FrameDuration = frameDuration;
    }

    public Engine Engine { get; }

    public float FrameDuration { get; set; }

    /// <summary>Called between the update and the end of each frame, where a window would draw.</summary>
    public Action? Draw { get; set; }

    public bool QuitRaised { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Update(FrameDuration);
            Draw?.Invoke();
            Engine.EndFrame();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public int RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDuration - 1e-6);
        Step(frames);
        return frames;
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Engine.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.Time >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    public void Pause() => Engine.RaiseApplicationPause(true);

    public void Resume() => Engine.RaiseApplicationPause(false);

    public void Quit()
    {
        QuitRaised = true;
        Engine.RaiseApplicationQuit();
    }

    public void ReloadScene() => Engine.ReloadScene();
}
