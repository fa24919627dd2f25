using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;

namespace RecoilTide.Craft;

/// <summary>
/// A pooled bullet. Whoever takes it from its pool sets <see cref="bulletData"/>, places it and
/// activates it; it then dresses itself from its type, flies straight along its right axis and hurts the
/// solid damageable things it touches: the first stops it and starts its hit effect, and one that touches
/// it while that effect plays is hurt too (only the first hit slows or burns). It goes back to its pool
/// when the hit effect ends, at once on a hit without one, or when its lifetime runs out. Variants change
/// only what a contact does.
/// </summary>
public class Bullet : Component, ITriggerHandler2D
{
    /// <summary>Seconds flown since activation.</summary>
    public float lifetimer;

    /// <summary>The hit effect; without one the bullet goes back to its pool at once on a hit.</summary>
    public ParticleSystem? deathFX;

    /// <summary>Multiplies the damage of every hit.</summary>
    public SharedVariable<float>? damageBuff;

    public SpriteColourTween? spriteTween;
    public TweenRepeater? tweenRepeater;
    public Light2D? colorLight;
    public BoxCollider2D? boxCollider;
    public bool isSlowingBullet;

    /// <summary>Duration in seconds, slow percentage.</summary>
    public Vector2 slowParams;

    public bool isBurningBullet;

    /// <summary>Duration in seconds, damage per burn tick.</summary>
    public Vector2 burnParams;

    /// <summary>The hit effect is playing (or a cluster bullet has burst).</summary>
    public bool isDying;

    public SpriteRenderer? spriteRenderer;

    /// <summary>The bullet's type, set before activation.</summary>
    public BulletType? bulletData;

    /// <summary>The shot this bullet belongs to, numbered as fired, for the run's tally.</summary>
    internal int shot;

    /// <summary>Set before activation to make this bullet part of an earlier shot (a shell's fragments).</summary>
    internal int partOfShot;

    private static int lastShot;

    /// <summary>Engine time the hit effect ends and the bullet goes home; NaN while flying.</summary>
    private double dyingEndsAt = double.NaN;

    /// <summary>Raised after every hit with the damage dealt; shared by all bullets.</summary>
    public static event Action<float>? onBulletHit;

    /// <summary>Forgets every listener, as at the start of the program (tests use it).</summary>
    internal static void ClearHitListeners() => onBulletHit = null;

    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        IDamageable? target = DamageableOf(other);
        if (target is null)
        {
            return;
        }

