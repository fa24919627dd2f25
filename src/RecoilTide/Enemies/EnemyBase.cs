using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using Timer = RecoilTide.Drops.Timer;

namespace RecoilTide.Enemies;

/// <summary>
/// An enemy out in the arena. Each activation from its pool starts a fresh life: hit points scaled to
/// the round's time, colours captured, the enemy counted by the spawner. Each frame it turns to the
/// player, is drawn in towards the approach radius (pushed out inside it), keeps clear of the bodies
/// inside its look trigger and keeps to its top speed. It takes damage, flashes, can be slowed and set
/// burning, and at death splits (if its type does), reports, scores, fades and goes back to its pool.
/// Its <see cref="EnemyLooks"/> shows hits and status effects and its <see cref="EnemyDeathFade"/> fades it out.
/// </summary>
public abstract class EnemyBase : Component, IDamageable, ITriggerHandler2D, IListMember
{
    /// <summary>Key of the slowing status effect.</summary>
    public const string SlowKey = "Slow";

    /// <summary>Key of the burning status effect.</summary>
    public const string BurnKey = "Burn";

    /// <summary>The animator parameter that follows the enemy's speed.</summary>
    public const string SpeedMultiplierParameter = "SpeedMultiplier";

    // the scene's wiring of each enemy object
    internal Colour damageFlashColour = new(1f, 1f, 1f);
    internal float damageFlashDuration = 0.3f;
    protected internal SpriteRenderer[] colourableSpriteRenderers = [];
    protected internal SpriteRenderer? lightRenderer;
    protected internal Light2D? glowLight;

    /// <summary>The marks of the slow and the burn, shown over the enemy while each runs; may be none.</summary>
    protected internal SpriteRenderer? frostMark;
    protected internal SpriteRenderer? emberMark;
    protected internal ParticleSystem? deathFX;
    protected internal SharedVariable<float>? hpScaleTime;
    protected internal SharedVariable<float>? timeSinceGameStart;
    protected internal SharedVariable<float>? hpScaling;
    protected internal CircleCollider2D? lookTrigger;
    protected internal Collider2D? myCollider;
    protected internal AudioSource? myAudioSource;

    protected Rigidbody2D? rb;
    protected Transform? playerTransform;
    protected bool playerDead;
    protected bool isDying;
    protected bool hoveringAroundPlayer;
    protected float playerDirSqMag;

    private float maxHP;
    private float curHP;
    private Vector3 cachedVelocity;
    private HashSet<Collider2D> entitiesInHitCollider = null!;
    private Animator? anim;
    private float lastSetAnimSpeed = 1f;
    private float actualSpeed;
    private List<string> activeEffects = null!;
    private List<DroppableObject> applicableDrops = null!;
    private int burnTics;
    // The status-effect timers are made once per object and kept, so that a life allocates nothing; a
    // timer counts as created in this life from the first use of its key until the life ends.
    private Timer slowTimer = null!;
    private Timer burnTimer = null!;
    private bool burnTimerInLife;
    private float boundBurnTicDamage;

    private readonly EnemyLooks looks;
    private readonly EnemyDeathFade deathFade;

    /// <summary>Where the spawner keeps this enemy among those that hear pause and the player's death; −1 when not listed.</summary>
    internal int listenerIndex = -1;

    int IListMember.ListIndex
    {
        get => listenerIndex;
        set => listenerIndex = value;
    }
    private bool subscribedDirectly;
    private Action<bool>? pauseHandler;
    private Action? playerDeathHandler;

    /// <summary>The enemy's type; set by whoever activates the enemy, before activating it.</summary>
    public EnemyTypeBase? enemyData;

    /// <summary>Raised once per enemy death with the dead enemy's kind and whether it splits.</summary>
    public static event Action<EnemyTypeSelector, bool>? onEnemyDeath;

    /// <summary>Forgets every listener, as at the start of the program (tests use it).</summary>
    internal static void ClearDeathListeners() => onEnemyDeath = null;

