using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>Named layers for the engine's physics tests, declared the way a game declares its own.</summary>
internal sealed class TestLayers : PhysicsLayers
{
    public const int A = 8;
    public const int B = 9;
    public const int C = 11;

    private TestLayers()
    {
    }
}
