using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>
/// The shop's controller: sells levels (payment first, then the upgrade) and keeps the equipment (one gun,
/// up to three drops in numbered slots). Its <see cref="EquipmentBar"/> shows the equipment and its
/// <see cref="LoadoutRecord"/> keeps it in the save container.
/// </summary>
public class PurchaseManager : Component
{
    /// <summary>Drop slots and length of <see cref="equippedDrops"/>.</summary>
    public const int maxApplicableDrops = 3;

    /// <summary>The equipment bar's drop slots; slot n is entry n − 1.</summary>
    public EquipSlotItem[] equipSlots = [new(null), new(null), new(null)];

    public Image? gunEquipSlotImage;

    /// <summary>Shown in a drop slot that holds nothing.</summary>
    public Sprite? emptySlotIcon;

    /// <summary>The shop's power-ups and passive items; the position is the item's power-up index.</summary>
    public TiedUpgradableItem[] upgradablePowerups = [];

    /// <summary>The damage buff's drop, always offered last.</summary>
    public DroppableObject? damageBuffDrop;

    /// <summary>The shop's guns; the position is the gun index.</summary>
    public TiedUpgradableGunItem[] upgradableGuns = [];

    /// <summary>Gun index equipped when none is saved.</summary>
    public int defaultGun;

    public AudioSource? uiAudio;

    public AudioClip? purchaseClip;

    public AudioClip? errorClip;

    public SharedVariable<int>? totalPurchasableItems;

    public SharedVariable<int>? totalGuns;

    public Vector2 equippedDropDimensions = new(96f, 96f);

    public Vector2 equippedGunMaxDimensions = new(200f, 96f);

    /// <summary>Every drop that can be equipped; the save names equipped drops by their position here.</summary>
    public SOReferenceObject? referenceObject;

    /// <summary>A gun index for this run only (a development option): equipped at start-up in place of the
    /// saved one, while the save keeps the saved gun until the player equips another.</summary>
    public int gunForThisRun = -1;

    /// <summary>The three drop slots; an empty slot is null.</summary>
    private IReadOnlyList<DroppableObject>? dropsForThisRun;
    private bool equipmentLoaded;

    public DroppableObject?[]? equippedDrops { get; private set; } = new DroppableObject?[maxApplicableDrops];

    /// <summary>Index into <see cref="upgradableGuns"/> of the equipped gun; −1 before the first equip.</summary>
    public int equippedGunIndex { get; private set; } = -1;

    private readonly EquipmentBar bar;

    private readonly LoadoutRecord record;

    private bool canSave;

    /// <summary>Raised with (replaced item or null, new item) when an item is equipped.</summary>
    public event Action<ItemUpgrader?, ItemUpgrader>? itemEquipped;

    /// <summary>Raised once at the end of start-up, so the shop's cards draw themselves.</summary>
    public event Action? initItemsUI;

    /// <summary>The equipped gun's item, or null before the first equip.</summary>
    public DroppableObject? equippedGun =>
        (uint)equippedGunIndex < (uint)upgradableGuns.Length ? upgradableGuns[equippedGunIndex].upgrader.droppableObject : null;

    public PurchaseManager()
    {
        bar = new EquipmentBar(this);
        record = new LoadoutRecord(this);
    }

    /// <summary>True once start-up has run; until then nothing is saved.</summary>
    public bool IsStarted => canSave;

    /// <summary>True when the item is the equipped gun or sits in a drop slot.</summary>
    public bool IsEquipped(ItemUpgrader upgrader)
    {
        if (equippedGun is { } gun && ReferenceEquals(gun, upgrader.droppableObject) && upgrader.droppableObject.DropType == DropType.Gun)
        {
            return true;
        }

        return upgrader.droppableObject.DropType != DropType.Gun && equippedDrops is not null && Array.IndexOf(equippedDrops, upgrader.droppableObject) >= 0;
    }

    /// <summary>Successful purchases since the application started.</summary>
    public int Purchases { get; private set; }

    /// <summary>A new list of the equipped drops in slot order, then the damage buff's drop; empty
    /// when there are no slots.</summary>
    public List<DroppableObject> GetApplicableDrops()
    {
        var drops = new List<DroppableObject>(maxApplicableDrops + 1);
        FillApplicableDrops(drops);
        return drops;
    }

    /// <summary>Adds the same drops as <see cref="GetApplicableDrops"/> to <paramref name="drops"/>, making no
    /// list: each enemy refills its own at every life.</summary>
    public void FillApplicableDrops(List<DroppableObject> drops)
    {
        ArgumentNullException.ThrowIfNull(drops);
        if (equippedDrops is null)
        {
            return;
        }

        foreach (DroppableObject? drop in equippedDrops)
        {
            if (drop is not null)
            {
                drops.Add(drop);
            }
        }

        if (damageBuffDrop is not null)
        {
            drops.Add(damageBuffDrop);
        }
    }

