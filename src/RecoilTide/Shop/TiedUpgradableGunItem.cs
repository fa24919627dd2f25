using RecoilTide.Craft;

namespace RecoilTide.Shop;

/// <summary>A gun of the shop: its item and the gun the craft fires while it is equipped.</summary>
public sealed class TiedUpgradableGunItem : TiedUpgradableItem
{
    public TiedUpgradableGunItem(ItemUpgrader upgrader, GunType gun)
        : base(upgrader) => this.gun = gun;

    public readonly GunType gun;
}
