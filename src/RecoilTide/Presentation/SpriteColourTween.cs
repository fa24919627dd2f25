using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the sprite renderer on its object; the colour stays as authored until a run or a reset.</summary>
public sealed class SpriteColourTween : ColourTween<SpriteRenderer>
{
    protected override bool ResetsWhenFirstEnabled => false;

    protected override string TargetDescription => "sprite renderer";
}
