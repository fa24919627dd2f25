using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>
/// The damage buff's level counter for a round: owned from level 0, one level up per damage-buff pickup,
/// each level writing its multiplier into the item's upgrade parameter (the bullets' damage multiplier).
/// It lives for the run only: the round start resets it, and nothing of it is saved.
/// </summary>
public sealed class DamageBuffLevels : DataAsset, ILevelledItem
{
    private readonly float[] multipliers;

    /// <param name="drop">The damage-buff item; its upgrade parameter receives the level's multiplier.</param>
    /// <param name="defaultMultiplier">The multiplier after a reset.</param>
    /// <param name="multipliers">Entry i is the multiplier at level i; at least one entry.</param>
    public DamageBuffLevels(string name, DroppableObject drop, float defaultMultiplier, params float[] multipliers)
    {
        ArgumentNullException.ThrowIfNull(drop);
        ArgumentNullException.ThrowIfNull(multipliers);
        if (multipliers.Length == 0)
        {
            throw new ArgumentException("A level table needs at least one level.", nameof(multipliers));
        }

        Name = name;
        Drop = drop;
        DefaultMultiplier = defaultMultiplier;
        this.multipliers = multipliers;
    }

    public DroppableObject Drop { get; }

    public float DefaultMultiplier { get; }

    /// <summary>Number of levels in the table.</summary>
    public int LevelCount => multipliers.Length;

    public int currentUpgradeLevel { get; private set; }

    public bool isUpgradableFurther => currentUpgradeLevel < multipliers.Length - 1;

    /// <summary>The multiplier at <paramref name="level"/>.</summary>
    public float MultiplierAt(int level) => multipliers[level];

    public void Upgrade()
    {
        if (!isUpgradableFurther)
        {
            Log.Error("ItemUpgrader/Upgrade", Name + " is not upgradable further!");
            return;
        }

        currentUpgradeLevel++;
        if (Drop.UpgradeParameter is { } parameter)
        {
            parameter.Value = multipliers[currentUpgradeLevel];
        }
    }

    public void ResetUpgrades()
    {
        currentUpgradeLevel = 0;
        if (Drop.UpgradeParameter is { } parameter)
        {
            parameter.Value = DefaultMultiplier;
        }
    }
}
