namespace RecoilTide.Platform.UI;

/// <summary>
/// The colours and measures that <see cref="UiFactory"/> gives the widgets it makes, and the colour of
/// the keyboard focus ring. A canvas carries one (<see cref="Canvas.Theme"/>) and every widget made
/// under it takes it; <see cref="Default"/> is a plain grey set for a canvas that names none.
/// </summary>
public sealed record UiTheme
{
    /// <summary>Neutral greys with a blue accent, readable on any scene.</summary>
    public static UiTheme Default { get; } = new();

    public Colour Panel { get; init; } = new(0.16f, 0.16f, 0.18f, 0.94f);
    public Colour PanelLight { get; init; } = new(0.26f, 0.26f, 0.29f, 0.96f);
    public Colour Backdrop { get; init; } = new(0f, 0f, 0f, 0.6f);
    public Colour Primary { get; init; } = new(0.3f, 0.45f, 0.7f);
    public Colour Secondary { get; init; } = new(0.32f, 0.34f, 0.38f);
    public Colour Accent { get; init; } = new(0.35f, 0.62f, 1f);
    public Colour Danger { get; init; } = new(0.8f, 0.25f, 0.22f);
    public Colour Text { get; init; } = Colour.White;
    public Colour TextDim { get; init; } = new(0.72f, 0.72f, 0.75f);
    public Colour Track { get; init; } = new(0.08f, 0.08f, 0.1f, 0.9f);

    /// <summary>The ring drawn around the control that has the keyboard focus.</summary>
    public Colour FocusRing { get; init; } = new(0.35f, 0.62f, 1f);

    public float ButtonRadius { get; init; } = 12f;
    public float PanelRadius { get; init; } = 20f;
    public float ButtonTextSize { get; init; } = 34f;
    public float BodyTextSize { get; init; } = 30f;

    /// <summary>The theme of the nearest canvas at or above <paramref name="transform"/> that names one,
    /// else <see cref="Default"/>.</summary>
    public static UiTheme Of(Transform? transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Theme: { } theme })
            {
                return theme;
            }
        }

        return Default;
    }
}
