using RecoilTide.Names;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Content;

/// <summary>
/// Which of the game's layers meet. Every pair the physics has to test costs time, and a look trigger
/// of radius 5 around each of twenty enemies touches a great deal, so each named layer meets only what
/// its colliders are there for. Layers the game does not name keep meeting everything but these.
/// </summary>
public static class CollisionMatrix
{
    /// <summary>What each named layer meets, as layer masks. The table is symmetric.</summary>
    public static readonly (int Layer, int Meets)[] Rows =
    [
        (GameLayers.Craft, Mask(GameLayers.Default, GameLayers.Craft, GameLayers.EnemyBodies, GameLayers.EnemyStrike, GameLayers.Pickups)),
        (GameLayers.EnemyBodies, Mask(GameLayers.Default, GameLayers.Craft, GameLayers.EnemyBodies, GameLayers.PlayerProjectiles, GameLayers.EnemyLook, GameLayers.EnemyClearance)),
        (GameLayers.PlayerProjectiles, Mask(GameLayers.EnemyBodies)),
        (GameLayers.EnemyLook, Mask(GameLayers.EnemyBodies)),
        (GameLayers.EnemyStrike, Mask(GameLayers.Craft)),
        (GameLayers.EnemyClearance, Mask(GameLayers.EnemyBodies)),
        (GameLayers.Pickups, Mask(GameLayers.Craft)),
    ];

    /// <summary>The layers an explosion hurts: everything but the triggers that only look and strike,
    /// so that the explosion's few result slots go to bodies.</summary>
    public static readonly int ExplosionLayers = PhysicsLayers.AllLayers &
        ~Mask(GameLayers.PlayerProjectiles, GameLayers.EnemyLook, GameLayers.EnemyStrike, GameLayers.EnemyClearance, GameLayers.Pickups);

    /// <summary>Writes the table into the world.</summary>
    public static void Apply(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach ((int layer, int meets) in Rows)
        {
            for (int other = 0; other < PhysicsLayers.Count; other++)
            {
                world.SetLayerCollision(layer, other, PhysicsLayers.Contains(meets, other));
            }
        }
    }

    private static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= PhysicsLayers.Mask(layer);
        }

        return mask;
    }
}
