using RecoilTide.Platform;

namespace RecoilTide.Tests.Support;

/// <summary>A headless engine at a fixed frame duration, physics step and seed, with the log captured
/// for the test. The step and the engine's room are the game's unless a test asks for another step.</summary>
public sealed class TestScene : IDisposable
{
    private readonly IDisposable logScope;

    public TestScene(float frameDuration = 1f / 300f, int seed = 12345, float fixedStep = GameApp.FixedStep)
    {
        Engine = new Engine(seed);
        Engine.Time.FixedDeltaTime = fixedStep;
        GameApp.SizeEngine(Engine);
        Host = new HeadlessHost(Engine, frameDuration);
        logScope = Log.Capture(LogSink);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public GameObject Create(string name = "object", bool active = true, Transform? parent = null) =>
        Engine.CreateObject(name, parent, active);

    public T Add<T>(string name = "object") where T : Component, new() => Create(name).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Dispose() => logScope.Dispose();
}
