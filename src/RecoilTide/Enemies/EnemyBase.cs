using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Enemies;

/// <summary>An enemy: what bullets, explosions and the craft's bites need to reach.</summary>
public class EnemyBase : Component, IDamageable
{
    public virtual void TakeDamage(float damage)
    {
    }

    /// <summary>Lowers the top speed by <paramref name="slowPercent"/> percent for a while.</summary>
    public virtual void Slow(float duration, float slowPercent)
    {
    }

    /// <summary>Deals <paramref name="burnTicDamage"/> every burn tick for about <paramref name="duration"/> seconds.</summary>
    public virtual void Burn(float duration, float burnTicDamage)
    {
    }
}
