using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Shop;

namespace RecoilTide.Content;

/// <summary>
/// The shop's data: an item and an upgrader for every gun, power-up and passive item, the damage buff's
/// round counter, and the registry of equippable drops. Prices are set so a new player unlocks a first
/// item after its first round or two and has upgrades left to chase for many hours: every level costs
/// nearly three times the one before it, so the last levels are the long goals (see docs/balance.md).
/// </summary>
public static partial class ShopContent
{
    // power-up items, by asset name (the pickups and the shop's cards alike)
    public const string Lifesteal = "Lifesteal";
    public const string FireRateBoost = "FireRateBoost";
    public const string DoubleShot = "DoubleShot";
    public const string TripleShot = "TripleShot";
    public const string Slow = "Slow";
    public const string Burn = "Burn";

    /// <summary>The power-ups in the shop's order; the registry keeps them at these positions.</summary>
    public static readonly string[] PowerupNames = [Lifesteal, FireRateBoost, DoubleShot, TripleShot, Slow, Burn];

    // passive items
    public const string Shield = "Shield";
    public const string Missiles = "Missile";

    /// <summary>The damage buff's pickup and its per-round level counter.</summary>
    public const string DamageBuffDrop = "DamageBuffDrop";

    /// <summary>The shield's hit points, set by the shield item's level.</summary>
    public const string ShieldHP = "shieldMaxHP";

    /// <summary>Seconds between missiles, set by the missile item's level.</summary>
    public const string MissileInterval = "missileInterval";

    /// <summary>The registry of every drop that can be equipped. Positions are saved: only append.</summary>
    public const string EquippableDrops = "EquippableDrops";

    /// <summary>Shared counts for readers such as achievements.</summary>
    public const string TotalPurchasableItems = "totalPurchasableItems";
    public const string TotalGuns = "totalGuns";

    /// <summary>Upgrader asset names are the save file's keys: suffix kept apart from the items' names.</summary>
    public static string UpgraderName(string itemName) => itemName + "Upgrader";

    /// <summary>Adds the shop's items, upgraders, shared values and registry. Items another part of the game
    /// authored already (the power-ups and the damage buff are pickups too) are used as they are.</summary>
    public static void AddAssets(DataAssetSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        set.Add(new SharedVariable<int>(TotalPurchasableItems, 0));
        set.Add(new SharedVariable<int>(TotalGuns, 0));
        var shieldHP = set.Add(new SharedVariable<float>(ShieldHP, 0f));
        var missileInterval = set.Add(new SharedVariable<float>(MissileInterval, 0f));

        foreach (GunItem gun in Guns)
        {
            GunType type = GameAssets.Get<GunType>(set, gun.Name);
            DroppableObject item = set.Find<DroppableObject>(gun.Name) ?? set.Add(new DroppableObject(gun.Name)
            {
                DropType = DropType.Gun,
                Image = type.image,
                ItemName = type.displayName,
                Description = gun.Description,
            });
            set.Add(new ItemUpgrader(UpgraderName(gun.Name), item, 0f, gun.Levels, isOwnedByDefault: gun.Name == GunContent.StartingGun));
        }

        foreach (PowerupItem powerup in Powerups)
        {
            DroppableObject item = set.Find<DroppableObject>(powerup.Name) ?? set.Add(new DroppableObject(powerup.Name)
            {
                DropType = DropType.Powerup,
                Image = powerup.Image,
                ItemName = powerup.ItemName,
                EventParameter = powerup.Name,
                PoolName = powerup.Name,
                Probability = powerup.Probability,
                UpgradeParameter = set.Add(new SharedVariable<float>(powerup.Name + "Strength", powerup.Levels[0].parameterValue)),
                Description = powerup.Description,
                NextUpgradeText = "{0}",
            });
            set.Add(new ItemUpgrader(UpgraderName(powerup.Name), item, powerup.Levels[0].parameterValue, powerup.Levels));
        }

        DroppableObject shield = set.Find<DroppableObject>(Shield) ?? set.Add(new DroppableObject(Shield)
        {
            DropType = DropType.Passive,
            Image = GameSprites.Shield,
            ItemName = "Shield",
            UpgradeParameter = shieldHP,
            Description = "A bubble that takes the first {0} damage of every hit and grows back while you stay clear.",
            NextUpgradeText = "{0} shield points",
        });
        // until bought, a card reads the first level's value: what the purchase would give
        set.Add(new ItemUpgrader(UpgraderName(Shield), shield, 30f,
        [
            new(30f, 2500), new(45f, 8000), new(60f, 24000), new(80f, 70000), new(100f, 200000),
        ]));

        DroppableObject missiles = set.Find<DroppableObject>(Missiles) ?? set.Add(new DroppableObject(Missiles)
        {
            DropType = DropType.Passive,
            Image = GameSprites.Missile,
            ItemName = "Homing missiles",
            UpgradeParameter = missileInterval,
            Description = "Launches a homing missile at the nearest enemy every {0} s.",
            NextUpgradeText = "one every {0} s",
        });
        set.Add(new ItemUpgrader(UpgraderName(Missiles), missiles, 4f,
        [
            new(4f, 4000), new(3.4f, 12000), new(2.8f, 35000), new(2.3f, 100000), new(1.9f, 290000),
        ]));

        // the damage buff: its level counts the buffs picked up this round and sets every bullet's multiplier
        var multiplier = GameAssets.Get<SharedVariable<float>>(set, GunContent.DamageMultiplier);
        if (set.Find<DroppableObject>(DamageBuffDrop) is null)
        {
            set.Add(new DroppableObject(DamageBuffDrop)
            {
                DropType = DropType.Powerup,
                Image = GameSprites.PickupDamage,
                ItemName = "Damage buff",
                EventParameter = "DamageBuff",
                PoolName = DamageBuffDrop,
                UpgradeParameter = multiplier,
            });
        }

        // its levels within a round are the effects manager's (the pickups it counts), not the shop's

        // the position after the power-ups once held the damage buff, which no slot may hold: it stays
        // empty (so older saves naming it are refused) and keeps any later entry's place
        var registry = new DataAsset?[PowerupNames.Length + 1];
        for (int i = 0; i < PowerupNames.Length; i++)
        {
            registry[i] = set.Find<DroppableObject>(PowerupNames[i]);
        }

        set.Add(new SOReferenceObject(EquippableDrops, registry));
    }

