using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace RecoilTide.Platform.Physics;

/// <summary>
/// The one place where the game's units meet the physics library's. One game unit is one metre to the
/// simulation (it is tuned for things of 0.1 to 10 units, which is what the game has), so only the
/// vector type and angles change: the game speaks degrees, the simulation radians.
/// </summary>
internal static class PhysicsUnits
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    public static AVector2 ToWorld(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToGame(AVector2 v) => new(v.X, v.Y);

    public static float ToRadians(float degrees) => degrees / DegreesPerRadian;

    public static float ToDegrees(float radians) => radians * DegreesPerRadian;

    /// <summary>The turn about the view axis, in radians; tilts about x and y do not count in the plane.</summary>
    public static float PlaneAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public static Quaternion FromPlaneAngle(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>Layer 31 is the sign bit: the library's "all" constant leaves it out, so masks are cast whole.</summary>
    public static Category LayerCategory(int layer) => (Category)(1 << layer);

    public static Category MaskCategory(int mask) => (Category)mask;

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
