using RecoilTide.Platform.Physics;

namespace RecoilTide.Benchmarks;

/// <summary>The layers of the benchmark scenes, declared the way a game declares its own.</summary>
public sealed class BenchLayers : PhysicsLayers
{
    public const int Bodies = 8;
    public const int Sensors = 9;
    public const int Shots = 10;

    private BenchLayers()
    {
    }
}