    /// <summary>An upgrader by its item's name (any case), or null.</summary>
    public static ItemUpgrader? FindUpgrader(DataAssetSet assets, string itemName)
    {
        ArgumentNullException.ThrowIfNull(assets);
        for (int i = 0; i < assets.Assets.Count; i++)
        {
            if (assets.Assets[i] is ItemUpgrader upgrader &&
                (string.Equals(upgrader.droppableObject.Name, itemName, StringComparison.OrdinalIgnoreCase) ||
                 string.Equals(upgrader.droppableObject.ItemName, itemName, StringComparison.OrdinalIgnoreCase)))
            {
                return upgrader;
            }
        }

        return null;
    }

    private sealed record GunItem(string Name, string Description, UpgradeLevels[] Levels);

    private sealed record PowerupItem(string Name, string ItemName, Sprite Image, float Probability, string Description, UpgradeLevels[] Levels);

    /// <summary>Guns are bought once: what sets them apart is how they fight, not numbers to raise.</summary>
    private static readonly GunItem[] Guns =
    [
        new(GunContent.Blaster, "A steady bolt five times a second. Easy to steer by.", [new(0f, 0)]),
        new(GunContent.Scattergun, "Six pellets in a wide cone: a heavy kick and a wall of lead up close.", [new(0f, 2500)]),
        new(GunContent.Rapid, "A stream of light needles. Little push, fine control, endless fire.", [new(0f, 6000)]),
        new(GunContent.Laser, "Slow, hard-hitting beams that cross the screen in a blink.", [new(0f, 12000)]),
        new(GunContent.ClusterCannon, "A heavy shell that bursts into fragments where it lands.", [new(0f, 20000)]),
        new(GunContent.WaveGun, "Three rolling rings in a fan, for crowds on every side.", [new(0f, 32000)]),
    ];

    /// <summary>Power-ups: the level sets the strength the pickup's effect reads (a share healed, a fire-rate
    /// factor, seconds of extra barrels, a slow, a burn tick), starting from the strength an unbought pickup has.</summary>
    private static readonly PowerupItem[] Powerups =
    [
        new(Lifesteal, "Lifesteal", GameSprites.PickupLifesteal, 0.3f, "Your hits heal you by {0}% of their damage for 10 s.", StrengthLevels([6f, 7.5f, 9f, 11f, 13f], 1200)),
        new(FireRateBoost, "Overdrive", GameSprites.PickupFireRate, 0.3f, "Fire {0}x as fast for 8 s.", StrengthLevels([1.7f, 1.85f, 2f, 2.2f, 2.4f], 1000)),
        new(DoubleShot, "Double shot", GameSprites.PickupDoubleShot, 0.3f, "Two barrels for {0} s.", StrengthLevels([9f, 10.5f, 12f, 14f, 16f], 1800)),
        new(TripleShot, "Triple shot", GameSprites.PickupTripleShot, 0.3f, "Three barrels for {0} s.", StrengthLevels([7f, 8.5f, 10f, 11.5f, 13f], 2600)),
        new(Slow, "Frost rounds", GameSprites.PickupSlow, 0.3f, "For 10 s your hits slow enemies by {0}%.", StrengthLevels([45f, 50f, 55f, 62f, 70f], 1400)),
        new(Burn, "Fire rounds", GameSprites.PickupBurn, 0.3f, "For 10 s your hits set enemies burning for {0} a tick.", StrengthLevels([2f, 2.6f, 3.3f, 4.2f, 5.2f], 2000)),
    ];

    /// <summary>One level for each strength, the first at the unlock price and each after it about 2.9 times as dear.</summary>
    private static UpgradeLevels[] StrengthLevels(float[] strengths, int unlock)
    {
        var levels = new UpgradeLevels[strengths.Length];
        float price = unlock;
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = new UpgradeLevels(strengths[i], i == 0 ? unlock : (int)(MathF.Round(price / 100f) * 100f));
            price *= 2.9f;
        }

        return levels;
    }
}
