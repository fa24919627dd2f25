using RecoilTide.Platform.Audio;

namespace RecoilTide.Enemies;

/// <summary>An enemy that closes in, pounces and bites.</summary>
public sealed class MeleeEnemyType : EnemyTypeBase
{
    /// <summary>Damage of one bite.</summary>
    public float damage = 5f;

    /// <summary>Seconds from a pounce until the enemy may pounce again and its bite is re-armed.</summary>
    public float attackDelay = 1f;

    /// <summary>Impulse of a pounce made exactly at the approach radius.</summary>
    public float pounceForce = 40f;

    /// <summary>Played when a bite lands.</summary>
    public AudioClip? hitSound;

    /// <summary>The bite sound's pitch is drawn from [1 − v, 1 + v].</summary>
    public float hitSoundVariation = 0.2f;
}
