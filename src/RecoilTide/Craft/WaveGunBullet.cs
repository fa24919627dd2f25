using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Craft;

/// <summary>A bullet that also knocks its target back along its flight.</summary>
public sealed class WaveGunBullet : Bullet
{
    /// <summary>The impulse given to the target.</summary>
    public float knockbackForce = 20f;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (DamageableOf(other) is not { } target)
        {
            return;
        }

        DoDamage(target);
        Rigidbody2D? body = other.AttachedRigidbody ?? other.GetComponent<Rigidbody2D>();
        body?.AddForce(Transform.Right.ToVector2() * knockbackForce, ForceMode2D.Impulse);
        ApplyBulletEffects(other);
        Finish();
    }
}
