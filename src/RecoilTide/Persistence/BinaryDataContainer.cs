namespace RecoilTide.Persistence;

/// <summary>
/// All of the player's progress, written whole to the save file. Members stay in this order and under
/// these names: they are the file's layout.
/// </summary>
[Serializable]
public class BinaryDataContainer
{
    public PurchaseData? purchaseData;
    public CurrencyData? currencyData;
    public Dictionary<string, ItemUpgraderSaveData> itemUpgraderData;
    public Dictionary<string, AchievementData> achievementData;

    /// <summary>Values of the monitored variables: each a boxed int or ulong.</summary>
    public Dictionary<string, object> miscData;

    public BinaryDataContainer()
    {
        itemUpgraderData = new Dictionary<string, ItemUpgraderSaveData>();
        achievementData = new Dictionary<string, AchievementData>();
        miscData = new Dictionary<string, object>();
        playtime = 0;
    }

    /// <summary>Progress counter (rounds finished plus purchases), compared against the cloud copy.
    /// Stored as "&lt;playtime&gt;k__BackingField".</summary>
    public int playtime { get; private set; }

    public void IncrementPlaytime(int amount) => playtime += amount;

    /// <summary>Gives a container read from a file that lacked a dictionary an empty one.</summary>
    public void Init()
    {
        itemUpgraderData ??= new Dictionary<string, ItemUpgraderSaveData>();
        achievementData ??= new Dictionary<string, AchievementData>();
        miscData ??= new Dictionary<string, object>();
    }

    /// <summary>Sets the counter when a container is rebuilt from a file.</summary>
    internal void RestorePlaytime(int value) => playtime = value;
}
