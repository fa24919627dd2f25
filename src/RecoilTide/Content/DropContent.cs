/*
 * Sets up everything enemies can drop and what it starts, from data to screen. AddAssets puts the
 * items, effects, damage-buff levels and missile bullet type into the asset set, tied together by
 * shared variables, so it must run before AddPools and Build, which look those assets up again by
 * name. AddPools registers recipes for pickups, flashes and missiles, and Prewarm then runs them
 * by drawing copies from the finished pools. Build wires one effects manager to the purchase
 * manager, the assets and the on-screen slots, and switches it on only when all of that is in
 * place. Two static callbacks add the manager's counters and timers to the run report, and three
 * sound clips are made once and shared.
 */
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;
using RecoilTide.Shop;

namespace RecoilTide.Content;

/// <summary>
/// The items enemies can leave and the effects they start, the damage buff and its levels, the homing
/// missile and its item, their pools, the player effects manager with its on-screen slots, and the
/// development equipment of <c>--equip</c>.
/// </summary>
public static class DropContent
{
    // items and effects share their names: an item's pickup event carries its effect's name
    public const string Lifesteal = "Lifesteal";
    public const string FireRateBoost = "FireRateBoost";
    public const string DoubleShot = "DoubleShot";
    public const string TripleShot = "TripleShot";
    public const string Slow = "Slow";
    public const string Burn = "Burn";
    /// <summary>
    /// Unlike the six power-ups, this item has no Effect of the same name: its pickup event carries
    /// PlayerEffectsManager.DamageBuffName instead.
    /// </summary>
    public const string DamageBuffDrop = "DamageBuffDrop";
    /// <summary>
    /// Asset name of the level table, not of the item. In an expression this identifier is the
    /// string; where C# expects a type, as in Get&lt;DamageBuffLevels&gt;, it is the class.
    /// </summary>
    public const string DamageBuffLevels = "DamageBuff";

    /// <summary>The passive item that launches missiles, and the missile's bullet type.</summary>
    public const string MissileItem = "Missile";

    /// <summary>Every power-up, in the shop's order.</summary>
    public static readonly string[] PowerupNames = [Lifesteal, FireRateBoost, DoubleShot, TripleShot, Slow, Burn];

    /// <summary>Passive items that <c>--equip</c> can own.</summary>
    public static readonly string[] PassiveNames = [MissileItem, ShopContent.Shield];

    /// <summary>The one event every pickup raises; the effects manager listens.</summary>
    public const string PickupEvent = "EffectPickup";

    /// <summary>Seconds a pickup lasts; the damage buff is not offered again while one may lie about.</summary>
    public const string DropLifetime = "dropLifetime";

    /// <summary>
    /// Names the shared variable that serves as the damage buff's drop chance. It starts at 0, so
    /// the buff cannot drop until the variable is raised.
    /// </summary>
    public const string DamageBuffProbability = "damageBuffProbability";

    /// <summary>Pool of the flashes where pickups are taken.</summary>
    public const string BurstPool = "PickupBurst";

    /// <summary>
    /// Only the starting value of the shared variable named by DropLifetime; pickups hold that
    /// variable, not this number.
    /// </summary>
    public const float PickupLifetime = 12f;
    public const float MissileInterval = 3.2f;
    public const float DamageBuffInterval = 42f;
    /// <summary>
    /// The halo is drawn one step below this order and the pickup flash two steps above it.
    /// </summary>
    public const int PickupSortingOrder = 20;

    /// <summary>Pickups made up front per item: a late, busy fight with one power-up equipped leaves ten
    /// or so out at once, and a pool that runs dry builds a pickup mid-fight.</summary>
    public const int PickupsPerPool = 16;

    /// <summary>
    /// How many missiles Prewarm builds; the pool itself is given no such number.
    /// </summary>
    public const int MissilesInPool = 8;

    /// <summary>The damage multiplier per damage-buff level: level 0 is the round's start.</summary>
    public static readonly float[] DamageLevels = [1f, 1.25f, 1.5f, 1.75f, 2f, 2.3f, 2.6f, 3f];

    /// <summary>
    /// Looks the manager up when the report is made rather than holding one, so it follows a
    /// rebuilt scene; with no manager both counts are 0. Being one static delegate, it can be found
    /// again by Contains and is added once.
    /// </summary>
    private static readonly Action<RunReport> Report = report =>
    {
        PlayerEffectsManager? fx = ReferenceManager.instance?.PlayerFxManager;
        report.Set("pickups", fx?.PickupsCollected ?? 0);
        report.Set("missilesLaunched", fx?.MissilesLaunched ?? 0);
    };

