namespace RecoilTide.Core;

/// <summary>Everything that projectiles, explosions and bites can hurt: the craft and the enemies.
/// Callers look it up on the object of the collider they touched, or on one of its parents.</summary>
public interface IDamageable
{
    void TakeDamage(float damage);
}
