using System.Numerics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Platform.UI;

/// <summary>
/// Makes widgets that look finished at their defaults, for the content's screens. Each returns its
/// main component; place it with its <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>).
/// The defaults come from the theme of the canvas the widget is made under (<see cref="UiTheme.Of"/>).
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas at the root (or under <paramref name="parent"/>), 1920 × 1080 reference, whose
    /// widgets take <paramref name="theme"/> (null: the theme of the canvas above, or the default).</summary>
    public static Canvas CreateCanvas(Engine engine, string name, int sortOrder = 0, Transform? parent = null, bool active = true, UiTheme? theme = null)
    {
        GameObject obj = engine.CreateObject(name, parent, active: false);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Theme = theme;
        obj.SetActive(active);
        return canvas;
    }

    /// <summary>An empty rectangle to group widgets, filling its parent.</summary>
    public static RectTransform CreateGroup(Transform parent, string name, bool active = true)
    {
        GameObject obj = parent.GameObject.Engine.CreateObject(name, parent, active);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Colour colour, float cornerRadius = 0f, Sprite? sprite = null)
    {
        GameObject obj = parent.GameObject.Engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        Image image = obj.AddComponent<Image>();
        image.Colour = colour;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A rounded panel; it takes the pointer, so what lies under it cannot be clicked through it.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size)
    {
        UiTheme theme = UiTheme.Of(parent);
        return Sized(CreateImage(parent, name, theme.Panel, theme.PanelRadius), size);
    }

    /// <summary>A label filling its parent; <paramref name="size"/> null is the theme's body size.</summary>
    public static TextLabel CreateText(Transform parent, string name, string text, float? size = null,
        FontWeight weight = FontWeight.SemiBold, TextAlignment alignment = TextAlignment.MiddleCenter, Colour? colour = null)
    {
        UiTheme theme = UiTheme.Of(parent);
        GameObject obj = parent.GameObject.Engine.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size ?? theme.BodyTextSize;
        label.Weight = weight;
        label.Alignment = alignment;
        label.Colour = colour ?? theme.Text;
        return label;
    }

    /// <summary>A rounded button with a centred label (its child "Label").</summary>
    public static Button CreateButton(Transform parent, string name, string text, Action? onClick = null, Colour? colour = null, Vector2? size = null)
    {
        UiTheme theme = UiTheme.Of(parent);
        Image background = CreateImage(parent, name, colour ?? theme.Primary, theme.ButtonRadius);
        Sized(background, size ?? new Vector2(360f, 96f));
        CreateText(background.Transform, "Label", text, theme.ButtonTextSize, FontWeight.Bold);
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>The label of a button made here, or null.</summary>
    public static TextLabel? LabelOf(Component control) => control.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>();

    /// <summary>A check box with a label to its right; the whole row takes the click.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn, Vector2? size = null)
    {
        UiTheme theme = UiTheme.Of(parent);
        Vector2 rowSize = size ?? new Vector2(420f, 72f);
        Image row = CreateImage(parent, name, Colour.Clear);
        Sized(row, rowSize);
        float box = rowSize.Y * 0.8f;
        Image frame = CreateImage(row.Transform, "Box", theme.Track, box * 0.25f);
        frame.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(box, box));
        frame.RaycastTarget = false;
        Image check = CreateImage(frame.Transform, "Check", theme.Accent, box * 0.16f);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(box * 0.56f, box * 0.56f));
        check.RaycastTarget = false;
        TextLabel label = CreateText(row.Transform, "Label", text, theme.BodyTextSize, FontWeight.SemiBold, TextAlignment.MiddleLeft);
        // the label fills the row to the right of the box
        label.RectTransform.SizeDelta = new Vector2(-(box + 20f), 0f);
        label.RectTransform.AnchoredPosition = new Vector2((box + 20f) / 2f, 0f);

        Toggle toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = frame;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, float value, Vector2? size = null)
    {
        UiTheme theme = UiTheme.Of(parent);
        Vector2 s = size ?? new Vector2(480f, 56f);
        Image hitArea = CreateImage(parent, name, Colour.Clear);
        Sized(hitArea, s);
        float trackHeight = s.Y * 0.32f;
        Image track = CreateImage(hitArea.Transform, "Track", theme.Track, trackHeight / 2f);
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(-s.Y, trackHeight);

        Image fill = CreateImage(track.Transform, "Fill", theme.Accent, trackHeight / 2f);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = new Vector2(0f, 0f);
        fill.RectTransform.AnchorMax = new Vector2(1f, 1f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.SizeDelta = Vector2.Zero;

        Image handle = CreateImage(track.Transform, "Handle", theme.Text, s.Y * 0.4f);
        handle.RaycastTarget = false;
        handle.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(s.Y * 0.8f, s.Y * 0.8f);

        Slider slider = hitArea.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Track = track.RectTransform;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An on-screen joystick: a transparent area that takes the finger, a ring base and a knob.</summary>
    public static Joystick CreateJoystick(Transform parent, string name, JoystickMode mode, Vector2 areaSize, float baseDiameter = 260f)
    {
        Image area = CreateImage(parent, name, Colour.Clear);
        Sized(area, areaSize);
        Image background = CreateImage(area.Transform, "Base", new Colour(1f, 1f, 1f, 0.22f), baseDiameter / 2f);
        background.RaycastTarget = false;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(baseDiameter, baseDiameter));
        Image ring = CreateImage(background.Transform, "Ring", new Colour(1f, 1f, 1f, 0.55f), baseDiameter / 2f);
        ring.OutlineWidth = 6f;
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        float knob = baseDiameter * 0.42f;
        Image handle = CreateImage(background.Transform, "Handle", new Colour(1f, 1f, 1f, 0.85f), knob / 2f);
        handle.RaycastTarget = false;
        handle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(knob, knob));

        Joystick joystick = area.GameObject.AddComponent<Joystick>();
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
        joystick.Mode = mode;
        return joystick;
    }

    private static Image Sized(Image image, Vector2 size)
    {
        image.RectTransform.SizeDelta = size;
        return image;
    }
}
