using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;
using Timer = RecoilTide.Drops.Timer;

namespace RecoilTide.Enemies;

/// <summary>
/// Closes in until it hovers around the player, then pounces with an impulse that is strongest from
/// the edge of the hovering zone, and bites once when its attack trigger touches the craft. The bite
/// is re-armed, and the next pounce allowed, when the attack timer ends.
/// </summary>
public sealed class MeleeEnemy : EnemyBase
{
    /// <summary>The bite area.</summary>
    internal Collider2D? attackTrigger;

    /// <summary>The area that must be free of pounce blockers for a pounce.</summary>
    internal Collider2D? clearanceTrigger;

    private MeleeEnemyType? meleeEnemyData;
    private Timer? attackTimer;
    private Action? enableAttack;
    private float lastImpulseForce;
    private ContactFilter2D clearanceFilter;

    /// <summary>Runs from a pounce for the type's attack delay.</summary>
    internal Timer? AttackTimer => attackTimer;

    /// <summary>The impulse of the latest pounce.</summary>
    public float LastImpulseForce => lastImpulseForce;

    /// <summary>The bite is armed.</summary>
    public bool BiteArmed => attackTrigger is { Enabled: true };

    protected override void Start()
    {
        base.Start();
        if (attackTrigger is not null)
        {
            attackTrigger.IsTrigger = true;
        }

        clearanceFilter = default;
        clearanceFilter.SetLayerMask(PhysicsLayers.Mask(GameLayers.PounceBlockers));
        clearanceFilter.UseTriggers = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        meleeEnemyData = enemyData as MeleeEnemyType;

        // a countdown left from the previous life goes on once the enemy moves again
        if (attackTimer is null)
        {
            enableAttack = EnableAttack;
            attackTimer = new Timer(Time, enableAttack);
        }

        if (attackTrigger is not null)
        {
            attackTrigger.Enabled = true;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (isDying || playerDead || rb is null || attackTimer is null || ReferenceManager.instance?.UiManager is { isPaused: true })
        {
            return;
        }

        if (attackTimer.isActive)
        {
            attackTimer.UpdateTimer();
            return;
        }

        if (!hoveringAroundPlayer || meleeEnemyData is null)
        {
            return;
        }

        if (clearanceTrigger is not null && clearanceTrigger.IsTouching(clearanceFilter))
        {
            return;
        }

        MeleeEnemyType data = meleeEnemyData;
        attackTimer.ResetTimer(data.attackDelay);
        float r = data.playerApproachRadius;
        lastImpulseForce = r > 0f ? data.pounceForce * playerDirSqMag / (r * r) : data.pounceForce;
        Vector3 up = Transform.Up;
        rb.AddForce(new Vector2(up.X, up.Y) * lastImpulseForce, ForceMode2D.Impulse);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        base.OnTriggerEnter2D(other);

        // a fading body bites no more
        if (isDying || attackTrigger is null || meleeEnemyData is null || other.GameObject.Layer != GameLayers.Craft || !attackTrigger.IsTouching(other))
        {
            return;
        }

        MeleeEnemyType data = meleeEnemyData;
        if (myAudioSource is not null && data.hitSound is not null)
        {
            myAudioSource.Pitch = Random.Range(1f - data.hitSoundVariation, 1f + data.hitSoundVariation);
            myAudioSource.PlayOneShot(data.hitSound);
        }

        attackTrigger.Enabled = false;
        other.GameObject.GetComponentInParent<IDamageable>()?.TakeDamage(data.damage);
    }

    private void EnableAttack()
    {
        if (attackTrigger is not null)
        {
            attackTrigger.Enabled = true;
        }
    }
}
