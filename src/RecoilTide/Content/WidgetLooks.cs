using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content;

/// <summary>
/// The looks of the game's own widgets on its dark sea-blue panels: colour toggles whose on state is a
/// lit teal and whose off state sinks into the panel, and the paging arrows of panel scrollers.
/// </summary>
public static class WidgetLooks
{
    /// <summary>A toggle that is on: bright teal, well clear of the panel behind it.</summary>
    public static readonly Colour ToggleOn = new(0.12f, 0.72f, 0.7f);

    /// <summary>A toggle that is off: a slate a step lighter than the panel, so it still reads as a control.</summary>
    public static readonly Colour ToggleOff = new(0.2f, 0.27f, 0.36f);

    /// <summary>Text on either toggle colour.</summary>
    public static readonly Colour ToggleText = GameTheme.Text;

    /// <summary>The paging arrows: the secondary blue, so they stand back from the page's own buttons.</summary>
    public static readonly Colour PageButton = new(0.16f, 0.36f, 0.52f);

    /// <summary>Paging arrows at the end of the row fade well back; the default disabled tint is too loud
    /// on a dark panel next to a live arrow.</summary>
    public static readonly SelectableLooks PageButtonLooks = SelectableLooks.Default with
    {
        Disabled = new Colour(0.55f, 0.6f, 0.66f, 0.32f),
    };

    public const float ToggleRadius = 20f;

    /// <summary>A rounded toggle with a centred label; the background shows the state.</summary>
    public static MyColourToggle CreateColourToggle(Transform parent, string name, string text, bool isOn, Vector2? size = null)
    {
        Image background = UiFactory.CreateImage(parent, name, isOn ? ToggleOn : ToggleOff, ToggleRadius);
        background.RectTransform.SizeDelta = size ?? new Vector2(300f, 88f);
        TextLabel label = UiFactory.CreateText(background.Transform, "Label", text, GameTheme.ButtonTextSize, FontWeight.Bold, colour: ToggleText);
        label.RaycastTarget = false;

        MyColourToggle toggle = background.GameObject.AddComponent<MyColourToggle>();
        toggle.background = background;
        toggle.enabledColor = ToggleOn;
        toggle.disabledColor = ToggleOff;
        toggle.isOn = isOn;
        return toggle;
    }

    /// <summary>A round paging arrow, forward (pointing right) or back.</summary>
    public static Button CreatePageButton(Transform parent, string name, bool forward, float diameter = 96f)
    {
        Button button = UiFactory.CreateButton(parent, name, forward ? "›" : "‹", colour: PageButton, size: new Vector2(diameter, diameter));
        if (button.TargetGraphic is Image image)
        {
            image.CornerRadius = diameter / 2f;
        }

        if (UiFactory.LabelOf(button) is { } label)
        {
            label.FontSize = diameter * 0.6f;
        }

        button.Looks = PageButtonLooks;
        return button;
    }

    /// <summary>
    /// A page frame that clips a sliding row, with a back arrow to its left and a forward arrow to its
    /// right, and the scroller that drives them. Add each page as a child of the scroller's
    /// <see cref="MultipanelScroller.content"/>, <paramref name="pageSize"/> wide, side by side from the left,
    /// before the first frame (the scroller counts them then).
    /// </summary>
    public static MultipanelScroller CreateScroller(Transform parent, string name, Vector2 pageSize, float slideSeconds = 0.45f)
    {
        RectTransform holder = UiFactory.CreateGroup(parent, name);
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(pageSize.X + 280f, pageSize.Y));

        Image frame = UiFactory.CreateImage(holder.Transform, "Frame", Colour.Clear);
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), pageSize);
        frame.RaycastTarget = false;
        frame.GameObject.AddComponent<RectMask>();
        RectTransform row = UiFactory.CreateGroup(frame.Transform, "Row");
        row.Place(new Vector2(0f, 0.5f), pageSize, Vector2.Zero, new Vector2(0f, 0.5f));

        Button back = CreatePageButton(holder.Transform, "Back", forward: false);
        back.RectTransform.Place(new Vector2(0f, 0.5f), back.RectTransform.SizeDelta, new Vector2(20f, 0f));
        Button next = CreatePageButton(holder.Transform, "Forward", forward: true);
        next.RectTransform.Place(new Vector2(1f, 0.5f), next.RectTransform.SizeDelta, new Vector2(-20f, 0f));

        MultipanelScroller scroller = holder.GameObject.AddComponent<MultipanelScroller>();
        scroller.content = row;
        scroller.panelWidth = pageSize.X;
        scroller.forwardButton = next;
        scroller.backButton = back;
        scroller.duration = slideSeconds;
        return scroller;
    }

    /// <summary>Places a page of a scroller made by <see cref="CreateScroller"/> at its slot (0 first).</summary>
    public static void PlacePage(RectTransform page, int index, Vector2 pageSize) =>
        page.Place(new Vector2(0f, 0.5f), pageSize, new Vector2(pageSize.X * index, 0f), new Vector2(0f, 0.5f));
}
