using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The look every screen shares: a dimmed backdrop, a painted card, a big title, painted
/// primary buttons and flat secondary ones, and a back button at the card's foot.</summary>
internal static class ScreenStyle
{
    public const float TitleSize = 72f;
    public const float SubtitleSize = 30f;
    public const float CardPadding = 56f;

    /// <summary>Pixels of the painted panel and button kept unstretched at each edge, so corners stay round.</summary>
    private const float PanelSlice = 28f;
    private const float ButtonSlice = 24f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 WideButton = new(420f, 104f);
    public static readonly Vector2 MenuButton = new(320f, 96f);

    /// <summary>A screen: a backdrop over the whole canvas that takes the pointer, so nothing under the
    /// screen (the in-game display's pause button among them) can be clicked through it.</summary>
    public static GameObject Screen(Transform canvas, string name, Colour? backdrop = null)
    {
        Image image = UiFactory.CreateImage(canvas, name, backdrop ?? GameTheme.Backdrop);
        image.RectTransform.Stretch();
        return image.GameObject;
    }

    /// <summary>The painted card a screen's content sits on, centred (moved by <paramref name="offset"/>).</summary>
    public static Image Card(Transform screen, Vector2 size, Vector2 offset = default)
    {
        Image card = UiFactory.CreateImage(screen, "Card", Colour.White, GameTheme.PanelRadius, GameSprites.Panel);
        card.SliceBorder = PanelSlice;
        card.RectTransform.Place(Centre, size, offset);
        return card;
    }

    /// <summary>The card's title across its top.</summary>
    public static TextLabel Title(Transform card, string text, float fromTop = 44f)
    {
        TextLabel title = UiFactory.CreateText(card, "Title", text, TitleSize, FontWeight.ExtraBold);
        Top(title.RectTransform, fromTop, 92f);
        return title;
    }

    /// <summary>A dim line under the title.</summary>
    public static TextLabel Subtitle(Transform card, string text, float fromTop = 136f)
    {
        TextLabel line = UiFactory.CreateText(card, "Subtitle", text, SubtitleSize, FontWeight.SemiBold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        Top(line.RectTransform, fromTop, 44f);
        return line;
    }

    /// <summary>A dark inset area of the card where a screen's own content goes, between the title
    /// block and the back button.</summary>
    public static RectTransform Inset(Transform card, string name, float fromTop, float fromBottom)
    {
        Image well = UiFactory.CreateImage(card, name, GameTheme.Track, 20f);
        RectTransform rect = well.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Centre;
        rect.SizeDelta = new Vector2(-2f * CardPadding, -(fromTop + fromBottom));
        rect.AnchoredPosition = new Vector2(0f, (fromBottom - fromTop) / 2f);
        return rect;
    }

    /// <summary>The painted teal button for the main action of a screen.</summary>
    public static Button Primary(Transform parent, string name, string text, Action onClick, Vector2? size = null, float textSize = 40f)
    {
        Button button = UiFactory.CreateButton(parent, name, text, onClick, Colour.White, size ?? WideButton);
        if (button.TargetGraphic is Image face)
        {
            face.Sprite = GameSprites.Button;
            face.SliceBorder = ButtonSlice;
        }

        if (UiFactory.LabelOf(button) is { } label)
        {
            label.FontSize = textSize;
            label.Weight = FontWeight.ExtraBold;
            label.Shadow = true;

            // the painted face sits above its lip
            label.RectTransform.AnchoredPosition = new Vector2(0f, 5f);
        }

        return button;
    }

    /// <summary>A flat button for the other actions.</summary>
    public static Button Secondary(Transform parent, string name, string text, Action onClick, Vector2? size = null, Colour? colour = null) =>
        UiFactory.CreateButton(parent, name, text, onClick, colour ?? GameTheme.Secondary, size ?? MenuButton);

    /// <summary>The back button at the foot of a card. Escape and P press it too.</summary>
    public static Button Back(Transform card, Action onClick, string text = "Back")
    {
        Button back = Secondary(card, "BackButton", text, onClick);
        back.Role = ButtonRole.Cancel;
        back.RectTransform.Place(new Vector2(0.5f, 0f), MenuButton, new Vector2(0f, 44f));
        return back;
    }

    /// <summary>Spans the parent's width (less the card's padding) at a distance from its top.</summary>
    public static void Top(RectTransform rect, float fromTop, float height, float inset = CardPadding) =>
        rect.PlaceTopStrip(fromTop, height, inset);
}
