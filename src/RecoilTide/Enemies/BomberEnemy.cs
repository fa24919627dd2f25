using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Enemies;

/// <summary>
/// Closes in like every enemy and explodes when the craft touches its explosion trigger or when it is
/// killed: everything damageable within the explosion's radius takes the explosion's damage once,
/// the craft and other enemies alike, so bombers can set each other off in one frame.
/// </summary>
public sealed class BomberEnemy : EnemyBase
{
    /// <summary>Room for the colliders one explosion can reach.</summary>
    public const int ExplosionBufferSize = 8;

    /// <summary>Touching the craft sets the bomb off.</summary>
    internal Collider2D? explosionTrigger;

    /// <summary>The explosion's visual.</summary>
    internal ParticleSystem? explosionFX;

    /// <summary>The layers the explosion's query looks at.</summary>
    internal int explosionLayerMask = PhysicsLayers.AllLayers;

    private BomberEnemyType? bomberEnemyData;
    private readonly Collider2D[] entities = new Collider2D[ExplosionBufferSize];
    private HashSet<int>? iidHashes;
    private bool exploded;

    protected override void Awake()
    {
        base.Awake();
        iidHashes = new HashSet<int>(ExplosionBufferSize);
        PrepareEffect(explosionFX);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        exploded = false;
        if (explosionTrigger is not null)
        {
            explosionTrigger.Enabled = true;
        }

        bomberEnemyData = enemyData as BomberEnemyType;
        if (explosionFX is not null && bomberEnemyData is not null)
        {
            float s = bomberEnemyData.explosionRadius * 1.2f;
            explosionFX.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (explosionTrigger is not null && other.GameObject.Layer == GameLayers.Craft && explosionTrigger.IsTouching(other))
        {
            explosionTrigger.Enabled = false;
            Die();
        }

        base.OnTriggerEnter2D(other);
    }

    /// <summary>Explodes, then dies. A bomber explodes once a life: a fading one touched by the craft,
    /// or caught again in the chain its own explosion started, does not go off a second time.</summary>
    public override void Die()
    {
        if (isDying || exploded)
        {
            return;
        }

        exploded = true;
        DoExplosionDamage();

        // a blast that ended the round has already sent this bomber back to its pool with the rest
        if (!IsActiveAndEnabled)
        {
            return;
        }

        explosionFX?.Play();
        base.Die();
    }

    private void DoExplosionDamage()
    {
        if (bomberEnemyData is null)
        {
            return;
        }

        iidHashes ??= new HashSet<int>(ExplosionBufferSize);
        Vector3 own = Transform.Position;
        int count = Engine.GetSystem<PhysicsWorld>().OverlapCircle(new Vector2(own.X, own.Y), bomberEnemyData.explosionRadius, entities, explosionLayerMask);
        float damage = bomberEnemyData.explosionDamage;
        for (int i = 0; i < count; i++)
        {
            Collider2D hit = entities[i];
            entities[i] = null!;

            // an earlier victim's death can end the round and put later ones back in their pools
            if (!hit.InWorld)
            {
                continue;
            }

            GameObject owner = hit.GameObject;
            IDamageable? target = owner.GetComponentInParent<IDamageable>();
            if (target is not null && iidHashes.Add(owner.InstanceId))
            {
                target.TakeDamage(damage);
            }
        }

        iidHashes.Clear();
    }
}