    /// <summary>
    /// The order of the values is part of the result: two runs can be compared only if both add the
    /// same things in the same order. With no manager nothing is added.
    /// </summary>
    private static readonly Action<StateDigest> Digest = digest =>
    {
        PlayerEffectsManager? fx = ReferenceManager.instance?.PlayerFxManager;
        if (fx is null)
        {
            return;
        }

        // The effects stand in the order of PowerupNames, because Build fills the array from it.
        foreach (Effect e in fx.effects)
        {
            digest.Add(e.IsActive);
            digest.Add(e.Timer);
        }

        // A missing timer adds -1 and missing levels add -2 instead of being skipped, so the
        // values after them keep their places.
        digest.Add(fx.MissileTimer?.timer ?? -1f);
        digest.Add(fx.DamageBuffTimer?.timer ?? -1f);
        digest.Add(fx.ActiveDamageBuffTimer?.timer ?? -1f);
        digest.Add(fx.damageBuffUpgrader?.currentUpgradeLevel ?? -2);
        digest.Add(fx.damageBuffProbability?.Value ?? 0f);
        digest.Add(fx.PickupsCollected);
        digest.Add(fx.MissilesLaunched);
        // One value per pickup that is out, so the length of the digest also changes with their
        // number.
        foreach (Drop drop in fx.DropsOut)
        {
            digest.Add(drop.LifeTimer);
        }
    };

