namespace RecoilTide.Persistence;

/// <summary>The equipment: equipped drops (registry indices, one per filled slot) and the equipped gun.</summary>
[Serializable]
public class PurchaseData
{
    public int[]? applicableDrops;
    public int equippedGunIndex;

    public PurchaseData()
    {
    }

    /// <summary>Built from the equipped drops' registry indices; −1 marks a drop the registry lacks.</summary>
    public PurchaseData(int[]? applicableDrops, int equippedGunIndex = -1)
    {
        this.applicableDrops = applicableDrops;
        this.equippedGunIndex = equippedGunIndex;
    }
}
