namespace RecoilTide.Platform.UI;

/// <summary>
/// The tints a control lays over its graphic in each state. Above 1 brightens, so a hovered button
/// lights up whatever its colour.
/// </summary>
public readonly record struct SelectableLooks(Colour Normal, Colour Highlighted, Colour Pressed, Colour Disabled, float FadeSeconds)
{
    public static readonly SelectableLooks Default = new(
        Colour.White,
        new Colour(1.14f, 1.14f, 1.14f),
        new Colour(0.78f, 0.78f, 0.8f),
        new Colour(0.62f, 0.62f, 0.66f, 0.55f),
        0.08f);

    public Colour For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
