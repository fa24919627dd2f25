/*
 * Runs the purchase manager in a started game scene: buying levels, equipping guns and drops, and
 * loading both from a save. Items are addressed by their index in the manager's own lists, which
 * ShopScene looks up by name, while the save stores drops by their position in
 * ShopContent.PowerupNames, which ShopScene.RegistryIndex gives. EquipDrop counts slots from 1 to
 * 3, but equipSlots and equippedDrops are indexed from 0, and -1 or null marks an empty slot.
 * Refused calls are judged by the exact error lines and by state that did not move. The restart
 * tests carry the bytes of the save file from one scene into the next.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Shop;

namespace RecoilTide.Tests.Game.Shop;

/// <summary>Selling levels, the equipment and its slice of the save, on the real shop.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PurchaseManagerTests
{
    [Fact]
    public void A_first_start_equips_the_default_gun_and_leaves_every_drop_slot_empty()
    {
        using var shop = new ShopScene();
        PurchaseManager m = shop.Manager;
        Assert.Equal(shop.Gun(GunContent.StartingGun), m.equippedGunIndex);
        Assert.Equal(GunContent.StartingGun, shop.Game.Player.Gun?.Name);
        // The gun slot shows the very image object of the equipped gun's drop, so a change of
        // index without a refresh of the picture would show here.
        Assert.Same(m.upgradableGuns[m.equippedGunIndex].upgrader.droppableObject.Image, m.gunEquipSlotImage!.Sprite);
        Assert.True(shop.GunUpgrader(GunContent.StartingGun).IsOwned);
        foreach (EquipSlotItem slot in m.equipSlots)
        {
            Assert.Equal(-1, slot.upgradablePowerupsIndex);
            Assert.Same(m.emptySlotIcon, slot.image!.Sprite);
        }

        // The damage buff needs no slot: it is added after the equipped drops, so with empty slots
        // it is the whole list.
        Assert.Equal([ShopContent.DamageBuffDrop], m.GetApplicableDrops().Select(d => d.Name));
        // The two totals are shared variables that the manager fills from the lengths of its
        // lists; adding an item for sale changes them without further edits.
        Assert.Equal(m.upgradableGuns.Length, GameAssets.Get<SharedVariable<int>>(shop.Game.App.Assets, ShopContent.TotalGuns).Value);
        Assert.Equal(m.upgradableGuns.Length + m.upgradablePowerups.Length,
            GameAssets.Get<SharedVariable<int>>(shop.Game.App.Assets, ShopContent.TotalPurchasableItems).Value);
    }

    /// <summary>
    /// With a spare of 0 the balance is exactly the price and the purchase leaves 0; with -1 it is
    /// one short and the balance, playtime and purchase count stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_takes_exactly_the_price_or_changes_nothing(int spare, bool bought)
    {
        using var shop = new ShopScene();
        ItemUpgrader item = shop.PowerupUpgrader(ShopContent.Lifesteal);
        shop.Give(item.CurrentUpgradeCost + spare);
        // Both values are read after the currency is given, so the differences below belong to the
        // purchase alone.
        int playtime = SaveData.saveGame.playtime;
        int gears = shop.Currency.ownedCurrency;

        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Lifesteal));
        Assert.Equal(bought, item.IsOwned);
        Assert.Equal(bought ? 0 : gears, shop.Currency.ownedCurrency);
        Assert.Equal(playtime + (bought ? 1 : 0), SaveData.saveGame.playtime);
        Assert.Equal(bought ? 1 : 0, shop.Manager.Purchases);
        // Too little currency is an ordinary refusal without an error line, unlike a wrong index
        // or an item at its last level.
        Assert.Empty(shop.Game.LogSink.Errors);
    }

    [Fact]
    public void Every_purchase_adds_one_to_the_playtime_and_the_last_level_refuses_without_charging()
    {
        using var shop = new ShopScene();
        int index = shop.Powerup(ShopContent.Slow);
        ItemUpgrader item = shop.Manager.upgradablePowerups[index].upgrader;
        // More than all levels of this item cost, so a refusal below cannot come from a lack of
        // currency.
        shop.Give(1_000_000);
        int playtime = SaveData.saveGame.playtime;
        for (int i = 0; i < item.UpgradeLevels.Count; i++)
        {
            shop.Manager.UpgradePowerup(index);
        }

        Assert.Equal(playtime + item.UpgradeLevels.Count, SaveData.saveGame.playtime);
        Assert.False(item.isUpgradableFurther);
        // Taken after the paid levels, so the four refused calls that follow can be shown to cost
        // nothing.
        int gears = shop.Currency.ownedCurrency;
        // Four refusals, one for each line expected below: a power-up at its last level, the
        // starting gun, which is owned from the start with no level left to buy, an index one past
        // the end, and a negative index.
        shop.Manager.UpgradePowerup(index);
        shop.Manager.UpgradeGun(shop.Gun(GunContent.StartingGun));
        shop.Manager.UpgradePowerup(shop.Manager.upgradablePowerups.Length);
        shop.Manager.UpgradeGun(-1);
        Assert.Equal(gears, shop.Currency.ownedCurrency);
        Assert.Equal(playtime + item.UpgradeLevels.Count, SaveData.saveGame.playtime);
        Assert.Equal(
        [
            "PurchaseManager/UpgradePowerup: Item not upgradable further",
            "PurchaseManager/UpgradeGun: Item not upgradable further",
            "PurchaseManager/UpgradePowerup: Index out of range",
            "PurchaseManager/UpgradeGun: Index out of range",
        ], shop.Game.LogSink.Errors.ToArray());
    }

    /// <summary>
    /// Both drops go into slot 2, which is index 1. The event carries the upgrader that was
    /// replaced, null for an empty slot, and then the new one. No currency is given, since
    /// EquipDrop does not need a purchase first.
    /// </summary>
    [Fact]
    public void Equipping_over_a_slot_announces_the_replaced_item_and_changes_the_applicable_drops()
    {
        using var shop = new ShopScene();
        PurchaseManager m = shop.Manager;
        var seen = new List<(ItemUpgrader? Old, ItemUpgrader New)>();
        m.itemEquipped += (o, n) => seen.Add((o, n));
        m.EquipDrop(1, 2);
        m.EquipDrop(4, 2);

        Assert.Equal((null, m.upgradablePowerups[1].upgrader), seen[0]);
        Assert.Equal((m.upgradablePowerups[1].upgrader, m.upgradablePowerups[4].upgrader), seen[1]);
        Assert.Equal(4, m.equipSlots[1].upgradablePowerupsIndex);
        Assert.Same(m.upgradablePowerups[4].upgrader.droppableObject.Image, m.equipSlots[1].image!.Sprite);
        Assert.Equal([m.upgradablePowerups[4].upgrader.droppableObject, m.damageBuffDrop!], m.GetApplicableDrops());
        // Equipping updates the save container at once. It holds the registry position of item 4
        // alone: neither the replaced item nor the damage buff is stored.
        Assert.Equal([ShopScene.RegistryIndex(ShopContent.PowerupNames[4])], SaveData.saveGame.purchaseData!.applicableDrops!);
    }

    /// <summary>
    /// The save keeps a plain list of drops without their slots. Slots 2 and 3 are therefore stored
    /// as two entries, and loading places these from the first slot on: Burn moves from slot 2 to 1
    /// and Lifesteal from 3 to 2.
    /// </summary>
    [Fact]
    public void Drops_saved_from_the_last_two_slots_come_back_in_the_first_two_with_the_gun()
    {
        byte[] file;
        // The first scene is disposed before the second starts, as both work on the same static
        // save data and save path.
        using (var first = new ShopScene())
        {
            first.Manager.EquipDrop(first.Powerup(ShopContent.Burn), 2);
            first.Manager.EquipDrop(first.Powerup(ShopContent.Lifesteal), 3);
            first.Manager.EquipGun(first.Gun(GunContent.Laser));
            file = first.SaveFileBytes();
        }

        using var again = new ShopScene(file: file);
        PurchaseManager m = again.Manager;
        Assert.Equal(again.Powerup(ShopContent.Burn), m.equipSlots[0].upgradablePowerupsIndex);
        Assert.Equal(again.Powerup(ShopContent.Lifesteal), m.equipSlots[1].upgradablePowerupsIndex);
        Assert.Equal(-1, m.equipSlots[2].upgradablePowerupsIndex);
        Assert.Null(m.equippedDrops![2]);
        Assert.Equal(GunContent.Laser, again.Game.Player.Gun?.Name);
        Assert.Equal(
            [ShopContent.Burn, ShopContent.Lifesteal, ShopContent.DamageBuffDrop],
            m.GetApplicableDrops().Select(d => d.Name));
    }

    [Fact]
    public void Invalid_equips_are_refused_with_their_lines_and_change_nothing()
    {
        using var shop = new ShopScene();
        PurchaseManager m = shop.Manager;
        int gun = m.equippedGunIndex;
        m.EquipGun(m.upgradableGuns.Length);
        m.EquipGun(-1);
        // Slots 0 and 4 lie just outside the valid range of 1 to 3, while the item index 0 is
        // valid, so it is the slot check that refuses.
        m.EquipDrop(0, 0);
        m.EquipDrop(0, 4);
        // Here the slot is valid and the item index is one past the end, then negative.
        m.EquipDrop(m.upgradablePowerups.Length, 1);
        m.EquipDrop(-1, 1);
        Assert.Equal(gun, m.equippedGunIndex);
        Assert.All(m.equipSlots, s => Assert.Equal(-1, s.upgradablePowerupsIndex));
        Assert.Equal(
        [
            "PurchaseManager/EquipGun: upgradableGunIndex invalid",
            "PurchaseManager/EquipGun: upgradableGunIndex invalid",
            "PurchaseManager/EquipDrop: slot index invalid",
            "PurchaseManager/EquipDrop: slot index invalid",
            "PurchaseManager/EquipDrop: upgradablePowerupIndex invalid",
            "PurchaseManager/EquipDrop: upgradablePowerupIndex invalid",
        ], shop.Game.LogSink.Errors.ToArray());
    }

    /// <summary>
    /// The columns are the saved registry positions, the expected slots, the number of registry
    /// error lines and the number of entries the manager clears. In the last row the first 0 fills
    /// slot 1, the second 0 repeats it and is cleared, 3 fills slot 3, and the fourth entry has no
    /// slot left and is cleared too, which makes 2.
    /// </summary>
    [Theory]
    // a rejected index leaves its own slot empty, with the registry's line; the others keep their slots
    [InlineData(new[] { 999, 0, 3 }, new[] { null, ShopContent.Lifesteal, ShopContent.TripleShot }, 1, 0)]
    [InlineData(new[] { 0, -3, 3 }, new[] { ShopContent.Lifesteal, null, ShopContent.TripleShot }, 1, 0)]
    // the damage buff's old position names nothing a slot may hold: refused the same way
    [InlineData(new[] { 6, 5 }, new[] { null, ShopContent.Burn, null }, 1, 0)]
    // a repeat, or more entries than slots, is cleared with the manager's one line
    [InlineData(new[] { 0, 0, 3, 0 }, new[] { ShopContent.Lifesteal, null, ShopContent.TripleShot }, 0, 2)]
    public void A_foreign_save_keeps_every_entry_it_can_in_its_own_slot(int[] saved, string?[] slots, int registryLines, int cleared)
    {
        using var shop = new ShopScene(() =>
        {
            // The gun index -1 names no gun, so loading has to fall back to the starting gun, as
            // checked further down.
            SaveData.saveGame.purchaseData = new PurchaseData(saved, -1);
            // A rejected equipment entry must not cost the player the rest of the save; the 1234
            // shows that the currency still loads.
            SaveData.saveGame.currencyData = new CurrencyData(1234);
        });

        PurchaseManager m = shop.Manager;
        Assert.Equal(slots, m.equippedDrops!.Select(d => d?.Name));
        for (int i = 0; i < slots.Length; i++)
        {
            // Index, drop and picture are three records of the same slot and have to agree, for
            // empty slots as well.
            Assert.Equal(slots[i] is null ? -1 : shop.Powerup(slots[i]!), m.equipSlots[i].upgradablePowerupsIndex);
            Assert.Same(slots[i] is null ? m.emptySlotIcon : m.equippedDrops![i]!.Image, m.equipSlots[i].image!.Sprite);
        }

        Assert.Equal(shop.Gun(GunContent.StartingGun), m.equippedGunIndex);
        Assert.Equal(1234, shop.Currency.ownedCurrency);
        // The registry reports each bad position as it is looked up; the manager's summary comes
        // after these, and only if it cleared something.
        var expected = Enumerable.Repeat("SOReferenceObject/GetObjectAtIndex: index out of bounds", registryLines).ToList();
        if (cleared > 0)
        {
            expected.Add("PurchaseManager/Load: Cleared " + cleared + " saved equipment entries that name no item of the shop or repeat one");
        }

        Assert.Equal(expected, shop.Game.LogSink.Errors.ToArray());

        // a round start finds an effect for every equipped drop
        Assert.DoesNotContain(m.GetApplicableDrops().Take(m.GetApplicableDrops().Count - 1), d => d.Name == ShopContent.DamageBuffDrop);
    }

    /// <summary>
    /// Burn goes into slot 1, Slow into slot 2, then Burn into slot 3. The last step empties slot
    /// 1, giving -1, Slow, Burn; without it one drop would fill two slots.
    /// </summary>
    [Fact]
    public void An_item_sits_in_one_slot_at_most_and_equipping_it_elsewhere_moves_it()
    {
        using var shop = new ShopScene();
        PurchaseManager m = shop.Manager;
        int burn = shop.Powerup(ShopContent.Burn);
        int slow = shop.Powerup(ShopContent.Slow);
        m.EquipDrop(burn, 1);
        m.EquipDrop(slow, 2);
        m.EquipDrop(burn, 3);
        Assert.Equal([-1, slow, burn], m.equipSlots.Select(s => s.upgradablePowerupsIndex));
        Assert.Same(m.emptySlotIcon, m.equipSlots[0].image!.Sprite);
        Assert.Equal([null, ShopContent.Slow, ShopContent.Burn], m.equippedDrops!.Select(d => d?.Name));
        Assert.Equal([ShopContent.Slow, ShopContent.Burn, ShopContent.DamageBuffDrop], m.GetApplicableDrops().Select(d => d.Name));
        // The empty first slot is left out of the save, so two entries are stored, in slot order.
        Assert.Equal([ShopScene.RegistryIndex(ShopContent.Slow), ShopScene.RegistryIndex(ShopContent.Burn)], SaveData.saveGame.purchaseData!.applicableDrops!);

        // equipping it again where it already is changes nothing else
        m.EquipDrop(burn, 3);
        Assert.Equal([-1, slow, burn], m.equipSlots.Select(s => s.upgradablePowerupsIndex));
        Assert.Empty(shop.Game.LogSink.Errors);
    }

    [Fact]
    public void Buying_a_power_up_fills_the_first_empty_slot_and_never_a_second_one()
    {
        using var shop = new ShopScene();
        PurchaseManager m = shop.Manager;
        shop.Give(1_000_000);
        int burn = shop.Powerup(ShopContent.Burn);
        int slow = shop.Powerup(ShopContent.Slow);
        m.EquipDrop(burn, 1);
        m.UpgradePowerup(slow);
        // Slot 1 is taken by Burn, so the purchase puts Slow into slot 2.
        Assert.Equal([burn, slow, -1], m.equipSlots.Select(s => s.upgradablePowerupsIndex));

        // an upgrade of an equipped one leaves it where it is; a passive item is never a drop
        m.UpgradePowerup(slow);
        m.UpgradePowerup(shop.Powerup(ShopContent.Missiles));
        Assert.Equal([burn, slow, -1], m.equipSlots.Select(s => s.upgradablePowerupsIndex));

        // with every slot full a purchase leaves the equipment as it is
        int lifesteal = shop.Powerup(ShopContent.Lifesteal);
        // Lifesteal takes the last free slot, so the Triple Shot bought next is owned but not
        // equipped.
        m.UpgradePowerup(lifesteal);
        int triple = shop.Powerup(ShopContent.TripleShot);
        m.UpgradePowerup(triple);
        Assert.Equal([burn, slow, lifesteal], m.equipSlots.Select(s => s.upgradablePowerupsIndex));
        Assert.True(shop.PowerupUpgrader(ShopContent.TripleShot).IsOwned);
        Assert.Empty(shop.Game.LogSink.Errors);
    }

    /// <summary>
    /// A manager whose start-up has not run has loaded no equipment, and saving from it would
    /// replace the player's with nothing. Its object is created inactive to keep the start-up from
    /// running.
    /// </summary>
    [Fact]
    public void Nothing_is_saved_before_the_start_up_has_run()
    {
        using var shop = new ShopScene();
        // With the data set to null, a write by the late manager would be visible as an object.
        SaveData.saveGame.purchaseData = null;
        GameObject obj = shop.Game.App.Engine.CreateObject("LatePurchaseManager", active: false);
        PurchaseManager late = obj.AddComponent<PurchaseManager>();
        late.Save();
        Assert.Null(SaveData.saveGame.purchaseData);
        // The started manager does write, which shows that the null above came from the missing
        // start-up and not from Save as such.
        shop.Manager.Save();
        Assert.NotNull(SaveData.saveGame.purchaseData);
    }

    /// <summary>
    /// The gun named for the run is equipped in place of the saved one, but Save goes on writing
    /// the saved index. A call of EquipGun ends that: from then on the save follows the equipped
    /// gun.
    /// </summary>
    [Fact]
    public void A_gun_given_for_the_run_wins_over_the_saved_one_and_the_save_keeps_its_own()
    {
        int scatter = Array.IndexOf(GunContent.GunNames, GunContent.Scattergun);
        using var shop = new ShopScene(() => SaveData.saveGame.purchaseData = new PurchaseData([], scatter), gun: "rapid");
        Assert.Equal(GunContent.Rapid, shop.Game.Player.Gun?.Name);
        Assert.Equal(GunContent.Rapid, shop.Manager.equippedGun?.Name);
        shop.Manager.Save();
        Assert.Equal(scatter, SaveData.saveGame.purchaseData!.equippedGunIndex);

        // once the player picks a gun in the shop, that is what the save keeps
        shop.Manager.EquipGun(shop.Gun(GunContent.Laser));
        Assert.Equal(shop.Gun(GunContent.Laser), SaveData.saveGame.purchaseData!.equippedGunIndex);
    }

    /// <summary>
    /// EquipForThisRun replaces what drops during play, so Burn is gone from the applicable drops,
    /// while Save still writes Burn as the stored equipment.
    /// </summary>
    [Fact]
    public void Drops_equipped_for_the_run_drop_while_the_save_keeps_the_saved_ones()
    {
        int burn = ShopScene.RegistryIndex(ShopContent.Burn);
        using var shop = new ShopScene(() => SaveData.saveGame.purchaseData = new PurchaseData([burn], 0));
        DroppableObject slow = shop.PowerupUpgrader(ShopContent.Slow).droppableObject;
        shop.Manager.EquipForThisRun([slow]);
        Assert.Equal([ShopContent.Slow, ShopContent.DamageBuffDrop], shop.Manager.GetApplicableDrops().Select(d => d.Name));
        shop.Manager.Save();
        Assert.Equal([burn], SaveData.saveGame.purchaseData!.applicableDrops!);
    }

    [Fact]
    public void The_shield_item_gives_the_craft_its_shield_and_its_strength()
    {
        using var shop = new ShopScene();
        ItemUpgrader shield = shop.PowerupUpgrader(ShopContent.Shield);
        // The craft holds the same upgrader object as the shop, so a purchase reaches it without
        // being handed over.
        Assert.Same(shield, shop.Game.Player.shieldPurchaser);
        Assert.False(shop.Game.Player.ShieldOwned);
        shop.Give(100_000);
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Shield));
        // The first purchase brings level 0 and with it the shield; the second brings level 1,
        // whose value the shield strength must show.
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Shield));
        Assert.True(shop.Game.Player.ShieldOwned);
        Assert.Equal(shield.UpgradeLevels[1].parameterValue, shop.Game.Player.maxShieldHP.Value);
    }

    /// <summary>
    /// The grant writes the first level's value into the parameter and gives the craft its shield,
    /// while the level stays at -1. The shop therefore still asks the first price, and no save
    /// entry appears.
    /// </summary>
    [Fact]
    public void A_passive_item_granted_for_the_run_arms_the_craft_without_a_purchase_or_a_save()
    {
        using var shop = new ShopScene();
        ItemUpgrader shield = shop.PowerupUpgrader(ShopContent.Shield);
        shield.GrantForThisRun();
        Assert.True(shop.Game.Player.ShieldOwned);
        Assert.Equal(shield.UpgradeLevels[0].parameterValue, shop.Game.Player.maxShieldHP.Value);
        Assert.False(shield.IsOwned);
        Assert.Equal(shield.UpgradeLevels[0].costToUnlock, shield.CurrentUpgradeCost);
        Assert.False(SaveData.saveGame.itemUpgraderData.ContainsKey(shield.Name));
    }

    [Fact]
    public void The_state_digest_tells_a_purchase_and_an_equip_apart()
    {
        using var shop = new ShopScene();
        shop.Give(100_000);
        string Digest() => shop.Game.App.Report.DigestState(shop.Game.App.Engine).Hex;
        string start = Digest();
        // Two digests of an unchanged state have to be equal, or the differences below would prove
        // nothing.
        Assert.Equal(start, Digest());
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Burn));
        string bought = Digest();
        // The purchase has already put Burn into the free slot 1, so this moves it to slot 2: the
        // digest has to see which slot holds the drop and not just that it is equipped.
        shop.Manager.EquipDrop(shop.Powerup(ShopContent.Burn), 2);
        string equipped = Digest();
        Assert.Equal(3, new[] { start, bought, equipped }.Distinct().Count());
    }

    [Fact]
    public void Purchases_and_equipment_survive_a_restart_in_a_file_the_save_format_reads()
    {
        byte[] file;
        using (var first = new ShopScene())
        {
            first.Give(20_000);
            first.Manager.UpgradeGun(first.Gun(GunContent.Scattergun));
            first.Manager.UpgradePowerup(first.Powerup(ShopContent.DoubleShot));
            // The second purchase raises the Double Shot from level 0 to 1, while the gun's single
            // purchase leaves it at 0; both numbers are looked for in the file.
            first.Manager.UpgradePowerup(first.Powerup(ShopContent.DoubleShot));
            first.Manager.EquipGun(first.Gun(GunContent.Scattergun));
            first.Manager.EquipDrop(first.Powerup(ShopContent.DoubleShot), 1);
            // Entering and leaving the shop is what writes the file here, so the bytes come from
            // the way a player saves.
            first.Game.Ui.OnShopButtonPressed();
            first.Game.Ui.OnShopBackButtonPressed();
            file = File.ReadAllBytes(SaveData.SaveFilePath);
        }

        // The bytes are decoded directly first, apart from the loading that the second scene does,
        // so a wrong file and a wrong load fail at different assertions.
        BinaryDataContainer decoded = SaveFormat.TryDecode(file, out _)!;
        Assert.Equal(1, decoded.itemUpgraderData[ShopContent.UpgraderName(ShopContent.DoubleShot)].currentUpgradeLevel);
        Assert.Equal(0, decoded.itemUpgraderData[ShopContent.UpgraderName(GunContent.Scattergun)].currentUpgradeLevel);
        Assert.Equal([ShopScene.RegistryIndex(ShopContent.DoubleShot)], decoded.purchaseData!.applicableDrops!);

        using var again = new ShopScene(file: file);
        Assert.Equal(1, again.PowerupUpgrader(ShopContent.DoubleShot).currentUpgradeLevel);
        Assert.True(again.GunUpgrader(GunContent.Scattergun).IsOwned);
        Assert.Equal(GunContent.Scattergun, again.Game.Player.Gun?.Name);
        Assert.Equal(again.Powerup(ShopContent.DoubleShot), again.Manager.equipSlots[0].upgradablePowerupsIndex);
    }
}
