namespace RecoilTide.Drops;

/// <summary>An item with a table of upgrade levels that writes its level's value into its item's
/// upgrade parameter; the damage buff uses one as its per-round level counter.</summary>
public interface ILevelledItem
{
    /// <summary>−1 while not owned, then 0 up to the last level.</summary>
    int currentUpgradeLevel { get; }

    /// <summary>True while a level lies above the current one.</summary>
    bool isUpgradableFurther { get; }

    /// <summary>One level up.</summary>
    void Upgrade();

    /// <summary>Back to the default level.</summary>
    void ResetUpgrades();
}
