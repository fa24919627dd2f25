using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;

namespace RecoilTide.Craft;

/// <summary>
/// The homing missile. Launched from its pool, it picks an enemy that is out and turns straight at it
/// every frame; without one it flies straight and keeps looking. When its solid body bumps into
/// anything it meets, it explodes once: every damageable thing inside its blast takes the type's damage
/// (not multiplied, no lifesteal, no slow or burn), the blast is heard, and the missile goes home.
/// </summary>
public sealed class Missile : Bullet, ICollisionHandler2D
{
    /// <summary>Colliders a blast can find at once.</summary>
    public const int BlastBufferSize = 24;

    /// <summary>The enemy homed on; none while seeking.</summary>
    public Transform? target;

    /// <summary>The blast area; only its shape is used, it stays switched off.</summary>
    public CircleCollider2D? explosionTrigger;

    public AudioClip? deathClip;

    /// <summary>The smoke trail and its light, shown while flying.</summary>
    public GameObject? trail;

    public GameObject? trailLight;

    /// <summary>The layers the blast reaches.</summary>
    public int explosionLayers = PhysicsLayers.AllLayers;

    private HashSet<IDamageable> hittableEntities = null!;
    private readonly Collider2D[] blastBuffer = new Collider2D[BlastBufferSize];
    private Rigidbody2D? rb;
    private bool exploded;

    /// <summary>The damageable things the last blast found, emptied once they are hurt.</summary>
    internal IReadOnlyCollection<IDamageable> HittableEntities => hittableEntities;

    /// <summary>The missile has blown up in this flight.</summary>
    public bool Exploded => exploded;

    protected override void Awake()
    {
        base.Awake();
        hittableEntities = new HashSet<IDamageable>(BlastBufferSize);
        rb = GetComponent<Rigidbody2D>();

        // the particles' storage is made with the object, not at its first flight or blast
        Prepare(deathFX);
        Prepare(trail?.GetComponent<ParticleSystem>());
    }

    private static void Prepare(ParticleSystem? effect)
    {
        if (effect is not null)
        {
            effect.Emit(effect.MaxParticles);
            effect.Clear();
        }
    }

    protected override void OnEnable()
    {
        trail?.SetActive(true);
        trailLight?.SetActive(true);
        lifetimer = 0f;
        isDying = false;
        exploded = false;
        if (spriteRenderer is not null)
        {
            spriteRenderer.Colour = Colour.White;
            spriteRenderer.Enabled = true;
        }

        if (boxCollider is not null)
        {
            boxCollider.IsTrigger = false;
        }

        if (explosionTrigger is not null)
        {
            explosionTrigger.Enabled = false;
        }

        target = ReferenceManager.instance?.EnemySpawner?.GetActiveEnemyTransform();
        isSlowingBullet = false;
        isBurningBullet = false;
    }

    protected override void Update()
    {
        if (isDying)
        {
            // the hit effect's clock is the bullet's
            base.Update();
            return;
        }

        if (exploded)
        {
            ExplosionDamageAndDie();
            return;
        }

        BulletType? t = bulletData;
        if (t is null)
        {
            return;
        }

        if (ReferenceManager.instance?.UiManager is { isPaused: true })
        {
            if (rb is not null)
            {
                rb.Velocity = Vector2.Zero;
            }

            return;
        }

        if (target is not null)
        {
            if (target.GameObject.ActiveInHierarchy)
            {
                // no turning limit: it faces its target exactly every frame
                Vector3 to = target.Position - Transform.Position;
                if (to.X * to.X + to.Y * to.Y > 1e-10f)
                {
                    Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(to.Y, to.X));
                }
            }
            else
            {
                // its target has left play: straight on, and a new one next frame
                target = null;
                Fly(t);
                return;
            }
        }

        Fly(t);
        if (target is null && !exploded && GameObject.ActiveSelf)
        {
            target = ReferenceManager.instance?.EnemySpawner?.GetActiveEnemyTransform();
        }
    }

    private void Fly(BulletType t)
    {
        Vector3 right = Transform.Right;
        var velocity = new Vector2(right.X, right.Y) * t.speed;
        if (rb is not null)
        {
            rb.Velocity = velocity;
        }
        else
        {
            Transform.Position += right * (t.speed * Time.DeltaTime);
        }

        lifetimer += Time.DeltaTime;
        if (lifetimer >= t.lifetime)
        {
            ReturnToPool();
        }
    }

    /// <summary>A missile hurts only through its blast.</summary>
    public override void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>A bump sets the blast off; it goes off in this frame's step, after the physics, where the
    /// victims' deaths (and a round ending) do not run inside the physics engine's contact report.</summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (exploded || !GameObject.ActiveSelf)
        {
            return;
        }

        exploded = true;
        target = null;
    }

    /// <summary>Finds everything damageable inside the blast, hurts each once, booms and goes home.</summary>
    private void ExplosionDamageAndDie()
    {
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        Vector3 at = Transform.Position;
        float radius = explosionTrigger is not null ? explosionTrigger.Radius * MathF.Abs(Transform.LossyScale.X) : 1f;
        int count = Engine.GetSystem<PhysicsWorld>().OverlapCircle(new Vector2(at.X, at.Y), radius, blastBuffer, explosionLayers);
        for (int i = 0; i < count; i++)
        {
            Collider2D hit = blastBuffer[i];
            blastBuffer[i] = null!;
            if (!hit.IsTrigger && hit.InWorld && hit.GetComponentInParent<IDamageable>() is { } damageable)
            {
                hittableEntities.Add(damageable);
            }
        }

        float damage = bulletData?.damage ?? 0f;
        foreach (IDamageable victim in hittableEntities)
        {
            victim.TakeDamage(damage);
        }

        hittableEntities.Clear();
        if (deathClip is not null)
        {
            SFXPlayer.PlayAt(deathClip, at);
        }

        // a victim's death may have ended the round and sent the missile home already
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        isDying = true;
        if (deathFX is not null)
        {
            trail?.SetActive(false);
            trailLight?.SetActive(false);
            DeathFXAndDie();
        }
        else
        {
            ReturnToPool();
        }
    }
}
