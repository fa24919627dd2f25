using RecoilTide.Platform.Rendering;
namespace RecoilTide.Platform.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text label. It has a colour (which tweens
/// and fades reach through <see cref="IColourTarget"/>) and may take the pointer.
/// </summary>
public abstract class Graphic : Component, IColourTarget
{
    private RectTransform? rect;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether the pointer can hit it; a hit goes to the handlers on it or its parents.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The looks of a control (hover, pressed, disabled) laid over <see cref="Colour"/> when drawn;
    /// kept apart so that code setting the colour and the control's looks do not undo each other.</summary>
    public Colour StateTint { get; set; } = Colour.White;

    /// <summary>The colour it is drawn with.</summary>
    public Colour DrawColour => Colour * StateTint;

    /// <summary>Its layout rectangle, added on first use if the object has none.</summary>
    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
