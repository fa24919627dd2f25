using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Drops;

/// <summary>
/// Turns collected pickups into running effects and runs the round's timed extras: the effects and
/// their on-screen slots, the slow and burn that new bullets carry, lifesteal on every bullet hit, the
/// homing missile at its interval while the missile item is owned, and the damage buff that becomes
/// available every <see cref="damageBuffInterval"/> seconds and raises the round's damage level when taken.
/// It also keeps the pickups that are out, so that the player's death clears them.
/// </summary>
public class PlayerEffectsManager : Component
{
    public const string DamageBuffName = "DamageBuff";
    public const string LifestealName = "Lifesteal";
    public const string SlowName = "Slow";
    public const string BurnName = "Burn";

    /// <summary>Every effect of the game.</summary>
    public Effect[] effects = [];

    /// <summary>Seconds between burn ticks unless the scene sets its own.</summary>
    public const float DefaultTicRate = 0.25f;

    public float ticRate = DefaultTicRate;

    /// <summary>The item whose ownership enables missiles.</summary>
    public IOwnable? missilePurchaser;

    public float missileInterval;

    /// <summary>When set and positive, the seconds between missiles that the missile item's level gives,
    /// read at each launch in place of <see cref="missileInterval"/>.</summary>
    public SharedVariable<float>? missileIntervalParameter;

    /// <summary>The seconds between missiles now.</summary>
    public float CurrentMissileInterval => missileIntervalParameter is { Value: > 0f } levelled ? levelled.Value : missileInterval;

    /// <summary>The round's damage-buff level, which writes the damage multiplier.</summary>
    public ILevelledItem? damageBuffUpgrader;

    public float damageBuffInterval = 42f;

    /// <summary>Read by the damage-buff drop's probability; 0 means no damage buff may drop.</summary>
    public SharedVariable<float>? damageBuffProbability;

    public float damageBuffActiveProbability = 1f;

    public TextLabel? damageBuffLevelText;

    /// <summary>A pickup's lifetime: no second damage buff while one may still lie on the field.</summary>
    public SharedVariable<float>? dropLifetime;

    public SharedVariable<bool>? gameStarted;

    /// <summary>The on-screen effect slots; three are used.</summary>
    public EffectImage[] activeEffectImages = [];

    /// <summary>Development switch: when set, the next frame of a round collects <see cref="TeventName"/>.</summary>
    public bool Ttriggerevent;

    public string TeventName = string.Empty;

    private Timer? missileTimer;

    // the missiles' timer, made with the manager: the first round with the missiles makes nothing
    private Timer? missileLauncher;
    private Timer? damageBuffTimer;
    private Timer? activeDamageBuffTimer;
    private List<string> activeEffectNames = null!;
    private Dictionary<string, (Effect Effect, int Slot)> allEffects = null!;
    private readonly MemberList<Drop> dropsOut = new(64);

    private Action? onPlay;
    private Action? onPlayerDeath;
    private Action<float>? onBulletHit;
    private bool subscribedToHits;

    /// <summary>Pickups collected since the program started.</summary>
    public long PickupsCollected { get; private set; }

    /// <summary>Missiles launched since the program started.</summary>
    public long MissilesLaunched { get; private set; }

    /// <summary>Seconds between burn ticks.</summary>
    public float TicRate => ticRate;

    /// <summary>False while a dropped damage buff may still lie on the field.</summary>
    public bool canSpawnDamageBuff => activeDamageBuffTimer is null || !activeDamageBuffTimer.isActive;

    /// <summary>Names of the running effects, in the order they started.</summary>
    public IReadOnlyList<string> ActiveEffectNames => activeEffectNames;

    /// <summary>The pickups out on the field now.</summary>
    public IReadOnlyList<Drop> DropsOut => dropsOut;

    public Timer? MissileTimer => missileTimer;

    public Timer? DamageBuffTimer => damageBuffTimer;

    public Timer? ActiveDamageBuffTimer => activeDamageBuffTimer;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    /// <summary>The drops' pickup event, a data asset: heard while this manager is enabled.</summary>
    public SharedStringEvent? pickupEvent;

    private Action<string>? onEffectPickup;

    protected override void Awake()
    {
        activeEffectNames = new List<string>(8);
        allEffects = new Dictionary<string, (Effect, int)>(StringComparer.Ordinal);
        onPlay = OnPlay;
        onPlayerDeath = OnPlayerDeath;
        onBulletHit = OnBulletHit;
        missileLauncher = new Timer(Time, LaunchMissile);
        RegisterEffects();
    }

    protected override void Start()
    {
        for (int i = 0; i < activeEffectImages.Length; i++)
        {
            if (activeEffectImages[i].fillImage is { } fill)
            {
                fill.FillAmount = 0f;
            }
        }

        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += onPlayerDeath;
        }

