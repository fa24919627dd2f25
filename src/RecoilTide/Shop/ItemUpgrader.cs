using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Shop;

/// <summary>
/// Ownership and level of one shop item, with the item's level table. The current level's value goes
/// into the item's upgrade parameter, which the gameplay reads. The level is kept in the save container
/// under the upgrader's name (memory only; the file follows at the next save to disk).
/// </summary>
public sealed class ItemUpgrader : DataAsset, ISaveLoadSO, IOwnable, ILevelledItem
{
    private readonly UpgradeLevels[] upgradeLevels;

    public ItemUpgrader(string name, DroppableObject droppableObject, float defaultParameterValue, UpgradeLevels[] upgradeLevels,
        bool isOwnedByDefault = false, bool doesSaveLoad = true)
    {
        ArgumentNullException.ThrowIfNull(droppableObject);
        ArgumentNullException.ThrowIfNull(upgradeLevels);
        if (upgradeLevels.Length == 0)
        {
            throw new ArgumentException("An item needs at least one level.", nameof(upgradeLevels));
        }

        Name = name;
        this.droppableObject = droppableObject;
        DefaultParameterValue = defaultParameterValue;
        this.upgradeLevels = (UpgradeLevels[])upgradeLevels.Clone();
        IsOwnedByDefault = isOwnedByDefault;
        DoesSaveLoad = doesSaveLoad;
    }

    /// <summary>Raised with (single purchase, drop type) when any item passes from not owned to owned.</summary>
    public static event Action<bool, DropType>? OnItemOwned;

    /// <summary>Raised with the drop type when any item reaches its last level.</summary>
    public static event Action<DropType>? OnItemMaxed;

    /// <summary>Forgets every listener, as at the start of the program (tests use it).</summary>
    internal static void ClearOwnershipListeners()
    {
        OnItemOwned = null;
        OnItemMaxed = null;
    }

    /// <summary>Raised after every successful upgrade of this item.</summary>
    public event Action? OnUpgrade;

    /// <summary>The item: its kind, picture, texts and upgrade parameter.</summary>
    public readonly DroppableObject droppableObject;

    /// <summary>The parameter's value while the item is not owned, and after a reset.</summary>
    public float DefaultParameterValue { get; }

    public bool IsOwnedByDefault { get; }

    /// <summary>Whether the level is kept in the save container.</summary>
    public bool DoesSaveLoad { get; }

    // the record this item's first entry takes, and the container it went into
    private ItemUpgraderSaveData ownRecord = new();
    private BinaryDataContainer? recordContainer;

    /// <summary>−1 not owned; 0 … count − 1 owned at that level.</summary>
    public int currentUpgradeLevel { get; private set; } = -1;

    public IReadOnlyList<UpgradeLevels> UpgradeLevels => upgradeLevels;

    public bool IsOwned => currentUpgradeLevel != -1;

    /// <summary>Owned for the gameplay (the craft's shield, the missiles) for this run only, as a
    /// development option asks; the shop, its prices and the save still see the real level.</summary>
    public bool GrantedForThisRun { get; private set; }

    bool IOwnable.IsOwned => IsOwned || GrantedForThisRun;

    /// <summary>Makes the gameplay treat the item as owned for this run, at its first level's value when
    /// not bought, without any purchase or save.</summary>
    public void GrantForThisRun()
    {
        GrantedForThisRun = true;
        if (!IsOwned && Parameter is { } parameter)
        {
            parameter.Value = upgradeLevels[0].parameterValue;
        }
    }

    /// <summary>Buying the item is its only purchase.</summary>
    public bool IsSinglePurchase => upgradeLevels.Length == 1;

    /// <summary>True while a level is left to buy (also while not owned).</summary>
    public bool isUpgradableFurther => currentUpgradeLevel < upgradeLevels.Length - 1;

    /// <summary>Price of the next level; int.MaxValue at the last, which no balance can pay.</summary>
    public int CurrentUpgradeCost => isUpgradableFurther ? upgradeLevels[currentUpgradeLevel + 1].costToUnlock : int.MaxValue;

