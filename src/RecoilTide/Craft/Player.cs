using System.Collections;
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>
/// The player's craft. It has no engine: while the player aims it fires its gun toward the aim and
/// every shot pushes it the other way. The hull turns toward the push, faster the faster it goes. It
/// has hit points, an optional regenerating shield, and a death that fades it out and ends the round.
/// Its <see cref="CraftHud"/> shows health, shield and gun, its <see cref="MuzzleFlashes"/> light the
/// muzzle, and its <see cref="NightLight"/> follows the time of day.
/// </summary>
public class Player : Component, IDamageable
{
    /// <summary>Longest a hit tints the hull.</summary>
    public const float HitFlashDuration = 0.14f;

    public GunType? gun;

    /// <summary>1: the single shoot point; 2: the double ones; anything else: the triple ones.</summary>
    public SharedVariable<int> shootMode = new("shootMode", 1);

    /// <summary>Multiplies the gun's fire rate and divides the recoil.</summary>
    public SharedVariable<float> shootRateModifier = new("shootRateModifier", 1f);

    public Transform? singleShootPoint;
    public Transform[] doubleShootPoints = [];
    public Transform[] tripleShootPoints = [];
    public Transform? missileLaunchPoint;

    /// <summary>The aim pivot: its right axis points away from the aim, along the push.</summary>
    public Transform? rotateTransform;

    /// <summary>The hull, which turns toward the aim pivot.</summary>
    public Transform? bodyTransform;

    /// <summary>Seconds of a full turn of the hull at <see cref="maxObservedVelocity"/>.</summary>
    public float rotationLerpInterval = 0.4f;

    public Image? gunImage;
    public float maxGunImageWidth = 350f;
    public float maxGunImageHeight = 100f;
    public Light2D? muzzleFlashLight;
    public float muzzleFlashDuration = 0.1f;
    public CameraImpulseSource? cameraShakeSource;

    /// <summary>Recoil strength: the push per second of firing, whatever the fire rate.</summary>
    public float knockbackForce = 10f;

    public float maxHP = 100f;
    public Image? hpFillImage;
    public ParticleSystem[] foamParticles = [];

    /// <summary>Reference speed of the hull's turn.</summary>
    public float maxObservedVelocity = 7f;

    /// <summary>The death effect, played as the craft dies. Its duration sets the size of the death fade's
    /// steps (a tenth of it off the opacity every twentieth of it), so the fade itself takes about half a
    /// second whatever the effect's length.</summary>
    public ParticleSystem? deathFX;

    public ValueRef<float> maxShieldHP = new(0f);
    public float shieldRegenRate = 8f;
    public float shieldRegenDelay = 2f;

    /// <summary>The shield item; the shield exists only while it is owned.</summary>
    public IOwnable? shieldPurchaser;

    public Image? shieldSlider;
    public GameObject? shieldSliderParent;

    /// <summary>The bubble drawn round the craft while the shield holds, fading as it wears.</summary>
    public SpriteRenderer? shieldBubble;

    public AudioSource? audioSource;

    /// <summary>The display's low-hit-point warning; may be none.</summary>
    public LowHealthWarning? lowHealthWarning;
    public float shootPitchVariation = 0.2f;
    public AudioClip? deathSound;
    public AudioClip? missileSound;
    public SharedVariable<bool>? gameStarted;
    public SharedVariable<float>? timeOfDay;

    /// <summary>The night light is on while the time of day lies strictly between this and 1 minus it.</summary>
    public float lightOnThreshold = 0.3f;

    public Light2D? nightLight;

    /// <summary>Holder of the craft's visible parts; hidden outside a round.</summary>
    public GameObject? graphicsParent;

    /// <summary>The sprites the death fades.</summary>
    public SpriteRenderer[] spriteRenderers = [];

    public float shootTimer;
    public float shieldRegenTimer;
    public float rotationLerpTimer;
    public float curShieldHP;
    public float curHP;
    public Vector3 cachedVelocity;
    // spelt so (sic) because the craft's wiring has always named the field this way
    public Quaternion initalBodyRotation = Quaternion.Identity;
    public Quaternion targetBodyRotation = Quaternion.Identity;
    public bool startedDeath;

    private Rigidbody2D? rb;
    private UIManager? pauseSource;
    private readonly Action<bool> onPauseHandler;

    private readonly MuzzleFlashes muzzleFlashes = new();
    private readonly CraftHud hud;
    private readonly NightLight nightLightSwitch;
    private double hitFlashEndsAt = double.NaN;
    /// <summary>The death fade clears the craft in ten steps.</summary>
    private const int DeathFadeSteps = 10;

    private readonly WaitForSeconds fadeWait = new(0.05f);
    private readonly DeathRoutine deathRoutine;
    private Coroutine? deathHandle;
    private Vector2 lastPosition;
    private bool badRateReported;

