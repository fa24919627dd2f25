using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the text label on its object, starting from its from colour when first enabled.</summary>
public sealed class TMProColourTween : ColourTween<TextLabel>
{
    protected override bool ResetsWhenFirstEnabled => true;

    protected override string TargetDescription => "text label";
}
