using RecoilTide.Platform.Physics;

namespace RecoilTide.Craft;

/// <summary>A beam that passes through everything it touches, hurting each, until its lifetime ends.</summary>
public sealed class LaserBullet : Bullet
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (DamageableOf(other) is { } target)
        {
            DoDamage(target);
            ApplyBulletEffects(other);
        }
    }
}
