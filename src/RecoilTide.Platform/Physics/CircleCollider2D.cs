/*
 * Builds a circular fixture and tests it against query circles, using the radius stored by the
 * last CreateFixture, so a changed radius or scale counts only after the base class rebuilds the
 * shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace RecoilTide.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; the object's larger
/// scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinimumRadius = 0.0005f;
    private float radius = 0.5f;

    internal float BuiltRadius;

    public float Radius
    {
        get => radius;
        set
        {
            // NaN fails every comparison, so the sign test alone would let it through.
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error("CircleCollider2D/Radius", "A circle needs a positive radius, got " + value + " on " + Name + "; kept " + radius);
                return;
            }

            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    internal override Fixture CreateFixture(Body body, Vector2 centre, float angle, Vector2 scale)
    {
        // Radius 0.5 at scale (2, 3) builds 1.5; the floor keeps a zero scale from giving an empty
        // circle.
        BuiltRadius = MathF.Max(radius * MathF.Max(scale.X, scale.Y), MinimumRadius);
        return body.CreateCircle(BuiltRadius, IsTrigger ? 0f : 1f, PhysicsUnits.ToWorld(centre));
    }

    internal override bool OverlapsCircle(Vector2 centre, float queryRadius)
    {
        WorldPose(out Vector2 own, out _);
        // Circles overlap when their centres are no farther apart than both radii together; just
        // touching counts.
        float reach = BuiltRadius + queryRadius;
        return Vector2.DistanceSquared(own, centre) <= reach * reach;
    }
}
