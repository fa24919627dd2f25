using System.Globalization;
using RecoilTide.Drops;
using RecoilTide.Shop;

namespace RecoilTide.Core;

/// <summary>
/// The autoplay bot's shopping between rounds: it opens the shop, buys the cheapest thing it can afford
/// from the guns, the power-ups and the passive items in turn until nothing is affordable, equips a gun
/// it has just unlocked, fills empty drop slots with owned power-ups, and leaves the shop (which saves).
/// It notes when the items were first owned, for balancing.
/// </summary>
public sealed class AutoplayShopper
{
    private int nextKind;

    /// <summary>Notes each call into the shop, for a replay (--record), or null.</summary>
    public Replays.ReplayRecorder? recorder;

    /// <summary>Purchases made by the bot.</summary>
    public int Purchases { get; private set; }

    /// <summary>Items the shop sells that are owned now, and the number it sells (the default gun excluded).</summary>
    public int ItemsOwned { get; private set; }

    public int ItemsForSale { get; private set; }

    /// <summary>Items at their last level.</summary>
    public int ItemsMaxed { get; private set; }

    /// <summary>"round N, M min" when the first item, half of the items, all items were owned, and all maxed; empty until then.</summary>
    public string FirstItem => When(firstItem);

    public string HalfTheItems => When(halfTheItems);

    public string AllItems => When(allItems);

    public string AllMaxed => When(allMaxed);

    // the moments themselves; their texts are made when read (for the run's report), not in the visit
    private (int Round, double Seconds)? firstItem;
    private (int Round, double Seconds)? halfTheItems;
    private (int Round, double Seconds)? allItems;
    private (int Round, double Seconds)? allMaxed;

    /// <summary>One visit to the shop after round <paramref name="round"/>, at <paramref name="seconds"/> of the run.</summary>
    public void Shop(int round, double seconds)
    {
        ReferenceManager? registry = ReferenceManager.instance;
        if (registry?.PurchaseManager is not { IsStarted: true } manager || registry.CurrencyManager is not { } currency)
        {
            return;
        }

        recorder?.BotAction(Replays.ReplayRecord.BotOpenShop);
        registry.UiManager?.OnShopButtonPressed();
        int newGun = -1;
        while (true)
        {
            bool bought = false;
            for (int k = 0; k < 3 && !bought; k++)
            {
                int kind = (nextKind + k) % 3;
                int index = Cheapest(manager, kind, currency.ownedCurrency, out bool isGun);
                if (index < 0)
                {
                    continue;
                }

                int before = manager.Purchases;
                bool wasOwned = isGun ? manager.upgradableGuns[index].upgrader.IsOwned : manager.upgradablePowerups[index].upgrader.IsOwned;
                if (isGun)
                {
                    recorder?.BotAction(Replays.ReplayRecord.BotUpgradeGun, index);
                    manager.UpgradeGun(index);
                }
                else
                {
                    recorder?.BotAction(Replays.ReplayRecord.BotUpgradePowerup, index);
                    manager.UpgradePowerup(index);
                }

                if (manager.Purchases == before)
                {
                    continue;
                }

                bought = true;
                Purchases++;
                nextKind = (kind + 1) % 3;
                if (isGun && !wasOwned)
                {
                    newGun = index;
                }
            }

            if (!bought)
            {
                break;
            }
        }

        if (newGun >= 0)
        {
            recorder?.BotAction(Replays.ReplayRecord.BotEquipGun, newGun);
            manager.EquipGun(newGun);
        }

        FillEmptySlots(manager);
        Count(manager, round, seconds);
        recorder?.BotAction(Replays.ReplayRecord.BotCloseShop);
        registry.UiManager?.OnShopBackButtonPressed();
    }

    /// <summary>The cheapest affordable item of a kind (0 guns, 1 power-ups, 2 passive items), or −1.</summary>
    private static int Cheapest(PurchaseManager manager, int kind, int gears, out bool isGun)
    {
        isGun = kind == 0;
        int best = -1;
        int bestCost = int.MaxValue;
        if (kind == 0)
        {
            for (int i = 0; i < manager.upgradableGuns.Length; i++)
            {
                Consider(manager.upgradableGuns[i].upgrader, i);
            }

            return best;
        }

        DropType wanted = kind == 1 ? DropType.Powerup : DropType.Passive;
        for (int i = 0; i < manager.upgradablePowerups.Length; i++)
        {
            if (manager.upgradablePowerups[i].upgrader.droppableObject.DropType == wanted)
            {
                Consider(manager.upgradablePowerups[i].upgrader, i);
            }
        }

        return best;

        void Consider(ItemUpgrader upgrader, int index)
        {
            int cost = upgrader.CurrentUpgradeCost;
            if (upgrader.isUpgradableFurther && cost <= gears && cost < bestCost)
            {
                best = index;
                bestCost = cost;
            }
        }
    }

    private void FillEmptySlots(PurchaseManager manager)
    {
        for (int slot = 0; slot < manager.equipSlots.Length && slot < PurchaseManager.maxApplicableDrops; slot++)
        {
            if (manager.equipSlots[slot].upgradablePowerupsIndex != -1)
            {
                continue;
            }

            for (int i = 0; i < manager.upgradablePowerups.Length; i++)
            {
                ItemUpgrader upgrader = manager.upgradablePowerups[i].upgrader;
                if (upgrader.IsOwned && upgrader.droppableObject.DropType == DropType.Powerup && !manager.IsEquipped(upgrader))
                {
                    recorder?.BotAction(Replays.ReplayRecord.BotEquipDrop, i, slot + 1);
                    manager.EquipDrop(i, slot + 1);
                    break;
                }
            }
        }
    }

    private static string When((int Round, double Seconds)? moment) => moment is not { } m ? string.Empty :
        "round " + m.Round.ToString(CultureInfo.InvariantCulture) + ", " + (m.Seconds / 60.0).ToString("0.0", CultureInfo.InvariantCulture) + " min";

    private void Count(PurchaseManager manager, int round, double seconds)
    {
        int owned = 0;
        int forSale = 0;
        int maxed = 0;
        foreach (TiedUpgradableGunItem gun in manager.upgradableGuns)
        {
            Tally(gun.upgrader);
        }

        foreach (TiedUpgradableItem item in manager.upgradablePowerups)
        {
            Tally(item.upgrader);
        }

        ItemsOwned = owned;
        ItemsForSale = forSale;
        ItemsMaxed = maxed;
        if (owned >= 1)
        {
            firstItem ??= (round, seconds);
        }

        if (forSale > 0 && owned * 2 >= forSale)
        {
            halfTheItems ??= (round, seconds);
        }

        if (forSale > 0 && owned == forSale)
        {
            allItems ??= (round, seconds);
        }

        if (forSale > 0 && maxed == forSale)
        {
            allMaxed ??= (round, seconds);
        }

        void Tally(ItemUpgrader upgrader)
        {
            if (upgrader.IsOwnedByDefault)
            {
                return;
            }

            forSale++;
            owned += upgrader.IsOwned ? 1 : 0;
            maxed += upgrader.isUpgradableFurther ? 0 : 1;
        }
    }
}