    /// <summary>Buys the next level of power-up or passive item <paramref name="index"/>.</summary>
    public void UpgradePowerup(int index) => Buy(upgradablePowerups, index, "PurchaseManager/UpgradePowerup");

    /// <summary>Buys the next level of gun <paramref name="index"/>.</summary>
    public void UpgradeGun(int index) => Buy(upgradableGuns, index, "PurchaseManager/UpgradeGun");

    /// <summary>Equips gun <paramref name="upgradableGunIndex"/>: the craft fires it from the next shot.</summary>
    public void EquipGun(int upgradableGunIndex)
    {
        if ((uint)upgradableGunIndex >= (uint)upgradableGuns.Length)
        {
            Log.Error("PurchaseManager/EquipGun", "upgradableGunIndex invalid");
            return;
        }

        ItemUpgrader? oldItem = (uint)equippedGunIndex < (uint)upgradableGuns.Length ? upgradableGuns[equippedGunIndex].upgrader : null;
        TiedUpgradableGunItem entry = upgradableGuns[upgradableGunIndex];
        itemEquipped?.Invoke(oldItem, entry.upgrader);
        if (ReferenceManager.instance?.Player is { } player)
        {
            player.Gun = entry.gun;
        }

        equippedGunIndex = upgradableGunIndex;
        bar.ShowGun(entry.upgrader.droppableObject.Image);

        // the player chose a gun: the one given for the run is no longer what the save must keep
        if (canSave)
        {
            record.ForgetSavedGun();
        }

        Save();
    }

    /// <summary>Equips power-up <paramref name="upgradablePowerupIndex"/> into slot 1, 2 or 3.</summary>
    public void EquipDrop(int upgradablePowerupIndex, int equippableDropSlot)
    {
        if (equippableDropSlot < 1 || equippableDropSlot > maxApplicableDrops || equippableDropSlot > equipSlots.Length)
        {
            Log.Error("PurchaseManager/EquipDrop", "slot index invalid");
            return;
        }

        if ((uint)upgradablePowerupIndex >= (uint)upgradablePowerups.Length)
        {
            Log.Error("PurchaseManager/EquipDrop", "upgradablePowerupIndex invalid");
            return;
        }

        // an item sits in one slot at most: equipping it elsewhere moves it, so the drop table never
        // rolls it twice and the save never names it twice
        equippedDrops ??= new DroppableObject?[maxApplicableDrops];
        ItemUpgrader newItemUpgrader = upgradablePowerups[upgradablePowerupIndex].upgrader;
        for (int j = 0; j < maxApplicableDrops && j < equipSlots.Length; j++)
        {
            if (j != equippableDropSlot - 1 &&
                (equipSlots[j].upgradablePowerupsIndex == upgradablePowerupIndex || ReferenceEquals(equippedDrops[j], newItemUpgrader.droppableObject)))
            {
                EmptySlot(j);
            }
        }

        EquipSlotItem slot = equipSlots[equippableDropSlot - 1];
        ItemUpgrader? oldItem = (uint)slot.upgradablePowerupsIndex < (uint)upgradablePowerups.Length
            ? upgradablePowerups[slot.upgradablePowerupsIndex].upgrader
            : null;
        ItemUpgrader newItem = upgradablePowerups[upgradablePowerupIndex].upgrader;
        itemEquipped?.Invoke(oldItem, newItem);
        bar.ShowSlot(slot, newItem.droppableObject.Image);

        slot.upgradablePowerupsIndex = upgradablePowerupIndex;
        equippedDrops[equippableDropSlot - 1] = newItem.droppableObject;
        record.ForgetSavedDrops();
        Save();
    }

    /// <summary>The first drop slot (1 … 3) that holds nothing, or 0 when all are filled.</summary>
    public int FirstEmptySlot()
    {
        for (int j = 0; j < maxApplicableDrops && j < equipSlots.Length; j++)
        {
            if (equippedDrops is null || equippedDrops[j] is null)
            {
                return j + 1;
            }
        }

        return 0;
    }

    private void EmptySlot(int j)
    {
        EquipSlotItem slot = equipSlots[j];
        slot.upgradablePowerupsIndex = -1;
        if (equippedDrops is not null)
        {
            equippedDrops[j] = null;
        }

        bar.ShowEmpty(slot);
    }

    /// <summary>Equips drops for this run only (a development option): start-up shows them as equipped,
    /// while the save keeps the drops it had until the player equips one in the shop. Call before start-up;
    /// called before the saved equipment is loaded, it takes effect once it is.</summary>
    public void EquipForThisRun(IReadOnlyList<DroppableObject> drops)
    {
        ArgumentNullException.ThrowIfNull(drops);
        dropsForThisRun = drops;
        if (equipmentLoaded)
        {
            ApplyDropsForThisRun();
        }
    }

    private void ApplyDropsForThisRun()
    {
        if (dropsForThisRun is not { } drops)
        {
            return;
        }

        dropsForThisRun = null;
        record.KeepSavedDrops(equippedDrops);
        equippedDrops = new DroppableObject?[maxApplicableDrops];
        for (int i = 0; i < drops.Count && i < maxApplicableDrops; i++)
        {
            equippedDrops[i] = drops[i];
        }
    }