        DoDamage(target);
        ApplyBulletEffects(other);
        Finish();
    }

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        boxCollider ??= GetComponent<BoxCollider2D>();
        colorLight ??= GetComponent<Light2D>();
    }

    protected override void OnEnable()
    {
        BulletType? t = bulletData;
        isDying = false;
        lifetimer = 0f;
        dyingEndsAt = double.NaN;
        shot = partOfShot != 0 ? partOfShot : NextShot();
        partOfShot = 0;
        if (t is null)
        {
            Log.Error(GetType().Name + "/OnEnable", Name + " was activated without a bullet type");
            return;
        }

        if (tweenRepeater is not null)
        {
            tweenRepeater.repeatCount = t.tweenDuration > 0f ? (int)MathF.Ceiling(t.lifetime / t.tweenDuration) : 0;
            tweenRepeater.ResetRepeat();
        }

        if (spriteTween is not null)
        {
            spriteTween.fromColour = t.fromColour;
            spriteTween.targetColour = t.toColour;
            spriteTween.easeType = t.easeType;
            spriteTween.duration = t.tweenDuration;
            spriteTween.StartTween();
        }

        if (colorLight is not null)
        {
            colorLight.Colour = t.fromColour;
        }

        Transform.LocalScale = t.scale;
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = t.image;
            spriteRenderer.Enabled = true;
        }

        if (boxCollider is not null)
        {
            boxCollider.Size = t.boxColliderSize;
            boxCollider.IsTrigger = true;
        }

        if (ReferenceManager.instance?.PlayerFxManager is { } effects)
        {
            effects.ApplyBulletEffects(ref isSlowingBullet, ref slowParams, ref isBurningBullet, ref burnParams);
        }
        else
        {
            isSlowingBullet = false;
            isBurningBullet = false;
        }
    }

    protected override void OnDisable()
    {
        spriteTween?.KillTween();
        tweenRepeater?.ResetRepeat();
        dyingEndsAt = double.NaN;
    }

    protected override void Update()
    {
        // the hit effect runs on its own clock, like a timed routine, paused or not
        if (!double.IsNaN(dyingEndsAt))
        {
            if (Time.Time + 1e-6 >= dyingEndsAt)
            {
                dyingEndsAt = double.NaN;
                if (spriteRenderer is not null)
                {
                    spriteRenderer.Enabled = true;
                }

                ReturnToPool();
                return;
            }
        }

        BulletType? t = bulletData;
        if (t is null || isDying)
        {
            return;
        }

        UIManager? ui = ReferenceManager.instance?.UiManager;
        if (ui is not null && ui.isPaused)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Transform.Position += Transform.Right * (t.speed * dt);
        lifetimer += dt;
        if (lifetimer >= t.lifetime)
        {
            ReturnToPool();
        }
    }

    /// <summary>One hit: the type's damage times the multiplier, then everyone who listens is told.</summary>
    protected virtual void DoDamage(IDamageable id)
    {
        float d = (bulletData?.damage ?? 0f) * (damageBuff?.Value ?? 1f);
        var enemy = id as EnemyBase;
        bool wasDying = enemy?.IsDying ?? false;
        id.TakeDamage(d);
        onBulletHit?.Invoke(d);
        if (enemy is not null && !wasDying && ReferenceManager.instance is { EnemySpawner.tally: { } tally } references)
        {
            bool killed = enemy.IsDying;
            float distance = killed && references.Player is { } player
                ? Vector3.Distance(player.Transform.Position, enemy.Transform.Position)
                : 0f;
            tally.CountHit(shot, killed, distance);
        }
    }

    // skips 0, which marks a bullet of no shot
    private static int NextShot() => lastShot = lastShot == int.MaxValue ? 1 : lastShot + 1;

    /// <summary>The damageable thing behind a solid collider, or null for triggers and things that cannot be hurt.</summary>
    protected static IDamageable? DamageableOf(Collider2D other) =>
        other.IsTrigger ? null : other.GetComponentInParent<IDamageable>();

    /// <summary>Slows and burns the enemy hit, if this bullet carries those effects; only the first hit does.</summary>
    protected void ApplyBulletEffects(Collider2D target)
    {
        EnemyBase? enemy = target.GetComponentInParent<EnemyBase>();
        if (enemy is not null)
        {
            if (isSlowingBullet)
            {
                enemy.Slow(slowParams.X, slowParams.Y);
            }

            if (isBurningBullet)
            {
                enemy.Burn(burnParams.X, burnParams.Y);
            }
        }

        isSlowingBullet = false;
        isBurningBullet = false;
    }

    /// <summary>After a hit: the hit effect and then home, or home at once without one.</summary>
    protected void Finish()
    {
        if (deathFX is not null)
        {
            DeathFXAndDie();
        }
        else
        {
            ReturnToPool();
        }
    }

    /// <summary>Stops the bullet, plays its hit effect with the sprite hidden, and sends it home when the
    /// effect's duration is over. A second hit meanwhile plays it again but does not put off the return.</summary>
    protected void DeathFXAndDie()
    {
        isDying = true;
        deathFX?.Play();
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        if (double.IsNaN(dyingEndsAt))
        {
            dyingEndsAt = Time.Time + (deathFX?.Duration ?? 0f);
        }
    }

    /// <summary>Back to the pool the type names.</summary>
    protected void ReturnToPool()
    {
        ObjectPooler? pooler = ObjectPooler.instance;
        if (bulletData is null || pooler is null || pooler.IsDestroyed)
        {
            GameObject.SetActive(false);
            return;
        }

        pooler.ReturnItem(bulletData.poolName, GameObject);
    }
}
