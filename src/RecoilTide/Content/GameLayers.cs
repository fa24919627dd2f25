using RecoilTide.Platform.Physics;

namespace RecoilTide.Content;

/// <summary>The game's physics layers, by name. Bare layer numbers appear nowhere else.</summary>
public sealed class GameLayers : PhysicsLayers
{
    /// <summary>The player's craft.</summary>
    public const int Craft = 8;

    /// <summary>Bodies that must not stand in a melee enemy's clearance area for it to pounce.</summary>
    public const int PounceBlockers = 9;

    /// <summary>The player's bullets and missiles.</summary>
    public const int PlayerProjectiles = 11;

    private GameLayers()
    {
    }
}
