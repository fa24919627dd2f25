using System.Globalization;
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>
/// One card of the shop: the item's icon, name, drop rate and description, then either its lock and
/// unlock price or its next upgrade and price, and an equip button. It redraws on the purchase manager's
/// start-up, after each upgrade of its item, and when anything is equipped.
/// </summary>
public sealed class ShopItem : Component
{
    public ItemUpgrader? item;

    public float maxIconWidth = 300f;

    public float maxIconHeight = 100f;

    public GameObject? lockIcon;

    public Image? icon;

    public TextLabel? nameText;

    public TextLabel? dropRateText;

    public TextLabel? descriptionText;

    public TextLabel? nextUpgradeText;

    public GameObject? unlockButton;

    public TextLabel? unlockCostText;

    public GameObject? upgradeButton;

    public TextLabel? upgradeCostText;

    /// <summary>Hold the unlock and upgrade buttons shut while the price is out of reach; may be none.</summary>
    public PriceGate? unlockGate;

    public PriceGate? upgradeGate;

    public Button? equipButton;

    public TextLabel? equipButtonText;

    /// <summary>One pip a level, lit up to the level owned; hidden for an item bought once. May be empty.</summary>
    public Image[] levelPips = [];

    /// <summary>The level as "2/5" beside the pips; may be none.</summary>
    public TextLabel? levelText;

    public Colour pipOnColour = new(1f, 0.62f, 0.18f);

    public Colour pipOffColour = new(0.03f, 0.08f, 0.14f, 0.9f);

    /// <summary>A gun's card: its rate, damage and kick, on <see cref="statsText"/>.</summary>
    public GunType? gun;

    public TextLabel? statsText;

    /// <summary>Shown once nothing is left to buy, so a finished card does not look blank; may be none.</summary>
    public GameObject? maxedMark;

    private RectTransform? iconRectTransform;

    private RectTransform? equipButtonRectTransform;

    private RectTransform? upgradeButtonRectTransform;

    private Image? equipButtonImage;

    private PurchaseManager? subscribedManager;

    private ItemUpgrader? subscribedItem;

    /// <summary>Where the equip and upgrade buttons sit while both show; the states move them to the middle.</summary>
    private Vector2 equipButtonHome;

    private Vector2 upgradeButtonHome;

    /// <summary>Draws the whole card from its item's state.</summary>
    public void InitUI()
    {
        if (item is null)
        {
            return;
        }

        DroppableObject drop = item.droppableObject;
        if (icon is not null)
        {
            icon.Sprite = drop.Image;
            if (iconRectTransform is not null && drop.Image is { } sprite)
            {
                iconRectTransform.SizeDelta = Image.FitWithin(new Vector2(sprite.PixelWidth, sprite.PixelHeight), new Vector2(maxIconWidth, maxIconHeight));
            }
        }

        SetText(nameText, drop.ItemName);
        SetText(dropRateText, item.IsSinglePurchase || drop.DropType == DropType.Passive ? string.Empty : DropRateText(drop));
        SetText(descriptionText, DescriptionText(drop));
        SetText(unlockCostText, UnlockText(item.CurrentUpgradeCost));
        SetText(upgradeCostText, UpgradeText(item.CurrentUpgradeCost));
        ShowLevel();
        if (gun is not null)
        {
            SetText(statsText, GunStatsText(gun, ReferenceManager.instance?.Player?.knockbackForce ?? 10f));
        }

        statsText?.GameObject.SetActive(gun is not null);
        RestoreButtonPlaces();
        upgradeButton?.SetActive(true);
        unlockButton?.SetActive(true);
        equipButton?.GameObject.SetActive(true);
        lockIcon?.SetActive(true);
        nextUpgradeText?.GameObject.SetActive(true);
        maxedMark?.SetActive(false);
        if (item.IsOwned)
        {
            SetItemOwnedUI();
        }
        else
        {
            upgradeButton?.SetActive(false);
            equipButton?.GameObject.SetActive(false);
            nextUpgradeText?.GameObject.SetActive(false);
        }
    }

