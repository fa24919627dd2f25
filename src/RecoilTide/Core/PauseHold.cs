using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Core;

/// <summary>A body held still while the game is paused and given its velocity back after; the craft and
/// every enemy keep the velocity in a field of their own.</summary>
internal static class PauseHold
{
    /// <summary>Keeps the body's velocity in <paramref name="cachedVelocity"/> (zero without a body) and stops
    /// it; <paramref name="stopSpin"/> stops its turning too.</summary>
    public static void Freeze(Rigidbody2D? rb, ref Vector3 cachedVelocity, bool stopSpin)
    {
        cachedVelocity = (rb?.Velocity ?? Vector2.Zero).ToVector3();
        if (rb is null)
        {
            return;
        }

        rb.Velocity = Vector2.Zero;
        if (stopSpin)
        {
            rb.AngularVelocity = 0f;
        }
    }

    /// <summary>Gives the body back the velocity it had when it was frozen.</summary>
    public static void Release(Rigidbody2D? rb, Vector3 cachedVelocity)
    {
        if (rb is not null)
        {
            rb.Velocity = cachedVelocity.ToVector2();
        }
    }
}
