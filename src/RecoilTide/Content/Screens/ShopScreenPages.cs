/*
 * Fills the shop frame that ShopScreen.Build made: one masked row holds three pages side by side,
 * and a MultipanelScroller shifts that row by one page width at a time. Build runs once and needs
 * the manager's gun and power-up lists already filled, because each entry becomes a card. It makes
 * the two shared dialogs first, since the cards' button actions capture them, and the equipment
 * bar last, since the bar listens to the scroller. Its results leave through fields: each card's
 * parts go to its ShopItem, and the slot pictures go to the PurchaseManager. Panels are counted
 * from 1 in scroller events, while pages and lists are indexed from 0.
 */
using System.Numerics;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Shop;

namespace RecoilTide.Content.Screens;

/// <summary>
/// The shop's contents: three pages of item cards (guns, power-ups, passive items) that slide in a
/// masked frame, the page arrows and the page's name, the equipment bar (the gun slot on the guns'
/// page, the three drop slots on the power-ups' page), and the unlock and slot dialogs over it all.
/// </summary>
internal static class ShopScreenPages
{
    /// <summary>The frame the pages fill: the shop card's inset.</summary>
    public static readonly Vector2 PageSize = new(1528f, 590f);

    /// <summary>
    /// Two lines of cards fit a page: 14.5 + 280 + 14.5 + 280 = 589 of its 590 height. A seventh
    /// card on one page would start a third line at 603.5, below the mask's edge, and not be seen.
    /// </summary>
    public static readonly Vector2 CardSize = new(490f, 280f);

    /// <summary>
    /// The space left by three cards is shared by four gaps, one before each card and one after the
    /// last: (1528 - 1470) / 4 = 14.5. The numbers repeat the widths in PageSize and CardSize, so
    /// change them together.
    /// </summary>
    private const float Gap = (1528f - (3f * 490f)) / 4f;

    /// <summary>
    /// The order is fixed by Build, which puts guns on page 0, power-ups on 1 and passive items on
    /// 2. The count also appears as the row's three page widths, the page array's length and the
    /// first "1 / 3", so a fourth name needs those changed too.
    /// </summary>
    public static readonly string[] PageNames = ["Guns", "Power-ups", "Passive items"];

    /// <summary>
    /// Shared by the gun slot and the drop slots, so the bar keeps one look.
    /// </summary>
    private static readonly Colour SlotColour = GameTheme.Track;

