using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;

namespace RecoilTide.Drops;

/// <summary>
/// A pickup left by a dying enemy. It drifts towards the craft, faster the closer it is, lasts a while,
/// and when the craft touches it, raises its item's pickup event once, chimes and goes back to its pool.
/// While it waits it glows and bobs; near its end it blinks. The player's death clears it without its event.
/// </summary>
public class Drop : Component, ITriggerHandler2D, IListMember
{
    /// <summary>Seconds before the end in which a pickup blinks.</summary>
    public const float BlinkTime = 2f;

    /// <summary>The item; set by the drop roll before activation.</summary>
    public DroppableObject? dropData;

    /// <summary>Seconds a pickup lasts; 0 or below never expires.</summary>
    public SharedVariable<float>? lifetime;

    public SpriteRenderer? spriteRenderer;
    public BoxCollider2D? myCollider;
    public AudioClip? pickupClip;

    /// <summary>Strength of the drift towards the craft.</summary>
    public float attractionVelocityMultiplier = 10f;

    /// <summary>The picture's holder, bobbed up and down while the pickup waits; may be none.</summary>
    public Transform? bobber;

    /// <summary>The soft glow, breathing while the pickup waits; may be none.</summary>
    public Light2D? glow;

    /// <summary>The burst shown where the pickup is taken: a pooled effect; may be none.</summary>
    public string? burstPool;

    private float lifeTimer;
    private Rigidbody2D? rb;
    private bool isDying;
    private float age;
    private float glowIntensity = 1f;

    /// <summary>Where the effects manager keeps this pickup among those out; −1 when not listed.</summary>
    internal int listIndex = -1;

    int IListMember.ListIndex
    {
        get => listIndex;
        set => listIndex = value;
    }

    /// <summary>The pickup has been taken or has expired.</summary>
    public bool IsDying => isDying;

    /// <summary>Seconds left.</summary>
    public float LifeTimer => lifeTimer;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        if (glow is not null)
        {
            glowIntensity = glow.Intensity;
        }
    }

    protected override void OnEnable()
    {
        isDying = false;
        age = 0f;
        ReferenceManager.instance?.PlayerFxManager?.AddDrop(this);
        lifeTimer = lifetime?.Value ?? 0f;
        DroppableObject? data = dropData;
        if (data is null)
        {
            Log.Error("Drop/OnEnable", Name + " was activated without an item");
            return;
        }

        Transform.LocalScale = new Vector3(data.Scale.X, data.Scale.Y, 0f);
        if (myCollider is not null)
        {
            myCollider.Size = data.BoxColliderDimensions;
        }

        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = data.Image;
            spriteRenderer.Colour = Colour.White;
        }
    }

    protected override void Update()
    {
        if (ReferenceManager.instance?.UiManager is { isPaused: true })
        {
            if (rb is not null)
            {
                rb.Velocity = Vector2.Zero;
            }

            return;
        }

        float dt = Time.DeltaTime;
        Vector3 own = Transform.Position;
        Vector2 drift = Vector2.Zero;
        if (ReferenceManager.instance?.Player is { } player)
        {
            Vector3 target = player.Transform.Position;
            var toPlayer = new Vector2(target.X - own.X, target.Y - own.Y);
            float sq = toPlayer.LengthSquared();

            // on top of the craft there is no direction to drift in; the contact takes it
            if (sq > 1e-8f)
            {
                // the inverse of the distance: faster the closer it is
                drift = toPlayer / sq * attractionVelocityMultiplier;
            }
        }

        // the body carries the drift between physics steps, which come less often than frames
        if (rb is not null)
        {
            rb.Velocity = drift;
        }
        else
        {
            Transform.Position = own + new Vector3(drift * dt, 0f);
        }

        age += dt;
        Animate();

        if (lifeTimer > 0f)
        {
            lifeTimer -= dt;
            if (lifeTimer <= 0f)
            {
                Die();
            }
        }
    }

    /// <summary>The wait's looks: a slow bob, a breathing glow, and a blink in the last seconds.</summary>
    private void Animate()
    {
        if (bobber is not null)
        {
            bobber.LocalPosition = new Vector3(0f, 0.08f * MathF.Sin(age * 3.4f), 0f);
        }

        if (glow is not null)
        {
            glow.Intensity = glowIntensity * (0.75f + 0.25f * MathF.Sin(age * 4.2f));
        }

        if (spriteRenderer is not null)
        {
            bool blinking = lifeTimer > 0f && lifeTimer < BlinkTime;
            float alpha = blinking && MathF.Sin(lifeTimer * 22f) < -0.2f ? 0.35f : 1f;
            spriteRenderer.Colour = Colour.White.WithAlpha(alpha);
        }
    }

    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (isDying || !other.GameObject.CompareTag("Player"))
        {
            return;
        }

        isDying = true;
        ReferenceManager.instance?.PlayerFxManager?.NotePickup();
        if (dropData is { } data)
        {
            data.PickupEvent?.Raise(data.EventParameter);
        }

        Vector3 at = Transform.Position;
        if (pickupClip is not null)
        {
            SFXPlayer.PlayAt(pickupClip, at);
        }

        if (burstPool is not null && ObjectPooler.instance?.RequestItem(burstPool) is { } burst)
        {
            burst.Transform.Position = at;
            if (glow is not null)
            {
                burst.GetComponent<PickupBurst>()?.Tint(glow.Colour);
            }

            burst.SetActive(true);
        }

        // the pickup event may have ended the round, which already took this pickup back
        if (GameObject.ActiveSelf)
        {
            Die();
        }
    }

    /// <summary>Leaves the field: no longer listed for the player's death, back to its pool.</summary>
    public virtual void Die()
    {
        isDying = true;
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
        }

        ReferenceManager.instance?.PlayerFxManager?.RemoveDrop(this);
        ObjectPooler? pooler = ObjectPooler.instance;
        if (pooler is null || pooler.IsDestroyed || dropData is null)
        {
            GameObject.SetActive(false);
            return;
        }

        pooler.ReturnItem(dropData.PoolName, GameObject);
    }

    /// <summary>The round is over: the pickup goes without its event.</summary>
    public virtual void OnPlayerDeath() => Die();

    /// <summary>A pickup switched off by anything else (the scene going) stops being listed.</summary>
    protected override void OnDisable()
    {
        if (listIndex >= 0)
        {
            ReferenceManager.instance?.PlayerFxManager?.RemoveDrop(this);
        }
    }
}