    public Player()
    {
        onPauseHandler = OnPause;
        deathRoutine = new DeathRoutine(this);
        hud = new CraftHud(this);
        nightLightSwitch = new NightLight(this);
    }

    /// <summary>Raised at the end of the death routine: the round is over.</summary>
    public event Action? onPlayerDeath;

    /// <summary>Raised once for every bullet fired.</summary>
    public event Action? onBulletFire;

    /// <summary>The equipped gun. Equipping sets the shot sound and the shake; the picture follows at the next enable.</summary>
    public GunType? Gun
    {
        get => gun;
        set
        {
            gun = value;
            if (audioSource is not null)
            {
                audioSource.Clip = value?.shootSound;
            }

            if (cameraShakeSource is not null)
            {
                cameraShakeSource.RawSignal = value?.cameraShake;
            }

            if (muzzleFlashLight is not null && value is not null)
            {
                muzzleFlashLight.Colour = value.muzzleColour;
            }
        }
    }

    /// <summary>The craft's velocity.</summary>
    public Vector2 Velocity => rb?.Velocity ?? Vector2.Zero;

    /// <summary>Bullets fired since the application started.</summary>
    public long BulletsFired { get; private set; }

    /// <summary>World units the craft has moved in rounds since the application started.</summary>
    public double Travel { get; private set; }

    /// <summary>True while the shield item is owned.</summary>
    public bool ShieldOwned => shieldPurchaser?.IsOwned ?? false;

    /// <summary>Hull colour of a hit, fading back to white.</summary>
    public static readonly Colour HitColour = new(1f, 0.32f, 0.28f);

    public virtual void TakeDamage(float damage)
    {
        if (float.IsNaN(damage) || damage < 0f)
        {
            // a NaN would freeze the hit points for good, a negative one would heal
            Log.Error("Player/TakeDamage", "Ignored damage of " + damage);
            return;
        }

        if (ShieldOwned && curShieldHP >= 0f)
        {
            shieldRegenTimer = shieldRegenDelay;
            float absorbed = MathF.Min(curShieldHP, damage);
            curShieldHP = MathF.Max(curShieldHP - damage, 0f);
            hud.ShowShield();
            damage -= absorbed;
        }

        if (damage > 0f)
        {
            hitFlashEndsAt = Time.Time + HitFlashDuration;
        }

        curHP -= damage;
        hud.ShowHealth();
        if (curHP < 0f)
        {
            curHP = 0f;
            hud.ShowHealth();
            Die();
        }
    }

