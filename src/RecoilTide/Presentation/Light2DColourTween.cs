using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the 2D light on its object, starting from its from colour when first enabled.</summary>
public sealed class Light2DColourTween : ColourTween<Light2D>
{
    protected override bool ResetsWhenFirstEnabled => true;

    protected override string TargetDescription => "2D light";
}