    /// <summary>Value of the next level; NaN at the last.</summary>
    public float NextUpgradeValue => isUpgradableFurther ? upgradeLevels[currentUpgradeLevel + 1].parameterValue : float.NaN;

    private SharedVariable<float>? Parameter => droppableObject.UpgradeParameter;

    private int DefaultLevel => IsOwnedByDefault ? 0 : -1;

    /// <summary>Moves the item one level up, raising owned, maxed and upgrade in that order, then saves.</summary>
    public void Upgrade()
    {
        if (currentUpgradeLevel >= upgradeLevels.Length - 1)
        {
            Log.Error("ItemUpgrader/Upgrade", Name + " is not upgradable further!");
            return;
        }

        bool wasOwned = IsOwned;
        currentUpgradeLevel++;
        if (!wasOwned)
        {
            OnItemOwned?.Invoke(IsSinglePurchase, droppableObject.DropType);
        }

        if (Parameter is { } parameter)
        {
            parameter.Value = upgradeLevels[currentUpgradeLevel].parameterValue;
        }

        if (currentUpgradeLevel >= upgradeLevels.Length - 1)
        {
            OnItemMaxed?.Invoke(droppableObject.DropType);
        }

        OnUpgrade?.Invoke();
        Save();
    }

    /// <summary>Back to the default level and value, written back at once.</summary>
    public void ResetUpgrades()
    {
        Delete();
        currentUpgradeLevel = DefaultLevel;
        if (Parameter is { } parameter)
        {
            parameter.Value = DefaultParameterValue;
        }

        Save();
    }

    public void Save()
    {
        if (!DoesSaveLoad)
        {
            return;
        }

        // the entry the container holds is brought up to date: a purchase makes no record of its own
        BinaryDataContainer container = SaveData.saveGame;
        Dictionary<string, ItemUpgraderSaveData> entries = container.itemUpgraderData;
        if (entries.TryGetValue(Name, out ItemUpgraderSaveData? entry) && entry is not null)
        {
            entry.currentUpgradeLevel = currentUpgradeLevel;
            return;
        }

        // an item's first entry: the record made with the item goes in, once per container, so no
        // two containers ever share one
        if (recordContainer is not null && !ReferenceEquals(recordContainer, container))
        {
            ownRecord = new ItemUpgraderSaveData();
        }

        recordContainer = container;
        ownRecord.currentUpgradeLevel = currentUpgradeLevel;
        entries[Name] = ownRecord;
    }

    public void Load()
    {
        if (!DoesSaveLoad)
        {
            return;
        }

        int level = DefaultLevel;
        if (SaveData.saveGame.itemUpgraderData.TryGetValue(Name, out ItemUpgraderSaveData? saved) && saved is not null)
        {
            level = saved.currentUpgradeLevel;
        }

        currentUpgradeLevel = Sanitise(level);
        ApplyParameter();
    }

    public void Delete()
    {
        if (DoesSaveLoad)
        {
            SaveData.saveGame.itemUpgraderData.Remove(Name);
        }
    }

    protected override void OnEnable()
    {
        if (IsOwnedByDefault && currentUpgradeLevel == -1)
        {
            currentUpgradeLevel = 0;
        }

        ApplyParameter();
    }

    /// <summary>A saved level past the table (it was shortened since) keeps the item at its last level;
    /// one below −1 is not a level at all and counts as the default. Either way the item stays usable.</summary>
    private int Sanitise(int level)
    {
        if (level >= upgradeLevels.Length)
        {
            Log.Error("ItemUpgrader/Load", Name + " saved at level " + level + " of " + upgradeLevels.Length + "; kept at its last level");
            return upgradeLevels.Length - 1;
        }

        if (level < -1 || (level == -1 && IsOwnedByDefault))
        {
            return DefaultLevel;
        }

        return level;
    }

    private void ApplyParameter()
    {
        if (Parameter is { } parameter)
        {
            parameter.Value = currentUpgradeLevel != -1 ? upgradeLevels[currentUpgradeLevel].parameterValue
                : GrantedForThisRun ? upgradeLevels[0].parameterValue : DefaultParameterValue;
        }
    }
}
