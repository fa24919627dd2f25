using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the text label on its object, starting from <see cref="ColourTween.fromColour"/> when first enabled.</summary>
public sealed class TMProColourTween : ColourTween
{
    private TextLabel? text;

    protected override bool ResetsWhenFirstEnabled => true;

    protected override string TargetDescription => "text label";

    protected override bool FindTarget() => (text ??= GetComponent<TextLabel>()) is not null;

    protected override void ApplyColour(Colour colour)
    {
        if (text is not null)
        {
            text.Colour = colour;
        }
    }
}