    /// <summary>Adds the shared variables, items, effects and the missile's bullet type.</summary>
    public static void AddAssets(DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var pickup = set.Add(new SharedStringEvent(PickupEvent));
        var lifetime = set.Add(new SharedVariable<float>(DropLifetime, PickupLifetime));
        var buffSwitch = set.Add(new SharedVariable<float>(DamageBuffProbability, 0f));
        // The damage multiplier, shoot mode and rate modifier may already be in the set. An
        // existing one is reused so that the effects and its other users share a single variable;
        // a second one under the same name would split them. When absent, each starts at the
        // neutral value 1.
        SharedVariable<float> multiplier = set.Find<SharedVariable<float>>(GunContent.DamageMultiplier) ?? set.Add(new SharedVariable<float>(GunContent.DamageMultiplier, 1f));
        SharedVariable<int> shootMode = set.Find<SharedVariable<int>>(GunContent.ShootMode) ?? set.Add(new SharedVariable<int>(GunContent.ShootMode, 1));
        SharedVariable<float> rate = set.Find<SharedVariable<float>>(GunContent.ShootRateModifier) ?? set.Add(new SharedVariable<float>(GunContent.ShootRateModifier, 1f));
        _ = lifetime;

        // each power-up's upgradable strength lives in a shared variable its upgrader will write
        var lifestealPercent = set.Add(new SharedVariable<float>("LifestealPercent", 6f));
        var fireRate = set.Add(new SharedVariable<float>("FireRateBoostMultiplier", 1.7f));
        var doubleTime = set.Add(new SharedVariable<float>("DoubleShotDuration", 9f));
        var tripleTime = set.Add(new SharedVariable<float>("TripleShotDuration", 7f));
        // Percentages are kept as whole numbers, 45 and not 0.45, because the item texts print the
        // value directly before a % sign.
        var slowPercent = set.Add(new SharedVariable<float>("SlowPercent", 45f));
        var burnTick = set.Add(new SharedVariable<float>("BurnTickDamage", 2f));

        // One name serves as asset name, event parameter and, through PoolOf, pool name: "Slow"
        // gives the pool "PickupSlow" and raises the event with "Slow". The parameter passed in
        // must be the same variable the matching effect reads below, or the item's text and its
        // effect would drift apart as upgrades change it.
        DroppableObject Item(string name, Sprite image, SharedVariable<float> parameter, string itemName, string description, string next) =>
            set.Add(new DroppableObject(name)
            {
                PoolName = PoolOf(name),
                DropType = DropType.Powerup,
                Probability = new ValueRef<float>(0.3f),
                UpgradeParameter = parameter,
                Image = image,
                PickupEvent = pickup,
                EventParameter = name,
                Scale = new Vector2(1f, 1f),
                BoxColliderDimensions = new Vector2(0.7f, 0.7f),
                ItemName = itemName,
                Description = description,
                NextUpgradeText = next,
            });

        // The {0} stands for the upgradable value, but the "10 s" is plain text repeating the
        // effect's Duration further down. The same goes for the 8 s of Overdrive and the 10 s of
        // the frost and fire rounds, so change both places together.
        DroppableObject lifesteal = Item(Lifesteal, GameSprites.PickupLifesteal, lifestealPercent, "Lifesteal", "Your hits heal you by {0}% of their damage for 10 s.", "{0}%");
        DroppableObject fire = Item(FireRateBoost, GameSprites.PickupFireRate, fireRate, "Overdrive", "Fire {0}× as fast for 8 s.", "{0}×");
        // For the double and triple shot the upgradable value is the duration itself, hence {0} in
        // place of the seconds.
        DroppableObject twin = Item(DoubleShot, GameSprites.PickupDoubleShot, doubleTime, "Double shot", "Two barrels for {0} s.", "{0} s");
        DroppableObject triple = Item(TripleShot, GameSprites.PickupTripleShot, tripleTime, "Triple shot", "Three barrels for {0} s.", "{0} s");
        DroppableObject slow = Item(Slow, GameSprites.PickupSlow, slowPercent, "Frost rounds", "For 10 s your hits slow enemies by {0}%.", "{0}%");
        DroppableObject burn = Item(Burn, GameSprites.PickupBurn, burnTick, "Fire rounds", "For 10 s your hits set enemies burning for {0} a tick.", "{0}");

        // Built by hand rather than through Item because its chance is bound to a shared variable
        // instead of a fixed 0.3, its event parameter differs from its asset name, and it is
        // larger than the others. Its upgrade parameter is the guns' damage multiplier itself.
        DroppableObject buff = set.Add(new DroppableObject(DamageBuffDrop)
        {
            PoolName = PoolOf(DamageBuffDrop),
            DropType = DropType.Powerup,
            Probability = new ValueRef<float>(buffSwitch),
            UpgradeParameter = multiplier,
            Image = GameSprites.PickupDamage,
            PickupEvent = pickup,
            EventParameter = PlayerEffectsManager.DamageBuffName,
            Scale = new Vector2(1.2f, 1.2f),
            BoxColliderDimensions = new Vector2(0.8f, 0.8f),
            ItemName = "Damage buff",
            Description = "Your hits deal {0}× damage for the rest of the round.",
            NextUpgradeText = "{0}×",
        });
        set.Add(new DamageBuffLevels(DamageBuffLevels, buff, 1f, DamageLevels));

        // the missile item itself (ownership, levels, the interval) is the shop's, under the name MissileItem

        set.Add(new Effect(Lifesteal) { EffectType = EffectType.Lifesteal, AssociatedDrop = lifesteal, Duration = 10f, EffectivenessValue = lifestealPercent });
        // Takes two variables: its own strength, 1.7 at first, and the rate modifier it shares
        // with the guns.
        set.Add(new FireRateBoostEffect(FireRateBoost) { EffectType = EffectType.FireRateBoost, AssociatedDrop = fire, Duration = 8f, EffectivenessValue = fireRate, ShootRateModifier = rate });
        // The duration is the shared variable, not a copied number, so an upgrade that writes the
        // variable lengthens the effect. The strength is fixed: 2 here and 3 for the triple shot,
        // the shoot mode each stands for, where 1 is the normal mode.
        set.Add(new ShootModeEffect(DoubleShot) { EffectType = EffectType.ShootMode, AssociatedDrop = twin, Duration = doubleTime, EffectivenessValue = 2f, PlayerShootMode = shootMode });
        set.Add(new ShootModeEffect(TripleShot) { EffectType = EffectType.ShootMode, AssociatedDrop = triple, Duration = tripleTime, EffectivenessValue = 3f, PlayerShootMode = shootMode });
        // Two clocks apply: Duration is how long the player's hits carry the debuff,
        // DebuffDuration how long it stays on an enemy that was hit.
        set.Add(new DebuffEffect(Slow) { EffectType = EffectType.SlowingBullets, AssociatedDrop = slow, Duration = 10f, EffectivenessValue = slowPercent, DebuffDuration = 2.5f });
        set.Add(new DebuffEffect(Burn) { EffectType = EffectType.SlowingBullets, AssociatedDrop = burn, Duration = 10f, EffectivenessValue = burnTick, DebuffDuration = 2f });

        // Stored under the missile item's name, by which AddPools finds it. Its collider size,
        // picture and first colour are also used to build the pooled missile, so changing them
        // here changes the collider, the sprite and the trail light.
        set.Add(new BulletType
        {
            Name = MissileItem,
            poolName = PoolNames.Missile,
            image = GameSprites.Missile,
            fromColour = new Colour(1f, 0.75f, 0.35f),
            toColour = new Colour(1f, 0.45f, 0.2f),
            tweenDuration = 0.2f,
            scale = Vector3.One,
            boxColliderSize = new Vector2(0.4f, 0.14f),
            damage = 14f,
            speed = 9f,
            lifetime = 4.5f,
        });
    }

    /// <summary>The pool holding an item's pickups.</summary>
    public static string PoolOf(string itemName) => "Pickup" + itemName;

    /// <summary>True when <paramref name="name"/> names a power-up or a passive item (any case).</summary>
    public static bool IsEquipName(string name) => Canonical(name) is not null;