    /// <summary>
    /// The frame must already hang under the shop card, and the card under the screen: both are
    /// found by walking up from it. The manager is written to as well as read, as it receives the
    /// equipment bar's pictures. The screens argument takes no part in the building.
    /// </summary>
    public static void Build(RectTransform frame, PurchaseManager manager, GameInterface screens)
    {
        // The row is three pages wide, so without the mask the neighbouring pages would show
        // beside the frame.
        frame.GameObject.AddComponent<RectMask>();
        Transform card = frame.Transform.Parent!;
        Transform screen = card.Parent!;

        // The row's anchor and pivot are both at the frame's left middle, so at offset 0 the first
        // page fills the frame, and an offset of -1528 brings in the second.
        RectTransform row = UiFactory.CreateGroup(frame.Transform, "Pages");
        row.Place(new Vector2(0f, 0.5f), new Vector2(PageSize.X * 3f, PageSize.Y), Vector2.Zero, new Vector2(0f, 0.5f));
        RectTransform[] pages = new RectTransform[3];
        for (int i = 0; i < pages.Length; i++)
        {
            // Page i starts i page widths along the row: 0, 1528 and 3056.
            pages[i] = UiFactory.CreateGroup(row.Transform, PageNames[i]);
            pages[i].Place(new Vector2(0f, 0.5f), PageSize, new Vector2(i * PageSize.X, 0f), new Vector2(0f, 0.5f));
        }

        // The dialogs hang from the screen and not from the frame, so the page mask can't clip
        // them and they don't slide with the row. The cards below share this one pair.
        UnlockDialog unlock = BuildUnlockDialog(screen, manager);
        EquipDropDialog slots = BuildEquipDialog(screen, manager);

        for (int g = 0; g < manager.upgradableGuns.Length; g++)
        {
            // A for loop has one variable for all its turns, so the button actions need a copy of
            // their own. Capturing g would leave every card acting on the index one past the last
            // gun.
            int index = g;
            ItemUpgrader upgrader = manager.upgradableGuns[g].upgrader;
            BuildCard(pages[0].Transform, g, upgrader, unlock,
                () => manager.UpgradeGun(index), () => manager.EquipGun(index), gun: manager.upgradableGuns[g].gun);
        }

        // Two separate counters give the place on the page, while p remains the index in the
        // manager's list. For a list of power-up, passive, power-up the places are 0, 0, 1 and the
        // indexes 0, 1, 2.
        int powerups = 0;
        int passives = 0;
        for (int p = 0; p < manager.upgradablePowerups.Length; p++)
        {
            int index = p;
            ItemUpgrader upgrader = manager.upgradablePowerups[p].upgrader;
            // The drop's type alone decides the page. Both kinds keep their index in the one
            // upgradablePowerups list, which UpgradePowerup and EquipDrop are called with.
            bool passive = upgrader.droppableObject.DropType == DropType.Passive;
            BuildCard(passive ? pages[2].Transform : pages[1].Transform, passive ? passives++ : powerups++, upgrader, unlock,
                () => manager.UpgradePowerup(index), () => slots.EquipDrop(index), passiveIndex: passive ? index : -1);
        }

        // the page's name and the arrows share the card's foot with the way back
        TextLabel pageName = (card.Find("Subtitle")?.GameObject.GetComponent<TextLabel>())!;
        // The shop's subtitle is reused as the page's name. It is looked up by the name
        // "Subtitle", so a card without such a child, or with no TextLabel on it, makes this line
        // throw.
        pageName.Text = PageNames[0];
        pageName.FontSize = 40f;
        pageName.Weight = FontWeight.Bold;
        pageName.Colour = GameTheme.Accent;

        // The click action is empty because the scroller is handed both arrows further down.
        Button back = ScreenStyle.Secondary(card, "PreviousPage", "<", () => { }, new Vector2(110f, 96f));
        back.RectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 96f), new Vector2(-426f, 44f));
        TextLabel pageCount = UiFactory.CreateText(card, "PageNumber", "1 / 3", 32f, FontWeight.Bold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        pageCount.RectTransform.Place(new Vector2(1f, 0f), new Vector2(150f, 96f), new Vector2(-276f, 44f));
        Button forward = ScreenStyle.Primary(card, "NextPage", ">", () => { }, new Vector2(110f, 96f), 36f);
        // The offset is the button's left edge once its pivot moves to the bottom left below: -56
        // - 110 = -166, so the right edge ends 56 short of the card's.
        forward.RectTransform.Place(new Vector2(1f, 0f), new Vector2(110f, 96f), new Vector2(-56f - 110f, 44f));
        forward.RectTransform.Pivot = new Vector2(0f, 0f);
        back.RectTransform.Pivot = new Vector2(0f, 0f);
        pageCount.RectTransform.Pivot = new Vector2(0f, 0f);

        // One step must equal one page's width, or the pages would come to rest off the frame.
        MultipanelScroller scroller = frame.GameObject.AddComponent<MultipanelScroller>();
        scroller.content = row;
        scroller.panelWidth = PageSize.X;
        scroller.forwardButton = forward;
        scroller.backButton = back;
        scroller.duration = 0.45f;
        // The text changes as the slide starts, not when it ends. Panel 2 reads PageNames[1],
        // "Power-ups". The clamp keeps the lookup inside the array for any panel number; the "1 /
        // 3" and "Guns" set above serve until the first slide.
        scroller.OnTweenStart.AddListener(panel =>
        {
            pageName.Text = PageNames[Math.Clamp(panel - 1, 0, PageNames.Length - 1)];
            pageCount.Text = panel + " / " + PageNames.Length;
        });

        // Page Up/Down and the shoulders page too; the arrows keep moving the focus between the cards
        PageKeys pageKeys = frame.GameObject.AddComponent<PageKeys>();
        pageKeys.scroller = scroller;
        // Asked through a function so that it reflects the dialogs' state at that moment; paging
        // is blocked while either one is open over the cards.
        pageKeys.blocked = () => unlock.IsOpen || slots.IsOpen;

        // Comes after the scroller exists, as both bars subscribe to its OnTweenStart.
        BuildEquipmentBar(card, manager, scroller);
    }

    /// <summary>
    /// Builds one card and hands its parts to a ShopItem. The position is the place on the page,
    /// counted from 0. A passiveIndex of 0 or more marks a passive item and is also its index in
    /// the manager's power-up list; a power-up keeps -1. The gun is null for anything but a gun.
    /// </summary>
    private static void BuildCard(Transform page, int position, ItemUpgrader upgrader, UnlockDialog unlock, Action upgrade, Action equip,
        int passiveIndex = -1, Craft.GunType? gun = null)
    {
        int column = position % 3;
        int line = position / 3;

        // the two passive items sit in the middle of their page
        float x = Gap + (column * (CardSize.X + Gap)) + (passiveIndex >= 0 ? (CardSize.X + Gap) / 2f : 0f);
        // The card hangs from the page's top left corner, where y grows upwards, so going down is
        // negative.
        float y = -(Gap + (line * (CardSize.Y + Gap)));

        Image face = UiFactory.CreateImage(page, upgrader.Name, GameTheme.PanelLight, 20f);
        face.RaycastTarget = false;
        face.RectTransform.Place(new Vector2(0f, 1f), CardSize, new Vector2(x, y));
        Transform t = face.Transform;

        ShopItem item = face.GameObject.AddComponent<ShopItem>();
        item.item = upgrader;
        // The limits match the icon's box below, which leaves 10 at the sides and 9 above and
        // below inside the 190 by 92 well.
        item.maxIconWidth = 170f;
        item.maxIconHeight = 74f;

        Image iconWell = UiFactory.CreateImage(t, "IconWell", GameTheme.Track, 14f);
        iconWell.RaycastTarget = false;
        iconWell.RectTransform.Place(new Vector2(0f, 1f), new Vector2(190f, 92f), new Vector2(14f, -14f));
        Image icon = UiFactory.CreateImage(iconWell.Transform, "Icon", Colour.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170f, 74f));
        item.icon = icon;

        Image lockIcon = UiFactory.CreateImage(iconWell.Transform, "Lock", Colour.White, 0f, GameSprites.IconLock);
        lockIcon.RaycastTarget = false;
        lockIcon.PreserveAspect = true;
        // The lock hangs 6 outside the well's bottom right corner, so it covers less of the icon.
        lockIcon.RectTransform.Place(new Vector2(1f, 0f), new Vector2(44f, 44f), new Vector2(6f, -6f));
        item.lockIcon = lockIcon.GameObject;

        item.nameText = Label(t, "Name", 34f, FontWeight.ExtraBold, GameTheme.Text, new Vector2(218f, -12f), new Vector2(260f, 46f));
        item.dropRateText = Label(t, "DropRate", 24f, FontWeight.SemiBold, GameTheme.TextDim, new Vector2(218f, -58f), new Vector2(260f, 32f));
        item.descriptionText = Label(t, "Description", 23f, FontWeight.SemiBold, GameTheme.Text, new Vector2(16f, -110f), new Vector2(458f, 58f));
        item.descriptionText.Alignment = TextAlignment.UpperLeft;
        item.nextUpgradeText = Label(t, "NextUpgrade", 23f, FontWeight.Bold, GameTheme.Accent, new Vector2(16f, -170f), new Vector2(458f, 28f));

        // the level as pips under the name (an item bought once has none), and a gun's figures where
        // a power-up's next upgrade goes
        item.levelPips = new Image[upgrader.UpgradeLevels.Count > 1 ? upgrader.UpgradeLevels.Count : 0];
        for (int i = 0; i < item.levelPips.Length; i++)
        {
            Image pip = UiFactory.CreateImage(t, "LevelPip " + (i + 1), GameTheme.Track, 5f);
            pip.RaycastTarget = false;
            pip.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, 10f), new Vector2(220f + (i * 36f), -94f));
            item.levelPips[i] = pip;
        }

        item.pipOnColour = GameTheme.Accent;
        item.pipOffColour = GameTheme.Track;
        // The level text follows the last pip: with five levels it starts at 224 + 180 = 404, just
        // after the fifth pip's end at 394. Without pips it starts at 224.
        item.levelText = Label(t, "Level", 20f, FontWeight.Bold, GameTheme.TextDim, new Vector2(224f + (item.levelPips.Length * 36f), -84f), new Vector2(70f, 30f));
        item.gun = gun;
        // Takes exactly the box of nextUpgradeText, so the two must not be shown together; both
        // start hidden.
        item.statsText = Label(t, "GunStats", 23f, FontWeight.Bold, GameTheme.Accent, new Vector2(16f, -170f), new Vector2(458f, 28f));
        item.statsText.GameObject.SetActive(false);

        Button unlockButton = ScreenStyle.Primary(t, "UnlockButton", "Unlock", () =>
        {
            // The dialog is shared by all cards, so it must be told whose item this is before
            // TryUnlock opens the matter, or it would still hold the item of an earlier click.
            unlock.Upgrader = upgrader;
            unlock.TryUnlock(passiveIndex >= 0 ? passiveIndex : IndexOf(upgrader));
        }, new Vector2(300f, 62f), 28f);
        unlockButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 62f), new Vector2(0f, 14f));
        item.unlockButton = unlockButton.GameObject;
        item.unlockCostText = UiFactory.LabelOf(unlockButton);
        // Called after the label is known, because the gate remembers the label's present colour
        // as the one for an affordable price.
        item.unlockGate = Gate(unlockButton, item.unlockCostText);

        Button upgradeButton = ScreenStyle.Primary(t, "UpgradeButton", "Upgrade", upgrade, new Vector2(226f, 62f), 26f);
        // Upgrade and Equip stand side by side on the strip where Unlock stands alone: one spans
        // -233 to -7 from the card's middle, the other 32 to 232.
        upgradeButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(226f, 62f), new Vector2(-120f, 14f));
        item.upgradeButton = upgradeButton.GameObject;
        item.upgradeCostText = UiFactory.LabelOf(upgradeButton);
        item.upgradeGate = Gate(upgradeButton, item.upgradeCostText);

        Button equipButton = ScreenStyle.Secondary(t, "EquipButton", "Equip", equip, new Vector2(200f, 62f));
        equipButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200f, 62f), new Vector2(132f, 14f));
        item.equipButton = equipButton;
        item.equipButtonText = UiFactory.LabelOf(equipButton);
        if (item.equipButtonText is not null)
        {
            item.equipButtonText.FontSize = 28f;
        }

        // Covers the same strip as the buttons: 204 down and 62 high ends at 266, which leaves the
        // 14 that the buttons leave at the card's foot.
        TextLabel maxed = Label(t, "Maxed", 28f, FontWeight.ExtraBold, GameTheme.Accent, new Vector2(16f, -204f), new Vector2(458f, 62f));
        maxed.Alignment = TextAlignment.MiddleCenter;
        maxed.Text = "Fully upgraded";
        maxed.GameObject.SetActive(false);
        item.maxedMark = maxed.GameObject;

        // drawn locked until the card first runs and reads its item
        upgradeButton.GameObject.SetActive(false);
        equipButton.GameObject.SetActive(false);
        item.nextUpgradeText.GameObject.SetActive(false);

        // the unlock dialog is told the item's place in its own list: guns and non-guns count apart
        int IndexOf(ItemUpgrader u)
        {
            var manager = Core.ReferenceManager.instance?.PurchaseManager;
            if (manager is null)
            {
                return -1;
            }

            for (int i = 0; i < manager.upgradableGuns.Length; i++)
            {
                if (ReferenceEquals(manager.upgradableGuns[i].upgrader, u))
                {
                    return i;
                }
            }

            for (int i = 0; i < manager.upgradablePowerups.Length; i++)
            {
                if (ReferenceEquals(manager.upgradablePowerups[i].upgrader, u))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>The cover that holds a price button shut while the Gears fall short, and its "Need N more".</summary>
    private static PriceGate Gate(Button button, TextLabel? price)
    {
        // The cover starts clear and lets the pointer through, so the button works until the gate
        // decides otherwise. A button without a label is allowed: the price is then null and the
        // theme's text colour stands in.
        Image cover = UiFactory.CreateImage(button.Transform, "PriceGate", Colour.Clear);
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        PriceGate gate = cover.GameObject.AddComponent<PriceGate>();
        gate.button = button;
        gate.priceText = price;
        gate.affordableColour = price?.Colour ?? GameTheme.Text;
        gate.unaffordableColour = GameTheme.DangerText;

        TextLabel shortfall = UiFactory.CreateText(button.Transform, "Shortfall", string.Empty, 26f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, GameTheme.DangerText);
        shortfall.Shadow = true;
        shortfall.Wrap = false;
        shortfall.RaycastTarget = false;
        // Sits above the button, its bottom edge 36 over the button's top. The box is wider than
        // any of the buttons and doesn't wrap, so the message stays on one line.
        shortfall.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(320f, 40f), new Vector2(0f, 36f), new Vector2(0.5f, 0f));
        shortfall.GameObject.SetActive(false);
        gate.shortfallText = shortfall;
        return gate;
    }

    /// <summary>
    /// Makes an empty label for ShopItem to fill, measured from the card's top left corner, so
    /// lower labels have a more negative y. It ignores the pointer.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, float size, FontWeight weight, Colour colour, Vector2 topLeft, Vector2 box)
    {
        TextLabel label = UiFactory.CreateText(parent, name, string.Empty, size, weight, TextAlignment.MiddleLeft, colour);
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0f, 1f), box, topLeft);
        return label;
    }

    /// <summary>The bar at the card's bottom left: the gun slot shows on the guns' page, the drop slots on
    /// the power-ups' page; each slides down out of its masked strip elsewhere.</summary>
    private static void BuildEquipmentBar(Transform card, PurchaseManager manager, MultipanelScroller scroller)
    {
        RectTransform strip = UiFactory.CreateGroup(card, "EquipmentBar");
        strip.Place(Vector2.Zero, new Vector2(640f, 132f), new Vector2(56f, 26f));
        // The bars share this one strip; the mask hides whichever has slid below it.
        strip.GameObject.AddComponent<RectMask>();

        RectTransform gunBar = Bar(strip.Transform, "GunSlotBar", "Gun");
        Image gunSlot = Slot(gunBar.Transform, "GunSlot", new Vector2(150f, 0f), new Vector2(230f, 104f));
        // The manager keeps the picture itself, so it can show another gun without knowing the
        // bar. The size limit leaves 10 free on each side of the 230 by 104 slot.
        manager.gunEquipSlotImage = Picture(gunSlot.Transform, "GunImage");
        manager.equippedGunMaxDimensions = new Vector2(210f, 84f);
        Hider(gunBar, 1, scroller);

        RectTransform dropBar = Bar(strip.Transform, "DropSlotBar", "Drops");
        // The array must exist before the loop fills it. Slots start at 150, 266 and 382, each 104
        // wide with 12 between; the 640 wide strip has room for four, and a fifth would be cut
        // off.
        manager.equipSlots = new EquipSlotItem[PurchaseManager.maxApplicableDrops];
        for (int i = 0; i < manager.equipSlots.Length; i++)
        {
            Image slot = Slot(dropBar.Transform, "DropSlot" + (i + 1), new Vector2(150f + (i * 116f), 0f), new Vector2(104f, 104f));
            TextLabel number = UiFactory.CreateText(slot.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, FontWeight.Bold, TextAlignment.UpperLeft, GameTheme.TextDim);
            number.RaycastTarget = false;
            number.RectTransform.Stretch(8f);
            manager.equipSlots[i] = new EquipSlotItem(Picture(slot.Transform, "DropImage"));
        }

        manager.equippedDropDimensions = new Vector2(84f, 84f);
        Hider(dropBar, 2, scroller);
    }

    /// <summary>
    /// Each bar fills the whole strip from its bottom left corner, so both rest in the same place
    /// and only one should be up at a time.
    /// </summary>
    private static RectTransform Bar(Transform strip, string name, string caption)
    {
        RectTransform bar = UiFactory.CreateGroup(strip, name);
        bar.Place(Vector2.Zero, new Vector2(640f, 132f), Vector2.Zero);
        TextLabel label = UiFactory.CreateText(bar.Transform, "Caption", "Equipped\n" + caption, 26f, FontWeight.Bold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140f, 104f), Vector2.Zero);
        return bar;
    }

    /// <summary>
    /// The position is measured from the bar's left edge, halfway up. The slot is only a frame;
    /// Picture adds what is in it.
    /// </summary>
    private static Image Slot(Transform bar, string name, Vector2 position, Vector2 size)
    {
        Image slot = UiFactory.CreateImage(bar, name, SlotColour, 16f);
        slot.RaycastTarget = false;
        slot.OutlineWidth = 2f;
        slot.RectTransform.Place(new Vector2(0f, 0.5f), size, position);
        return slot;
    }

    /// <summary>
    /// A white tint leaves the sprite's own colours as they are. The 84 square is a starting size,
    /// and the manager is given the limits for what it shows later.
    /// </summary>
    private static Image Picture(Transform slot, string name)
    {
        Image picture = UiFactory.CreateImage(slot, name, Colour.White);
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84f, 84f));
        return picture;
    }

    /// <summary>
    /// The page counts from 1, as the scroller's event does: 1 for guns, 2 for power-ups. The bar
    /// hears of a change as the slide starts, and its 0.35 s is shorter than the pages' 0.45 s.
    /// </summary>
    private static void Hider(RectTransform bar, int page, MultipanelScroller scroller)
    {
        EquippedItemsHider hider = bar.GameObject.AddComponent<EquippedItemsHider>();
        hider.visiblePanel = page;
        hider.duration = 0.35f;
        hider.easeType = Ease.OutCubic;
        scroller.OnTweenStart.AddListener(hider.OnPanelChanged);
    }

    /// <summary>
    /// Builds the dialog hidden and returns it for the cards to share. The sound source and error
    /// clip are read from the manager here, once, so they must be set on it before the shop is
    /// built.
    /// </summary>
    private static UnlockDialog BuildUnlockDialog(Transform screen, PurchaseManager manager)
    {
        GameObject root = ScreenStyle.Screen(screen, "UnlockDialog");
        Image card = ScreenStyle.Card(root.Transform, new Vector2(820f, 420f));
        ScreenStyle.Title(card.Transform, "Unlock", 36f);
        TextLabel question = UiFactory.CreateText(card.Transform, "Question", string.Empty, 38f, FontWeight.SemiBold);
        question.RectTransform.PlaceTopStrip(140f, 120f, ScreenStyle.CardPadding);

        // The component comes before the buttons because their actions are its methods.
        UnlockDialog dialog = root.AddComponent<UnlockDialog>();
        dialog.contentText = question;
        dialog.itemNameColor = GameTheme.Accent;
        dialog.uiAudio = manager.uiAudio;
        dialog.errorClip = manager.errorClip;

        Button confirm = ScreenStyle.Primary(card.Transform, "ConfirmButton", "Unlock", dialog.Confirm, new Vector2(300f, 96f));
        confirm.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(170f, 44f));
        Button cancel = ScreenStyle.Secondary(card.Transform, "CancelButton", "Cancel", dialog.CloseDialog, new Vector2(300f, 96f));
        cancel.Role = ButtonRole.Cancel;
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(-170f, 44f));
        dialog.firstControl = confirm;
        dialog.tween = Grow(card.GameObject);
        // Hidden last, once every field is set, so the dialog is complete when it is first shown.
        root.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds the slot picker, hidden. Pressing a slot only calls SlotSelected; the choice goes
    /// through with the Equip button, which calls SlotChosen.
    /// </summary>
    private static EquipDropDialog BuildEquipDialog(Transform screen, PurchaseManager manager)
    {
        GameObject root = ScreenStyle.Screen(screen, "EquipDropDialog");
        Image card = ScreenStyle.Card(root.Transform, new Vector2(860f, 520f));
        ScreenStyle.Title(card.Transform, "Choose a slot", 36f);
        EquipDropDialog dialog = root.AddComponent<EquipDropDialog>();
        dialog.equipSlots = new SlotSelector[PurchaseManager.maxApplicableDrops];
        var pictures = new Image[PurchaseManager.maxApplicableDrops];
        var buttons = new Button[PurchaseManager.maxApplicableDrops];
        for (int i = 0; i < dialog.equipSlots.Length; i++)
        {
            // Slots are numbered from 1 for the player and for SlotSelected, while the arrays
            // count from 0. Declared inside the loop, the number belongs to this button's action
            // alone.
            int slotId = i + 1;
            Button button = UiFactory.CreateButton(card.Transform, "Slot" + slotId, string.Empty, () => dialog.SlotSelected(slotId), Colour.White, new Vector2(170f, 170f));
            // The offsets -200, 0 and 200 centre a row of exactly three; another number of slots
            // needs another formula.
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2((i - 1) * 200f, -150f));
            // The cast needs the button's target graphic to be an Image, since the selector swaps
            // that image's sprite between the selected and the deselected look.
            var face = (Image)button.TargetGraphic!;
            face.SliceBorder = 24f;
            if (UiFactory.LabelOf(button) is { } label)
            {
                label.Text = slotId.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.Alignment = TextAlignment.UpperLeft;
                label.FontSize = 26f;
                label.RectTransform.Stretch(12f);
            }

            Image picture = UiFactory.CreateImage(button.Transform, "Contents", Colour.White);
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 110f));
            pictures[i] = picture;
            buttons[i] = button;
            dialog.equipSlots[i] = new SlotSelector { image = face, selectedSprite = GameSprites.Button, deselectedSprite = GameSprites.Panel };
        }

        Button confirm = ScreenStyle.Primary(card.Transform, "EquipButton", "Equip", dialog.SlotChosen, new Vector2(300f, 96f));
        confirm.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(170f, 44f));
        Button cancel = ScreenStyle.Secondary(card.Transform, "CancelButton", "Cancel", dialog.CloseDialog, new Vector2(300f, 96f));
        cancel.Role = ButtonRole.Cancel;
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 96f), new Vector2(-170f, 44f));
        // Needs at least one slot, or the index fails.
        dialog.firstControl = buttons[0];
        dialog.slotPictures = pictures;
        dialog.tween = Grow(card.GameObject);
        root.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// The tween goes on the dialog's card rather than its root, so the card alone scales and the
    /// full-screen backdrop stays put.
    /// </summary>
    private static ScaleTween Grow(GameObject card)
    {
        ScaleTween tween = card.AddComponent<ScaleTween>();
        tween.duration = 0.22f;
        return tween;
    }
}
