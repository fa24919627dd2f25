namespace RecoilTide.Persistence;

/// <summary>An item's level: −1 not owned, 0 owned at its first level, n owned at level n.</summary>
[Serializable]
public class ItemUpgraderSaveData
{
    public int currentUpgradeLevel;

    public ItemUpgraderSaveData()
    {
    }

    public ItemUpgraderSaveData(int currentUpgradeLevel) => this.currentUpgradeLevel = currentUpgradeLevel;
}