    /// <summary>Shrinks an image's rectangle to its sprite's pixel size fitted within <paramref name="maxDimensions"/>,
    /// keeping its proportions; never enlarges. A side exactly at the limit is kept.</summary>
    public static void FixImageSizeDelta(Image image, RectTransform? rect, Vector2 maxDimensions)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Sprite is not { } sprite || rect is null)
        {
            return;
        }

        rect.SizeDelta = Image.FitWithin(new Vector2(sprite.PixelWidth, sprite.PixelHeight), maxDimensions);
    }

    /// <summary>Writes the equipment into the in-memory save container; nothing until start-up has run.</summary>
    public void Save()
    {
        if (!canSave)
        {
            return;
        }

        SaveData.saveGame.purchaseData = record.Write(equippedDrops, equippedGunIndex, SaveData.saveGame.purchaseData);
    }

    /// <summary>Reads the equipment back; false when nothing is saved. Entries that name no equippable
    /// item, or repeat one already restored, are cleared with one log line; the rest is kept.</summary>
    public bool Load()
    {
        if (!record.Read(SaveData.saveGame.purchaseData, out DroppableObject?[] drops, out int gun))
        {
            equippedGunIndex = -1;
            return false;
        }

        equippedDrops = drops;
        equippedGunIndex = gun;
        return true;
    }

    /// <summary>Removes the equipment's record from the container; the equipment in memory stays.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the manager's save operations, reached through it like Save and Load.")]
    public void Delete() => SaveData.saveGame.purchaseData = null;

    protected override void Awake()
    {
        // room for every item's entry from the start: a first purchase is then no reason to grow it
        SaveData.saveGame.itemUpgraderData?.EnsureCapacity(upgradableGuns.Length + upgradablePowerups.Length + SaveData.saveGame.itemUpgraderData.Count);
        if (!Load())
        {
            equippedDrops = new DroppableObject?[maxApplicableDrops];
        }

        equipmentLoaded = true;
        ApplyDropsForThisRun();
    }

    protected override void Start()
    {
        canSave = false;
        if (totalGuns is not null)
        {
            totalGuns.Value = upgradableGuns.Length;
        }

        bar.Bind();
        int gun = equippedGunIndex == -1 ? defaultGun : equippedGunIndex;
        if ((uint)gunForThisRun < (uint)upgradableGuns.Length && gunForThisRun != gun)
        {
            record.KeepSavedGun(gun);
            gun = gunForThisRun;
        }

        EquipGun(gun);

        for (int j = 0; j < maxApplicableDrops && j < equipSlots.Length; j++)
        {
            EquipSlotItem slot = equipSlots[j];
            DroppableObject? drop = equippedDrops?[j];
            slot.upgradablePowerupsIndex = -1;
            if (drop is null)
            {
                bar.ShowEmpty(slot);
                continue;
            }

            bar.ShowSlot(slot, drop.Image);

            // the slot holds the item whose drop it is (matched by the drop itself, which also works
            // for items drawn without a picture)
            for (int k = 0; k < upgradablePowerups.Length; k++)
            {
                if (ReferenceEquals(upgradablePowerups[k].upgrader.droppableObject, drop))
                {
                    slot.upgradablePowerupsIndex = k;
                    itemEquipped?.Invoke(null, upgradablePowerups[k].upgrader);
                }
            }
        }

        initItemsUI?.Invoke();
        if (totalPurchasableItems is not null)
        {
            totalPurchasableItems.Value = upgradableGuns.Length + upgradablePowerups.Length;
        }

        canSave = true;
    }

    private void Buy<T>(T[] items, int index, string place) where T : TiedUpgradableItem
    {
        if ((uint)index >= (uint)items.Length)
        {
            Log.Error(place, "Index out of range");
            return;
        }

        ItemUpgrader upgrader = items[index].upgrader;
        if (!upgrader.isUpgradableFurther)
        {
            Log.Error(place, "Item not upgradable further");
            return;
        }

        CurrencyManager? currency = ReferenceManager.instance?.CurrencyManager;
        if (currency is null || !currency.DeductCurrency(upgrader.CurrentUpgradeCost))
        {
            uiAudio?.PlayOneShot(errorClip);
            return;
        }

        uiAudio?.PlayOneShot(purchaseClip);
        upgrader.Upgrade();
        SaveData.saveGame.IncrementPlaytime(1);
        Purchases++;

        // a power-up bought while a drop slot is free goes in at once: an unequipped one never drops,
        // and a new player would not know to equip it
        if (ReferenceEquals(items, upgradablePowerups) && upgrader.droppableObject.DropType == DropType.Powerup &&
            !IsEquipped(upgrader) && FirstEmptySlot() is int slot and > 0)
        {
            EquipDrop(index, slot);
        }
    }
}
