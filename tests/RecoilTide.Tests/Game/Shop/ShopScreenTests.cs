/*
 * Works the shop screen in a started game scene: item cards, price gates, the unlock and equip
 * dialogs, the hiding equipment bar, and play by keyboard or gamepad. Most tests open the shop
 * through its button and then step the game, so that the newly shown components have had a frame
 * to start before they are read. Purchases often go straight to the purchase manager, and the
 * cards are expected to follow without being reopened. Card finds the card of an upgrader, while
 * Focus and Press stand for a player without a mouse. Slides and dialog animations take time, so
 * the game is run on before their end state is checked.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Shop;

namespace RecoilTide.Tests.Game.Shop;

/// <summary>The shop's cards, its two dialogs and the equipment bar's hider, on the real screen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShopScreenTests
{
    [Fact]
    public void The_text_formats_read_as_the_shop_writes_them()
    {
        var drop = new DroppableObject("Probe")
        {
            Probability = 0.15f,
            Description = "Lasts {0} s.",
            NextUpgradeText = "{0} s",
            UpgradeParameter = new SharedVariable<float>("ProbeParameter", 2.5f),
        };
        // The item is not owned, so its next upgrade is the first level: value 2.5 for 150. The
        // parameter also stands at 2.5, which is what the description shows.
        var item = new ItemUpgrader("ProbeUpgrader", drop, 2.5f, [new(2.5f, 150), new(1f / 3f, 300)]);
        Assert.Equal("15% Drop rate", ShopItem.DropRateText(drop));
        // a number and its unit never part at a line's end
        Assert.Equal("Lasts 2.5\u00A0s.", ShopItem.DescriptionText(drop));
        Assert.Equal("Next Upgrade: 2.5\u00A0s", ShopItem.NextUpgradeLine(item));
        Assert.Equal("150 Unlock", ShopItem.UnlockText(item.CurrentUpgradeCost));
        Assert.Equal("150 Upgrade", ShopItem.UpgradeText(150));
        // A third is cut to seven digits; numbers without a fraction that long are written as
        // short as they are.
        Assert.Equal("0.3333333", ShopItem.Number(1f / 3f));
        // The item's colour becomes hexadecimal in the text: 1, 0.8 and 0 are 255, 204 and 0, or
        // FF, CC and 00.
        Assert.Equal("Unlock <color=#FFCC00>Laser</color> for 150 Gears?", UnlockDialog.Question(new Colour(1f, 0.8f, 0f), "Laser", 150));
    }

    /// <summary>
    /// The kick is the knockback divided by the shoot rate, to one decimal at most: 10 / 5 = 2, 10
    /// / 1.5 = 6.7 and 10 / 12 = 0.8. The pellet count is written in front of the damage only when
    /// there are several, as in 6×4.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 12f, 10f, "5\u00A0shots/s · 12\u00A0damage · kick\u00A02")]
    [InlineData(1.5f, 6f, 4f, 10f, "1.5\u00A0shots/s · 6×4\u00A0damage · kick\u00A06.7")]
    [InlineData(12f, 1f, 2.5f, 10f, "12\u00A0shots/s · 2.5\u00A0damage · kick\u00A00.8")]
    public void A_gun_card_reads_its_rate_damage_and_kick(float rate, float pellets, float damage, float knockback, string expected)
    {
        var gun = new RecoilTide.Craft.GunType { shootRate = rate, bulletsPerShot = pellets, bulletType = new RecoilTide.Craft.BulletType { damage = damage } };
        Assert.Equal(expected, ShopItem.GunStatsText(gun, knockback));
    }

    [Fact]
    public void Cards_show_the_level_as_pips_and_guns_their_figures()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        ItemUpgrader slow = shop.PowerupUpgrader(ShopContent.Slow);
        ShopItem card = Card(shop, slow);
        // Turns the row of pips into text: an inactive pip gives nothing, one in the "on" colour
        // gives #, and any other gives a dot.
        string Pips() => string.Concat(card.levelPips.Select(p => !p.GameObject.ActiveSelf ? "" : p.Colour == card.pipOnColour ? "#" : "."));
        Assert.Equal(slow.UpgradeLevels.Count, card.levelPips.Length);
        Assert.Equal(".....", Pips());
        Assert.Equal("0/5", card.levelText!.Text);

        shop.Give(1_000_000);
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Slow));
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Slow));
        // Two purchases reach level index 1, but the card counts levels bought, so it lights two
        // pips and reads 2/5.
        Assert.Equal("##...", Pips());
        Assert.Equal("2/5", card.levelText.Text);
        Assert.False(card.statsText!.GameObject.ActiveSelf);

        // a gun is bought once: no pips, but its figures
        ItemUpgrader scatter = shop.GunUpgrader(GunContent.Scattergun);
        ShopItem gunCard = Card(shop, scatter);
        Assert.Empty(gunCard.levelPips);
        Assert.False(gunCard.levelText!.GameObject.ActiveSelf);
        Assert.True(gunCard.statsText!.GameObject.ActiveSelf);
        var gun = shop.Manager.upgradableGuns[shop.Gun(GunContent.Scattergun)].gun;
        // The kick on the card depends on the player's knockback as well as on the gun, so the
        // expected text is built from both.
        Assert.Equal(ShopItem.GunStatsText(gun, shop.Game.Player.knockbackForce), gunCard.statsText.Text);
    }

    /// <summary>
    /// Follows one card through its three states. Which of the lock, the unlock, upgrade and equip
    /// buttons and the next-upgrade line is shown depends on the item's level, and each purchase
    /// has to refresh all of them.
    /// </summary>
    [Fact]
    public void A_card_goes_from_locked_to_owned_to_maxed_as_its_item_is_bought()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        ItemUpgrader lifesteal = shop.PowerupUpgrader(ShopContent.Lifesteal);
        ShopItem card = Card(shop, lifesteal);

        Assert.True(card.lockIcon!.ActiveSelf);
        Assert.True(card.unlockButton!.ActiveSelf);
        Assert.False(card.upgradeButton!.ActiveSelf);
        Assert.False(card.equipButton!.GameObject.ActiveSelf);
        Assert.False(card.nextUpgradeText!.GameObject.ActiveSelf);
        Assert.Equal(lifesteal.CurrentUpgradeCost + " Unlock", card.unlockCostText!.Text);
        Assert.Equal(ShopItem.DropRateText(lifesteal.droppableObject), card.dropRateText!.Text);
        Assert.Equal("Lifesteal", card.nameText!.Text);
        Assert.Equal(ShopItem.DescriptionText(lifesteal.droppableObject), card.descriptionText!.Text);

        shop.Give(1_000_000);
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Lifesteal));
        Assert.False(card.lockIcon.ActiveSelf);
        Assert.False(card.unlockButton.ActiveSelf);
        Assert.True(card.upgradeButton.ActiveSelf);
        Assert.True(card.equipButton.GameObject.ActiveSelf);
        // The item now stands at level 0, so the price and value on offer are those of index 1.
        Assert.Equal(lifesteal.UpgradeLevels[1].costToUnlock + " Upgrade", card.upgradeCostText!.Text);
        Assert.StartsWith("Next Upgrade: ", card.nextUpgradeText.Text, StringComparison.Ordinal);
        Assert.Contains(ShopItem.Number(lifesteal.UpgradeLevels[1].parameterValue), card.nextUpgradeText.Text, StringComparison.Ordinal);

        // bought while a slot was free, it went straight into it
        Assert.Equal("Equipped", card.equipButtonText!.Text);
        // The button of an equipped item is shut; it serves only as a label.
        Assert.False(card.equipButton.Interactable);

        // Buys until no level is left; the million given above has to outlast the loop, which
        // would not end otherwise.
        while (lifesteal.isUpgradableFurther)
        {
            shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Lifesteal));
        }

        Assert.False(card.upgradeButton.ActiveSelf);
        Assert.False(card.nextUpgradeText.GameObject.ActiveSelf);
        Assert.True(card.equipButton.GameObject.ActiveSelf);
        // With the upgrade button gone, the equip button moves to the middle, at 0.
        Assert.Equal(0f, card.equipButton.RectTransform.AnchoredPosition.X);
    }

    [Fact]
    public void A_price_out_of_reach_shuts_its_button_and_a_press_shakes_it_and_says_what_is_missing()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step(2);
        ItemUpgrader scatter = shop.GunUpgrader(GunContent.Scattergun);
        ShopItem card = Card(shop, scatter);
        Button unlock = card.unlockButton!.GetComponent<Button>()!;
        PriceGate gate = card.unlockGate!;
        int price = scatter.CurrentUpgradeCost;
        // Leaves the balance 150 below the price, the amount the gate has to report as missing.
        shop.Give(price - 150);
        shop.Game.Step();

        Assert.False(unlock.Interactable);
        Assert.Equal(150, gate.Missing);
        Assert.Equal(GameTheme.DangerText, card.unlockCostText!.Colour);

        // a real press on it: no dialog, a shake, the missing amount, the error sound's way
        Vector2 home = unlock.RectTransform.AnchoredPosition;
        var pointer = shop.Game.App.Engine.GetSystem<InputSystem>().State;
        Vector2 at = unlock.RectTransform.ScreenRect.Center;
        // A press takes one frame with the pointer down and another with it up. The 12 steps after
        // the release stop the game in the middle of the shake, while the button is off its place
        // and the missing amount is shown.
        pointer.SetPointer(at, down: true);
        shop.Game.Step();
        pointer.SetPointer(at, down: false);
        shop.Game.Step(12);
        Assert.Equal(1, gate.RefusedPresses);
        Assert.False(shop.Game.Ui.shopScreen!.GetComponentInChildren<UnlockDialog>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.NotEqual(home, unlock.RectTransform.AnchoredPosition);
        Assert.True(gate.shortfallText!.GameObject.ActiveSelf);
        Assert.Equal("Need 150 more", gate.shortfallText.Text);
        Assert.Equal(price - 150, shop.Currency.ownedCurrency);

        // Two seconds are enough for both to end: the button has to be back exactly where it was,
        // or repeated presses would make it wander.
        shop.Game.Host.RunFor(2.0);
        Assert.Equal(home, unlock.RectTransform.AnchoredPosition);
        Assert.False(gate.shortfallText.GameObject.ActiveSelf);

        // once the Gears are there the button opens, in its own colours
        shop.Give(150);
        // The gate notices the new balance on the next frame, not within the call that adds it.
        shop.Game.Step();
        Assert.True(unlock.Interactable);
        Assert.Equal(0, gate.Missing);
        Assert.Equal(gate.affordableColour, card.unlockCostText.Colour);
        Assert.True(shop.Game.App.Engine.GetSystem<EventSystem>().IsReachable(unlock));
        Assert.Empty(shop.Game.LogSink.Errors);
    }

    /// <summary>
    /// Compares two kinds of card after a purchase. The gun has no level left and can be equipped,
    /// so its equip button stands alone at 0; the shield has levels left but is passive, so its
    /// upgrade button takes that place.
    /// </summary>
    [Fact]
    public void A_single_purchase_gun_loses_its_drop_rate_and_upgrade_and_a_passive_item_never_shows_an_equip_button()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        shop.Give(1_000_000);
        ShopItem laser = Card(shop, shop.GunUpgrader(GunContent.Laser));
        shop.Manager.UpgradeGun(shop.Gun(GunContent.Laser));
        Assert.Equal(string.Empty, laser.dropRateText!.Text);
        Assert.False(laser.upgradeButton!.ActiveSelf);
        Assert.False(laser.nextUpgradeText!.GameObject.ActiveSelf);
        Assert.True(laser.equipButton!.GameObject.ActiveSelf);
        Assert.Equal(0f, laser.equipButton.RectTransform.AnchoredPosition.X);

        ItemUpgrader shieldItem = shop.PowerupUpgrader(ShopContent.Shield);
        ShopItem shield = Card(shop, shieldItem);
        Assert.Equal(string.Empty, shield.dropRateText!.Text);
        shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Shield));
        Assert.False(shield.equipButton!.GameObject.ActiveSelf);
        Assert.True(shield.upgradeButton!.ActiveSelf);
        Assert.Equal(0f, shield.upgradeButton.GetComponent<RectTransform>()!.AnchoredPosition.X);
        while (shieldItem.isUpgradableFurther)
        {
            shop.Manager.UpgradePowerup(shop.Powerup(ShopContent.Shield));
        }

        // With no level left a passive item has no button to show at all, so the maxed mark stands
        // in for them.
        Assert.False(shield.equipButton.GameObject.ActiveSelf);
        Assert.False(shield.upgradeButton.ActiveSelf);
        Assert.True(shield.maxedMark!.ActiveSelf);
    }

    [Fact]
    public void Equipping_gun_B_frees_gun_A_s_button_and_an_icon_fits_its_limits()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        ShopItem a = Card(shop, shop.GunUpgrader(GunContent.StartingGun));
        ShopItem b = Card(shop, shop.GunUpgrader(GunContent.Scattergun));
        Assert.Equal("Equipped", a.equipButtonText!.Text);
        Assert.False(a.equipButton!.Interactable);

        shop.Give(1_000_000);
        shop.Manager.UpgradeGun(shop.Gun(GunContent.Scattergun));
        // Buying a gun does not equip it, unlike a power-up with a free slot, so it takes this
        // call to change both cards.
        shop.Manager.EquipGun(shop.Gun(GunContent.Scattergun));
        Assert.Equal("Equip", a.equipButtonText.Text);
        Assert.True(a.equipButton.Interactable);
        // The frame's opacity has to follow the state: full on the gun that can be equipped, 0.8
        // on the one that is.
        Assert.Equal(1f, ((Image)a.equipButton.TargetGraphic!).Colour.A);
        Assert.Equal("Equipped", b.equipButtonText!.Text);
        Assert.False(b.equipButton!.Interactable);
        Assert.Equal(0.8f, ((Image)b.equipButton.TargetGraphic!).Colour.A);

        // every icon is within its card's limits, its proportions kept
        foreach (ShopItem card in Cards(shop))
        {
            // An icon is scaled to fit both limits, so a wide sprite is bounded by the width and a
            // tall one by the height. The ratio is compared to two decimals, since the scaled
            // sizes are rounded floats.
            var size = card.icon!.RectTransform.SizeDelta;
            Assert.True(size.X <= card.maxIconWidth + 0.01f && size.Y <= card.maxIconHeight + 0.01f, card.Name + " " + size);
            var sprite = card.icon.Sprite!;
            Assert.Equal(sprite.PixelWidth / (float)sprite.PixelHeight, size.X / size.Y, 2);
        }
    }

    [Fact]
    public void The_unlock_dialog_opens_only_for_an_affordable_item_and_its_confirm_buys_it()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        UnlockDialog dialog = shop.Game.Ui.shopScreen!.GetComponentInChildren<UnlockDialog>(includeInactive: true)!;
        ItemUpgrader rapid = shop.PowerupUpgrader(ShopContent.FireRateBoost);
        int price = rapid.CurrentUpgradeCost;
        // One short of the price, so that a single Gear decides between refusal and opening.
        shop.Give(price - 1);

        // Without an upgrader set beforehand the dialog logs an error and does nothing.
        dialog.TryUnlock(0);
        Assert.Equal(["UnlockDialog/TryUnlock: upgrader data unset. Set upgrader before calling this function"], shop.Game.LogSink.Errors.ToArray());
        dialog.Upgrader = rapid;
        dialog.TryUnlock(shop.Powerup(ShopContent.FireRateBoost));
        Assert.False(dialog.GameObject.ActiveSelf);
        // A refusal for lack of currency keeps the upgrader that was set, so the next try can do
        // without setting it again. Opening uses it up, and dataSet turns false.
        Assert.True(dialog.dataSet);

        shop.Give(1);
        dialog.TryUnlock(shop.Powerup(ShopContent.FireRateBoost));
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.False(dialog.dataSet);
        Assert.False(dialog.isGun);
        Assert.Equal(UnlockDialog.Question(dialog.itemNameColor, rapid.droppableObject.ItemName, price), dialog.contentText!.Text);

        // The price is taken on confirming, not on opening; the balance was exactly the price, so
        // 0 is left.
        dialog.Confirm();
        Assert.True(rapid.IsOwned);
        Assert.Equal(0, shop.Currency.ownedCurrency);
        // The dialog closes over time, so it is given a second before it counts as gone.
        shop.Game.Host.RunFor(1.0);
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_equip_dialog_opens_on_slot_one_and_equips_into_the_slot_chosen()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        EquipDropDialog dialog = shop.Game.Ui.shopScreen!.GetComponentInChildren<EquipDropDialog>(includeInactive: true)!;
        int burn = shop.Powerup(ShopContent.Burn);
        // A choice of slot 3 made before the opening must not survive it: EquipDrop sets the
        // selection back to index 0.
        dialog.SlotSelected(3);
        dialog.EquipDrop(burn);
        Assert.Equal(0, dialog.selectedSlotIndex);

        // the first opening in a session starts the dialog: its picture is read a frame later, when
        // that start has run
        shop.Game.Step();
        AssertOnlySlotOneShowsChosen(dialog);

        // SlotSelected counts from 1, so 0 and 4 are the nearest values outside the three slots;
        // both are refused and the selection stays.
        dialog.SlotSelected(0);
        dialog.SlotSelected(4);
        Assert.Equal(0, dialog.selectedSlotIndex);
        Assert.Equal(["EquipDropDialog/SlotSelected: slotID too low", "EquipDropDialog/SlotSelected: slotID too high"], shop.Game.LogSink.Errors.ToArray());

        // Slot 3 becomes index 2, and SlotChosen equips the drop the dialog was opened for into
        // it.
        dialog.SlotSelected(3);
        dialog.SlotChosen();
        Assert.Equal(burn, shop.Manager.equipSlots[2].upgradablePowerupsIndex);
        Assert.Equal(-1, shop.Manager.equipSlots[0].upgradablePowerupsIndex);

        // every later opening is on slot 1 again
        shop.Game.Host.RunFor(1.0);
        // The dialog was last left on slot 3, so this opening shows whether both the selection and
        // its pictures are set back.
        dialog.EquipDrop(shop.Powerup(ShopContent.Slow));
        shop.Game.Step();
        AssertOnlySlotOneShowsChosen(dialog);
    }

    /// <summary>
    /// Compares the selection with the pictures of all slots, since either could be reset without
    /// the other.
    /// </summary>
    private static void AssertOnlySlotOneShowsChosen(EquipDropDialog dialog)
    {
        Assert.Equal(0, dialog.selectedSlotIndex);
        for (int i = 0; i < dialog.equipSlots.Length; i++)
        {
            SlotSelector slot = dialog.equipSlots[i];
            Assert.Same(i == 0 ? slot.selectedSprite : slot.deselectedSprite, slot.image!.Sprite);
        }
    }


    [Fact]
    public void The_bar_slides_out_once_for_another_page_and_back_on_its_own()
    {
        using var shop = new ShopScene();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step();
        var hiders = new List<EquippedItemsHider>();
        shop.Game.Ui.shopScreen!.GetComponentsInChildren(hiders);
        // The screen holds several hiders; the one wanted is the bar that belongs to page 1.
        EquippedItemsHider hider = hiders.First(h => h.visiblePanel == 1);
        float home = hider.Transform.LocalPosition.Y;
        float height = hider.GetComponent<RectTransform>()!.RectSize.Y;

        // Told twice of the same page, the bar must move by its height once. A second slide would
        // end at home - 2 × height.
        hider.OnPanelChanged(2);
        hider.OnPanelChanged(2);
        shop.Game.Host.RunFor(1.0);
        Assert.True(hider.IsHidden);
        Assert.Equal(home - height, hider.Transform.LocalPosition.Y, 2);

        // Returning to its own page brings the bar back to the height it started from, without
        // drift.
        hider.OnPanelChanged(1);
        shop.Game.Host.RunFor(1.0);
        Assert.False(hider.IsHidden);
        Assert.Equal(home, hider.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Plays the whole way without a pointer: turn the page, unlock an item through the dialog,
    /// then equip it into a chosen slot. Each step depends on the focus the one before has left, so
    /// the order cannot be changed.
    /// </summary>
    [Fact]
    public void A_keyboard_or_gamepad_player_pages_unlocks_in_the_dialog_and_picks_a_slot()
    {
        using var shop = new ShopScene();
        shop.Give(100_000);
        var events = shop.Game.App.Engine.GetSystem<EventSystem>();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step(2);

        // every slot holds something, so the purchase below is not equipped on its own
        shop.Manager.EquipDrop(shop.Powerup(ShopContent.FireRateBoost), 1);
        shop.Manager.EquipDrop(shop.Powerup(ShopContent.DoubleShot), 2);
        shop.Manager.EquipDrop(shop.Powerup(ShopContent.TripleShot), 3);

        // the page arrow by Tab, pressed with the gamepad's A
        Focus(shop, events, "NextPage");
        Press(shop, InputButtons.Submit | InputButtons.FromGamepad);
        shop.Game.Host.RunFor(1.0);
        Assert.Equal(2, shop.Game.Ui.shopScreen!.GetComponentInChildren<RecoilTide.Presentation.MultipanelScroller>()!.currentPanel);

        // the first power-up's unlock, then the dialog's own button has the focus
        Focus(shop, events, "UnlockButton");
        Press(shop, InputButtons.Submit);
        shop.Game.Host.RunFor(0.5);
        Assert.Equal("ConfirmButton", events.Selected?.GameObject.Name);
        Press(shop, InputButtons.Submit);
        shop.Game.Host.RunFor(0.5);
        Assert.Equal(1, shop.Manager.Purchases);

        // The three drops put into the slots above were equipped without being bought, so the item
        // just unlocked is the only one owned and Single can find it.
        ItemUpgrader bought = shop.Manager.upgradablePowerups.Select(p => p.upgrader).Single(u => u.IsOwned);
        Focus(shop, events, "EquipButton");
        Press(shop, InputButtons.Submit);
        shop.Game.Host.RunFor(0.5);
        Assert.Equal("Slot1", events.Selected?.GameObject.Name);
        // The focus starts on Slot1, and each press to the right moves it on by one, to Slot2 and
        // then Slot3.
        Press(shop, InputButtons.Right);
        Press(shop, InputButtons.Right);
        Assert.Equal("Slot3", events.Selected?.GameObject.Name);
        Press(shop, InputButtons.Submit);
        // The cards behind the dialog have an EquipButton as well, so the name alone would not
        // tell them from the dialog's own.
        Focus(shop, events, "EquipButton", within: "EquipDropDialog");
        Press(shop, InputButtons.Submit);
        shop.Game.Host.RunFor(0.5);
        // Slot 3 is index 2; the new drop has replaced the Triple Shot that was there.
        Assert.Same(bought.droppableObject, shop.Manager.equippedDrops![2]);
    }

    /// <summary>
    /// Goes up from page 1 to 3 and down again, by key and by gamepad in turn. The third press each
    /// way stays on 3 or 1: the pages stop at their ends and do not wrap around.
    /// </summary>
    [Fact]
    public void Page_keys_and_shoulders_turn_the_pages_but_not_behind_an_open_dialog()
    {
        using var shop = new ShopScene();
        shop.Give(100_000);
        var events = shop.Game.App.Engine.GetSystem<EventSystem>();
        shop.Game.Ui.OnShopButtonPressed();
        shop.Game.Step(2);
        var scroller = shop.Game.Ui.shopScreen!.GetComponentInChildren<RecoilTide.Presentation.MultipanelScroller>()!;

        (InputButtons Press, int Page)[] steps =
        [
            (InputButtons.PageNext, 2), (InputButtons.PageNext | InputButtons.FromGamepad, 3), (InputButtons.PageNext, 3),
            (InputButtons.PagePrevious, 2), (InputButtons.PagePrevious | InputButtons.FromGamepad, 1), (InputButtons.PagePrevious, 1),
        ];
        foreach ((InputButtons press, int page) in steps)
        {
            Press(shop, press);
            shop.Game.Host.RunFor(1.0);
            Assert.Equal(page, scroller.currentPanel);
        }

        // the unlock dialog has the keys while it is open
        Focus(shop, events, "UnlockButton");
        Press(shop, InputButtons.Submit);
        shop.Game.Host.RunFor(0.5);
        Assert.Equal("ConfirmButton", events.Selected?.GameObject.Name);
        Press(shop, InputButtons.PageNext);
        shop.Game.Host.RunFor(1.0);
        // Still on page 1, where the steps above ended, so the key did not reach the pages behind
        // the dialog.
        Assert.Equal(1, scroller.currentPanel);
    }

    /// <summary>
    /// Tabs forward until the focus is on an object of that name, inside the named parent if one is
    /// given. The first match wins, and 60 presses without one fail the test instead of looping for
    /// ever.
    /// </summary>
    private static void Focus(ShopScene shop, EventSystem events, string name, string? within = null)
    {
        for (int i = 0; i < 60; i++)
        {
            Press(shop, InputButtons.Next);
            if (events.Selected is { } s && s.GameObject.Name == name && (within is null || HasParent(s.Transform, within)))
            {
                return;
            }
        }

        Assert.Fail("No focus reached " + name);
    }

    /// <summary>
    /// The search starts at the transform itself, so an object of that name counts as its own
    /// parent; it ends at the root, where Parent is null.
    /// </summary>
    private static bool HasParent(Transform t, string name)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Holds the buttons for one frame and lets go for the next. The empty frame matters: without
    /// it two calls with the same button would look like one long hold and not two presses.
    /// </summary>
    private static void Press(ShopScene shop, InputButtons buttons)
    {
        InputState input = shop.Game.App.Engine.GetSystem<InputSystem>().State;
        input.Held = buttons;
        shop.Game.Step();
        input.Held = InputButtons.None;
        shop.Game.Step();
    }

    private static List<ShopItem> Cards(ShopScene shop)
    {
        var cards = new List<ShopItem>();
        shop.Game.Ui.shopScreen!.GetComponentsInChildren(cards);
        return cards;
    }

    /// <summary>
    /// Matches the upgrader by reference, so an equal-looking item does not count, and Single fails
    /// the test if an item has no card or two.
    /// </summary>
    private static ShopItem Card(ShopScene shop, ItemUpgrader item) => Cards(shop).Single(c => ReferenceEquals(c.item, item));
}
