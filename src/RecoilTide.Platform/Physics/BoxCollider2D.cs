/*
 * Builds a rectangular fixture and tests it exactly against circles. A new size goes through the
 * base class's ShapeChanged, which calls CreateFixture at once on a live collider and otherwise
 * leaves it to the next enable. That build stores the scaled half extents, which OverlapsCircle
 * combines with the body's current pose.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace RecoilTide.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> (before the object's scale) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private const float MinimumSide = 0.001f;
    private Vector2 size = Vector2.One;

    // half extents as built, after scale
    internal Vector2 HalfExtents;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!PhysicsUnits.IsFinite(value) || value.X <= 0f || value.Y <= 0f)
            {
                Log.Error("BoxCollider2D/Size", "A box needs a positive width and height, got " + value + " on " + Name + "; kept " + size);
                return;
            }

            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    internal override Fixture CreateFixture(Body body, Vector2 centre, float angle, Vector2 scale)
    {
        // An axis scaled to zero still gets a half extent of 0.0005, so the polygon never
        // collapses to a line.
        float hx = MathF.Max(size.X * scale.X, MinimumSide) * 0.5f;
        float hy = MathF.Max(size.Y * scale.Y, MinimumSide) * 0.5f;
        HalfExtents = new Vector2(hx, hy);
        Vertices box = PolygonTools.CreateRectangle(hx, hy, PhysicsUnits.ToWorld(centre), angle);
        // Zero density keeps a trigger from adding mass to its body.
        return body.CreatePolygon(box, IsTrigger ? 0f : 1f);
    }

    internal override bool OverlapsCircle(Vector2 centre, float radius)
    {
        WorldPose(out Vector2 boxCentre, out float angle);

        // the circle's centre in the box's frame, then the nearest point of the box to it
        Vector2 local = PhysicsUnits.Rotate(centre - boxCentre, -angle);
        Vector2 nearest = Vector2.Clamp(local, -HalfExtents, HalfExtents);
        // With half extents (1, 0.5), local (1.3, 0.9) clamps to (1, 0.5): squared distance 0.25,
        // so radius 0.6 (0.36) overlaps.
        return Vector2.DistanceSquared(local, nearest) <= radius * radius;
    }
}