        if (Registry?.GameManager is { } game)
        {
            game.OnPlay += onPlay;
        }
    }

    protected override void OnEnable()
    {
        // the class-wide event and the pickup event outlive the scene, which the cloud-save choice reloads
        if (!subscribedToHits)
        {
            Bullet.onBulletHit += onBulletHit;
            onEffectPickup ??= OnEffectPickup;
            pickupEvent?.AddListener(onEffectPickup);
            subscribedToHits = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedToHits)
        {
            Bullet.onBulletHit -= onBulletHit;
            if (onEffectPickup is not null)
            {
                pickupEvent?.RemoveListener(onEffectPickup);
            }

            subscribedToHits = false;
        }
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (Registry?.GameManager is { } game)
        {
            game.OnPlay -= onPlay;
        }
    }

    protected override void Update()
    {
        if (gameStarted is not { Value: true } || Registry?.UiManager is { isPaused: true })
        {
            return;
        }

        if (Ttriggerevent)
        {
            Ttriggerevent = false;
            OnEffectPickup(TeventName);
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < activeEffectNames.Count;)
        {
            string name = activeEffectNames[i];
            Effect e = allEffects[name].Effect;
            bool listed = true;
            if (e.IsActive)
            {
                e.UpdateEffect(dt);
            }
            else
            {
                activeEffectNames.RemoveAt(i);
                listed = false;
            }

            UpdateEffectUI(name);
            if (listed)
            {
                i++;
            }
        }

        missileTimer?.UpdateTimer(dt);
        damageBuffTimer?.UpdateTimer(dt);
        activeDamageBuffTimer?.UpdateTimer(dt);
    }

    /// <summary>Collects an effect by name, or the damage buff.</summary>
    public void OnEffectPickup(string effectName)
    {
        if (effectName == DamageBuffName)
        {
            if (damageBuffUpgrader is { } upgrader)
            {
                upgrader.Upgrade();
                if (damageBuffProbability is not null)
                {
                    damageBuffProbability.Value = 0f;
                }

                if (upgrader.isUpgradableFurther)
                {
                    damageBuffTimer?.ResetTimer(damageBuffInterval);
                }

                if (damageBuffLevelText is not null)
                {
                    damageBuffLevelText.Text = NumberTexts.Get(upgrader.currentUpgradeLevel);
                }
            }

            return;
        }

        if (effectName is null || !allEffects.TryGetValue(effectName, out (Effect Effect, int Slot) entry))
        {
            Log.Error("PlayerFXManager/OnEffectPickup", "effectName invalid");
            return;
        }

        if (!entry.Effect.IsActive)
        {
            activeEffectNames.Add(effectName);
        }

        entry.Effect.ResetEffectTimer();
    }

    /// <summary>Fills a new bullet's slow and burn fields from the effects running now
    /// (x = duration in seconds, y = slow percentage or damage per burn tick).</summary>
    public void ApplyBulletEffects(ref bool isSlowing, ref Vector2 slowParams, ref bool isBurning, ref Vector2 burnParams)
    {
        if (Running(SlowName) is DebuffEffect slow)
        {
            isSlowing = true;
            slowParams = new Vector2(slow.DebuffDuration.Value, slow.EffectivenessValue.Value);
        }
        else
        {
            isSlowing = false;
        }

        if (Running(BurnName) is DebuffEffect burn)
        {
            isBurning = true;
            burnParams = new Vector2(burn.DebuffDuration.Value, burn.EffectivenessValue.Value);
        }
        else
        {
            isBurning = false;
        }
    }

    /// <summary>Lifesteal: a share of every bullet hit's damage comes back as health.</summary>
    public void OnBulletHit(float damage)
    {
        if (Running(LifestealName) is { } lifesteal && Registry?.Player is { } player)
        {
            player.Heal(lifesteal.EffectivenessValue.Value * damage / 100f);
        }
    }

    /// <summary>A damage-buff pickup has been dropped: none other until it can no longer be lying about.</summary>
    public void DamageBuffSpawned()
    {
        activeDamageBuffTimer ??= new Timer(Time, null);
        activeDamageBuffTimer.ResetTimer(dropLifetime?.Value ?? 0f);
    }

    /// <summary>Launches one missile and starts the next interval.</summary>
    public void LaunchMissile()
    {
        missileTimer?.ResetTimer(CurrentMissileInterval);
        if (Registry?.Player?.LaunchMissile() is { } missile)
        {
            missile.SetActive(true);
            MissilesLaunched++;
        }
    }

    /// <summary>The effect of that name if it is running, else null.</summary>
    public Effect? Running(string name) =>
        allEffects.TryGetValue(name, out (Effect Effect, int Slot) entry) && entry.Effect.IsActive ? entry.Effect : null;

    /// <summary>The effect of that name, running or not, or null.</summary>
    public Effect? Find(string name) => allEffects.TryGetValue(name, out (Effect Effect, int Slot) entry) ? entry.Effect : null;

    /// <summary>The on-screen slot of an effect, or −1 when it is not shown.</summary>
    public int SlotOf(string name) => allEffects.TryGetValue(name, out (Effect Effect, int Slot) entry) ? entry.Slot : -1;

    /// <summary>A pickup has been taken (counted for the run's summary).</summary>
    internal void NotePickup() => PickupsCollected++;

    internal void AddDrop(Drop drop) => dropsOut.Add(drop);

    internal void RemoveDrop(Drop drop)
    {
        dropsOut.Remove(drop);

        // a place left over from another scene's list is forgotten all the same
        drop.listIndex = -1;
    }

    private void RegisterEffects()
    {
        allEffects.Clear();
        foreach (Effect effect in effects)
        {
            if (effect is not null)
            {
                allEffects[effect.Name] = (effect, -1);
            }
        }
    }

    private void OnPlay()
    {
        if (missilePurchaser is { IsOwned: true })
        {
            missileTimer ??= missileLauncher ??= new Timer(Time, LaunchMissile);
            missileTimer.ResetTimer(CurrentMissileInterval);
        }
        else
        {
            missileTimer = null;
        }

        damageBuffTimer ??= new Timer(Time, MakeDamageBuffAvailable);
        damageBuffTimer.ResetTimer(damageBuffInterval);
        activeDamageBuffTimer ??= new Timer(Time, null);

        foreach (Effect effect in effects)
        {
            if (effect is not null)
            {
                allEffects[effect.Name] = (effect, -1);
                effect.OnEffectEnd();
            }
        }

        activeEffectNames.Clear();
        if (damageBuffProbability is not null)
        {
            damageBuffProbability.Value = 0f;
        }

        damageBuffUpgrader?.ResetUpgrades();
        if (damageBuffLevelText is not null)
        {
            damageBuffLevelText.Text = "0";
        }

        int k = 0;
        DroppableObject?[]? equipped = Registry?.PurchaseManager?.equippedDrops;
        if (equipped is not null)
        {
            foreach (DroppableObject? drop in equipped)
            {
                if (drop is null || k >= activeEffectImages.Length)
                {
                    continue;
                }

                if (!allEffects.TryGetValue(drop.EventParameter, out (Effect Effect, int Slot) entry))
                {
                    Log.Error("PlayerFXManager/OnPlay", "No effect named " + drop.EventParameter + " for the equipped " + drop.Name);
                    continue;
                }

                allEffects[drop.EventParameter] = (entry.Effect, k);
                EffectImage slot = activeEffectImages[k];
                if (slot.backgroundImage is { } background)
                {
                    AssignImageAlpha(background, 1f);
                    background.Sprite = entry.Effect.AssociatedDrop?.Image;
                }

                if (slot.fillImage is { } fill)
                {
                    fill.Sprite = entry.Effect.AssociatedDrop?.Image;
                    fill.FillAmount = 0f;
                }

                k++;
            }
        }

        for (int i = k; i < activeEffectImages.Length && i < 3; i++)
        {
            if (activeEffectImages[i].backgroundImage is { } background)
            {
                AssignImageAlpha(background, 0f);
            }

            if (activeEffectImages[i].fillImage is { } fill)
            {
                fill.FillAmount = 0f;
            }
        }
    }

    private void MakeDamageBuffAvailable()
    {
        if (damageBuffProbability is not null)
        {
            damageBuffProbability.Value = damageBuffActiveProbability;
        }
    }

    private void OnPlayerDeath()
    {
        for (int i = 0; i < activeEffectNames.Count; i++)
        {
            allEffects[activeEffectNames[i]].Effect.OnEffectEnd();
        }

        activeEffectNames.Clear();
        missileTimer?.EndTimerNoCall();

        // every pickup still out leaves without its event; each takes itself off the list
        while (dropsOut.Count > 0)
        {
            Drop drop = dropsOut[dropsOut.Count - 1];
            drop.OnPlayerDeath();
            if (dropsOut.Count > 0 && dropsOut[dropsOut.Count - 1] == drop)
            {
                RemoveDrop(drop);
            }
        }
    }

    private void UpdateEffectUI(string effectName)
    {
        (Effect e, int slot) = allEffects[effectName];
        if (slot < 0 || slot >= activeEffectImages.Length)
        {
            return;
        }

        if (activeEffectImages[slot].fillImage is { } fill)
        {
            fill.FillAmount = e.fractionalValue;
        }
    }

    private static void AssignImageAlpha(Image image, float alpha) => image.Colour = image.Colour.WithAlpha(alpha);
}
