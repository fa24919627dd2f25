/*
 * Lays out one canvas with a main panel of texts and controls, a clipped strip of coloured pages
 * and a joystick. Build creates it all in one pass and leaves the behaviour to listeners: the
 * click count lives in a captured local, and the slider's listener rewrites its percentage label.
 * The joystick is polled instead, by an AxesReadout component that compares its direction with the
 * last one shown. Row spaces the buttons and the camera toggle in columns from the panel's top
 * left corner.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Demos;

/// <summary>
/// The interface widgets in the window: text at two sizes, a coloured run, buttons in each look,
/// a toggle, a slider, fills and the joystick, all live (hover, click, drag, Tab and arrows).
/// </summary>
internal static class WidgetsDemo
{
    public static void Build(Engine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "Widgets Canvas", theme: GameTheme.Theme);
        Transform root = canvas.Transform;

        Image panel = UiFactory.CreatePanel(root, "Panel", new Vector2(1100f, 900f));
        // Centred and then moved 300 units left, which leaves room on the right for the pages and
        // the joystick.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1100f, 900f), new Vector2(-300f, 0f));
        Transform p = panel.Transform;

        TextLabel title = UiFactory.CreateText(p, "Title", "Recoil Tide", 84f, FontWeight.ExtraBold, TextAlignment.UpperLeft);
        title.RectTransform.PlaceTopStrip(40f, 110f, inset: 40f);
        TextLabel small = UiFactory.CreateText(p, "Small", "Small print stays crisp at 22 units: 1,234,567 Gears banked.", 22f,
            FontWeight.Regular, TextAlignment.UpperLeft, GameTheme.TextDim);
        small.RectTransform.PlaceTopStrip(150f, 40f, inset: 40f);
        // Colours one run through the RichText helper and another through a literal tag, so both
        // ways can be compared; the slash in "A/B" stands outside a tag and should show as text.
        TextLabel rich = UiFactory.CreateText(p, "Rich",
            "Unlock " + RichText.Coloured("Tidebreaker", GameTheme.Accent) + " for <color=#7CF29A>" + TextFormat.N0(12500) +
            "</color> Gears? A/B paths stay literal.", 34f, FontWeight.SemiBold, TextAlignment.UpperLeft);
        rich.RectTransform.PlaceTopStrip(205f, 100f, inset: 40f);

        Button play = UiFactory.CreateButton(p, "Play", "Play", size: new Vector2(300f, 100f));
        Row(play.RectTransform, 0, 360f);
        Button shop = UiFactory.CreateButton(p, "Shop", "Shop", colour: GameTheme.Secondary, size: new Vector2(300f, 100f));
        Row(shop.RectTransform, 1, 360f);
        Button locked = UiFactory.CreateButton(p, "Locked", "Locked", colour: GameTheme.Danger, size: new Vector2(300f, 100f));
        // Shows the disabled look, and keeps this button from answering clicks as the other two
        // do.
        locked.Interactable = false;
        Row(locked.RectTransform, 2, 360f);

        // a screenshot cannot hover: show the keyboard focus on the second button instead
        engine.GetSystem<EventSystem>().Focus(shop);

        TextLabel clicks = UiFactory.CreateText(p, "Clicks", "Clicks: 0", 30f, FontWeight.SemiBold, TextAlignment.UpperLeft, GameTheme.TextDim);
        clicks.RectTransform.PlaceTopStrip(480f, 44f, inset: 40f);
        // The listener captures this local, so the count lives on after Build returns. It is
        // raised before it is formatted, so the first click shows 1.
        int count = 0;
        play.OnClick.AddListener(() => clicks.Text = "Clicks: " + TextFormat.N0(++count));

        Toggle toggle = UiFactory.CreateToggle(p, "Shake", "Camera shake", isOn: true);
        // In column 0 the width has no effect on the position, and Row leaves the toggle's size as
        // it was created.
        Row(toggle.RectTransform, 0, 580f, width: 420f);
        Slider slider = UiFactory.CreateSlider(p, "Volume", 0.7f);
        slider.RectTransform.Place(new Vector2(0f, 1f), new Vector2(440f, 72f), new Vector2(500f, -580f));
        // The starting "70%" is written by hand to match the slider's 0.7, as the listener below
        // is attached after the slider already has its value. Change both together.
        TextLabel volume = UiFactory.CreateText(p, "VolumeValue", "70%", 30f, FontWeight.Bold, TextAlignment.MiddleRight);
        volume.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 72f), new Vector2(-40f, -580f));
        // The slider's value is a fraction, so 0.7 is multiplied by 100 and shown as 70%.
        slider.OnValueChanged.AddListener(v => volume.Text = TextFormat.N0(v * 100f, System.Globalization.CultureInfo.CurrentCulture) + "%");

        for (int i = 0; i < 3; i++)
        {
            Image slot = UiFactory.CreateImage(p, "Slot " + i, GameTheme.PanelLight, 60f);
            slot.RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, 120f), new Vector2(40f + i * 150f, -700f));
            Image fill = UiFactory.CreateImage(slot.Transform, "Fill", GameTheme.Accent, 60f);
            // The inset of 10 on each side leaves a 100 by 100 fill inside the 120 by 120 slot, so
            // the slot shows as a rim.
            fill.RectTransform.Stretch(10f);
            // Slots 0 and 1 fill radially and slot 2 horizontally, with amounts of 0.3, 0.6 and
            // 0.9, so each stays visibly partial.
            fill.FillMethod = i == 2 ? ImageFillMethod.Horizontal : ImageFillMethod.Radial360;
            fill.FillAmount = 0.3f + 0.3f * i;
            fill.FillOrigin = FillOrigin.Top;
        }

        // a row of pages in a clipping frame: only the first shows until the row slides
        Image frame = UiFactory.CreateImage(root, "Pages", GameTheme.Panel, 0f);
        frame.RectTransform.Place(Vector2.One, new Vector2(520f, 200f), new Vector2(-120f, -120f));
        // The mask cuts off what lies outside the frame; without it the second and third pages
        // would be drawn beside it.
        frame.GameObject.AddComponent<RectMask>();
        RectTransform row = UiFactory.CreateGroup(frame.Transform, "Row");
        // The width is three pages of 520, and the pages sit at 0, 520 and 1040. Moving the row
        // left by 520 would bring the next page into the frame.
        row.Place(new Vector2(0f, 0.5f), new Vector2(1560f, 200f), Vector2.Zero, new Vector2(0f, 0.5f));
        Colour[] pageColours = [GameTheme.Primary, GameTheme.Accent, GameTheme.Secondary];
        for (int i = 0; i < 3; i++)
        {
            Image page = UiFactory.CreateImage(row.Transform, "Page " + (i + 1), pageColours[i], 0f);
            page.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(520f, 200f), new Vector2(520f * i, 0f), new Vector2(0f, 0.5f));
            UiFactory.CreateText(page.Transform, "Label", "Page " + (i + 1) + " of 3", 44f, FontWeight.Bold);
        }

        Joystick stick = UiFactory.CreateJoystick(root, "Joystick", JoystickMode.Fixed, new Vector2(520f, 520f));
        stick.RectTransform.Place(new Vector2(1f, 0f), new Vector2(520f, 520f), new Vector2(-120f, 120f));
        // Left empty because the readout's first Update fills it.
        TextLabel axes = UiFactory.CreateText(root, "Axes", "", 26f, FontWeight.SemiBold, TextAlignment.LowerRight, GameTheme.TextDim);
        axes.RectTransform.Place(new Vector2(1f, 0f), new Vector2(520f, 40f), new Vector2(-120f, 70f));
        axes.GameObject.AddComponent<AxesReadout>().Set(stick, axes);

        // the handle pulled up and right, as a finger would hold it
        if (stick.Handle is { } handle)
        {
            // Moves the handle's picture directly, with no pointer input, and is skipped when the
            // joystick has no handle.
            handle.AnchoredPosition = new Vector2(62f, 48f);
        }
    }

    /// <summary>
    /// Places a control in a column, fromTop units below its parent's top edge. The width spaces
    /// the columns and does not resize the control: at 300 the columns start at 40, 380 and 720,
    /// which leaves 40 between controls of that width. Pass the control's real width when it
    /// differs, or later columns may overlap it.
    /// </summary>
    private static void Row(RectTransform rect, int column, float fromTop, float width = 300f)
    {
        Vector2 size = rect.SizeDelta;
        rect.Place(new Vector2(0f, 1f), size, new Vector2(40f + column * (width + 40f), -fromTop));
    }

    private sealed class AxesReadout : Component
    {
        private Joystick? stick;
        private TextLabel? label;
        /// <summary>
        /// NaN equals nothing, itself included, so the first comparison in Update fails and the
        /// label is written even while the stick rests at zero.
        /// </summary>
        private Vector2 shown = new(float.NaN);

        public void Set(Joystick joystick, TextLabel text)
        {
            stick = joystick;
            label = text;
        }

        protected override void Update()
        {
            // Returns until Set has supplied both references, and afterwards whenever the
            // direction is unchanged, so no strings are built for a resting stick.
            if (stick is null || label is null || stick.Direction == shown)
            {
                return;
            }

            shown = stick.Direction;
            // The invariant culture keeps a decimal point whatever the system's language, so a
            // direction of (0.5, -1) reads "x 0.50   y -1.00".
            label.Text = "x " + shown.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) +
                "   y " + shown.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
