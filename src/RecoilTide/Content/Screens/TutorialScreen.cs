/*
 * Builds the tutorial once, as seven pages in a row behind a mask, which a MultipanelScroller
 * moves by one page width at a time. Build makes the frame, the foot's buttons, the scroller and
 * the TutorialPager first, then calls one method per page, since several of them register with the
 * pager. Text that can change after building, such as bound keys or an upgraded pickup's figures,
 * goes into the pager's liveTexts with a function that writes it anew. The moving picture on the
 * first page starts and stops through the pager's OnPageShown. The small helpers at the end lay
 * out the tiles, wells, text and pictures that the pages share.
 */
using System.Globalization;
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Shop;

namespace RecoilTide.Content.Screens;

/// <summary>
/// How to play, in seven illustrated pages that slide in a masked frame: the recoil, the aim, the
/// enemies and their elites, the pickups, the slots, and the shop. The pictures are the game's own
/// sprites; the enemies' and pickups' names and lines come from their content, so they stay true.
/// </summary>
internal static class TutorialScreen
{
    /// <summary>
    /// Also used to work out the frame's lower margin, so a change of height moves the foot's space
    /// with it.
    /// </summary>
    public static readonly Vector2 CardSize = new(1640f, 960f);

    /// <summary>One page: the card's width less its padding, between the title block and the foot.</summary>
    public static readonly Vector2 PageSize = new(1528f, 602f);

    /// <summary>
    /// With 190 above and a page of 602, the card's 960 leaves 168 below. The foot's buttons reach
    /// up to 44 + 96 = 140, which keeps them clear of the pages.
    /// </summary>
    private const float FrameTop = 190f;
    private static readonly Vector2 PageButton = new(230f, 96f);

    /// <summary>
    /// The order must match the calls in Build that fill pages[0] to pages[6]. The number of names
    /// sets the number of pages and the row's width, so a new name needs a page method to fill its
    /// page.
    /// </summary>
    public static readonly string[] PageNames =
    [
        "Shoot to move", "Aiming", "Enemies", "Elites", "Pickups", "Your slots", "The shop",
    ];

    /// <summary>The mouse's line on the aiming page, while the mouse aims.</summary>
    public static string PointerAim => "Now aiming with the mouse. Options can switch to an on-screen joystick.";

    /// <summary>The same line while the on-screen joystick aims.</summary>
    public static string JoystickAim => "Now aiming with the on-screen joystick. Options can switch back to the mouse.";

