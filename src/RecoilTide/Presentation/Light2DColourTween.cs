using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the 2D light on its object, starting from <see cref="ColourTween.fromColour"/> when first enabled.</summary>
public sealed class Light2DColourTween : ColourTween
{
    private Light2D? light2d;

    protected override bool ResetsWhenFirstEnabled => true;

    protected override string TargetDescription => "2D light";

    protected override bool FindTarget() => (light2d ??= GetComponent<Light2D>()) is not null;

    protected override void ApplyColour(Colour colour)
    {
        if (light2d is not null)
        {
            light2d.Colour = colour;
        }
    }
}
