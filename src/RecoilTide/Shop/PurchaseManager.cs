using RecoilTide.Platform;

namespace RecoilTide.Shop;

/// <summary>Unlocks, upgrades and the equipment.</summary>
public class PurchaseManager : Component
{
    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
