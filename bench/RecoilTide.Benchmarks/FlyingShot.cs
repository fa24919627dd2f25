using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Benchmarks;

/// <summary>A collider without a rigid body, flown by its transform every frame and wrapped round the arena.</summary>
public sealed class FlyingShot : Component
{
    public Vector2 Velocity;

    public float Reach = 12f;

    protected override void Update()
    {
        if (Velocity == Vector2.Zero)
        {
            return;
        }

        Vector3 p = Transform.Position + (Velocity * Time.DeltaTime).ToVector3();
        if (p.X > Reach)
        {
            p.X -= 2f * Reach;
        }
        else if (p.X < -Reach)
        {
            p.X += 2f * Reach;
        }

        if (p.Y > Reach)
        {
            p.Y -= 2f * Reach;
        }
        else if (p.Y < -Reach)
        {
            p.Y += 2f * Reach;
        }

        Transform.Position = p;
    }
}
