namespace RecoilTide.Platform.Physics;

/// <summary>
/// Layer numbers and layer-mask arithmetic. The engine knows only the default layer and the range;
/// a game derives its own class from this one and names its layers there, so that
/// its default layer and its own named layers read from one class.
/// </summary>
public class PhysicsLayers
{
    public const int Default = 0;

    public const int Count = 32;

    /// <summary>A mask with every layer, bit 31 included.</summary>
    public const int AllLayers = -1;

    protected PhysicsLayers()
    {
    }

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
