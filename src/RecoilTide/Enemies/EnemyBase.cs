using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Drops;
using Timer = RecoilTide.Drops.Timer;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Enemies;

/// <summary>
/// An enemy out in the arena. Each activation from its pool starts a fresh life: hit points scaled to
/// the round's time, colours captured, the enemy counted by the spawner. Each frame it turns to the
/// player, is drawn in towards the approach radius (pushed out inside it), keeps clear of the bodies
/// inside its look trigger and keeps to its top speed. It takes damage, flashes, can be slowed and set
/// burning, and at death splits (if its type does), reports, scores, fades and goes back to its pool.
/// </summary>
#pragma warning disable IDE1006 // member names are shared with the rest of the game
public abstract class EnemyBase : Component, IDamageable, ITriggerHandler2D, IListMember
{
    /// <summary>Key of the slowing status effect.</summary>
    public const string SlowKey = "Slow";

    /// <summary>Key of the burning status effect.</summary>
    public const string BurnKey = "Burn";

    /// <summary>The animator parameter that follows the enemy's speed.</summary>
    public const string SpeedMultiplierParameter = "SpeedMultiplier";

    /// <summary>Tick interval of burning when no player effects manager says otherwise.</summary>
    public const float DefaultTicRate = 0.25f;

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
    private Colour[] baseColours = [];
    private float damageFlashTimer;

    private bool statusMarked;

    // The status-effect timers are made once per object and kept, so that a life allocates nothing; a
    // timer counts as created in this life from the first use of its key until the life ends.
    private Timer slowTimer = null!;
    private Timer burnTimer = null!;
    private bool burnTimerInLife;
    private float boundBurnTicDamage;

    // the fade after death, stepped by frames; it runs through pauses, as a timed routine would
    private bool fading;
    private float fadeAlpha;
    private float fadeWait;
    private float fadeDuration;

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

