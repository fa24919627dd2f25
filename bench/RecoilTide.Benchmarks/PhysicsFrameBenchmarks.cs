using BenchmarkDotNet.Attributes;

namespace RecoilTide.Benchmarks;

/// <summary>One 1/300 s frame of each scene, after five seconds of play have brought every buffer to its working size.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 4, iterationCount: 12)]
public class PhysicsFrameBenchmarks
{
    private HardCapScene scene = null!;

    [Params(SceneKind.HardCapLean, SceneKind.HardCapAllMeet, SceneKind.ShotsMoving, SceneKind.ShotsStill, SceneKind.ShotsWithoutColliders)]
    public SceneKind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new HardCapScene(Kind);
        scene.Run(1500);
    }

    [Benchmark]
    public void Frame() => scene.Run(1);
}
