namespace RecoilTide.Enemies;

/// <summary>An enemy that explodes when the craft touches it or when it dies.</summary>
public sealed class BomberEnemyType : EnemyTypeBase
{
    /// <summary>Radius of the explosion's damage query.</summary>
    public float explosionRadius = 1f;

    /// <summary>Damage dealt to each damageable object in range.</summary>
    public float explosionDamage = 7f;
}