    /// <summary>
    /// Returns the screen and also stores it on the UI manager. The assets supply the pickups and
    /// the enemies' joining times, so they must be loaded before this runs.
    /// </summary>
    public static GameObject Build(Transform canvas, UIManager ui, DataAssetSet assets)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "TutorialScreen");
        Image card = ScreenStyle.Card(screen.Transform, CardSize);
        ScreenStyle.Title(card.Transform, "How to play", 36f);
        // The subtitle serves as the page's name; it shows the first one until the pager writes
        // another.
        TextLabel pageName = ScreenStyle.Subtitle(card.Transform, PageNames[0], 128f);
        pageName.FontSize = 40f;
        pageName.Weight = FontWeight.Bold;
        pageName.Colour = GameTheme.Accent;

        // The inset takes margins from the card's top and bottom, so the lower one is what
        // remains: 960 - 190 - 602 = 168.
        RectTransform frame = ScreenStyle.Inset(card.Transform, "Pages", FrameTop, CardSize.Y - FrameTop - PageSize.Y);
        // The frame needs an Image on it, or this line throws. The image is only a background and
        // lets the pointer through.
        frame.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        frame.GameObject.AddComponent<RectMask>();
        RectTransform row = UiFactory.CreateGroup(frame.Transform, "Row");
        // Seven pages make the row 10696 wide. Anchor and pivot are at the left middle, so offset
        // 0 shows the first page and each further page needs another -1528.
        row.Place(new Vector2(0f, 0.5f), new Vector2(PageSize.X * PageNames.Length, PageSize.Y), Vector2.Zero, new Vector2(0f, 0.5f));
        var pages = new Transform[PageNames.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            RectTransform page = UiFactory.CreateGroup(row.Transform, "Page " + (i + 1));
            // The page at index 2 starts at 3056, two page widths along the row.
            page.Place(new Vector2(0f, 0.5f), PageSize, new Vector2(i * PageSize.X, 0f), new Vector2(0f, 0.5f));
            pages[i] = page.Transform;
        }

        // the foot: back and forward at the sides, the page number by the way back, the way out in the middle
        Button back = ScreenStyle.Secondary(card.Transform, "PreviousPage", "<  Back", () => { }, PageButton);
        back.RectTransform.Place(Vector2.Zero, PageButton, new Vector2(ScreenStyle.CardPadding, 44f));

        // off from the first showing, as the scroller's start will have it, so no focus lands on it meanwhile
        back.Interactable = false;
        TextLabel pageNumber = UiFactory.CreateText(card.Transform, "PageNumber", TutorialPager.PageText(1, PageNames.Length), 34f,
            FontWeight.Bold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        // Starts 20 after the back button's right edge, so a wider PageButton pushes the number
        // along.
        pageNumber.RectTransform.Place(Vector2.Zero, new Vector2(160f, 96f), new Vector2(ScreenStyle.CardPadding + PageButton.X + 20f, 44f));
        Button forward = ScreenStyle.Primary(card.Transform, "NextPage", "Next  >", () => { }, PageButton, 36f);
        forward.RectTransform.Place(new Vector2(1f, 0f), PageButton, new Vector2(-ScreenStyle.CardPadding, 44f));
        Button close = ScreenStyle.Back(card.Transform, ui.OnTutorialBackButtonPressed, "Got it");

        MultipanelScroller scroller = frame.GameObject.AddComponent<MultipanelScroller>();
        scroller.content = row;
        // Must equal the spacing of the pages above, or they would stop partly outside the mask.
        scroller.panelWidth = PageSize.X;
        scroller.forwardButton = forward;
        scroller.backButton = back;
        scroller.duration = 0.4f;

        // Goes on the screen rather than the frame, and is made before the pages because they add
        // their live texts and listeners to it.
        TutorialPager pager = screen.AddComponent<TutorialPager>();
        pager.scroller = scroller;
        pager.pageNumber = pageNumber;
        pager.pageName = pageName;
        pager.pageNames = PageNames;
        pager.closeButton = close;

        // Array places and panel numbers differ by one: pages[0] is panel 1 to the scroller and to
        // RecoilPage's listener.
        RecoilPage(pages[0], pager);
        AimPage(pages[1], pager);
        // One method makes both enemy pages; the flag picks which kinds are shown and makes room
        // for an introduction.
        EnemyPage(pages[2], assets, elite: false);
        EnemyPage(pages[3], assets, elite: true);
        PickupPage(pages[4], assets, pager);
        SlotsPage(pages[5], pager);
        ShopPage(pages[6]);

        ui.tutorialScreen = screen;
        return screen;
    }

    // ---------------------------------------------------------------- the pages

    /// <summary>The craft between its shots and its drift: fire one way, go the other.</summary>
    private static void RecoilPage(Transform page, TutorialPager pager)
    {
        Image sea = UiFactory.CreateImage(page, "Sea", Colour.White, 20f, GameSprites.Water);
        sea.RaycastTarget = false;
        sea.Colour = new Colour(0.55f, 0.75f, 0.9f, 0.55f);
        sea.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1400f, 300f), new Vector2(0f, -24f));
        Transform s = sea.Transform;

        Image craft = Picture(s, "Craft", GameSprites.Craft, new Vector2(240f, 168f), Vector2.Zero);

        // the wake the kick leaves, off the stern
        for (int i = 0; i < 3; i++)
        {
            // The foam is a child of the craft, so it moves along with it. The puffs lie at -150,
            // -196 and -242, switch sides, and fade from 0.7 to 0.5 and 0.3.
            Picture(craft.Transform, "Foam " + (i + 1), GameSprites.Foam, new Vector2(40f, 40f), new Vector2(-150f - i * 46f, i % 2 == 0 ? 46f : -46f),
                Colour.White.WithAlpha(0.7f - i * 0.2f));
        }

        // the shots, flying off where the gun points, the newest nearest; the last two show only in the moving picture
        var shots = new Image[6];
        for (int i = 0; i < shots.Length; i++)
        {
            // The shots belong to the sea and not to the craft, so the drift doesn't drag them
            // along. They run from -170 to -670, within the sea's half width of 700. The first
            // four fade from 1 to 0.46, and the last two start at 0.
            shots[i] = Picture(s, "Shot " + (i + 1), GameSprites.BulletRound, new Vector2(34f, 34f), new Vector2(-170f - i * 100f, 0f),
                new Colour(1f, 0.85f, 0.4f, i < 4 ? 1f - i * 0.18f : 0f));
        }

        // on its page the picture moves: a burst one way, the drift the other
        RecoilDemo demo = page.GameObject.AddComponent<RecoilDemo>();
        demo.craft = craft.RectTransform;
        demo.shots = shots;
        // Comes after the craft and the shots are placed and assigned, because it works from what
        // the demo holds at that moment.
        demo.Capture();
        OnPanelActiveInitiator initiator = page.GameObject.AddComponent<OnPanelActiveInitiator>();
        // Panels count from 1, so this is the first page. Arriving there plays the demo and
        // leaving stops it; moving this page in the order means changing this number.
        initiator.panel = 1;
        initiator.OnPanelActive.AddListener(demo.Play);
        initiator.OnPanelInactive.AddListener(demo.Stop);
        pager.OnPageShown.AddListener(initiator.OnPanelChanged);

        Arrow(s, "FireArrow", "YOU FIRE THIS WAY", new Vector2(-360f, -100f), right: false, GameTheme.Accent);
        Arrow(s, "DriftArrow", "THE KICK PUSHES YOU", new Vector2(330f, -100f), right: true, new Colour(0.55f, 0.9f, 1f));

        // The sea ends 324 down the page. Three lines from 352 on, 80 apart and 76 high, end at
        // 588, inside the page's 602.
        Lines(page, 352f,
            "Your craft has no engine. Every shot kicks it the other way.",
            "To go somewhere, fire away from it. Short bursts steer; a long one sends you racing across the sea.",
            "Enemies close in from every side: keep moving, and let them run into your fire.");
    }

    /// <summary>
    /// Each way of aiming is a name, a line and a drawing method, so the loop can treat the four
    /// alike.
    /// </summary>
    private static void AimPage(Transform page, TutorialPager pager)
    {
        (string Name, string Line, Action<Transform> Draw)[] ways =
        [
            ("Mouse", "Hold " + ControlNames.PointerAim + " where you want to shoot.", DrawMouse),
            ("On-screen joystick", "Press in the lower-left area and drag the way you want to shoot.", DrawJoystick),
            ("Gamepad", "Push " + ControlNames.PadAim + " the way you want to shoot.", DrawPad),
            ("Keyboard", KeysLine(ControlBindings.Defaults()), DrawKeys),
        ];
        // Two columns fill the page evenly: 28 + 720 + 32 + 720 = 1500, which leaves 28 at the
        // right as at the left. The two rows end at 24 + 220 + 24 + 220 = 488, above the line at
        // 520.
        Vector2 size = new(720f, 220f);
        for (int i = 0; i < ways.Length; i++)
        {
            // The remainder gives the column and the division the row: i = 3 lands at x = 780, y =
            // -268.
            Vector2 at = new(28f + (i % 2) * (size.X + 32f), -(24f + (i / 2) * (size.Y + 24f)));
            Image tile = Tile(page, ways[i].Name, size, at);
            // The well starts 16 into the tile and is 220 wide, so it ends at 236 and the text
            // begins 16 later, at 252.
            ways[i].Draw(Well(tile.Transform, new Vector2(220f, 188f)).Transform);
            TextLabel line = TileText(tile.Transform, ways[i].Name, ways[i].Line, 252f);
            // Delegates to the same static method compare equal, so this picks out the keyboard's
            // tile without relying on its place in the list. Its line was written with the default
            // keys and has to follow the player's own.
            if (ways[i].Draw == DrawKeys)
            {
                pager.liveTexts.Add((line, KeysLine));
            }
        }

        TextLabel now = UiFactory.CreateText(page, "AimNow", PointerAim, 28f, FontWeight.SemiBold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        now.RectTransform.PlaceTopStrip(520f, 60f, 28f);
        // The hint holds both wordings and the label, so it can swap the text when the way of
        // aiming changes.
        AimHint hint = now.GameObject.AddComponent<AimHint>();
        hint.label = now;
        hint.pointerText = PointerAim;
        hint.joystickText = JoystickAim;
    }

    /// <summary>
    /// The tiles' height follows from how many kinds there are, so a new kind in EnemyContent finds
    /// its place without a change here.
    /// </summary>
    private static void EnemyPage(Transform page, DataAssetSet assets, bool elite)
    {
        // The kinds keep the order of EnemyContent.Kinds, so that list also decides the order on
        // the page.
        var kinds = new List<EnemyKind>();
        foreach (EnemyKind kind in EnemyContent.Kinds)
        {
            if (kind.Elite == elite)
            {
                kinds.Add(kind);
            }
        }

        // two columns of tiles, as many rows as it takes
        int rows = (kinds.Count + 1) / 2;
        float top = elite ? 96f : 16f;
        // Shares what is left after the top, a 16 margin at the foot and the gaps between rows, up
        // to 176. Three rows of plain enemies would get 538 / 3 = 179.3 and are held to 176; three
        // of elites get 458 / 3 = 152.7. With no kinds the division gives infinity, the limit
        // applies, and the loop makes no tiles.
        float height = MathF.Min(176f, (PageSize.Y - top - 16f - (rows - 1) * 16f) / rows);
        Vector2 size = new(720f, height);
        if (elite)
        {
            TextLabel intro = UiFactory.CreateText(page, "Intro",
                "Survive a few minutes and tougher cousins join, each in a colour of its own.", 30f, FontWeight.SemiBold, TextAlignment.MiddleCenter);
            intro.RectTransform.PlaceTopStrip(20f, 56f, 28f);
        }

        for (int i = 0; i < kinds.Count; i++)
        {
            EnemyKind kind = kinds[i];
            // A last tile with no neighbour is centred, at x = (1528 - 720) / 2 = 404.
            bool alone = i == kinds.Count - 1 && kinds.Count % 2 == 1;
            float x = alone ? (PageSize.X - size.X) / 2f : 28f + (i % 2) * (size.X + 32f);
            Image tile = Tile(page, kind.Name, size, new Vector2(x, -(top + (i / 2) * (size.Y + 16f))));
            // The well is a square 12 short of the tile's top and bottom, and the picture keeps 10
            // free on each side within it. The well ends at height - 8, so the text at height + 8
            // has a gap of 16.
            Image well = Well(tile.Transform, new Vector2(height - 24f, height - 24f));
            Picture(well.Transform, "Picture", kind.Sprite, new Vector2(height - 44f, height - 44f), Vector2.Zero, kind.Tint);
            float? joins = EnemyContent.JoinsAt(assets, kind);
            // A kind with no joining time is described as coming from a blob. Zero or less means
            // it is there from the start, which also keeps such values away from Seconds.
            string when = joins is null ? "from a blob" : joins.Value <= 0f ? "from the start" : "from " + Seconds(joins.Value);
            TileText(tile.Transform, kind.Name, kind.Does, height + 8f, when);
        }
    }

    /// <summary>
    /// Lists the power-ups that the assets hold, then the damage buff. A name with no asset is
    /// passed over, so the tiles after it move up.
    /// </summary>
    private static void PickupPage(Transform page, DataAssetSet assets, TutorialPager pager)
    {
        var items = new List<DroppableObject>();
        foreach (string name in DropContent.PowerupNames)
        {
            if (assets.Find<DroppableObject>(name) is { } item)
            {
                items.Add(item);
            }
        }

        if (assets.Find<DroppableObject>(DropContent.DamageBuffDrop) is { } buff)
        {
            items.Add(buff);
        }

        // Four rows of 128 with 16 between end at 576. The last place is taken by the tile that
        // tells how to get them, so there is room for seven items; an eighth would lie under it.
        Vector2 size = new(720f, 128f);
        for (int i = 0; i < items.Count; i++)
        {
            DroppableObject item = items[i];
            Image tile = Tile(page, item.ItemName, size, new Vector2(28f + (i % 2) * (size.X + 32f), -(16f + (i / 2) * (size.Y + 16f))));
            Image well = Well(tile.Transform, new Vector2(104f, 104f));
            // An item without a picture keeps its empty well, so its text still lines up with the
            // others.
            if (item.Image is { } sprite)
            {
                Picture(well.Transform, "Picture", sprite, new Vector2(88f, 88f), Vector2.Zero);
            }

            // Compares the asset's name and not the shown ItemName, so a change of wording doesn't
            // affect it. The buff's text is fixed, so it skips the registration below.
            if (item.Name == DropContent.DamageBuffDrop)
            {
                // its figure is the round's multiplier, which starts at 1: say what it does instead
                TileText(tile.Transform, item.ItemName, "Turns up every " + ((int)DropContent.DamageBuffInterval).ToString(CultureInfo.InvariantCulture) +
                    " s or so. Each one raises your damage for the rest of the round.", 140f);
                continue;
            }

            TextLabel line = TileText(tile.Transform, item.ItemName, ShopItem.DescriptionText(item), 140f);

            // an upgrade in the shop changes the figure: the line is read again as the screen opens
            pager.liveTexts.Add((line, _ => ShopItem.DescriptionText(item)));
        }

        // the eighth place says how to get them
        Image how = Tile(page, "HowToGet", size, new Vector2(28f + size.X + 32f, -(16f + 3 * (size.Y + 16f))));
        how.Colour = GameTheme.Track;
        // This tile has no well, so its text starts at 24 instead of 140.
        TileText(how.Transform, "Sail over them", "Enemies drop the power-ups you have equipped. Take one before it fades.", 24f);
    }

    /// <summary>
    /// Two tiles set the slots of a round beside those of the shop. They are pictures only, with
    /// sample contents, and read nothing from the player's equipment.
    /// </summary>
    private static void SlotsPage(Transform page, TutorialPager pager)
    {
        // the round's slots as they look there: one full, one draining, one empty, and the damage count
        Image round = Tile(page, "RoundSlots", new Vector2(720f, 280f), new Vector2(28f, -24f));
        TextLabel roundTitle = UiFactory.CreateText(round.Transform, "Heading", "In a round", 32f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        roundTitle.RectTransform.PlaceTopStrip(14f, 44f, 24f);
        (Sprite Sprite, float Fill)[] slots = [(GameSprites.PickupTripleShot, 1f), (GameSprites.PickupBurn, 0.45f), (GameSprites.IconEmptySlot, 0f)];
        for (int i = 0; i < slots.Length; i++)
        {
            // The plates are 96 wide and 108 apart, so the three span 24 to 336, and the sword
            // follows at 360.
            Image plate = HudPlate.Create(round.Transform, "Slot " + (i + 1), 20f);
            plate.RectTransform.Place(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(24f + i * 108f, -70f));
            // An empty slot shows its bare plate. Going on would add a dim picture, which would
            // look like a power-up run dry.
            if (slots[i].Fill <= 0f)
            {
                continue;
            }

            // The dark copy lies under the coloured one at the same size. At 0.45 the colour
            // covers the lower 45 per cent and the dark shows above it, as a draining slot.
            Image dim = Picture(plate.Transform, "Empty", slots[i].Sprite, new Vector2(84f, 84f), Vector2.Zero, new Colour(0.24f, 0.27f, 0.32f));
            Image full = Picture(dim.Transform, "Fill", slots[i].Sprite, new Vector2(84f, 84f), Vector2.Zero);
            full.FillMethod = ImageFillMethod.Vertical;
            full.FillOrigin = FillOrigin.Bottom;
            full.FillAmount = slots[i].Fill;
        }

        Image sword = Picture(round.Transform, "DamageLevel", GameSprites.PickupDamage, new Vector2(64f, 64f), Vector2.Zero);
        // Placed again from the tile's top left, as Picture places from the centre. At 86 down,
        // the 64 high sword is centred on the 96 high plates, which start at 70.
        sword.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, 64f), new Vector2(360f, -86f));
        TextLabel count = UiFactory.CreateText(sword.Transform, "Level", "2", 40f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        count.Wrap = false;
        // The count's left edge is tied to the sword's right edge, 8 further on, so it stays
        // beside the sword wherever that goes.
        count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(60f, 56f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        TextLabel roundLine = UiFactory.CreateText(round.Transform, "Text",
            "A power-up you take fills a slot and drains as it runs out. The sword counts damage buffs: each makes every shot hit harder for the rest of the round.",
            24f, FontWeight.SemiBold, TextAlignment.UpperLeft);
        roundLine.RectTransform.PlaceTopStrip(180f, 96f, 24f);

        // the shop's equipment bar: what may drop at all
        Image shop = Tile(page, "EquipmentBar", new Vector2(720f, 280f), new Vector2(780f, -24f));
        TextLabel shopTitle = UiFactory.CreateText(shop.Transform, "Heading", "In the shop", 32f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        shopTitle.RectTransform.PlaceTopStrip(14f, 44f, 24f);
        // The same three contents as in the round's tile, so the reader can match the two. The
        // last is the empty slot's icon.
        Sprite[] equipped = [GameSprites.PickupTripleShot, GameSprites.PickupBurn, GameSprites.IconEmptySlot];
        for (int i = 0; i < equipped.Length; i++)
        {
            Image slot = UiFactory.CreateImage(shop.Transform, "DropSlot" + (i + 1), GameTheme.Track, 16f);
            slot.RaycastTarget = false;
            slot.OutlineWidth = 2f;
            slot.RectTransform.Place(new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(24f + i * 108f, -70f));
            // Index 2 is the empty slot, drawn at half strength so that it reads as a place and
            // not as an item.
            Picture(slot.Transform, "DropImage", equipped[i], new Vector2(78f, 78f), Vector2.Zero, i == 2 ? Colour.White.WithAlpha(0.5f) : Colour.White);
            TextLabel number = UiFactory.CreateText(slot.Transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 20f, FontWeight.Bold, TextAlignment.UpperLeft, GameTheme.TextDim);
            number.RaycastTarget = false;
            number.RectTransform.Stretch(7f);
        }

        TextLabel shopLine = UiFactory.CreateText(shop.Transform, "Text",
            "Equip up to " + PurchaseManager.maxApplicableDrops.ToString(CultureInfo.InvariantCulture) +
            " power-ups on the shop's Power-ups page. Only those drop in a round, with the damage buff.",
            24f, FontWeight.SemiBold, TextAlignment.UpperLeft);
        shopLine.RectTransform.PlaceTopStrip(180f, 96f, 24f);

        TextLabel[] lines = Lines(page, 340f,
            "A power-up you have not equipped never drops: choose your three before a round.",
            PauseLine(ControlBindings.Defaults()));
        // Index 1 is the pause line, the second text passed above; a line put before it would
        // shift the index.
        pager.liveTexts.Add((lines[1], PauseLine));
    }

    /// <summary>
    /// Uses the grid of the aiming page, with the same tile, well and text positions. The texts are
    /// fixed, so nothing is registered with the pager and the method needs no other data.
    /// </summary>
    private static void ShopPage(Transform page)
    {
        (string Name, Sprite Sprite, string Line)[] parts =
        [
            ("Gears", GameSprites.IconGear, "When a round ends, its score is paid out to you as Gears, one for each point."),
            ("Guns", GameSprites.GunScatter, "Six guns, each bought once, each with its own kick. Equip any you own."),
            ("Power-ups", GameSprites.PickupFireRate, "Unlock a power-up, then upgrade it: stronger or longer each level."),
            ("Passive items", GameSprites.Shield, "The shield and homing missiles: always on once bought, better with upgrades."),
        ];
        Vector2 size = new(720f, 220f);
        for (int i = 0; i < parts.Length; i++)
        {
            Image tile = Tile(page, parts[i].Name, size, new Vector2(28f + (i % 2) * (size.X + 32f), -(24f + (i / 2) * (size.Y + 24f))));
            Image well = Well(tile.Transform, new Vector2(220f, 188f));
            Image picture = Picture(well.Transform, "Picture", parts[i].Sprite, new Vector2(190f, 150f), Vector2.Zero);
            // The sprites differ in shape, so each is fitted into the 190 by 150 box without being
            // stretched.
            picture.PreserveAspect = true;
            TileText(tile.Transform, parts[i].Name, parts[i].Line, 252f);
        }

        TextLabel ready = UiFactory.CreateText(page, "Ready", "Ready? Close this and press PLAY.", 32f, FontWeight.Bold, TextAlignment.MiddleCenter, GameTheme.Accent);
        ready.RectTransform.PlaceTopStrip(520f, 60f, 28f);
    }

    // ---------------------------------------------------------------- drawings of the controls

    private static void DrawMouse(Transform well)
    {
        Image body = UiFactory.CreateImage(well, "Mouse", new Colour(0.85f, 0.9f, 0.96f), 44f);
        body.RaycastTarget = false;
        body.RectTransform.Place(ScreenStyle.Centre, new Vector2(96f, 150f));
        // The accent colour marks the button to hold; the rest of the mouse stays neutral.
        Image left = UiFactory.CreateImage(body.Transform, "LeftButton", GameTheme.Accent, 20f);
        left.RaycastTarget = false;
        left.RectTransform.Place(new Vector2(0f, 1f), new Vector2(44f, 58f), new Vector2(4f, -4f));
        Image wheel = UiFactory.CreateImage(body.Transform, "Wheel", new Colour(0.35f, 0.42f, 0.5f), 4f);
        wheel.RaycastTarget = false;
        wheel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(8f, 26f), new Vector2(0f, -18f));
    }

    private static void DrawJoystick(Transform well)
    {
        Picture(well, "Base", GameSprites.JoystickBase, new Vector2(150f, 150f), Vector2.Zero);
        // The handle is off the base's centre, up and to the right, to show it being dragged.
        Picture(well, "Handle", GameSprites.JoystickHandle, new Vector2(70f, 70f), new Vector2(30f, 24f));
    }

    private static void DrawPad(Transform well)
    {
        Image body = UiFactory.CreateImage(well, "Pad", new Colour(0.3f, 0.36f, 0.44f), 40f);
        body.RaycastTarget = false;
        body.RectTransform.Place(ScreenStyle.Centre, new Vector2(196f, 110f));
        Image leftStick = UiFactory.CreateImage(body.Transform, "LeftStick", new Colour(0.14f, 0.17f, 0.22f), 20f);
        leftStick.RaycastTarget = false;
        leftStick.RectTransform.Place(ScreenStyle.Centre, new Vector2(40f, 40f), new Vector2(-52f, 8f));
        // The right stick is in the accent colour and slightly larger, 44 against 40, so the eye
        // goes to it first.
        Image rightStick = UiFactory.CreateImage(body.Transform, "RightStick", GameTheme.Accent, 22f);
        rightStick.RaycastTarget = false;
        rightStick.RectTransform.Place(ScreenStyle.Centre, new Vector2(44f, 44f), new Vector2(40f, -16f));
    }

    /// <summary>
    /// The caps are 52 square and 58 apart, which leaves 6 between them, with the up key above the
    /// middle of the lower three.
    /// </summary>
    private static void DrawKeys(Transform well)
    {
        // up, left, down, right: the caps show the keys the player has bound, written as the page opens
        (string Key, Vector2 At)[] keys = [("W", new Vector2(0f, 34f)), ("A", new Vector2(-58f, -24f)), ("S", new Vector2(0f, -24f)), ("D", new Vector2(58f, -24f))];
        AimKeyCaps caps = well.GameObject.AddComponent<AimKeyCaps>();
        // The labels' order is what ties a cap to a direction, so it must remain up, left, down,
        // right. The letters set here are only the first ones shown.
        caps.labels = new TextLabel[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            Image cap = UiFactory.CreateImage(well, "Key " + (i + 1), new Colour(0.85f, 0.9f, 0.96f), 10f);
            cap.RaycastTarget = false;
            cap.RectTransform.Place(ScreenStyle.Centre, new Vector2(52f, 52f), keys[i].At);
            TextLabel label = UiFactory.CreateText(cap.Transform, "Label", keys[i].Key, caps.letterSize, FontWeight.ExtraBold, TextAlignment.MiddleCenter, GameTheme.Track.WithAlpha(1f));
            label.Wrap = false;
            caps.labels[i] = label;
        }
    }

    // ---------------------------------------------------------------- the parts pages are made of

    /// <summary>A lighter box on the page, its top-left corner at <paramref name="at"/>.</summary>
    private static Image Tile(Transform page, string name, Vector2 size, Vector2 at)
    {
        // Tiles ignore the pointer, as do the wells and pictures on them: the pages are for
        // reading, and the buttons are all in the foot.
        Image tile = UiFactory.CreateImage(page, name, GameTheme.PanelLight, 20f);
        tile.RaycastTarget = false;
        tile.RectTransform.Place(new Vector2(0f, 1f), size, at);
        return tile;
    }

    /// <summary>The dark well at a tile's left where its picture goes.</summary>
    private static Image Well(Transform tile, Vector2 size)
    {
        Image well = UiFactory.CreateImage(tile, "Well", GameTheme.Track, 14f);
        well.RaycastTarget = false;
        // Centred on the tile's height and 16 in from its left edge, which the callers' text
        // offsets count on.
        well.RectTransform.Place(new Vector2(0f, 0.5f), size, new Vector2(16f, 0f));
        return well;
    }

    /// <summary>A tile's name (with a dim note after it) and its line, right of the picture; returns the line.</summary>
    private static TextLabel TileText(Transform tile, string name, string line, float left, string? note = null)
    {
        // The note is part of the same label and is dimmed by a colour tag, so it follows the name
        // however long that is.
        TextLabel heading = UiFactory.CreateText(tile, "Name", note is null ? name : name + "   " + RichText.Coloured(note, GameTheme.TextDim),
            30f, FontWeight.ExtraBold, TextAlignment.LowerLeft);
        // The name takes the upper 40 per cent of the tile and rests on its lower edge, while the
        // line below starts at its top. The two therefore stay together at any tile height.
        Band(heading.RectTransform, left, 0.6f, 1f);
        heading.Wrap = false;

        TextLabel text = UiFactory.CreateText(tile, "Line", line, 24f, FontWeight.SemiBold, TextAlignment.UpperLeft, GameTheme.Text);
        Band(text.RectTransform, left, 0f, 0.6f);
        return text;
    }

    /// <summary>A band of the tile from <paramref name="left"/> to 20 short of its right edge, between two fractions of its height.</summary>
    private static void Band(RectTransform rect, float left, float bottom, float top)
    {
        rect.AnchorMin = new Vector2(0f, bottom);
        rect.AnchorMax = new Vector2(1f, top);
        rect.Pivot = ScreenStyle.Centre;
        // The anchors stretch across the tile, so the size is what to take off. For left = 252 on
        // a tile 720 wide, the width is 720 - 272 = 448 and the centre moves by 116 to 476, so the
        // band runs from 252 to 700. The height loses 8, 4 at each edge.
        rect.SizeDelta = new Vector2(-left - 20f, -8f);
        rect.AnchoredPosition = new Vector2((left - 20f) / 2f, 0f);
    }

    /// <summary>Lines of text down the page, from <paramref name="fromTop"/>.</summary>
    private static TextLabel[] Lines(Transform page, float fromTop, params string[] lines)
    {
        // The labels are returned in the order of the texts, so a caller can pick out one that
        // must be kept up to date.
        var made = new TextLabel[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            TextLabel line = UiFactory.CreateText(page, "Line " + (i + 1), lines[i], 30f, i == 0 ? FontWeight.Bold : FontWeight.SemiBold,
                TextAlignment.MiddleCenter, i == 0 ? GameTheme.Text : GameTheme.TextDim);
            // Each line has 76 of an 80 step, so a text may wrap within its strip without touching
            // the next.
            line.RectTransform.PlaceTopStrip(fromTop + i * 80f, 76f, 60f);
            made[i] = line;
        }

        return made;
    }

    /// <summary>The keyboard's aim, in the keys the player bound.</summary>
    public static string KeysLine(ControlBindings bindings) => "Hold " + ControlNames.AimKeys(bindings) + " to shoot that way.";

    /// <summary>How to pause, in the keys and button the player bound.</summary>
    public static string PauseLine(ControlBindings bindings) =>
        "Pause a round with " + ControlNames.Pause(bindings) + " (" + ControlNames.PadPause(bindings) + " on a gamepad), or the pause button at the top right.";

    /// <summary>
    /// Placed by its centre relative to the parent's centre. Without a tint it is white, which
    /// leaves the sprite's colours unchanged.
    /// </summary>
    private static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 at, Colour? tint = null)
    {
        Image picture = UiFactory.CreateImage(parent, name, tint ?? Colour.White, 0f, sprite);
        picture.RaycastTarget = false;
        picture.RectTransform.Place(ScreenStyle.Centre, size, at);
        return picture;
    }

    /// <summary>A labelled arrow: a bar with a chevron at the end it points to.</summary>
    private static void Arrow(Transform parent, string name, string label, Vector2 at, bool right, Colour colour)
    {
        RectTransform arrow = UiFactory.CreateGroup(parent, name);
        arrow.Place(ScreenStyle.Centre, new Vector2(300f, 70f), at);
        Image bar = UiFactory.CreateImage(arrow.Transform, "Shaft", colour, 5f);
        bar.RaycastTarget = false;
        // The bar is moved 10 away from the head, and the head sits at the end that the flag
        // names, so the left arrow is the right one mirrored.
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240f, 10f), new Vector2(right ? -10f : 10f, 8f));
        TextLabel head = UiFactory.CreateText(arrow.Transform, "Head", right ? ">" : "<", 64f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, colour);
        head.Wrap = false;
        head.RectTransform.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(50f, 60f), new Vector2(right ? -10f : 10f, -10f));
        TextLabel words = UiFactory.CreateText(arrow.Transform, "Label", label, 28f, FontWeight.ExtraBold, TextAlignment.LowerCenter, colour);
        words.Shadow = true;
        words.Wrap = false;
        // The words hang from the group's top edge, raised by 6, which keeps them above the bar at
        // its foot.
        words.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(0f, 6f));
    }

    /// <summary>
    /// Writes whole minutes alone and adds seconds only when there are some: 45 gives "45 s", 120
    /// gives "2 min", 90 gives "1 min 30 s". Fractions of a second are cut off, not rounded.
    /// Numbers are written the same way whatever the system's language.
    /// </summary>
    private static string Seconds(float seconds) =>
        seconds >= 60f && seconds % 60f == 0f
            ? (seconds / 60f).ToString(CultureInfo.InvariantCulture) + " min"
            : seconds >= 60f
                ? ((int)(seconds / 60f)).ToString(CultureInfo.InvariantCulture) + " min " + ((int)(seconds % 60f)).ToString(CultureInfo.InvariantCulture) + " s"
                : ((int)seconds).ToString(CultureInfo.InvariantCulture) + " s";
}
