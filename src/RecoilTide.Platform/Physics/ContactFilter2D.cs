namespace RecoilTide.Platform.Physics;

/// <summary>
/// Which colliders count for a touching test. The default counts solid colliders on every layer;
/// <see cref="UseTriggers"/> makes trigger colliders count too. The trigger test is on the collider
/// found, never on the one asking, so a trigger can look for solid bodies.
/// </summary>
public struct ContactFilter2D
{
    public bool UseLayerMask;

    public int LayerMask;

    public bool UseTriggers;

    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public void SetLayerMask(int mask)
    {
        LayerMask = mask;
        UseLayerMask = true;
    }

    public void ClearLayerMask()
    {
        UseLayerMask = false;
        LayerMask = PhysicsLayers.AllLayers;
    }

    public readonly bool Passes(Collider2D collider)
    {
        if (!UseTriggers && collider.IsTrigger)
        {
            return false;
        }

        return !UseLayerMask || PhysicsLayers.Contains(LayerMask, collider.GameObject.Layer);
    }
}