    /// <summary>Hit points now.</summary>
    public float CurrentHP => curHP;

    /// <summary>Hit points this life started with.</summary>
    public float MaxHP => maxHP;

    /// <summary>The death sequence has begun (the enemy is fading out).</summary>
    public bool IsDying => isDying;

    /// <summary>The top speed in force (the type's, lowered while slowed).</summary>
    public float ActualSpeed => actualSpeed;

    /// <summary>Keys of the status effects running now, in the order they started.</summary>
    public IReadOnlyList<string> ActiveEffects => activeEffects;

    /// <summary>Burn ticks still to come.</summary>
    public int BurnTics => burnTics;

    /// <summary>The solid colliders inside the look trigger that the separation steers clear of.</summary>
    internal IReadOnlyCollection<Collider2D> Neighbours => entitiesInHitCollider;

    internal Rigidbody2D? Body => rb;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    private static bool Paused => Registry?.UiManager is { isPaused: true };

    /// <summary>Colliders one enemy's look trigger has room for from the start.</summary>
    internal const int NeighbourRoom = 64;

    protected EnemyBase()
    {
        looks = new EnemyLooks(this);
        deathFade = new EnemyDeathFade(this);
    }

    protected override void Awake()
    {
        playerDead = false;
        // room for the whole swarm at its peak: a brute's wide look trigger can hold every enemy and
        // spawnling out at once, and the set must not grow in the middle of a fight
        entitiesInHitCollider = new HashSet<Collider2D>(NeighbourRoom);
        activeEffects = new List<string>(2);
        applicableDrops = new List<DroppableObject>(4);
        rb = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
        slowTimer = new Timer(Time, RestoreSpeed);
        burnTimer = new Timer(Time, BurnTick);
        pauseHandler = OnPause;
        playerDeathHandler = OnPlayerDeath;
        PrepareEffect(deathFX);
    }

    /// <summary>Makes a particle effect's storage now, with the object, rather than at its first death.</summary>
    protected static void PrepareEffect(ParticleSystem? effect)
    {
        if (effect is not null)
        {
            effect.Emit(effect.MaxParticles);
            effect.Clear();
        }
    }

    protected override void Start()
    {
        playerTransform = Registry?.Player?.Transform ?? Engine.FindWithTag("Player")?.Transform;
        if (anim is not null && anim.HasParameter(SpeedMultiplierParameter))
        {
            lastSetAnimSpeed = anim.GetFloat(SpeedMultiplierParameter);
        }
    }

    protected override void OnEnable()
    {
        playerDead = false;
        isDying = false;
        deathFade.Stop();
        if (myCollider is not null)
        {
            myCollider.Enabled = true;
        }

        Subscribe();

        EnemyTypeBase? data = enemyData;
        if (data is null)
        {
            Log.Error("EnemyBase/OnEnable", "The enemy " + Name + " was activated without a type");
            return;
        }

        Transform.LocalScale = data.scale;

        // hit points grow linearly with the round's time, up to hpScaling at hpScaleTime
        float scaleTime = hpScaleTime?.Value ?? 0f;
        float elapsed = timeSinceGameStart?.Value ?? 0f;
        float t = scaleTime > 0f ? Math.Clamp(elapsed / scaleTime, 0f, 1f) : 1f;
        float factor = 1f + ((hpScaling?.Value ?? 1f) - 1f) * t;
        maxHP = data.maxHP * factor;
        curHP = maxHP;

        actualSpeed = data.speed;
        if (lookTrigger is not null)
        {
            lookTrigger.Radius = data.lookRadius;
        }

        if (glowLight is not null)
        {
            glowLight.Colour = data.lightColour;
        }

        if (lightRenderer is not null)
        {
            lightRenderer.Colour = data.lightColour;
        }

        // the death sparks burst in the kind's own colour
        if (deathFX is not null)
        {
            deathFX.StartColour = data.lightColour.WithAlpha(1f);
        }

        looks.TakeBaseColours();

        // the equipment changes only between rounds; the list is refilled in place, so a life allocates nothing
        applicableDrops.Clear();
        Registry?.PurchaseManager?.FillApplicableDrops(applicableDrops);
    }

