/*
 * Sends the bot through two shop visits on a started ShopScene and judges them by what was bought,
 * equipped and spent.
 */
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Shop;

namespace RecoilTide.Tests.Game.Shop;

/// <summary>The bot's visit to the shop between rounds.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AutoplayShopperTests
{
    [Fact]
    public void The_bot_buys_the_cheapest_of_each_kind_in_turn_equips_its_new_gun_and_fills_a_slot()
    {
        using var shop = new ShopScene();
        ItemUpgrader gun = shop.GunUpgrader(GunContent.Scattergun);
        ItemUpgrader powerup = shop.PowerupUpgrader(ShopContent.FireRateBoost);
        ItemUpgrader passive = shop.PowerupUpgrader(ShopContent.Shield);
        // The balance covers exactly one first level of each kind, so buying a dearer item of any
        // kind would leave too little for the rest.
        shop.Give(gun.CurrentUpgradeCost + powerup.CurrentUpgradeCost + passive.CurrentUpgradeCost);

        var shopper = new AutoplayShopper();
        // The 240 seconds come back in FirstItem as minutes: 240 / 60 = 4.0.
        shopper.Shop(round: 3, seconds: 240);
        Assert.Equal(3, shopper.Purchases);
        Assert.True(gun.IsOwned && powerup.IsOwned && passive.IsOwned);
        // all it was given is spent; what is left is the achievement for owning three items
        Assert.Equal(ProgressContent.Achievements.Single(a => a.Name == "Outfitted").Gears, shop.Currency.ownedCurrency);
        Assert.Equal(GunContent.Scattergun, shop.Game.Player.Gun?.Name);
        // The power-up takes slot index 0; the passive item is owned too but takes no slot, so
        // index 1 stays null.
        Assert.Same(powerup.droppableObject, shop.Manager.equippedDrops![0]);
        Assert.Null(shop.Manager.equippedDrops[1]);
        Assert.Equal("round 3, 4.0 min", shopper.FirstItem);
        // The starting gun is owned by default yet is not counted here: three purchases give 3,
        // not 4.
        Assert.Equal("3 of 13", shopper.ItemsOwned + " of " + shopper.ItemsForSale);
        Assert.Equal("MainScreen", shop.Game.Ui.mainScreen!.ActiveSelf ? "MainScreen" : "elsewhere");
        Assert.False(shop.Game.Ui.shopScreen!.ActiveSelf);

        // nothing affordable: a visit buys nothing and changes nothing
        shopper.Shop(round: 4, seconds: 300);
        // Purchases runs on across visits, so an unchanged 3 means the second visit added nothing.
        Assert.Equal(3, shopper.Purchases);
    }
}
