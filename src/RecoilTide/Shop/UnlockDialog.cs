using System.Globalization;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>Asks the player to confirm an item's first purchase: "Unlock Laser for 150 Gears?".</summary>
public sealed class UnlockDialog : ShopDialog
{
    public TextLabel? contentText;

    public Colour itemNameColor = new(1f, 0.8f, 0f);

    public AudioSource? uiAudio;

    public AudioClip? errorClip;

    public int upgraderIndex = -1;

    public bool isGun;

    public bool dataSet;

    private ItemUpgrader? upgrader;

    /// <summary>The item to unlock; writing it hands it over for the next <see cref="TryUnlock"/>.</summary>
    public ItemUpgrader? Upgrader
    {
        get => upgrader;
        set
        {
            upgrader = value;
            dataSet = true;
        }
    }

    /// <summary>The question for an item: its name in the dialog's colour and its price.</summary>
    public static string Question(Colour nameColour, string itemName, int cost) =>
        "Unlock <color=#" + nameColour.ToHtmlRgb() + ">" + itemName + "</color> for " + cost.ToString(CultureInfo.InvariantCulture) + " Gears?";

    /// <summary>Opens the question for the handed-over item (<paramref name="upgraderIndex"/> in the shop's
    /// gun or non-gun list); an item the player cannot afford sounds the refusal and opens nothing.</summary>
    public void TryUnlock(int upgraderIndex)
    {
        if (!dataSet || upgrader is null)
        {
            Log.Error("UnlockDialog/TryUnlock", "upgrader data unset. Set upgrader before calling this function");
            return;
        }

        int owned = ReferenceManager.instance?.CurrencyManager?.ownedCurrency ?? 0;
        if (owned < upgrader.CurrentUpgradeCost)
        {
            uiAudio?.PlayOneShot(errorClip);
            return;
        }

        dataSet = false;
        if (contentText is not null)
        {
            contentText.Text = Question(itemNameColor, upgrader.droppableObject.ItemName, upgrader.CurrentUpgradeCost);
        }

        this.upgraderIndex = upgraderIndex;
        isGun = upgrader.droppableObject.DropType == DropType.Gun;
        upgrader = null;
        Open();
    }

    /// <summary>Buys the item (the price is checked again) and closes.</summary>
    public void Confirm()
    {
        if (!IsOpen)
        {
            return;
        }

        if (ReferenceManager.instance?.PurchaseManager is { } manager)
        {
            if (isGun)
            {
                manager.UpgradeGun(upgraderIndex);
            }
            else
            {
                manager.UpgradePowerup(upgraderIndex);
            }
        }

        CloseDialog();
    }
}
