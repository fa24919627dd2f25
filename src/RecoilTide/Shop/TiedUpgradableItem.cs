namespace RecoilTide.Shop;

/// <summary>A shop item that is not a gun: a power-up or a passive item.</summary>
public class TiedUpgradableItem
{
    public TiedUpgradableItem(ItemUpgrader upgrader) => this.upgrader = upgrader;

    public readonly ItemUpgrader upgrader;
}