    /// <summary>Starts the death: the effect, the sound and the fade that ends the round.</summary>
    public virtual void Die()
    {
        // an inactive craft is not in a round, and could run no fade
        if (startedDeath || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        startedDeath = true;
        deathFX?.Play();
        if (audioSource is not null)
        {
            audioSource.Pitch = 1f;
            audioSource.PlayOneShot(deathSound);
        }

        // one fade at a time: the routine object is shared by every death
        StopCoroutine(deathHandle);
        deathRoutine.Reset();
        deathHandle = StartCoroutine(deathRoutine, deathHandle);
    }

    public virtual void Heal(float healing)
    {
        if (float.IsNaN(healing))
        {
            Log.Error("Player/Heal", "Ignored healing that is not a number");
            return;
        }

        curHP = Math.Clamp(curHP + healing, 0f, maxHP);
        hud.ShowHealth();
    }

    /// <summary>One shot at one shoot point: the gun's bullets fanned evenly across its spread.</summary>
    public void Shoot(Transform shootPoint)
    {
        GunType? g = gun;
        if (g is null)
        {
            return;
        }

        ObjectPooler? pooler = ObjectPooler.instance;
        BulletType? type = g.bulletType;
        float a = g.spreadAngle * -0.5f;
        for (int i = 0; i < g.bulletsPerShot; i++)
        {
            onBulletFire?.Invoke();
            BulletsFired++;
            GameObject? item = type is null || pooler is null ? null : pooler.RequestItem(type.poolName);
            if (item is not null)
            {
                item.Layer = GameLayers.PlayerProjectiles;
                item.Transform.SetPositionAndRotation(shootPoint.Position, Rotation.Z(a) * shootPoint.Rotation);
                if (item.GetComponent<Bullet>() is { } bullet)
                {
                    bullet.bulletData = type;
                }

                item.SetActive(true);
            }

            muzzleFlashes.Flash(muzzleFlashLight, Time.Time + muzzleFlashDuration);
            a += g.spreadAngle / (g.bulletsPerShot - 1f);
        }
    }

    /// <summary>A missile from the "Missile" pool at the launch point, still inactive: the caller activates it.</summary>
    public GameObject? LaunchMissile()
    {
        GameObject? missile = ObjectPooler.instance?.RequestItem(PoolNames.Missile);
        if (missile is null)
        {
            return null;
        }

        missile.Layer = GameLayers.PlayerProjectiles;
        Transform at = missileLaunchPoint ?? Transform;
        missile.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        audioSource?.PlayOneShot(missileSound);
        return missile;
    }

    protected override void Awake()
    {
        deathHandle ??= PrepareCoroutine();
        curHP = maxHP;
        shootMode.Value = 1;
        shootRateModifier.Value = 1f;
        nightLight?.GameObject.SetActive(false);
        hud.Bind();
        Gun = gun;
    }

    protected override void OnEnable()
    {
        bool owned = ShieldOwned;
        shieldSliderParent?.SetActive(owned);
        curShieldHP = owned ? maxShieldHP.Value : 0f;
        if (muzzleFlashLight is not null)
        {
            muzzleFlashLight.Enabled = false;
        }

        hud.ShowHealth();
        hud.ShowShield();
        hud.ShowGun();
        rb = GetComponent<Rigidbody2D>();
        lastPosition = Transform.Position.ToVector2();

        UIManager? ui = ReferenceManager.instance?.UiManager;
        if (ui is not null && pauseSource is null)
        {
            ui.onPause += onPauseHandler;
            pauseSource = ui;
        }
    }

    protected override void OnDisable()
    {
        // a fade cut short by the object going away would leave the craft unable to die again
        if (startedDeath)
        {
            startedDeath = false;
            DeathFade.SetAlpha(spriteRenderers, 1f);
        }

        // like routines, the flashes under way end with the object
        muzzleFlashes.Clear(muzzleFlashLight);
    }

    protected override void Update()
    {
        muzzleFlashes.EndDue(muzzleFlashLight, Time.Time + 1e-6);
        UpdateHitFlash();
        if (gameStarted is null || !gameStarted.Value)
        {
            if (graphicsParent is not null && graphicsParent.ActiveSelf)
            {
                graphicsParent.SetActive(false);
            }

            return;
        }

        UIManager? ui = ReferenceManager.instance?.UiManager;
        if (ui is not null && ui.isPaused)
        {
            return;
        }

        if (graphicsParent is not null && !graphicsParent.ActiveSelf)
        {
            graphicsParent.SetActive(true);
        }

        float dt = Time.DeltaTime;
        Vector2 position = Transform.Position.ToVector2();
        Travel += Vector2.Distance(position, lastPosition);
        lastPosition = position;

        Vector2 d = CrossPlatformInput.instance?.ShootDirection() ?? Vector2.Zero;
        if (d != Vector2.Zero && rotateTransform is not null)
        {
            rotateTransform.Rotation = Rotation.Z(Rotation.DirectionAngle(-d));
            if (shootTimer <= 0f && gun is not null)
            {
                Fire(gun);
            }
        }

        TurnHull(dt);
        shootTimer -= dt;
        RegenerateShield(dt);
        nightLightSwitch.Update();
    }

    private void Fire(GunType g)
    {
        float rate = g.shootRate * shootRateModifier.Value;
        if (!(rate > 0f) || float.IsInfinity(rate))
        {
            // a rate of nothing would wait forever and push infinitely hard
            if (!badRateReported)
            {
                badRateReported = true;
                Log.Error("Player/Fire", "The fire rate of " + g.Name + " times the modifier is " + rate + "; the gun does not fire");
            }

            return;
        }

        // a faster gun shakes less per shot, as it pushes less per shot
        cameraShakeSource?.GenerateImpulse(1f / MathF.Max(shootRateModifier.Value, 0.01f));
        if (audioSource is not null)
        {
            audioSource.Pitch = Random.Range(g.basePitch - shootPitchVariation, g.basePitch + shootPitchVariation);
            audioSource.Play();
        }

        shootTimer = 1f / rate;
        int mode = shootMode.Value;
        if (mode == 1)
        {
            if (singleShootPoint is not null)
            {
                Shoot(singleShootPoint);
            }
        }
        else
        {
            Transform[] points = mode == 2 ? doubleShootPoints : tripleShootPoints;
            for (int i = 0; i < points.Length; i++)
            {
                Shoot(points[i]);
            }
        }

        Knockback(rate);
        initalBodyRotation = bodyTransform?.Rotation ?? Quaternion.Identity;
        targetBodyRotation = rotateTransform!.Rotation;
        rotationLerpTimer = 0f;
    }

    private void Knockback(float rate)
    {
        Vector2 push = rotateTransform!.Right.ToVector2() * knockbackForce / rate;
        rb?.AddForce(push, ForceMode2D.Impulse);
        for (int i = 0; i < foamParticles.Length; i++)
        {
            foamParticles[i].Play();
        }
    }

    private void TurnHull(float dt)
    {
        rotationLerpTimer += dt;
        if (bodyTransform is null)
        {
            return;
        }

        float speedSquared = Velocity.LengthSquared();
        float t = rotationLerpTimer * speedSquared / (rotationLerpInterval * maxObservedVelocity * maxObservedVelocity);
        bodyTransform.Rotation = Quaternion.Lerp(initalBodyRotation, targetBodyRotation, Math.Clamp(t, 0f, 1f));
        Vector3 euler = bodyTransform.EulerAngles;
        if (euler.X != 0f || euler.Y != 0f)
        {
            bodyTransform.EulerAngles = new Vector3(0f, 0f, euler.Z);
        }
    }

    private void RegenerateShield(float dt)
    {
        if (!ShieldOwned)
        {
            return;
        }

        float max = maxShieldHP.Value;
        if (shieldRegenTimer > 0f)
        {
            shieldRegenTimer -= dt;
        }
        else if (curShieldHP < max)
        {
            curShieldHP = MathF.Min(max, curShieldHP + (shieldRegenRate * dt));
            hud.ShowShield();
        }
        else
        {
            shieldRegenTimer -= dt;
        }
    }

    private void UpdateHitFlash()
    {
        if (double.IsNaN(hitFlashEndsAt))
        {
            return;
        }

        float left = (float)(hitFlashEndsAt - Time.Time);
        float k = left <= 0f ? 0f : left / HitFlashDuration;
        if (left <= 0f)
        {
            hitFlashEndsAt = double.NaN;
        }

        Colour tint = Colour.Lerp(Colour.White, HitColour, k);
        for (int i = 0; i < spriteRenderers.Length; i++)
        {
            SpriteRenderer sprite = spriteRenderers[i];
            sprite.Colour = new Colour(tint.R, tint.G, tint.B, sprite.Colour.A);
        }
    }

    /// <summary>
    /// The death's fade, step by step: built once and run again at every death on the same handle,
    /// so a death allocates nothing in the middle of a round.
    /// </summary>
    private sealed class DeathRoutine(Player player) : IEnumerator
    {
        private float duration;
        private float alpha;
        private bool started;
        private bool ended;

        public object? Current { get; private set; }

        public void Reset()
        {
            started = false;
            ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (ended)
            {
                return false;
            }

            if (!started)
            {
                started = true;
                duration = DeathFade.Duration(player.deathFX);
                player.fadeWait.Seconds = DeathFade.Hold(duration, DeathFadeSteps);
                alpha = 1f;
            }
            else
            {
                alpha -= DeathFade.Step(duration, DeathFadeSteps);
                if (alpha < 0f)
                {
                    ended = true;
                    Current = null;
                    player.RaiseDeath();
                    player.ResetSelf();
                    player.GameObject.SetActive(false);
                    return false;
                }
            }

            DeathFade.SetAlpha(player.spriteRenderers, alpha);
            Current = player.fadeWait;
            return true;
        }
    }

    private void RaiseDeath()
    {
        // one failing listener must not keep the others (the save among them) from running
        if (onPlayerDeath is not { } death)
        {
            return;
        }

        foreach (Action listener in Delegate.EnumerateInvocationList(death))
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception("Player/ActualDie", e);
            }
        }
    }

    private void ResetSelf()
    {
        Transform.Position = Vector3.Zero;

        // a new round starts at rest, not with the push the last one ended with
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        cachedVelocity = Vector3.Zero;
        lastPosition = Vector2.Zero;
        curHP = maxHP;
        curShieldHP = ShieldOwned ? maxShieldHP.Value : 0f;
        hud.ShowHealth();
        hud.ShowShield();
        shootTimer = 0f;
        shieldRegenTimer = 0f;
        hitFlashEndsAt = double.NaN;
        for (int i = 0; i < spriteRenderers.Length; i++)
        {
            spriteRenderers[i].Colour = Colour.White;
        }

        startedDeath = false;
    }

    protected override void OnDestroy()
    {
        if (pauseSource is not null)
        {
            pauseSource.onPause -= onPauseHandler;
            pauseSource = null;
        }
    }

    private void OnPause(bool isPaused)
    {
        // subscribed from the first enable to the end: adding the handler again at every round's start
        // would make the event a new list each time; a craft put away between rounds ignores a pause
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (isPaused)
        {
            PauseHold.Freeze(rb, ref cachedVelocity, stopSpin: false);
            for (int i = 0; i < foamParticles.Length; i++)
            {
                foamParticles[i].Pause();
            }
        }
        else
        {
            PauseHold.Release(rb, cachedVelocity);
            for (int i = 0; i < foamParticles.Length; i++)
            {
                foamParticles[i].Play();
            }
        }
    }

}
