using BenchmarkDotNet.Attributes;
using RecoilTide.Platform;

namespace RecoilTide.Benchmarks;

/// <summary>
/// One 1/300 s frame of the whole game at its busiest: a round held at the hard cap (20 and more
/// enemies, the craft's hit points out of reach), the bot firing the rapid gun with triple shot, the
/// fire-rate boost and burn. Every system runs, as in a headless run; the bytes a frame allocates
/// show under the memory diagnoser.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 4, iterationCount: 12)]
public class GameSceneBenchmarks
{
    private HeldRound round = null!;

    [GlobalSetup]
    public void Setup()
    {
        round = new HeldRound();
        round.Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => round.Dispose();

    [Benchmark]
    public void HardCapFrame() => round.Host.Step();
}

/// <summary>The game held at the hard cap, built in a data folder of its own.</summary>
internal sealed class HeldRound : IDisposable
{
    /// <summary>Frames until the swarm is at the hard cap and every pool and buffer at its working size.</summary>
    public const int WarmFrames = 6000;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "recoiltide-bench-" + Guid.NewGuid().ToString("N"));

    public HeldRound(int seed = 7)
    {
        Directory.CreateDirectory(folder);
        App = new GameApp(new GameOptions
        {
            DataDirectory = folder,
            Seed = seed,
            Autoplay = true,
            Mute = true,
            Headless = true,
            Gun = "Rapid",
            Equip = ["TripleShot", "FireRateBoost", "Burn"],
            HoldRound = true,
        });
        App.Start();
        Host = new HeadlessHost(App.Engine, HeadlessHost.DefaultFrameDuration);
    }

    public GameApp App { get; }

    public HeadlessHost Host { get; }

    public int ActiveEnemies => RecoilTide.Core.ReferenceManager.instance?.EnemySpawner?.ActiveEnemyCount ?? 0;

    public void Warm() => Host.Step(WarmFrames);

    public void Dispose()
    {
        Host.Quit();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a temporary folder left behind is harmless
        }
    }
}