    /// <summary>An enemy switched off by anything but its own end (a pool warming up, the scene going)
    /// stops hearing pause and the player's death.</summary>
    protected override void OnDisable()
    {
        if (listenerIndex >= 0 || subscribedDirectly)
        {
            Unsubscribe();
        }
    }

    protected override void Update()
    {
        if (deathFade.Running)
        {
            if (deathFade.Step(Time.DeltaTime))
            {
                SimpleDie();
            }

            return;
        }

        if (Paused)
        {
            // the force of the frame before the pause still reaches the body at the next step: keep it still
            if (rb is not null && !isDying && rb.Velocity != Vector2.Zero)
            {
                rb.Velocity = Vector2.Zero;
            }

            return;
        }

        if (isDying || playerDead || enemyData is null || playerTransform is null || rb is null)
        {
            return;
        }

        Vector3 own = Transform.Position;
        Vector3 target = playerTransform.Position;
        var toPlayer = new Vector2(target.X - own.X, target.Y - own.Y);
        playerDirSqMag = toPlayer.LengthSquared();

        // face the player: only the turn about the view axis changes
        Vector2 up = FacePlayer(toPlayer);

        Vector2 force = up * ForceMultiplier();

        entitiesInHitCollider.RemoveWhere(static c => c.IsDestroyed || !c.GameObject.ActiveInHierarchy);

        EnemyTypeBase data = enemyData;
        float hover = data.playerApproachRadius + data.playerApproachTolerance;
        hoveringAroundPlayer = playerDirSqMag <= FastIntExp(hover, 2);

        // each neighbour pushes with a strength inversely proportional to its distance
        var ownPlane = new Vector2(own.X, own.Y);
        foreach (Collider2D c in entitiesInHitCollider)
        {
            Vector3 other = c.Transform.Position;
            Vector2 d = ownPlane - new Vector2(other.X, other.Y);
            float sq = d.LengthSquared();
            if (sq > 0f)
            {
                force += d / sq * data.avoidanceForce;
            }
        }

        Vector2 velocity = rb.Velocity;

        // Moving away from the player (knocked back) outside the approach radius: start again from rest.
        // Inside it, moving away is the retreat back out to the radius: a crowd pressed in by the enemies
        // behind it would otherwise stand frozen too close, where a lunge is too weak to reach the craft
        if (Vector2.Dot(velocity, up) < 0f && playerDirSqMag > FastIntExp(data.playerApproachRadius, 2))
        {
            velocity = Vector2.Zero;
            rb.Velocity = velocity;
        }

        rb.AddForce(force);

        float speed = velocity.Length();
        if (speed == 0f)
        {
            speed = 1f;
        }

        if (speed > actualSpeed)
        {
            rb.Velocity = velocity / speed * actualSpeed;
            speed = actualSpeed;
        }

        if (own.Z != 0f)
        {
            Transform.Position = new Vector3(own.X, own.Y, 0f);
        }

        float ratio = actualSpeed > 0f ? speed / actualSpeed : 0f;
        if (anim is not null && MathF.Abs(ratio - lastSetAnimSpeed) >= 0.1f)
        {
            anim.SetFloat(SpeedMultiplierParameter, ratio);
        }

        looks.StepFlash(Time.DeltaTime);
        StepStatusEffects();
        looks.StepMarks(slowTimer.isActive && activeEffects.Contains(SlowKey), burnTimer.isActive && activeEffects.Contains(BurnKey), (float)Time.Time);
    }

