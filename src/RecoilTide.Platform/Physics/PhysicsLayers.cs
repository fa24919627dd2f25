namespace RecoilTide.Platform.Physics;

/// <summary>The physics layers the game uses by number, and layer-mask arithmetic.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>The player's craft.</summary>
    public const int Craft = 8;

    /// <summary>Bodies that must not stand in a melee enemy's clearance area for it to pounce.</summary>
    public const int PounceBlockers = 9;

    /// <summary>The player's bullets and missiles.</summary>
    public const int PlayerProjectiles = 11;

    public const int Count = 32;

    /// <summary>A mask with every layer, bit 31 included.</summary>
    public const int AllLayers = -1;

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