    /// <summary>Redraws what a purchase changes.</summary>
    public void Item_OnUpgrade()
    {
        if (item is null)
        {
            return;
        }

        DroppableObject drop = item.droppableObject;
        if (!item.IsSinglePurchase && drop.DropType != DropType.Passive)
        {
            SetText(dropRateText, DropRateText(drop));
        }

        SetText(upgradeCostText, UpgradeText(item.CurrentUpgradeCost));
        SetText(descriptionText, DescriptionText(drop));
        ShowLevel();
        RestoreButtonPlaces();
        upgradeButton?.SetActive(true);
        equipButton?.GameObject.SetActive(true);
        nextUpgradeText?.GameObject.SetActive(true);
        SetItemOwnedUI();
    }

    /// <summary>Turns the equip button into "Equip" when the card's item was replaced, "Equipped" when it came in.</summary>
    public void PurchaseManager_itemEquipped(ItemUpgrader? oldItem, ItemUpgrader newItem)
    {
        if (item is null)
        {
            return;
        }

        if (ReferenceEquals(oldItem, item))
        {
            ShowEquipped(false);
        }

        if (ReferenceEquals(newItem, item))
        {
            ShowEquipped(true);
        }
    }

    /// <summary>The owned state: no lock, the next upgrade line, and only the buttons that still apply.</summary>
    public void SetItemOwnedUI()
    {
        if (item is null)
        {
            return;
        }

        lockIcon?.SetActive(false);
        unlockButton?.SetActive(false);
        SetText(nextUpgradeText, NextUpgradeLine(item));
        if (!item.isUpgradableFurther)
        {
            maxedMark?.SetActive(item.droppableObject.DropType == DropType.Passive);
            upgradeButton?.SetActive(false);
            nextUpgradeText?.GameObject.SetActive(false);
            if (equipButtonRectTransform is not null)
            {
                equipButtonRectTransform.AnchoredPosition = new Vector2(0f, equipButtonRectTransform.AnchoredPosition.Y);
            }
        }

        if (item.droppableObject.DropType == DropType.Passive)
        {
            equipButton?.GameObject.SetActive(false);
            if (upgradeButtonRectTransform is not null)
            {
                upgradeButtonRectTransform.AnchoredPosition = new Vector2(0f, upgradeButtonRectTransform.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>"{0}% Drop rate" with the drop's probability in per cent.</summary>
    public static string DropRateText(DroppableObject drop) =>
        Number(drop.Probability.Value * 100f) + "% Drop rate";

    /// <summary>The drop's description with its upgrade parameter's current value.</summary>
    public static string DescriptionText(DroppableObject drop) =>
        Fill(drop.Description, drop.UpgradeParameter is { } p ? Number(p.Value) : string.Empty);

    /// <summary>"Next Upgrade: " and the drop's next-upgrade text with the next level's value.</summary>
    public static string NextUpgradeLine(ItemUpgrader upgrader) =>
        "Next Upgrade: " + Fill(upgrader.droppableObject.NextUpgradeText, Number(upgrader.NextUpgradeValue));

    /// <summary>Puts the value in for "{0}"; the space after it becomes a no-break space, so a line never
    /// breaks between a number and its unit ("4 s." stays whole).</summary>
    public static string Fill(string text, string value) =>
        text.Replace("{0} ", value + NoBreakSpace, StringComparison.Ordinal).Replace("{0}", value, StringComparison.Ordinal);

    public const char NoBreakSpace = '\u00A0';

    /// <summary>"5 shots/s · 10 damage · kick 2": the gun's rate, its damage a shot (pellets × damage when
    /// it fires several) and the push of one shot with the craft's knockback.</summary>
    public static string GunStatsText(GunType gun, float knockback)
    {
        ArgumentNullException.ThrowIfNull(gun);
        float damage = gun.bulletType?.damage ?? 0f;
        int pellets = Math.Max(1, (int)MathF.Round(gun.bulletsPerShot));
        string perShot = pellets > 1 ? pellets.ToString(CultureInfo.InvariantCulture) + "×" + Short(damage) : Short(damage);
        float kick = gun.shootRate > 0f ? knockback / gun.shootRate : 0f;
        return Short(gun.shootRate) + "\u00A0shots/s · " + perShot + "\u00A0damage · kick\u00A0" + Short(kick);
    }

    /// <summary>A number with at most one decimal, none when whole.</summary>
    public static string Short(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    public static string UnlockText(int cost) => cost.ToString(CultureInfo.InvariantCulture) + " Unlock";

    public static string UpgradeText(int cost) => cost.ToString(CultureInfo.InvariantCulture) + " Upgrade";

    /// <summary>A number in the general format: at most seven significant digits.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        iconRectTransform = icon?.RectTransform;
        equipButtonRectTransform = equipButton?.RectTransform;
        upgradeButtonRectTransform = upgradeButton?.GetComponent<RectTransform>();
        equipButtonImage = equipButton?.TargetGraphic as Image;
        equipButtonHome = equipButtonRectTransform?.AnchoredPosition ?? Vector2.Zero;
        upgradeButtonHome = upgradeButtonRectTransform?.AnchoredPosition ?? Vector2.Zero;
        if (item is not null)
        {
            subscribedItem = item;
            item.OnUpgrade += Item_OnUpgrade;
        }

        if (ReferenceManager.instance?.PurchaseManager is { } manager)
        {
            subscribedManager = manager;
            manager.initItemsUI += InitUI;
            manager.itemEquipped += PurchaseManager_itemEquipped;

            // a card first shown after the manager's start-up missed its announcements: it reads the
            // state itself rather than staying blank
            if (manager.IsStarted)
            {
                InitUI();
                ShowEquipped(item is not null && manager.IsEquipped(item));
            }
        }
    }

    protected override void Update()
    {
        // one comparison a frame: the price buttons open and shut as the Gears change
        if (item is null || (unlockGate is null && upgradeGate is null))
        {
            return;
        }

        int owned = ReferenceManager.instance?.CurrencyManager?.ownedCurrency ?? 0;
        int missing = item.isUpgradableFurther ? item.CurrentUpgradeCost - owned : 0;
        unlockGate?.SetMissing(missing);
        upgradeGate?.SetMissing(missing);
    }

    protected override void OnDestroy()
    {
        if (subscribedItem is not null)
        {
            subscribedItem.OnUpgrade -= Item_OnUpgrade;
        }

        if (subscribedManager is not null)
        {
            subscribedManager.initItemsUI -= InitUI;
            subscribedManager.itemEquipped -= PurchaseManager_itemEquipped;
        }
    }

    /// <summary>Lights one pip a level owned and writes "owned/levels"; an item bought once shows none.</summary>
    private void ShowLevel()
    {
        if (item is null)
        {
            return;
        }

        bool levelled = !item.IsSinglePurchase;
        int owned = item.currentUpgradeLevel + 1;
        for (int i = 0; i < levelPips.Length; i++)
        {
            Image pip = levelPips[i];
            bool shown = levelled && i < item.UpgradeLevels.Count;
            pip.GameObject.SetActive(shown);
            pip.Colour = i < owned ? pipOnColour : pipOffColour;
        }

        levelText?.GameObject.SetActive(levelled);
        SetText(levelText, owned.ToString(CultureInfo.InvariantCulture) + "/" + item.UpgradeLevels.Count.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowEquipped(bool equipped)
    {
        if (equipButton is not null)
        {
            equipButton.Interactable = !equipped;
        }

        if (equipButtonImage is not null)
        {
            Colour c = equipButtonImage.Colour;
            equipButtonImage.Colour = new Colour(c.R, c.G, c.B, equipped ? 0.8f : 1f);
        }

        SetText(equipButtonText, equipped ? "Equipped" : "Equip");
    }

    private void RestoreButtonPlaces()
    {
        // the card may be drawn again from scratch: the buttons go back before the states move them
        if (equipButtonRectTransform is not null)
        {
            equipButtonRectTransform.AnchoredPosition = equipButtonHome;
        }

        if (upgradeButtonRectTransform is not null)
        {
            upgradeButtonRectTransform.AnchoredPosition = upgradeButtonHome;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
