using RecoilTide.Platform.Physics;

namespace RecoilTide.Names;

/// <summary>The game's physics layers, by name. Bare layer numbers appear nowhere else.</summary>
public sealed class GameLayers : PhysicsLayers
{
    /// <summary>The player's craft.</summary>
    public const int Craft = 8;

    /// <summary>Bodies that must not stand in a melee enemy's clearance area for it to pounce.</summary>
    public const int PounceBlockers = 9;

    /// <summary>The enemies' solid bodies. They block one another's pounces, so they stand on that layer.</summary>
    public const int EnemyBodies = PounceBlockers;

    /// <summary>The player's bullets and missiles.</summary>
    public const int PlayerProjectiles = 11;

    /// <summary>The enemies' look triggers, which see the bodies of the enemies around them.</summary>
    public const int EnemyLook = 12;

    /// <summary>The enemies' bite and fuse triggers, which look for the craft.</summary>
    public const int EnemyStrike = 13;

    /// <summary>The melee enemies' clearance triggers, which look for pounce blockers.</summary>
    public const int EnemyClearance = 14;

    /// <summary>Pickups: their triggers meet only the craft.</summary>
    public const int Pickups = 15;

    private GameLayers()
    {
    }
}