    protected override void Awake()
    {
        playerDead = false;
        entitiesInHitCollider = new HashSet<Collider2D>(16);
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
        fading = false;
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

        if (baseColours.Length != colourableSpriteRenderers.Length)
        {
            baseColours = new Colour[colourableSpriteRenderers.Length];
        }

        for (int i = 0; i < colourableSpriteRenderers.Length; i++)
        {
            baseColours[i] = colourableSpriteRenderers[i].Colour;
        }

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
        if (fading)
        {
            StepFade();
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

        StepDamageFlash();
        StepStatusEffects();
        StepStatusLooks();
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
            Vector2 v = rb.Velocity;
            cachedVelocity = new Vector3(v.X, v.Y, 0f);
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            SetAnimSpeed(0f);
        }
        else
        {
            rb.Velocity = new Vector2(cachedVelocity.X, cachedVelocity.Y);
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
        fading = false;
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

        damageFlashTimer = damageFlashDuration;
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
        FadeAndDie();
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
            float u = Random.Value;
            float v = Random.Value;
            var offset = new Vector3(u - 0.5f, v - 0.5f, 0f);
            float length = offset.Length();
            offset = length > 0.00001f ? offset / length * data.childSpawnRadius : Vector3.Zero;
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

    /// <summary>Plays the death effect, switches the body off and fades the sprites out in steps of a
    /// fifth of the effect's length, each held a tenth of it, then hands the enemy back.</summary>
    private void FadeAndDie()
    {
        deathFX?.Play();
        if (myCollider is not null)
        {
            myCollider.Enabled = false;
        }

        fadeDuration = deathFX is { Duration: > 0f } fx ? fx.Duration : 1f;
        fadeAlpha = 1f;
        SetSpriteAlpha(fadeAlpha);
        fadeWait = fadeDuration / 10f;
        fading = true;
    }

    private void StepFade()
    {
        fadeWait -= Time.DeltaTime;
        if (fadeWait > 0f)
        {
            return;
        }

        fadeAlpha -= fadeDuration / 5f;
        if (fadeAlpha < 0f)
        {
            fading = false;
            SimpleDie();
            return;
        }

        SetSpriteAlpha(fadeAlpha);
        fadeWait += fadeDuration / 10f;
    }

    private void SetSpriteAlpha(float alpha)
    {
        for (int i = 0; i < colourableSpriteRenderers.Length; i++)
        {
            SpriteRenderer sprite = colourableSpriteRenderers[i];
            sprite.Colour = sprite.Colour.WithAlpha(alpha);
        }
    }

    private void StepDamageFlash()
    {
        if (!(damageFlashTimer > 0f))
        {
            return;
        }

        float t = damageFlashDuration > 0f ? Math.Clamp(damageFlashTimer / damageFlashDuration, 0f, 1f) : 0f;
        for (int i = 0; i < colourableSpriteRenderers.Length && i < baseColours.Length; i++)
        {
            colourableSpriteRenderers[i].Colour = Colour.Lerp(baseColours[i], damageFlashColour, t);
        }

        damageFlashTimer -= Time.DeltaTime;
    }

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

    /// <summary>A slowed enemy wears a frost mark and a burning one an ember mark, upright over it (both
    /// side by side when both run); the body and the glow keep the kind's own colours, so the kinds stay
    /// apart at night. The marks go when the effects are over.</summary>
    private void StepStatusLooks()
    {
        bool slowed = slowTimer.isActive && activeEffects.Contains(SlowKey);
        bool burning = burnTimer.isActive && activeEffects.Contains(BurnKey);
        if (!slowed && !burning)
        {
            if (statusMarked)
            {
                statusMarked = false;
                RestoreStatusLooks();
            }

            return;
        }

        statusMarked = true;
        float t = (float)Time.Time;
        Vector3 own = Transform.Position;
        float size = MathF.Max(0.5f, Transform.LocalScale.X);
        Vector3 above = own + new Vector3(0f, 0.75f * size + 0.2f, 0f);
        float apart = slowed && burning ? 0.34f : 0f;
        ShowMark(frostMark, slowed, above - new Vector3(apart, 0f, 0f), 0.56f + 0.03f * MathF.Sin(t * 3f), 0.95f);

        // two unrelated waves make the ember flicker like flame rather than blink
        float flicker = 0.5f + 0.3f * MathF.Sin(t * 31f + listenerIndex) + 0.2f * MathF.Sin(t * 17.3f);
        ShowMark(emberMark, burning, above + new Vector3(apart, 0.03f * flicker, 0f), 0.52f + 0.07f * flicker, 0.75f + 0.25f * flicker);
    }

    private static void ShowMark(SpriteRenderer? mark, bool on, Vector3 at, float scale, float alpha)
    {
        if (mark is null)
        {
            return;
        }

        if (mark.Enabled != on)
        {
            mark.Enabled = on;
        }

        if (!on)
        {
            return;
        }

        mark.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        mark.Transform.LocalScale = new Vector3(scale, scale, 1f);
        mark.Colour = mark.Colour.WithAlpha(alpha);
    }

    private void RestoreStatusLooks()
    {
        ShowMark(frostMark, false, default, 0f, 0f);
        ShowMark(emberMark, false, default, 0f, 0f);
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
            damageFlashTimer = damageFlashDuration;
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
        damageFlashTimer = 0f;
        for (int i = 0; i < colourableSpriteRenderers.Length && i < baseColours.Length; i++)
        {
            colourableSpriteRenderers[i].Colour = baseColours[i];
        }

        for (int i = 0; i < activeEffects.Count; i++)
        {
            TimerOf(activeEffects[i]).EndTimerNoCall();
        }

        burnTics = 0;
        activeEffects.Clear();
        burnTimerInLife = false;
        if (statusMarked)
        {
            statusMarked = false;
            RestoreStatusLooks();
        }
    }

    private static float TicRate()
    {
        float rate = Registry?.PlayerFxManager?.TicRate ?? DefaultTicRate;
        return rate > 0f ? rate : DefaultTicRate;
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