    /// <summary>The asset name for a name given in any case, or null.</summary>
    public static string? Canonical(string name)
    {
        // Returns the array's own spelling, not the caller's: "doubleshot" gives "DoubleShot".
        // Callers depend on that, since later lookups by this name compare exactly. A null or
        // empty name matches nothing and gives null.
        foreach (string n in PowerupNames)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                return n;
            }
        }

        foreach (string n in PassiveNames)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>Adds the pickup pools, the pickup flashes and the missile pool.</summary>
    public static void AddPools(ICollection<Pool> pools, DataAssetSet assets)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(assets);
        var lifetime = GameAssets.Get<SharedVariable<float>>(assets, DropLifetime);
        // Fetched once and captured by the recipes below, so the power-up pickups share one clip.
        AudioClip chime = Chime;
        foreach (string name in PowerupNames)
        {
            pools.Add(PickupPool(name, lifetime, chime, GlowOf(name)));
        }

        // Added outside the loop because the buff is not in PowerupNames and GlowOf has no colour
        // for it; it also gets the longer chime.
        pools.Add(PickupPool(DamageBuffDrop, lifetime, BigChime, new Colour(1f, 0.35f, 0.85f)));
        // The prefabs here are inactive, so each recipe can add and wire its components before the
        // copy is switched on.
        pools.Add(new Pool(BurstPool, new Prefab(BurstPool, BuildBurst, active: false)));
        // The recipe captures this bullet type now, so it must already be in the set.
        BulletType missile = GameAssets.Get<BulletType>(assets, MissileItem);
        AudioClip boom = MissileBoom;
        pools.Add(new Pool(PoolNames.Missile, new Prefab(PoolNames.Missile, obj => BuildMissile(obj, missile, boom), active: false)));
    }

    /// <summary>Fills the pools now, so no pickup or missile is built mid-fight. Every copy is out and
    /// active at once, together with every enemy, so that the engine's lists of live objects, lights and
    /// particles are grown for the busiest moment before play.</summary>
    public static void Prewarm(ObjectPooler pooler, DataAssetSet assets)
    {
        ArgumentNullException.ThrowIfNull(pooler);
        ArgumentNullException.ThrowIfNull(assets);
        // Remembers each copy with the pool it came from, because none may go back until all are
        // out.
        var made = new List<(Pool Pool, GameObject Copy)>();
        // Draws up to count copies from one pool and leaves them active. The item is used only for
        // copies with a Drop component, so flashes and missiles pass null.
        void Fill(string name, int count, DroppableObject? item)
        {
            // A missing pool is logged and skipped, and the remaining pools are still filled.
            if (!pooler.pools.TryGetValue(name, out Pool? pool))
            {
                Log.Error("DropContent/Prewarm", "No pool " + name + " to fill");
                return;
            }

            // Also ends early if the pool hands out no copy.
            for (int i = 0; i < count && pool.Get() is { } copy; i++)
            {
                // Recorded before the position is worked out, so the count is already 1 for the
                // first copy: it goes to x = -10010, the second to -10020. With all 114 copies
                // made, the last stands at -11140, and no two overlap.
                made.Add((pool, copy));
                // The pickup gets its item before SetActive, since the pool's recipe leaves
                // dropData empty.
                if (copy.GetComponent<Drop>() is { } drop)
                {
                    drop.dropData = item;
                }

                // far from the play area, so nothing meets them in the moment they are out
                copy.Transform.Position = new Vector3(-10000f - 10f * made.Count, -10000f, 0f);
                copy.SetActive(true);
            }
        }

        foreach (string name in PowerupNames)
        {
            Fill(PoolOf(name), PickupsPerPool, assets.Find<DroppableObject>(name));
        }

        // Two are enough to start with: the buff's interval is 42 s, while a pickup lasts 12 s.
        Fill(PoolOf(DamageBuffDrop), 2, assets.Find<DroppableObject>(DamageBuffDrop));
        Fill(BurstPool, 8, null);
        Fill(PoolNames.Missile, MissilesInPool, null);

        // Must come before the loop that returns the copies; otherwise the enemies would be out
        // alone and the lists would not reach their combined peak size.
        EnemyContent.Prewarm(pooler, assets);
        foreach ((Pool pool, GameObject copy) in made)
        {
            pool.Return(copy);
        }
    }

    /// <summary>
    /// Makes the player effects manager and its slots on the in-game display, and, when the scene has
    /// none, a purchase manager holding the equipment. <paramref name="equip"/> names power-ups to equip
    /// (up to three) and passive items to own for this run only.
    /// </summary>
    public static PlayerEffectsManager Build(Engine engine, GameApp app, ReferenceManager registry, GameInterface screens, IReadOnlyList<string>? equip)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(screens);
        DataAssetSet assets = app.Assets;

        // A manager the scene already has is kept, together with its equipment; one is made only
        // when the registry has none.
        PurchaseManager purchases = registry.purchaseManager ?? MakePurchaseManager(engine, registry);
        // Fills the drop in only if it is missing, so a manager set up elsewhere keeps its own.
        purchases.damageBuffDrop ??= GameAssets.Get<DroppableObject>(assets, DamageBuffDrop);

        var owned = new DevelopmentOwnership();
        // Null leaves the equipment as it is. An empty list, or one with only unknown names, still
        // reaches EquipForThisRun and equips no power-ups.
        if (equip is not null)
        {
            var runDrops = new List<DroppableObject>(3);
            foreach (string given in equip)
            {
                string? name = Canonical(given);
                // An unknown name is reported and passed over; it neither stops the build nor uses
                // up a slot.
                if (name is null)
                {
                    Log.Error("DropContent/Build", "No power-up or passive item is named " + given);
                    continue;
                }

                // The exact comparison is enough because Canonical returned the spelling used in
                // the array.
                if (Array.IndexOf(PassiveNames, name) >= 0)
                {
                    // owned for this run only: the shop's level and the save stay as they are
                    if (ShopContent.FindUpgrader(assets, name) is { } upgrader)
                    {
                        upgrader.GrantForThisRun();
                    }
                    else
                    {
                        // Without a shop upgrader for the item, ownership is noted here and can be
                        // asked for through For further down.
                        owned.Own(name);
                    }
                }
                else if (runDrops.Count < 3)
                {
                    // Repeats are not filtered, so a name given twice takes two of the three
                    // places. Passive items take none.
                    runDrops.Add(GameAssets.Get<DroppableObject>(assets, name));
                }
                else
                {
                    Log.Error("DropContent/Build", "Only three power-ups can be equipped; " + name + " is left out");
                }
            }

            // Called once, after the whole list is read, so the manager receives the complete set
            // in the order given.
            purchases.EquipForThisRun(runDrops);
        }

        // Created inactive and switched on at the end of the method, so the manager never runs
        // with half of its fields set. Put new wiring before that last SetActive.
        GameObject holder = engine.CreateObject("PlayerEffectsManager", active: false);
        PlayerEffectsManager fx = holder.AddComponent<PlayerEffectsManager>();
        var effects = new List<Effect>();
        foreach (string name in PowerupNames)
        {
            // The item and the effect share this name; the requested type is what picks the
            // effect.
            effects.Add(GameAssets.Get<Effect>(assets, name));
        }

        fx.effects = effects.ToArray();
        fx.ticRate = 0.25f;
        // The shop's upgrader comes first, even when nothing was named for this run. Without one,
        // the ownership noted above is used, and null means the missile is not owned. The cast
        // gives both sides of ?? a common type.
        fx.missilePurchaser = (IOwnable?)ShopContent.FindUpgrader(assets, MissileItem) ?? owned.For(MissileItem);
        fx.missileInterval = MissileInterval;
        // Find rather than Get: the shop's variable is optional, and the fixed 3.2 s interval is
        // handed over beside it.
        fx.missileIntervalParameter = assets.Find<SharedVariable<float>>(ShopContent.MissileInterval);
        fx.damageBuffUpgrader = GameAssets.Get<DamageBuffLevels>(assets, DamageBuffLevels);
        fx.damageBuffInterval = DamageBuffInterval;
        fx.damageBuffProbability = GameAssets.Get<SharedVariable<float>>(assets, DamageBuffProbability);
        // The chance while the buff is on offer: 1 is certain, against the 0 the shared variable
        // starts with.
        fx.damageBuffActiveProbability = 1f;
        fx.dropLifetime = GameAssets.Get<SharedVariable<float>>(assets, DropLifetime);
        fx.gameStarted = GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted);
        BuildSlots(screens.InGameCanvas.Transform, fx);

        fx.pickupEvent = GameAssets.Get<SharedStringEvent>(assets, PickupEvent);
        // The report callbacks reach the manager through the reference manager, so without this
        // they would report zeros and an empty digest.
        registry.playerFxManager = fx;

        // The app's report can outlive one scene; the check keeps a second Build from listing the
        // callbacks twice.
        if (!app.Report.Contributors.Contains(Report))
        {
            app.Report.Contributors.Add(Report);
        }

        if (!app.Report.StateContributors.Contains(Digest))
        {
            app.Report.StateContributors.Add(Digest);
        }

        // Last on purpose: from here on the manager is live and expects its effects, slots and
        // registration to be ready.
        holder.SetActive(true);
        return fx;
    }

    /// <summary>
    /// Registers the new manager before returning it, so later users of the same registry, a second
    /// Build included, find this one instead of making another.
    /// </summary>
    private static PurchaseManager MakePurchaseManager(Engine engine, ReferenceManager registry)
    {
        GameObject holder = engine.CreateObject("PurchaseManager");
        PurchaseManager purchases = holder.AddComponent<PurchaseManager>();
        registry.purchaseManager = purchases;
        return purchases;
    }

    /// <summary>Three slots under the craft's bars, and the damage level beside them.</summary>
    private static void BuildSlots(Transform canvas, PlayerEffectsManager fx)
    {
        // The left inset of 36 is the same as that of the craft's status panel, so the two line
        // up.
        RectTransform row = UiFactory.CreateGroup(canvas, "EffectSlots");
        row.Place(new Vector2(0f, 1f), new Vector2(460f, 104f), new Vector2(36f, -186f));
        // Three slots match the limit of three equipped power-ups in Build; change both together.
        var slots = new EffectImage[3];
        for (int i = 0; i < 3; i++)
        {
            Image frame = HudPlate.Create(row.Transform, "Slot " + (i + 1), 20f);
            // Each slot is 96 wide and starts 108 after the last, leaving gaps of 12: the slots
            // begin at 0, 108 and 216, and the row of them ends at 312.
            frame.RectTransform.Place(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(i * 108f, 0f));

            // the dim picture is the empty slot; the bright one over it drains downwards as the effect runs out
            Image background = UiFactory.CreateImage(frame.Transform, "Background", new Colour(0.24f, 0.27f, 0.32f, 0f));
            background.RaycastTarget = false;
            background.RectTransform.Stretch(6f);
            // A child of the background, so it is drawn over it and covers exactly the same area.
            Image fill = UiFactory.CreateImage(background.Transform, "Fill", Colour.White);
            fill.RaycastTarget = false;
            fill.RectTransform.Stretch(0f);
            fill.FillMethod = ImageFillMethod.Vertical;
            fill.FillOrigin = FillOrigin.Bottom;
            // An empty slot shows only its frame at first: the fill amount is 0 and the
            // background's colour has zero alpha.
            fill.FillAmount = 0f;
            slots[i] = new EffectImage(background, fill);
        }

        fx.activeEffectImages = slots;

        Image badge = UiFactory.CreateImage(row.Transform, "DamageLevel", Colour.White, 0f, GameSprites.PickupDamage);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, 64f), new Vector2(336f, -16f));
        // Starts at "0", the level at the start of a round.
        TextLabel level = UiFactory.CreateText(badge.Transform, "Level", "0", 40f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        level.Shadow = true;
        level.Wrap = false;
        level.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(80f, 56f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        fx.damageBuffLevelText = level;

        // what the row is, in a word under each part (the how-to-play page says more)
        Caption(row.Transform, "PowerUpsCaption", "POWER-UPS", 0f, 312f);
        // The first caption's width of 312 spans the three slots; this one runs from 322 to 460,
        // the right edge of the row.
        Caption(row.Transform, "DamageCaption", "DAMAGE", 322f, 138f);
    }

    /// <summary>
    /// The text sits 100 below the row's top, just under the 96-high slots, and is set in by 4 from
    /// the given x.
    /// </summary>
    private static void Caption(Transform row, string name, string text, float x, float width)
    {
        TextLabel caption = UiFactory.CreateText(row, name, text, 22f, FontWeight.Bold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        caption.Shadow = true;
        caption.Wrap = false;
        caption.RaycastTarget = false;
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(width, 30f), new Vector2(x + 4f, -100f));
    }

    /// <summary>
    /// Matches the exact asset name. A power-up without an arm here still works but glows white, so
    /// add one with each new name.
    /// </summary>
    private static Colour GlowOf(string name) => name switch
    {
        Lifesteal => new Colour(1f, 0.3f, 0.43f),
        FireRateBoost => new Colour(1f, 0.82f, 0.23f),
        DoubleShot => new Colour(0.24f, 0.91f, 0.82f),
        TripleShot => new Colour(0.3f, 0.61f, 1f),
        Slow => new Colour(0.66f, 0.9f, 1f),
        Burn => new Colour(1f, 0.48f, 0.11f),
        _ => Colour.White,
    };

    /// <summary>
    /// Each item gets its own pool, but the recipe never learns which item it is for: whoever takes
    /// a pickup out must set its dropData, as Prewarm does.
    /// </summary>
    private static Pool PickupPool(string itemName, SharedVariable<float> lifetime, AudioClip chime, Colour glow)
    {
        string pool = PoolOf(itemName);
        return new Pool(pool, new Prefab(pool, obj => BuildPickup(obj, lifetime, chime, glow), active: false));
    }

    private static void BuildPickup(GameObject obj, SharedVariable<float> lifetime, AudioClip chime, Colour glowColour)
    {
        Engine engine = obj.Engine;
        obj.Layer = GameLayers.Pickups;
        Rigidbody2D body = obj.AddComponent<Rigidbody2D>();
        // Kinematic, so forces and hits do not push it about, and its box is a trigger, so craft
        // and enemies pass through instead of bumping into it.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.FreezeRotation = true;
        // No size is set here, and the sprite below gets no picture: both are part of the item's
        // data, which a bare pickup does not have yet.
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;

        // The picture hangs on a child because that child is what bobs; the body and its collider
        // stay still while it moves.
        GameObject badge = engine.CreateObject("Badge", obj.Transform);
        SpriteRenderer sprite = badge.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = PickupSortingOrder;
        sprite.Emissive = true;

        // Attached to the pickup itself, not to the badge, so the halo and its light do not bob
        // along.
        GameObject halo = engine.CreateObject("Halo", obj.Transform);
        halo.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        SpriteRenderer haloSprite = halo.AddComponent<SpriteRenderer>();
        haloSprite.Sprite = GameSprites.EnemyGlow;
        haloSprite.Colour = glowColour.WithAlpha(0.55f);
        haloSprite.SortingOrder = PickupSortingOrder - 1;
        haloSprite.Emissive = true;
        Light2D light = halo.AddComponent<Light2D>();
        light.Type = LightType.Point;
        light.Colour = glowColour;
        light.Radius = 1.8f;
        light.Intensity = 1f;
        light.Falloff = 0.7f;

        Drop drop = obj.AddComponent<Drop>();
        // Passed as the shared variable, so a changed lifetime reaches pickups that are already in
        // the pool.
        drop.lifetime = lifetime;
        drop.spriteRenderer = sprite;
        drop.myCollider = box;
        drop.pickupClip = chime;
        drop.attractionVelocityMultiplier = 10f;
        drop.bobber = badge.Transform;
        drop.glow = light;
        drop.burstPool = BurstPool;
    }

    private static void BuildBurst(GameObject obj)
    {
        ParticleSystem fx = obj.AddComponent<ParticleSystem>();
        fx.Looping = false;
        fx.PlayOnAwake = false;
        fx.Duration = 0.45f;
        // No steady emission: all the sparks come from the single burst of 22 at time 0, within
        // the limit of 24.
        fx.EmissionRate = 0f;
        fx.AddBurst(0f, 22);
        fx.StartLifetime = new FloatRange(0.2f, 0.45f);
        fx.StartSpeed = new FloatRange(2f, 5.5f);
        fx.StartSize = new FloatRange(0.12f, 0.28f);
        fx.ColourOverLifeStart = Colour.White;
        fx.ColourOverLifeEnd = Colour.White.WithAlpha(0f);
        fx.Drag = 3.5f;
        fx.MaxParticles = 24;
        fx.Sprite = GameSprites.Spark;
        fx.SortingOrder = PickupSortingOrder + 2;
        fx.Emissive = true;
        Light2D flash = obj.AddComponent<Light2D>();
        flash.Type = LightType.Point;
        flash.Radius = 2.6f;
        flash.Intensity = 1.4f;
        PickupBurst burst = obj.AddComponent<PickupBurst>();
        // The flash is told the name of its own pool, the same one AddPools registers it under.
        burst.poolName = BurstPool;
        burst.burst = fx;
        burst.flash = flash;
    }

    private static void BuildMissile(GameObject obj, BulletType type, AudioClip boom)
    {
        Engine engine = obj.Engine;
        // The craft's setup turns off collisions between this layer and the craft, and within the
        // layer itself, so a missile hits neither the player nor other shots.
        obj.Layer = GameLayers.PlayerProjectiles;
        Rigidbody2D body = obj.AddComponent<Rigidbody2D>();
        body.Mass = 0.2f;
        // Without drag, physics takes no speed off the missile in flight.
        body.Drag = 0f;
        body.FreezeRotation = true;
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        // This solid box is what strikes an enemy; the larger circle below serves only the
        // explosion.
        box.Size = type.boxColliderSize;
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = type.image;
        sprite.SortingOrder = GunContent.BulletSortingOrder;
        sprite.Emissive = true;
        CircleCollider2D blast = obj.AddComponent<CircleCollider2D>();
        blast.IsTrigger = true;
        blast.Radius = 1.5f;
        // Off while flying. Left on, the trigger of radius 1.5 would touch enemies well before the
        // missile itself reached them.
        blast.Enabled = false;

        // smoke behind, and a warm light on the water under it
        GameObject trail = engine.CreateObject("Trail", obj.Transform);
        // The picture points along +x and its box is 0.4 long, so -0.22 lies just behind the tail
        // at -0.2.
        trail.Transform.LocalPosition = new Vector3(-0.22f, 0f, 0f);
        ParticleSystem smoke = trail.AddComponent<ParticleSystem>();
        smoke.Looping = true;
        smoke.PlayOnAwake = true;
        smoke.Duration = 1f;
        // At 40 puffs a second, each living 0.5 s at most, about 20 are alive at once, which fits
        // the limit of 32.
        smoke.EmissionRate = 40f;
        smoke.StartLifetime = new FloatRange(0.25f, 0.5f);
        smoke.StartSpeed = new FloatRange(0.1f, 0.5f);
        smoke.StartSize = new FloatRange(0.14f, 0.26f);
        smoke.StartColour = new Colour(1f, 0.8f, 0.5f, 0.8f);
        smoke.ColourOverLifeStart = new Colour(1f, 0.85f, 0.6f, 0.9f);
        smoke.ColourOverLifeEnd = new Colour(0.7f, 0.75f, 0.8f, 0f);
        smoke.SizeOverLifeEnd = 2f;
        smoke.MaxParticles = 32;
        smoke.Sprite = GameSprites.Foam;
        // Puffs stay where they were let out; in local space they would be dragged along and leave
        // no trail.
        smoke.SimulateInWorldSpace = true;
        smoke.SortingOrder = GunContent.BulletSortingOrder - 1;
        GameObject lamp = engine.CreateObject("TrailLight", obj.Transform);
        Light2D light = lamp.AddComponent<Light2D>();
        light.Type = LightType.Point;
        light.Colour = type.fromColour;
        light.Radius = 1.6f;
        light.Intensity = 1f;

        // The explosion sits on the missile's root, apart from the trail's child, so hiding the
        // trail or its light leaves it alone. It waits to be played, then throws all 30 sparks at
        // once.
        ParticleSystem fx = obj.AddComponent<ParticleSystem>();
        fx.Looping = false;
        fx.PlayOnAwake = false;
        fx.Duration = 0.5f;
        fx.EmissionRate = 0f;
        fx.AddBurst(0f, 30);
        fx.StartLifetime = new FloatRange(0.2f, 0.5f);
        fx.StartSpeed = new FloatRange(2.5f, 7f);
        fx.StartSize = new FloatRange(0.2f, 0.45f);
        fx.StartColour = new Colour(1f, 0.85f, 0.45f);
        fx.ColourOverLifeStart = new Colour(1f, 0.95f, 0.7f);
        fx.ColourOverLifeEnd = new Colour(1f, 0.35f, 0.1f, 0f);
        fx.SizeOverLifeEnd = 1.6f;
        fx.Drag = 4f;
        fx.MaxParticles = 36;
        fx.Sprite = GameSprites.Spark;
        fx.SortingOrder = GunContent.BulletSortingOrder + 1;
        fx.Emissive = true;

        Missile missile = obj.AddComponent<Missile>();
        missile.bulletData = type;
        missile.deathFX = fx;
        missile.explosionTrigger = blast;
        // Limits the explosion to the layer of enemy bodies.
        missile.explosionLayers = PhysicsLayers.Mask(GameLayers.EnemyBodies);
        missile.deathClip = boom;
        missile.trail = trail;
        missile.trailLight = lamp;
    }

    /// <summary>
    /// Made on first use and kept for later calls. A second note follows the first after 0.07 s,
    /// with a faint tone an octave above it (3136 is twice 1568).
    /// </summary>
    private static AudioClip Chime => chime ??= new SynthBuffer(0.5f)
        .Tone(Waveform.Sine, 0f, 0.3f, 1046.5f, 0.5f, Envelope.Pluck(0.28f))
        .Tone(Waveform.Sine, 0.07f, 0.38f, 1568f, 0.45f, Envelope.Pluck(0.34f))
        .Tone(Waveform.Triangle, 0.07f, 0.3f, 3136f, 0.12f, Envelope.Pluck(0.2f))
        .Normalise(0.5f).ToClip("pickup chime");

    private static AudioClip? chime;

    /// <summary>
    /// Three rising notes and an echo set it apart from the ordinary chime. The last note ends at
    /// 0.71 s, inside the 0.8 s buffer.
    /// </summary>
    private static AudioClip BigChime => bigChime ??= new SynthBuffer(0.8f)
        .Tone(Waveform.Sine, 0f, 0.3f, 784f, 0.45f, Envelope.Pluck(0.28f))
        .Tone(Waveform.Sine, 0.08f, 0.3f, 1046.5f, 0.45f, Envelope.Pluck(0.28f))
        .Tone(Waveform.Sine, 0.16f, 0.55f, 1568f, 0.5f, Envelope.Pluck(0.5f))
        .Echo(0.09f, 0.3f, 2).Normalise(0.6f).ToClip("damage buff chime");

    private static AudioClip? bigChime;

    /// <summary>
    /// A burst of noise over a tone falling from 140 to 40 Hz; the fixed seed gives the same noise
    /// on each run.
    /// </summary>
    private static AudioClip MissileBoom => missileBoom ??= new SynthBuffer(0.55f)
        .Noise(0f, 0.5f, 0.8f, Envelope.Pluck(0.45f), 0.45f, 0.05f, seed: 21)
        .Sweep(Waveform.Sine, 0f, 0.35f, 140f, 40f, 0.8f, Envelope.Pluck(0.35f))
        .Normalise(0.75f).ToClip("missile blast");

    private static AudioClip? missileBoom;

    /// <summary>The passive items owned for this run by <c>--equip</c>.</summary>
    private sealed class DevelopmentOwnership
    {
        /// <summary>
        /// Compares exact spelling, which works because Build stores only names that came through
        /// Canonical. Owning a name twice changes nothing.
        /// </summary>
        private readonly HashSet<string> owned = new(StringComparer.Ordinal);

        public void Own(string name) => owned.Add(name);

        /// <summary>
        /// Gives null, not an object that says no, for an item that is not owned, so callers test
        /// for null.
        /// </summary>
        public IOwnable? For(string name) => owned.Contains(name) ? new Owned() : null;

        private sealed class Owned : IOwnable
        {
            public bool IsOwned => true;
        }
    }
}
