using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content;

/// <summary>
/// The interface's palette and measures: deep sea panels, teal controls, a warm accent. The game's
/// canvases carry <see cref="Theme"/>, so every widget the factory makes on them takes these looks.
/// </summary>
public static class GameTheme
{
    public static readonly Colour Panel = new(0.06f, 0.13f, 0.22f, 0.94f);
    public static readonly Colour PanelLight = new(0.11f, 0.22f, 0.34f, 0.96f);
    public static readonly Colour Backdrop = new(0.01f, 0.04f, 0.08f, 0.62f);
    public static readonly Colour Primary = new(0.08f, 0.6f, 0.68f);
    public static readonly Colour Secondary = new(0.2f, 0.33f, 0.47f);
    public static readonly Colour Accent = new(1f, 0.62f, 0.18f);
    public static readonly Colour Danger = new(0.86f, 0.26f, 0.24f);

    /// <summary>Danger as text: light enough to read on a dimmed teal button or a night-dark panel.</summary>
    public static readonly Colour DangerText = new(1f, 0.6f, 0.56f);
    public static readonly Colour Text = new(0.96f, 0.98f, 1f);
    public static readonly Colour TextDim = new(0.68f, 0.77f, 0.86f);
    public static readonly Colour Track = new(0.03f, 0.08f, 0.14f, 0.9f);

    public const float ButtonRadius = 18f;
    public const float PanelRadius = 28f;
    public const float ButtonTextSize = 34f;
    public const float BodyTextSize = 30f;

    /// <summary>The palette above as the factory's theme; the focus ring is the warm accent.</summary>
    public static readonly UiTheme Theme = new()
    {
        Panel = Panel,
        PanelLight = PanelLight,
        Backdrop = Backdrop,
        Primary = Primary,
        Secondary = Secondary,
        Accent = Accent,
        Danger = Danger,
        Text = Text,
        TextDim = TextDim,
        Track = Track,
        FocusRing = Accent,
        ButtonRadius = ButtonRadius,
        PanelRadius = PanelRadius,
        ButtonTextSize = ButtonTextSize,
        BodyTextSize = BodyTextSize,
    };
}
