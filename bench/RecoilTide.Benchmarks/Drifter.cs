using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Benchmarks;

/// <summary>A shape under the water: moves and turns its transform every frame, with no physics.</summary>
public sealed class Drifter : Component
{
    public Vector2 Velocity;

    protected override void Update()
    {
        Transform.Position += (Velocity * Time.DeltaTime).ToVector3();
        Transform.Rotate(Vector3.UnitZ, 10f * Time.DeltaTime);
    }
}