    /// <summary>Turns the enemy's up axis along <paramref name="toPlayer"/> and returns that axis.</summary>
    private Vector2 FacePlayer(Vector2 toPlayer)
    {
        float length = toPlayer.Length();
        if (length <= 0f)
        {
            Vector3 current = Transform.Up;
            return Vector2.Normalize(new Vector2(current.X, current.Y));
        }

        Vector2 up = toPlayer / length;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-up.X, up.Y));
        return up;
    }

    /// <summary>The approach (positive) or retreat (negative) force along the line to the player.</summary>
    internal float ForceMultiplier()
    {
        EnemyTypeBase? data = enemyData;
        return data is null ? 0f : ForceMultiplier(playerDirSqMag, data.playerApproachRadius, data.moveForce, data.repulsionForce, data.maxForce);
    }

    /// <summary>((d / r²) − 1)³ times the gain, bounded by ±<paramref name="maxForce"/>: zero at the
    /// approach radius, drawing in outside it (gain <paramref name="moveForce"/>), pushing out inside it
    /// or exactly on it (gain <paramref name="repulsionForce"/>). <paramref name="sqDistance"/> is the
    /// squared distance to the player.</summary>
    internal static float ForceMultiplier(float sqDistance, float radius, float moveForce, float repulsionForce, float maxForce)
    {
        float r2 = FastIntExp(radius, 2);
        float r6 = FastIntExp(radius, 6);
        float m = FastIntExp(sqDistance - r2, 3) / r6;
        float gain = sqDistance > radius * radius ? moveForce : repulsionForce;
        return Math.Clamp(m * gain, -maxForce, maxForce);
    }

    /// <summary><paramref name="a"/> to the power <paramref name="b"/> by squaring; 1 for b ≤ 0.</summary>
    internal static float FastIntExp(float a, int b)
    {
        float result = 1f;
        while (b > 0)
        {
            if ((b & 1) != 0)
            {
                result *= a;
            }

            b >>= 1;
            a *= a;
        }

        return result;
    }

    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.IsTrigger && lookTrigger is not null && lookTrigger.IsTouching(other))
        {
            entitiesInHitCollider.Add(other);
        }
    }

    public virtual void OnTriggerExit2D(Collider2D other) => entitiesInHitCollider.Remove(other);

    /// <summary>Freezes the body while the game is paused and gives it its velocity back after.</summary>
    public void OnPause(bool isPaused)
    {
        if (rb is null)
        {
            return;
        }

        if (isPaused)
        {
            PauseHold.Freeze(rb, ref cachedVelocity, stopSpin: true);
            SetAnimSpeed(0f);
        }
        else
        {
            PauseHold.Release(rb, cachedVelocity);
            SetAnimSpeed(actualSpeed > 0f ? cachedVelocity.Length() / actualSpeed : 0f);
        }
    }

    /// <summary>The round is over: a living enemy goes back to its pool at once; a dying one finishes its fade.</summary>
    public virtual void OnPlayerDeath()
    {
        playerDead = true;
        if (!isDying)
        {
            SimpleDie();
        }
    }

    /// <summary>The end of every life: effects cleared, the spawner and the pool take the enemy back.</summary>
    public virtual void SimpleDie()
    {
        ClearEffects();
        deathFade.Stop();
        Unsubscribe();
        EnemySpawner? spawner = Registry?.EnemySpawner;
        spawner?.ReturnEnemy(GameObject);
        ObjectPooler? pooler = ObjectPooler.instance;
        if (pooler is not null && enemyData is not null)
        {
            pooler.ReturnItem(enemyData.poolName, GameObject);
        }
        else
        {
            Log.Error("EnemyBase/SimpleDie", "No pool to return " + Name + " to; it is switched off instead");
            GameObject.SetActive(false);
        }
    }

    // ---------------------------------------------------------------- damage, effects and death

    public virtual void TakeDamage(float damage)
    {
        // an enemy back in its pool (an explosion that ended the round returned it mid-blast) is not hit
        if (curHP <= 0f || !IsActiveAndEnabled)
        {
            return;
        }

        looks.Flash();
        curHP -= damage;
        if (curHP <= 0f)
        {
            curHP = 0f;
            Die();
        }
    }

    /// <summary>Lowers the top speed by <paramref name="slowPercent"/> percent for a while. A second slow
    /// takes its percentage at once but keeps the running slow's time.</summary>
    public virtual void Slow(float duration, float slowPercent)
    {
        if (enemyData is null || !IsActiveAndEnabled)
        {
            return;
        }

        actualSpeed = (1f - slowPercent / 100f) * enemyData.speed;
        if (activeEffects.Contains(SlowKey))
        {
            return;
        }

        activeEffects.Add(SlowKey);
        slowTimer.ResetTimer(duration);
    }

    /// <summary>Deals <paramref name="burnTicDamage"/> every burn tick for about <paramref name="duration"/>
    /// seconds. A burn while burning changes nothing; the tick damage is the one of this life's first burn.</summary>
    public virtual void Burn(float duration, float burnTicDamage)
    {
        if (!IsActiveAndEnabled || activeEffects.Contains(BurnKey))
        {
            return;
        }

        activeEffects.Add(BurnKey);
        float tic = TicRate();
        burnTics = (int)MathF.Round(duration / tic, MidpointRounding.ToEven);
        if (!burnTimerInLife)
        {
            burnTimerInLife = true;
            boundBurnTicDamage = burnTicDamage;
        }

        burnTimer.ResetTimer(tic);
    }

    /// <summary>Starts the death sequence: children, the death event, sound, score, the drop roll and
    /// the fade. A second call does nothing.</summary>
    public virtual void Die()
    {
        if (isDying)
        {
            return;
        }

        isDying = true;
        EnemyTypeBase? data = enemyData;
        if (data is null)
        {
            SimpleDie();
            return;
        }

        if (data.splitOnDeath)
        {
            SpawnChildren(data);
        }

        onEnemyDeath?.Invoke(data.type, data.splitOnDeath);

        if (myAudioSource is not null && data.deathSound is not null)
        {
            myAudioSource.Pitch = Random.Range(1f - data.deathPitchVariation, 1f + data.deathPitchVariation);
            myAudioSource.PlayOneShot(data.deathSound);
        }

        Registry?.ScoreManager?.EnemyDeathScore(data.scoreValue);
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        HandleDrops();
        deathFade.Begin();
    }

    private void SpawnChildren(EnemyTypeBase data)
    {
        EnemyTypeBase? childType = data.childType;
        EnemySpawner? spawner = Registry?.EnemySpawner;
        if (childType is null || spawner is null)
        {
            Log.Error("EnemyBase/Die", "The splitting enemy " + Name + " has no " + (childType is null ? "child type" : "spawner to ask for children"));
            return;
        }

        Vector3 own = Transform.Position;
        for (int i = 0; i < data.numberOfChildren; i++)
        {
            EnemyBase? child = spawner.RequestEnemy(childType.poolName);
            if (child is null)
            {
                continue;
            }

            child.enemyData = childType;
            // an even angle: a direction drawn from a square would favour its corners
            Vector3 offset = (Random.OnUnitCircle() * data.childSpawnRadius).ToVector3();
            child.Transform.SetPositionAndRotation(own + offset, Quaternion.Identity);
            child.GameObject.SetActive(true);
        }
    }

    /// <summary>The drop roll at death: a damage buff when one is due (no draw), otherwise one equipped
    /// item chosen evenly and dropped by its probability. At most one pickup per death.</summary>
    private void HandleDrops()
    {
        List<DroppableObject> drops = applicableDrops;
        if (drops.Count == 0)
        {
            return;
        }

        PlayerEffectsManager? effects = Registry?.PlayerFxManager;
        DroppableObject last = drops[drops.Count - 1];
        if (effects is not null && effects.canSpawnDamageBuff && last.Probability.Value > 0f)
        {
            MakeDrop(last)?.GameObject.SetActive(true);
            effects.DamageBuffSpawned();
            return;
        }

        // drawn even when the roll ends next, so the generator moves alike with or without equipment
        float r = Random.Value;
        if (drops.Count < 2)
        {
            return;
        }

        int i = Random.Range(0, drops.Count - 1);
        DroppableObject chosen = drops[i];
        if (r <= chosen.Probability.Value)
        {
            MakeDrop(chosen)?.GameObject.SetActive(true);
        }
    }

    /// <summary>Takes a pickup of the item from its pool and puts it where this enemy is, still inactive.</summary>
    public Drop? MakeDrop(DroppableObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject? item = ObjectPooler.instance?.RequestItem(data.PoolName);
        if (item is null)
        {
            return null;
        }

        Drop? drop = item.GetComponent<Drop>();
        if (drop is null)
        {
            Log.Error("EnemyBase/MakeDrop", "The pool " + data.PoolName + " hands out " + item.Name + ", which is no pickup");
            ObjectPooler.instance?.ReturnItem(data.PoolName, item);
            return null;
        }

        drop.dropData = data;
        item.Transform.Position = Transform.Position;
        return drop;
    }

    /// <summary>The items this enemy may drop: the round's equipped drops, then the damage buff's.</summary>
    internal IReadOnlyList<DroppableObject> ApplicableDrops => applicableDrops;

    private void StepStatusEffects()
    {
        for (int i = 0; i < activeEffects.Count;)
        {
            Timer timer = TimerOf(activeEffects[i]);
            timer.UpdateTimer();
            if (!timer.isActive)
            {
                activeEffects.RemoveAt(i);
                continue;
            }

            i++;
        }
    }

    private Timer TimerOf(string key) => key == SlowKey ? slowTimer : burnTimer;

    private void RestoreSpeed()
    {
        if (enemyData is not null)
        {
            actualSpeed = enemyData.speed;
        }
    }

    private void BurnTick()
    {
        burnTics--;
        if (curHP > 0f)
        {
            looks.Flash();
            curHP -= boundBurnTicDamage;
            if (curHP <= 0f)
            {
                curHP = 0f;
                Die();
            }
        }

        if (burnTics > 0)
        {
            burnTimer.ResetTimer(TicRate());
        }
    }

    private void ClearEffects()
    {
        looks.Clear();
        for (int i = 0; i < activeEffects.Count; i++)
        {
            TimerOf(activeEffects[i]).EndTimerNoCall();
        }

        burnTics = 0;
        activeEffects.Clear();
        burnTimerInLife = false;
    }

    private static float TicRate()
    {
        // burning keeps its default pace when no effects manager says otherwise
        float rate = Registry?.PlayerFxManager?.TicRate ?? PlayerEffectsManager.DefaultTicRate;
        return rate > 0f ? rate : PlayerEffectsManager.DefaultTicRate;
    }

    private void SetAnimSpeed(float value)
    {
        if (anim is not null && anim.HasParameter(SpeedMultiplierParameter))
        {
            anim.SetFloat(SpeedMultiplierParameter, value);
        }
    }

    // ---------------------------------------------------------------- pause and the player's death

    // The spawner hears pause and the player's death once and passes them on to every enemy that is
    // out, so that taking an enemy out combines no delegates.
    private void Subscribe()
    {
        EnemySpawner? spawner = Registry?.EnemySpawner;
        if (spawner is not null)
        {
            spawner.AddListener(this);
            return;
        }

        if (!subscribedDirectly)
        {
            subscribedDirectly = true;
            if (Registry?.UiManager is { } ui)
            {
                ui.onPause += pauseHandler;
            }

            if (Registry?.Player is { } player)
            {
                player.onPlayerDeath += playerDeathHandler;
            }
        }
    }

    private void Unsubscribe()
    {
        Registry?.EnemySpawner?.RemoveListener(this);
        if (subscribedDirectly)
        {
            subscribedDirectly = false;
            if (Registry?.UiManager is { } ui)
            {
                ui.onPause -= pauseHandler;
            }

            if (Registry?.Player is { } player)
            {
                player.onPlayerDeath -= playerDeathHandler;
            }
        }
    }
}
